/*
 * Draws three white sprites in memory, a plain square, a rounded panel and a star, and adds them
 * to a resource store. Install triggers the one-time build, in which Fill rasterises each shape by
 * asking an inside test about points in 0..1 coordinates. The finished images are then shared by
 * every store that Install fills.
 */
using Voltaro.Engine.Resources;

namespace Voltaro.Platform;

/// <summary>The overlays' own sprites (white, tinted by each widget), drawn in code.</summary>
internal static class PlatformArt
{
    public const string White = "platform_white";
    public const string Round = "platform_round";
    public const string Star = "platform_star";

    // Rounded panel: size and corner radius in pixels; the corner stays unscaled when sliced.
    private const int RoundSize = 48, RoundRadius = 14;
    private const int StarSize = 64;
    private const int Supersample = 4;

    /// <summary>
    /// Lazy matters for order too: StarCorners is initialised further down, so building here at
    /// once would hand InStar a null array.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ImageData>> Images = new(Build);

    public static void Install(ResourceStore resources)
    {
        // White stands for the whole set, since the three images are added together.
        if (!resources.HasImage(White)) resources.AddImages(Images.Value);
    }

    private static Dictionary<string, ImageData> Build() => new()
    {
        [White] = Fill(White, 4, 4, static (_, _) => true, 0),
        [Round] = Fill(Round, RoundSize, RoundSize, InRoundRect, RoundRadius),
        [Star] = Fill(Star, StarSize, StarSize, InStar, 0),
    };

    private static ImageData Fill(string name, int w, int h, Func<float, float, bool> inside, int slice)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Supersample) / w, v = (y + (sy + 0.5f) / Supersample) / h;
                        if (inside(u, v)) hits++;
                    }
                int o = (y * w + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                // Alpha is the share of the 16 samples inside, giving smooth edges: 8 hits make
                // 255 * 8 / 16 = 127. Multiplying first keeps integer division from dropping
                // partial coverage to 0.
                px[o + 3] = (byte)(255 * hits / (Supersample * Supersample));
            }
        return new ImageData(name, w, h, px) { SliceBorder = slice };
    }

    private static bool InRoundRect(float u, float v)
    {
        float r = (float)RoundRadius / RoundSize;
        // Nearest point of the inner rectangle, inset by r (14/48, about 0.29). Away from the
        // corners at least one offset is 0, so only the corners are rounded.
        float cx = Math.Clamp(u, r, 1f - r), cy = Math.Clamp(v, r, 1f - r);
        float dx = u - cx, dy = v - cy;
        return dx * dx + dy * dy <= r * r;
    }

    // Five-pointed star, point up: inside when the point is inside the polygon of its ten corners.
    private static readonly (float X, float Y)[] StarCorners = MakeStar();

    private static (float, float)[] MakeStar()
    {
        var c = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / 5;
            // Even corners are the tips, odd ones the notches; i = 0 lands at (0.5, 0.05).
            double r = i % 2 == 0 ? 0.48 : 0.2;
            c[i] = ((float)(0.5 + r * Math.Cos(a)), (float)(0.53 + r * Math.Sin(a)));
        }
        return c;
    }

    private static bool InStar(float u, float v)
    {
        bool inside = false;
        var c = StarCorners;
        for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
        {
            // Even-odd rule: each edge crossed to the right of the point flips the answer. The
            // first test also rules out level edges, so the division never meets zero.
            if ((c[i].Y > v) != (c[j].Y > v) && u < (c[j].X - c[i].X) * (v - c[i].Y) / (c[j].Y - c[i].Y) + c[i].X)
                inside = !inside;
        }
        return inside;
    }
}
