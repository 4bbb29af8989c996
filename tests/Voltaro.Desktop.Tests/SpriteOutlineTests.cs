/*
 * Checks the polygon that SpriteOutline lays round the visible texels of a sprite, and when it
 * gives none. Image paints a named shape into RGBA bytes, Reach turns those into a reach or null,
 * and Corners turns a reach and a margin into points in a caller's buffer. Inside then tests
 * points against that polygon by the side of each edge they lie on, which works for convex
 * polygons only.
 */
using System.Numerics;
using Voltaro.Desktop.Rendering;
using Xunit;

namespace Voltaro.Desktop.Tests;

public class SpriteOutlineTests
{
    // Images by name: which texels are not clear.
    private static byte[] Image(string kind, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Measured from the texel's centre to the image's centre, so even sizes stay
            // symmetric: at width 4, x = 0 and x = 3 give -1.5 and 1.5.
            float dx = x + 0.5f - w / 2f, dy = y + 0.5f - h / 2f;
            bool on = kind switch
            {
                "disc" => dx * dx + dy * dy <= (w / 2f - 1f) * (w / 2f - 1f),
                "soft disc" => dx * dx + dy * dy <= (w / 3f) * (w / 3f),
                "ring" => dx * dx + dy * dy is var r2 && r2 <= (w / 2f) * (w / 2f) && r2 >= (w / 4f) * (w / 4f),
                "corner dot" => x >= w - 3 && y < 3,
                "one texel at the edge" => x == 0 && y == h / 2,
                "full" => true,
                _ => false,
            };
            // Alpha 1 is the faintest texel that is not clear, and it must count as fully as 255.
            if (on) px[(y * w + x) * 4 + 3] = kind == "soft disc" ? (byte)1 : (byte)255;
        }
        return px;
    }

    // Every texel that is not clear, with the texels a bilinear lookup next to it reads, lies inside the outline,
    // the outline inside the box, and it leaves out a good part of the box (else there is none).
    [Theory]
    [InlineData("disc", 64, 64, true)]
    [InlineData("soft disc", 90, 90, true)]
    [InlineData("ring", 64, 64, true)]
    [InlineData("corner dot", 32, 48, true)]
    [InlineData("one texel at the edge", 16, 16, true)]
    [InlineData("full", 32, 32, false)]
    [InlineData("clear", 32, 32, false)]
    [InlineData("disc", 4, 4, false)]
    public void The_outline_holds_every_texel_it_can_show(string kind, int w, int h, bool outlined)
    {
        var px = Image(kind, w, h);
        var reach = SpriteOutline.Reach(px, w, h);
        // The 4×4 disc sets just its four middle texels (0.5² + 0.5² = 0.5, within radius² 1), yet
        // no outline is expected for it.
        Assert.Equal(outlined, reach != null);
        if (reach == null) return;
        Span<Vector2> poly = stackalloc Vector2[SpriteOutline.MaxCorners];
        int n = SpriteOutline.Corners(reach, 0f, w, h, poly);
        var corners = poly[..n].ToArray();
        Assert.True(n >= 3);
        Assert.All(corners, c => Assert.True(c.X >= 0f && c.X <= w && c.Y >= 0f && c.Y <= h, $"{c} outside the box"));
        Assert.True(SpriteOutline.Area(corners) < 0.92f * w * h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (px[(y * w + x) * 4 + 3] == 0) continue;
            // The centres of samples that can pick this texel up, clamped to the box.
            foreach (var (fx, fy) in new[] { (-0.5f, -0.5f), (1.5f, -0.5f), (-0.5f, 1.5f), (1.5f, 1.5f) })
            {
                // A bilinear sample picks up a texel from less than one texel off its centre,
                // hence -0.5 to 1.5 from its corner. Testing the four extremes is enough, as a
                // convex outline that holds them holds the square between them.
                var p = new Vector2(Math.Clamp(x + fx, 0f, w), Math.Clamp(y + fy, 0f, h));
                Assert.True(Inside(corners, p, 1e-3f), $"{kind}: texel ({x}, {y}) reaches {p}, outside the outline");
            }
        }
    }

    // A margin moves every edge out, so the outline grows but stays in the box.
    [Fact]
    public void A_margin_grows_the_outline_within_the_box()
    {
        var reach = SpriteOutline.Reach(Image("soft disc", 90, 90), 90, 90)!;
        Span<Vector2> a = stackalloc Vector2[SpriteOutline.MaxCorners], b = stackalloc Vector2[SpriteOutline.MaxCorners];
        int na = SpriteOutline.Corners(reach, 0f, 90, 90, a), nb = SpriteOutline.Corners(reach, 3f, 90, 90, b);
        var small = a[..na].ToArray();
        var big = b[..nb].ToArray();
        Assert.All(small, c => Assert.True(Inside(big, c, 1e-3f)));
        Assert.True(SpriteOutline.Area(big) > SpriteOutline.Area(small));
        // A margin wider than the box must end as the whole box, 8100. This overwrites b, which is
        // why big was copied out first; "is var n" always matches and only names the count.
        Assert.Equal(90f * 90f, SpriteOutline.Corners(reach, 200f, 90, 90, b) is var n ? SpriteOutline.Area(b[..n]) : 0f, 1f);
    }

    /// <summary>
    /// The cross product over the edge length is the signed distance from the edge. The first
    /// distance beyond the slack sets the side and a later one of opposite sign means outside, so
    /// either winding works. In a square from (0, 0) to (4, 4), the point (5, 2) gives 2, then -1:
    /// outside.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p, float slack)
    {
        float sign = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % poly.Length] - a;
            // Repeated corners make an edge with no direction, and dividing by its length would
            // spoil the result.
            if (e.LengthSquared() < 1e-6f) continue;
            float cross = (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / e.Length();
            if (MathF.Abs(cross) <= slack) continue;
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }
}
