/*
 * Builds 2D drawings from signed distances in pixels, with the colours and bounding boxes that go
 * with them. The static factories on Shape make leaves such as discs and polygons, and its
 * instance methods wrap a shape in another that holds it, so a drawing is a tree. A distance query
 * runs from the root down: a node moves the point before asking its child, or alters or combines
 * the numbers that come back. Bounds go the other way, worked out from the children during
 * construction. SampledField replaces a costly tree by a grid of stored distances. Y grows
 * downwards.
 */
using System.Runtime.CompilerServices;

namespace Voltaro.Game.Art;

/// <summary>A straight-alpha colour with components 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Takes channels as 0..255 and does not clamp them: 128 becomes about 0.502, and 300 would
    /// become about 1.18.
    /// </summary>
    public static Rgba Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Reads 0xRRGGBB, so 0xFF8000 gives (1, 0.502, 0). Bits above the lowest 24 are masked off;
    /// alpha comes only from the second argument.
    /// </summary>
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Mixes towards white (t &gt; 0) or black (t &lt; 0).</summary>
    public Rgba Shade(float t) => t >= 0
        ? new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A)
        : new(R * (1 + t), G * (1 + t), B * (1 + t), A);

    /// <summary>
    /// Mixes the four channels separately, without weighting by alpha and without clamping t.
    /// Halfway from White to Clear is therefore (0.5, 0.5, 0.5, 0.5), a half-transparent grey; to
    /// fade without darkening, go to the same colour with alpha 0.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
}

/// <summary>Axis-aligned bounds in pixels.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static Box Union(Box a, Box b) => new(MathF.Min(a.X0, b.X0), MathF.Min(a.Y0, b.Y0), MathF.Max(a.X1, b.X1), MathF.Max(a.Y1, b.Y1));
    /// <summary>
    /// Boxes that do not meet give an inverted result: 0..2 with 5..8 yields X0 = 5 and X1 = 2.
    /// </summary>
    public static Box Intersect(Box a, Box b) => new(MathF.Max(a.X0, b.X0), MathF.Max(a.Y0, b.Y0), MathF.Min(a.X1, b.X1), MathF.Min(a.Y1, b.Y1));
    public Box Grow(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);
    public Box Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
}

/// <summary>
/// A 2D shape given by its signed distance in pixels (negative inside). Coverage of a pixel is
/// clamp(0.5 - distance), which anti-aliases every edge by one pixel of analytic coverage.
/// </summary>
internal abstract class Shape
{
    public abstract float Distance(float x, float y);
    /// <summary>
    /// Must enclose all points with a negative distance: Union skips parts by it, and SampledField
    /// sizes its grid from it.
    /// </summary>
    public abstract Box Bounds { get; }

    public static Shape Rect(float x, float y, float w, float h, float radius = 0) => new RoundRect(x, y, w, h, radius);
    public static Shape Circle(float cx, float cy, float r) => new Disc(cx, cy, r);
    /// <summary>
    /// The width is centred on r: radius 10 with width 4 covers 8 to 12.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float width) => new Outline(new Disc(cx, cy, r), width / 2);
    public static Shape Line(float x0, float y0, float x1, float y1, float width) => new Capsule(x0, y0, x1, y1, width / 2);
    /// <summary>
    /// Takes x, y pairs. The last point joins back to the first by itself, so it need not be
    /// repeated.
    /// </summary>
    public static Shape Poly(params float[] xy) => new Polygon(xy);
    public static Shape Star(float cx, float cy, float rOuter, float rInner, int points, float rotationDeg = 0)
    {
        // Each point has an outer and an inner vertex of two numbers each, so five points need 20
        // floats.
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            // The -90 puts the first tip straight up. Vertices then follow every 180 / points
            // degrees, 36 for five points, with even ones on the outer radius and odd ones on the
            // inner.
            float a = (rotationDeg - 90 + i * 180f / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? rOuter : rInner;
            xy[i * 2] = cx + MathF.Cos(a) * r;
            xy[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return new Polygon(xy);
    }
    /// <summary>A regular five-pointed star (inner radius 0.382 of the outer).</summary>
    public static Shape Star5(float cx, float cy, float r, float rotationDeg = 0) => Star(cx, cy, r, r * 0.382f, 5, rotationDeg);
    public static Shape Crescent(float cx, float cy, float r, float cutCx, float cutCy, float cutR) =>
        new Subtract(new Disc(cx, cy, r), new Disc(cutCx, cutCy, cutR));
    public static Shape Arc(float cx, float cy, float r, float width, float startDeg, float endDeg) =>
        new ArcStroke(cx, cy, r, width / 2, startDeg, endDeg);
    public static Shape Polyline(float width, params float[] xy)
    {
        var parts = new List<Shape>();
        // One capsule per pair of neighbouring points, so six numbers make two capsules that share
        // the middle point as a round joint. The path is not closed. At least four numbers are
        // needed, as Union reads its first part.
        for (int i = 0; i + 3 < xy.Length; i += 2) parts.Add(new Capsule(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], width / 2));
        return new Union(parts.ToArray());
    }

    public Shape Or(Shape other) => new Union(this, other);
    public Shape Minus(Shape other) => new Subtract(this, other);
    public Shape And(Shape other) => new Intersect(this, other);
    public Shape Outlined(float width) => new Outline(this, width / 2);
    public Shape Grown(float d) => new Inflate(this, d);
    public Shape Rotated(float cx, float cy, float deg) => new Rotate(this, cx, cy, deg);
    public Shape Moved(float dx, float dy) => new Translate(this, dx, dy);
    public Shape Skewed(float baseY, float k) => new SkewX(this, baseY, k);
    public static Shape Union(params Shape[] parts) => new Union(parts);
}

internal sealed class RoundRect(float x, float y, float w, float h, float radius) : Shape
{
    /// <summary>
    /// The radius is capped at half the shorter side, so that the corner arcs fit: 40 by 10 with
    /// radius 20 gets radius 5.
    /// </summary>
    private readonly float _cx = x + w / 2, _cy = y + h / 2, _hx = w / 2, _hy = h / 2, _r = MathF.Min(radius, MathF.Min(w, h) / 2);
    public override Box Bounds { get; } = new(x, y, x + w, y + h);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float px, float py)
    {
        // Folds the four quadrants into one and measures from the centre of the corner arc. For a
        // 20 by 10 box of radius 2, a point 13 right of the centre has qx = 5 and qy = -3.
        float qx = MathF.Abs(px - _cx) - _hx + _r, qy = MathF.Abs(py - _cy) - _hy + _r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The root counts outside the inner box and the Min term inside it; one of them is always
        // zero. The point above gives 5 + 0 - 2 = 3, and the centre gives 0 - 3 - 2 = -5.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }
}

internal sealed class Disc(float cx, float cy, float r) : Shape
{
    public override Box Bounds { get; } = new(cx - r, cy - r, cx + r, cy + r);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
}

internal sealed class Ellipse(float cx, float cy, float rx, float ry) : Shape
{
    public override Box Bounds { get; } = new(cx - rx, cy - ry, cx + rx, cy + ry);
    // Scaled-circle approximation: exact on the axes, close enough for anti-aliasing elsewhere.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        float k = MathF.Sqrt(dx * dx + dy * dy);
        // The slope used below vanishes at the centre, so the distance to the nearest edge is
        // returned directly.
        if (k < 1e-6f) return -MathF.Min(rx, ry);
        float gx = dx / rx, gy = dy / ry;
        float g = MathF.Sqrt(gx * gx + gy * gy);
        // k is 1 on the edge; dividing k - 1 by its slope, g / k, turns it into pixels. With rx =
        // 10 and a point 12 along the x axis: 0.2 * 1.2 / 0.12 = 2.
        return (k - 1) * k / MathF.Max(g, 1e-6f);
    }
}

internal sealed class Capsule(float x0, float y0, float x1, float y1, float halfWidth) : Shape
{
    public override Box Bounds { get; } = new(MathF.Min(x0, x1) - halfWidth, MathF.Min(y0, y1) - halfWidth, MathF.Max(x0, x1) + halfWidth, MathF.Max(y0, y1) + halfWidth);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float pax = x - x0, pay = y - y0, bax = x1 - x0, bay = y1 - y0;
        float len2 = bax * bax + bay * bay;
        // The position of the nearest point along the segment; clamping it makes the ends round. A
        // segment of zero length becomes a disc instead of dividing by zero.
        float h = len2 > 0 ? Math.Clamp((pax * bax + pay * bay) / len2, 0, 1) : 0;
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - halfWidth;
    }
}

internal sealed class ArcStroke(float cx, float cy, float r, float halfWidth, float startDeg, float endDeg) : Shape
{
    private readonly float _a0 = startDeg * MathF.PI / 180f, _a1 = endDeg * MathF.PI / 180f;
    /// <summary>
    /// The box of the full ring whatever the angles, so it can be much larger than a short arc.
    /// </summary>
    public override Box Bounds { get; } = new(cx - r - halfWidth, cy - r - halfWidth, cx + r + halfWidth, cy + r + halfWidth);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float a = MathF.Atan2(dy, dx);
        float span = _a1 - _a0;
        float rel = a - _a0;
        // Wraps the angle into one turn counted from the start. For an arc from 300 to 420
        // degrees, a point at 30 has rel = -270, which becomes 90 and lies within the span of 120.
        // As rel is not negative, endDeg must not be below startDeg.
        rel -= MathF.Floor(rel / (2 * MathF.PI)) * 2 * MathF.PI;
        if (rel <= span) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - halfWidth;
        // Beyond the sweep the nearest part of the arc is one of its two ends, which gives round
        // caps.
        float ex0 = cx + MathF.Cos(_a0) * r - x, ey0 = cy + MathF.Sin(_a0) * r - y;
        float ex1 = cx + MathF.Cos(_a1) * r - x, ey1 = cy + MathF.Sin(_a1) * r - y;
        return MathF.Sqrt(MathF.Min(ex0 * ex0 + ey0 * ey0, ex1 * ex1 + ey1 * ey1)) - halfWidth;
    }
}

internal sealed class Polygon : Shape
{
    private readonly float[] _xy;
    private readonly Box _bounds;
    public Polygon(float[] xy)
    {
        // The array is kept, not copied: changing it later would move the outline but not the
        // bounds.
        _xy = xy;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < xy.Length; i += 2)
        {
            x0 = MathF.Min(x0, xy[i]); x1 = MathF.Max(x1, xy[i]);
            y0 = MathF.Min(y0, xy[i + 1]); y1 = MathF.Max(y1, xy[i + 1]);
        }
        _bounds = new Box(x0, y0, x1, y1);
    }
    public override Box Bounds => _bounds;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float px, float py)
    {
        var v = _xy;
        int n = v.Length / 2;
        // Holds the squared distance until the loop ends, so only one root is taken.
        float d = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last vertex, which brings in the closing edge.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = v[i * 2], yi = v[i * 2 + 1], xj = v[j * 2], yj = v[j * 2 + 1];
            float ex = xj - xi, ey = yj - yi, wx = px - xi, wy = py - yi;
            float len2 = ex * ex + ey * ey;
            float t = len2 > 0 ? Math.Clamp((wx * ex + wy * ey) / len2, 0, 1) : 0;
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Counts crossings of a ray towards larger x; an odd number means inside, so areas
            // covered twice by a self-crossing outline are outside. The unequal comparison counts
            // a shared vertex once and excludes horizontal edges, which would divide by zero.
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
}

internal sealed class Union : Shape
{
    private readonly Shape[] _parts;
    private readonly Box[] _partBounds;
    private readonly Box _bounds;
    public Union(params Shape[] parts)
    {
        _parts = parts;
        _partBounds = Array.ConvertAll(parts, p => p.Bounds);
        // Needs at least one part; an empty array throws here.
        _bounds = parts[0].Bounds;
        foreach (var p in parts) _bounds = Box.Union(_bounds, p.Bounds);
    }
    public override Box Bounds => _bounds;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float d = float.MaxValue;
        for (int i = 0; i < _parts.Length; i++)
        {
            // Parts whose bounds lie far away cannot be nearer than what we have. Only a point outside a part's
            // bounds is that far from it: inside them the part may be nearer still (a point deep in an overlap).
            ref readonly Box b = ref _partBounds[i];
            // The larger of the two axis gaps, which never exceeds the true distance to the box:
            // gaps of 6 and 3 give 6, where the real distance is about 6.7. Skipping on it cannot
            // drop a nearer part.
            float gap = MathF.Max(MathF.Max(MathF.Max(b.X0 - x, x - b.X1), MathF.Max(b.Y0 - y, y - b.Y1)), 0);
            if (gap > 0 && gap > d) continue;
            d = MathF.Min(d, _parts[i].Distance(x, y));
        }
        return d;
    }
}

/// <summary>
/// Negating b swaps its inside and outside, and the larger value demands both conditions. A point 4
/// deep in a and 1 deep in b gives max(-4, 1) = 1, outside.
/// </summary>
internal sealed class Subtract(Shape a, Shape b) : Shape
{
    public override Box Bounds { get; } = a.Bounds;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
}

internal sealed class Intersect(Shape a, Shape b) : Shape
{
    public override Box Bounds { get; } = Box.Intersect(a.Bounds, b.Bounds);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
}

/// <summary>
/// The absolute value measures from the edge on either side, so the band lies half within the old
/// shape and the middle is hollow: 5 deep with half width 2 gives 3.
/// </summary>
internal sealed class Outline(Shape a, float halfWidth) : Shape
{
    public override Box Bounds { get; } = a.Bounds.Grow(halfWidth);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Abs(a.Distance(x, y)) - halfWidth;
}

internal sealed class Inflate(Shape a, float d) : Shape
{
    /// <summary>
    /// A negative d shrinks the shape, but the box then stays as it was, which still encloses it.
    /// </summary>
    public override Box Bounds { get; } = a.Bounds.Grow(MathF.Max(d, 0));
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => a.Distance(x, y) - d;
}

internal sealed class Translate(Shape a, float dx, float dy) : Shape
{
    public override Box Bounds { get; } = a.Bounds.Offset(dx, dy);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => a.Distance(x - dx, y - dy);
}

internal sealed class Rotate : Shape
{
    private readonly Shape _a;
    private readonly float _cx, _cy, _cos, _sin;
    private readonly Box _bounds;
    public Rotate(Shape a, float cx, float cy, float deg)
    {
        _a = a; _cx = cx; _cy = cy;
        float r = deg * MathF.PI / 180f;
        _cos = MathF.Cos(r); _sin = MathF.Sin(r);
        var b = a.Bounds;
        // Starts as null because a default box would pull the origin into the union.
        Box? acc = null;
        foreach (var (x, y) in new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) })
        {
            float dx = x - cx, dy = y - cy;
            float rx = cx + dx * _cos - dy * _sin, ry = cy + dx * _sin + dy * _cos;
            var p = new Box(rx, ry, rx, ry);
            acc = acc is { } q ? Box.Union(q, p) : p;
        }
        _bounds = acc!.Value;
    }
    public override Box Bounds => _bounds;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        // Turns the point back by the angle, hence the opposite sine signs to the constructor's.
        // At 90 degrees the corner (1, 0) moves to (0, 1), and a query at (0, 1) reads the child
        // at (1, 0).
        return _a.Distance(_cx + dx * _cos + dy * _sin, _cy - dx * _sin + dy * _cos);
    }
}

/// <summary>Italic slant: x moves right by k per pixel above baseY.</summary>
internal sealed class SkewX(Shape a, float baseY, float k) : Shape
{
    public override Box Bounds { get; } = Skew(a.Bounds, baseY, k);
    private static Box Skew(Box b, float baseY, float k)
    {
        // The shifts of the top and bottom edges. With baseY 100, k 0.2, top 60 and bottom 110
        // they are 8 and -2, so the box gains 2 on the left and 8 on the right. Min and Max also
        // cover a negative k.
        float s0 = (baseY - b.Y0) * k, s1 = (baseY - b.Y1) * k;
        return new Box(b.X0 + MathF.Min(s0, s1), b.Y0, b.X1 + MathF.Max(s0, s1), b.Y1);
    }
    /// <summary>
    /// Undoes the slant before asking the child. The division corrects upright edges, which come
    /// closer when slanted: with k = 0.75, 5 pixels sideways are 4 across the edge. Near level
    /// edges the result is smaller than the true distance.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => a.Distance(x - (baseY - y) * k, y) / MathF.Sqrt(1 + k * k);
}

/// <summary>
/// A shape's distance sampled once on the pixel grid (within a margin around it) and read back bilinearly:
/// for a costly shape drawn in several layers (outline, extrusion, face, shadow).
/// </summary>
internal sealed class SampledField : Shape
{
    private readonly float[] _d;
    private readonly int _w, _h;
    private readonly float _x0, _y0, _margin;
    private readonly Box _bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SampledField(Shape src, float margin)
    {
        // Layers that grow the shape read distances out to their own width, so the margin must
        // cover the widest. The extra pixel leaves neighbours to interpolate with.
        var b = src.Bounds.Grow(margin + 1);
        // Whole-pixel origin, so samples lie on pixel centres and a query there returns the stored
        // value without blurring.
        _x0 = MathF.Floor(b.X0); _y0 = MathF.Floor(b.Y0);
        _w = (int)MathF.Ceiling(b.X1 - _x0) + 1; _h = (int)MathF.Ceiling(b.Y1 - _y0) + 1;
        _margin = margin;
        _bounds = src.Bounds;
        _d = new float[_w * _h];
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
                _d[y * _w + x] = src.Distance(_x0 + x + 0.5f, _y0 + y + 0.5f);
    }

    public override Box Bounds => _bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(float x, float y)
    {
        float fx = x - _x0 - 0.5f, fy = y - _y0 - 0.5f;
        // The upper limit keeps the right and lower neighbours inside the array: with _w = 9, fx
        // stays below 8, ix is at most 7 and ix + 1 at most 8.
        if (fx < 0 || fy < 0 || fx > _w - 1.001f || fy > _h - 1.001f)
        {
            // Outside the sampled window: at least the margin away, and at least as far as the window is.
            float gx = MathF.Max(MathF.Max(-fx, fx - (_w - 1)), 0), gy = MathF.Max(MathF.Max(-fy, fy - (_h - 1)), 0);
            return _margin + MathF.Sqrt(gx * gx + gy * gy);
        }
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        int i = iy * _w + ix;
        // Blends along x in the upper and lower rows; the return line then blends those two along
        // y.
        float a = _d[i] + (_d[i + 1] - _d[i]) * tx, b = _d[i + _w] + (_d[i + _w + 1] - _d[i + _w]) * tx;
        return a + (b - a) * ty;
    }
}
