/*
 * Rasterises antialiased shapes, gradients, soft shadows and scaled images into a float pixel
 * array, then converts the result to 8-bit image data. Callers draw back to front, because each
 * call blends over what is already there, and finish with ToImage. Fill and Shadow ask a Shape for
 * distances, turn them into coverage and pass it to Blend; DrawImage samples another canvas and
 * blends by itself. Paints builds the position-to-colour functions that Fill and FillAll evaluate.
 * Clip is shared state that stays in force between calls until it is set again or ResetClip runs.
 */
using System.Runtime.CompilerServices;
using Voltaro.Engine.Resources;

namespace Voltaro.Game.Art;

/// <summary>
/// Receives the pixel centre (x + 0.5, y + 0.5) and returns a colour not yet multiplied by its
/// alpha. FillAll may call it from several threads at once, so it must not change shared state.
/// </summary>
internal delegate Rgba Paint(float x, float y);

/// <summary>
/// Our software rasteriser: premultiplied float RGBA, source-over blending, shapes filled with
/// analytic edge coverage (see <see cref="Shape"/>), an optional clip rectangle.
/// </summary>
internal sealed class PixelCanvas
{
    /// <summary>
    /// Four floats per pixel (R, G, B, A), row by row, starting at (y * Width + x) * 4. Colour is
    /// stored already multiplied by alpha; a new array is all zeros, which means fully transparent.
    /// </summary>
    private readonly float[] _px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
        Clip = new Box(0, 0, width, height);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// In canvas pixels, and may be fractional or reach past the canvas, since each drawing loop
    /// also limits itself to the canvas size. Clear, Blend and MaskBy ignore it.
    /// </summary>
    public Box Clip { get; set; }

    public void ResetClip() => Clip = new Box(0, 0, Width, Height);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(Rgba c)
    {
        // Overwrites instead of blending, so a transparent colour really erases.
        for (int i = 0; i < Width * Height; i++)
        {
            _px[i * 4] = c.R * c.A; _px[i * 4 + 1] = c.G * c.A; _px[i * 4 + 2] = c.B * c.A; _px[i * 4 + 3] = c.A;
        }
    }

    public void Fill(Shape s, Rgba c) => Fill(s, c, null, 1f);
    public void Fill(Shape s, Paint p) => Fill(s, default, p, 1f);
    public void Fill(Shape s, Rgba c, float opacity) => Fill(s, c, null, opacity);

    // Tiles of this many pixels are classified by one distance at their centre: distances change by at most
    // one pixel per pixel, so a tile whose centre is far enough outside (inside) is wholly empty (covered).
    private const int Tile = 8;
    /// <summary>
    /// Slack beyond the tile's half diagonal; it has to cover at least the half pixel over which an
    /// edge fades.
    /// </summary>
    private const float TileMargin = 1.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(Shape s, Rgba solid, Paint? paint, float opacity)
    {
        // Grown by one pixel because antialiasing also touches pixels just outside the shape. The
        // limits below keep the array index valid whatever the clip is.
        var b = Box.Intersect(s.Bounds.Grow(1), Clip);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0)), y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        var clip = Clip;
        for (int ty = y0; ty < y1; ty += Tile)
        {
            int tyEnd = Math.Min(ty + Tile, y1);
            for (int tx = x0; tx < x1; tx += Tile)
            {
                int txEnd = Math.Min(tx + Tile, x1);
                float hw = (txEnd - tx) / 2f, hh = (tyEnd - ty) / 2f;
                // For a full 8 by 8 tile this is 5.66 + 1.5 = 7.16: a centre distance of 8 skips
                // the tile and -8 fills it without further distance calls.
                float r = MathF.Sqrt(hw * hw + hh * hh) + TileMargin;
                float dc = s.Distance(tx + hw, ty + hh);
                if (dc > r) continue;
                bool full = dc < -r;
                for (int y = ty; y < tyEnd; y++)
                {
                    float py = y + 0.5f;
                    // Pixels cut by the clip rectangle get partial coverage along its edges.
                    float clipY = Math.Clamp(MathF.Min(py - clip.Y0, clip.Y1 - py) + 0.5f, 0, 1);
                    for (int x = tx; x < txEnd; x++)
                    {
                        float px = x + 0.5f;
                        // Distance is negative inside, so a pixel centre on the edge gets 0.5,
                        // half a pixel inside gets 1 and half a pixel outside gets 0.
                        float cov = full ? 1f : Math.Clamp(0.5f - s.Distance(px, py), 0, 1);
                        if (cov <= 0) continue;
                        // With clip.X0 = 10.25, pixel 10 has its centre 0.25 inside and gets 0.75;
                        // a whole-number clip edge gives only 0 or 1.
                        cov *= clipY * Math.Clamp(MathF.Min(px - clip.X0, clip.X1 - px) + 0.5f, 0, 1);
                        var c = paint is null ? solid : paint(px, py);
                        Blend((y * Width + x) * 4, c, cov * opacity);
                    }
                }
            }
        }
    }

    // Full-canvas paints above this many pixels run in bands of rows on several threads; each pixel
    // depends only on its own coordinates, so the result is the same as a single-threaded pass.
    private const int ParallelPixels = 1 << 17, BandRows = 32;

    /// <summary>Paints every pixel within the clip (no shape), the paint being a pure function of the position.</summary>
    public void FillAll(Paint p)
    {
        // Fractional clip edges widen to whole pixels here, with no partial coverage as in Fill.
        int x0 = Math.Max(0, (int)Clip.X0), y0 = Math.Max(0, (int)Clip.Y0);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(Clip.X1)), y1 = Math.Min(Height, (int)MathF.Ceiling(Clip.Y1));
        if (x1 <= x0 || y1 <= y0) return;
        // The product is taken as long so that it cannot overflow. A 256 by 256 canvas (65,536
        // pixels) stays on the calling thread; 512 by 256 reaches the limit and is split.
        if ((long)(x1 - x0) * (y1 - y0) < ParallelPixels)
        {
            FillRows(p, x0, x1, y0, y1);
            return;
        }
        // Rounds up: 300 rows give 10 bands, the last holding 12 rows. Bands share no rows, so
        // threads never write the same pixel, and Parallel.For returns only when all are done.
        int bands = (y1 - y0 + BandRows - 1) / BandRows;
        Parallel.For(0, bands, b => FillRows(p, x0, x1, y0 + b * BandRows, Math.Min(y1, y0 + (b + 1) * BandRows)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillRows(Paint p, int x0, int x1, int y0, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                Blend((y * Width + x) * 4, p(x + 0.5f, y + 0.5f), 1f);
    }

    /// <summary>
    /// Source-over for one pixel. The index is that of the red float, not the pixel number, and c
    /// must not be premultiplied, as that happens here. Neither clip nor coverage range is checked,
    /// so callers pass coverage within 0 to 1. White at alpha 0.5 over opaque black gives 0.5 in
    /// each colour and alpha 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int i, Rgba c, float cov)
    {
        float a = c.A * cov;
        if (a <= 0) return;
        float k = 1 - a;
        var px = _px;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>
    /// A soft shadow: the shape offset, its edge softened over ±blur pixels of its distance field
    /// (close to a Gaussian blur for the rounded shapes we use, at the cost of one distance per pixel).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shadow(Shape s, float dx, float dy, float blur, Rgba colour)
    {
        // Keeps the division below finite for a zero or negative blur; the minimum still leaves a
        // one-pixel soft edge.
        blur = MathF.Max(blur, 0.5f);
        var b = Box.Intersect(s.Bounds.Offset(dx, dy).Grow(blur + 1), Clip);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0)), y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        float inv = 1f / (2 * blur);
        for (int ty = y0; ty < y1; ty += Tile)
        {
            int tyEnd = Math.Min(ty + Tile, y1);
            for (int tx = x0; tx < x1; tx += Tile)
            {
                int txEnd = Math.Min(tx + Tile, x1);
                float hw = (txEnd - tx) / 2f, hh = (tyEnd - ty) / 2f;
                float r = MathF.Sqrt(hw * hw + hh * hh) + TileMargin;
                // The shape itself is not moved: the offset is subtracted from the sample point,
                // which gives the same distance.
                float dc = s.Distance(tx + hw - dx, ty + hh - dy);
                // The soft edge reaches blur pixels to both sides of the outline, so both tile
                // tests widen by that much.
                if (dc > r + blur) continue;
                bool full = dc < -r - blur;
                for (int y = ty; y < tyEnd; y++)
                    for (int x = tx; x < txEnd; x++)
                    {
                        float cov = 1f;
                        if (!full)
                        {
                            // Runs from 0 at blur pixels outside to 1 at blur pixels inside. With
                            // blur 6 and distance 3, t is 0.25 and the smoothstep below lowers it
                            // to about 0.16.
                            float t = Math.Clamp((blur - s.Distance(x + 0.5f - dx, y + 0.5f - dy)) * inv, 0, 1);
                            cov = t * t * (3 - 2 * t);
                        }
                        if (cov > 0.002f) Blend((y * Width + x) * 4, colour, cov);
                    }
            }
        }
    }

    /// <summary>Draws another canvas scaled into a rectangle (bilinear), optionally masked by a shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawImage(PixelCanvas src, float dx, float dy, float dw, float dh, Shape? mask = null, float opacity = 1f)
    {
        var b = Box.Intersect(new Box(dx, dy, dx + dw, dy + dh), Clip);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0)), y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Softens the edges of a target rectangle that falls between pixels; clip edges
                // are not softened here.
                float cov = Math.Clamp(MathF.Min(px - dx, dx + dw - px) + 0.5f, 0, 1) * Math.Clamp(MathF.Min(py - dy, dy + dh - py) + 0.5f, 0, 1);
                if (mask != null) cov *= Math.Clamp(0.5f - mask.Distance(px, py), 0, 1);
                if (cov <= 0) continue;
                // Maps the target pixel centre to source pixels; the -0.5 is there because source
                // centres lie at half positions. Shrinking 100 pixels to 50, the first target
                // pixel samples at 0.5, midway between source pixels 0 and 1.
                src.SamplePremul((px - dx) / dw * src.Width - 0.5f, (py - dy) / dh * src.Height - 0.5f, out float r, out float g, out float bl, out float a);
                a *= cov * opacity;
                if (a <= 0) continue;
                // The sample is already premultiplied, so colour is scaled by coverage and opacity
                // only. Going through Blend would multiply it by alpha a second time.
                float s = cov * opacity, k = 1 - a;
                int i = (y * Width + x) * 4;
                _px[i] = r * s + _px[i] * k;
                _px[i + 1] = g * s + _px[i + 1] * k;
                _px[i + 2] = bl * s + _px[i + 2] * k;
                _px[i + 3] = a + _px[i + 3] * k;
            }
    }

    /// <summary>
    /// Mixes the four nearest pixels, with weights that sum to 1. Working on premultiplied values
    /// keeps transparent neighbours from tinting the edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SamplePremul(float fx, float fy, out float r, out float g, out float b, out float a)
    {
        // Floor, not a plain cast: at the left edge fx can be -0.5, which must give ix = -1 and tx
        // = 0.5 instead of a negative weight.
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        r = g = b = a = 0;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                float wgt = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                // Repeats the border pixels, so image edges do not fade towards transparent.
                int sx = Math.Clamp(ix + i, 0, Width - 1), sy = Math.Clamp(iy + j, 0, Height - 1);
                int k = (sy * Width + sx) * 4;
                r += _px[k] * wgt; g += _px[k + 1] * wgt; b += _px[k + 2] * wgt; a += _px[k + 3] * wgt;
            }
    }

    /// <summary>Multiplies the alpha of everything drawn so far by a shape's coverage (cuts rounded corners).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MaskBy(Shape s)
    {
        // Visits the whole canvas and scales all four channels together to keep them
        // premultiplied. Anything drawn afterwards is not cut.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Math.Clamp(0.5f - s.Distance(x + 0.5f, y + 0.5f), 0, 1);
                if (cov >= 1) continue;
                int i = (y * Width + x) * 4;
                _px[i] *= cov; _px[i + 1] *= cov; _px[i + 2] *= cov; _px[i + 3] *= cov;
            }
    }

    /// <summary>
    /// Leaves the canvas unchanged, so drawing can go on afterwards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ImageData ToImage(string name, int sliceBorder = 0)
    {
        var bytes = new byte[Width * Height * 4];
        var px = _px;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            // Nearly transparent pixels stay as zero bytes, which also avoids dividing by zero.
            if (a <= 0.0005f) continue;
            // Un-premultiply; opaque pixels (most of them) skip the division.
            float k = a >= 0.9995f ? 255f : 255f / a;
            // For example, red 0.25 at alpha 0.5 gives k = 510 and 127.5, stored as 128.
            bytes[i] = ToByte(px[i] * k);
            bytes[i + 1] = ToByte(px[i + 1] * k);
            bytes[i + 2] = ToByte(px[i + 2] * k);
            bytes[i + 3] = ToByte(a * 255f);
        }
        return new ImageData(name, Width, Height, bytes) { SliceBorder = sliceBorder };
    }

    /// <summary>
    /// Adding a half rounds to nearest, and the limits stop slight overshoot from wrapping round in
    /// the byte cast.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v255) => (byte)(int)MathF.Min(MathF.Max(v255 + 0.5f, 0f), 255f);
}

/// <summary>Paints: gradients and deterministic noise.</summary>
internal static class Paints
{
    /// <summary>
    /// Projects the point onto the line between the two ends and holds the end colours beyond them.
    /// The ends must differ, because their squared distance is the divisor. From y = 180 to 258, y
    /// = 219 gives the halfway colour.
    /// </summary>
    public static Paint Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return (x, y) => Rgba.Lerp(c0, c1, Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0, 1));
    }

    public static Paint Vertical(float y0, Rgba c0, float y1, Rgba c1) => Linear(0, y0, c0, 0, y1, c1);

    /// <summary>
    /// Blends by distance from the centre and stays at the outer colour past r, which must not be
    /// zero.
    /// </summary>
    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) => (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        return Rgba.Lerp(inner, outer, Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / r, 0, 1));
    };

    /// <summary>A stable hash of integer coordinates to 0..1, for crowd dots and grain.</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        // Relies on uint multiplication wrapping round; negative coordinates are meant to wrap
        // too.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the result can be 0 but never reaches 1.
        return (h & 0xFFFFFF) / 16777216f;
    }
}
