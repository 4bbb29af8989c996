using Voltaro.Desktop.Rendering;

namespace Voltaro.Desktop.Tests;

/// <summary>The cells a sprite is drawn in: every texel that can show is drawn, once, and nothing that cannot.</summary>
public class SpriteCellsTests
{
    private delegate byte Alpha(int x, int y, int w, int h);

    private static readonly Dictionary<string, Alpha> Shapes = new()
    {
        // a ring: the middle and the corners are empty
        ["ring"] = (x, y, w, h) => Dist(x, y, w, h) is > 0.7f and < 0.95f ? (byte)255 : (byte)0,
        // a soft disc fading to nothing at its rim, with faint texels far out
        ["soft disc"] = (x, y, w, h) => (byte)(255f * MathF.Max(0f, 1f - Dist(x, y, w, h))),
        // one faint texel on a cell's edge: bilinear sampling carries it into the next cell
        ["lone texel"] = (x, y, w, h) => x == 15 && y == 8 ? (byte)1 : (byte)0,
        // sizes that are not whole cells
        ["odd bar"] = (x, y, w, h) => y < 3 ? (byte)200 : (byte)0,
    };

    private static float Dist(int x, int y, int w, int h)
    {
        float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static byte[] Image(Alpha alpha, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = alpha(x, y, w, h);
        }
        return px;
    }

    [Theory]
    [InlineData("ring", 256, 256)]
    [InlineData("ring", 90, 130)]
    [InlineData("soft disc", 128, 128)]
    [InlineData("lone texel", 64, 32)]
    [InlineData("odd bar", 37, 23)]
    public void Cells_cover_every_texel_that_can_show_once_and_no_empty_cell(string shape, int w, int h)
    {
        var px = Image(Shapes[shape], w, h);
        var cells = SpriteCells.Fit(px, w, h);
        Assert.NotNull(cells);
        bool Shows(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && px[(y * w + x) * 4 + 3] > 0;
        // Any alpha within one texel reaches a bilinear sample here.
        bool Near(int x, int y)
        {
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (Shows(x + dx, y + dy)) return true;
            return false;
        }

        var covered = new int[w * h];
        foreach (var r in cells.Rects)
        {
            Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= w && r.Y1 <= h && r.X0 < r.X1 && r.Y0 < r.Y1, $"{r} outside {w}x{h}");
            for (int y = r.Y0; y < r.Y1; y++)
            for (int x = r.X0; x < r.X1; x++)
                covered[y * w + x]++;
            // Each whole cell of a rectangle has something to show.
            for (int cy = r.Y0; cy < r.Y1; cy += cells.Cell)
            for (int cx = r.X0; cx < r.X1; cx += cells.Cell)
            {
                bool any = false;
                for (int y = cy; y < Math.Min(cy + cells.Cell, r.Y1) && !any; y++)
                for (int x = cx; x < Math.Min(cx + cells.Cell, r.X1) && !any; x++)
                    any = Near(x, y);
                Assert.True(any, $"{shape}: the cell at ({cx}, {cy}) of {r} shows nothing");
            }
        }
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Overlapping quads would blend the same texel twice.
            Assert.True(covered[y * w + x] <= 1, $"{shape}: texel ({x}, {y}) drawn {covered[y * w + x]} times");
            if (Near(x, y)) Assert.True(covered[y * w + x] == 1, $"{shape}: texel ({x}, {y}) can show but is not drawn");
        }
        Assert.True(cells.Coverage < 0.9f);
    }

    [Fact]
    public void A_sprite_that_shows_nearly_everywhere_is_drawn_whole_and_an_empty_one_not_at_all()
    {
        Assert.Null(SpriteCells.Fit(Image((_, _, _, _) => 255, 64, 64), 64, 64));
        // a faint veil over all of it still shows everywhere
        Assert.Null(SpriteCells.Fit(Image((_, _, _, _) => 1, 50, 70), 50, 70));
        var empty = SpriteCells.Fit(Image((_, _, _, _) => 0, 64, 64), 64, 64);
        Assert.NotNull(empty);
        Assert.Empty(empty.Rects);
    }
}
