using System.Numerics;

namespace Voltaro.Desktop.Rendering;

/// <summary>
/// A convex outline round the texels of a sprite that are not clear, so a round button or a soft shadow is drawn
/// as a polygon instead of its whole square: the pixels outside it would blend nothing, so the picture is the same
/// and the rasteriser shades fewer samples.
/// </summary>
internal static class SpriteOutline
{
    /// <summary>Directions the outline is taken in; its edges are normal to them.</summary>
    public const int Sides = 16;

    /// <summary>Most corners an outline can have once cut to the sprite's box.</summary>
    public const int MaxCorners = Sides + 8;

    // Worth drawing as a polygon only when it leaves out this much of the box.
    private const float MostOfBox = 0.92f;

    /// <summary>
    /// How far, in texels, the texels a bilinear lookup can reach reach out in each direction (the support of their
    /// footprints), or null when the outline would leave out too little of the box to pay for its extra triangles.
    /// </summary>
    public static float[]? Reach(byte[] rgba, int width, int height)
    {
        if (width < 8 || height < 8 || rgba.Length < width * height * 4) return null;
        var h = new float[Sides];
        Array.Fill(h, float.NegativeInfinity);
        Span<float> cos = stackalloc float[Sides], sin = stackalloc float[Sides];
        for (int k = 0; k < Sides; k++)
        {
            float a = 2f * MathF.PI * k / Sides;
            cos[k] = MathF.Cos(a);
            sin[k] = MathF.Sin(a);
        }
        bool any = false;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4, first = -1, last = -1;
            for (int x = 0; x < width; x++)
                if (rgba[row + x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            for (int x = width - 1; x >= first; x--)
                if (rgba[row + x * 4 + 3] != 0) { last = x; break; }
            any = true;
            // A row's ends bound it (the outline is convex); a texel reaches one texel round its centre.
            float cy = y + 0.5f;
            for (int k = 0; k < Sides; k++)
            {
                float reach = MathF.Abs(cos[k]) + MathF.Abs(sin[k]);
                float p = MathF.Max(cos[k] * (first + 0.5f), cos[k] * (last + 0.5f)) + sin[k] * cy + reach;
                if (p > h[k]) h[k] = p;
            }
        }
        if (!any) return null;
        Span<Vector2> poly = stackalloc Vector2[MaxCorners];
        int n = Corners(h, 0f, width, height, poly);
        return Area(poly[..n]) < MostOfBox * width * height ? h : null;
    }

    /// <summary>
    /// The outline's corners in texels (0..width, 0..height), each edge moved out by <paramref name="margin"/>
    /// texels, cut to the box; returns how many.
    /// </summary>
    public static int Corners(float[] reach, float margin, float width, float height, Span<Vector2> corners)
    {
        Span<Vector2> a = stackalloc Vector2[MaxCorners], b = stackalloc Vector2[MaxCorners];
        float det = MathF.Sin(2f * MathF.PI / Sides);
        for (int k = 0; k < Sides; k++)
        {
            int j = (k + 1) % Sides;
            float ak = 2f * MathF.PI * k / Sides, aj = 2f * MathF.PI * j / Sides;
            float hk = reach[k] + margin, hj = reach[j] + margin;
            a[k] = new Vector2((hk * MathF.Sin(aj) - hj * MathF.Sin(ak)) / det, (hj * MathF.Cos(ak) - hk * MathF.Cos(aj)) / det);
        }
        int n = Sides;
        n = Clip(a[..n], b, 0, 0f, true);
        n = Clip(b[..n], a, 0, width, false);
        n = Clip(a[..n], b, 1, 0f, true);
        n = Clip(b[..n], a, 1, height, false);
        // Tight shapes meet many directions at one corner: keep it once (fewer empty triangles).
        int m = 0;
        for (int i = 0; i < n; i++)
            if (m == 0 || Vector2.DistanceSquared(a[i], corners[m - 1]) > 1e-6f) corners[m++] = a[i];
        while (m > 1 && Vector2.DistanceSquared(corners[m - 1], corners[0]) <= 1e-6f) m--;
        return m;
    }

    // Keeps the part of a convex polygon on one side of an axis line (Sutherland–Hodgman).
    private static int Clip(ReadOnlySpan<Vector2> src, Span<Vector2> dst, int axis, float at, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % src.Length];
            float dp = (axis == 0 ? p.X : p.Y) - at, dq = (axis == 0 ? q.X : q.Y) - at;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            if (dp >= 0f) dst[n++] = p;
            if ((dp >= 0f) != (dq >= 0f))
            {
                var c = p + (q - p) * (dp / (dp - dq));
                // Exactly on the line, so the cut edge meets the box's.
                if (axis == 0) c.X = at; else c.Y = at;
                dst[n++] = c;
            }
        }
        return n;
    }

    public static float Area(ReadOnlySpan<Vector2> poly)
    {
        float s = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            s += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(s) / 2f;
    }
}
