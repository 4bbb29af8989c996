namespace Voltaro.Game.Art;

/// <summary>The 32 national flags, simplified, drawn on a 3:2 canvas by team index (the order of the team tables).</summary>
internal static class Flags
{
    public const int Width = 120;
    public const int Height = 80;
    private const float W = Width, H = Height;
    private const float CornerRadius = 7;

    private static readonly Rgba Red = Rgba.Hex(0xD52B1E), White = Rgba.White, Blue = Rgba.Hex(0x0033A0),
        Green = Rgba.Hex(0x009246), Yellow = Rgba.Hex(0xFFCD00), Black = Rgba.Hex(0x1A1A1A), Navy = Rgba.Hex(0x012169);

    public static PixelCanvas Draw(int team)
    {
        var c = new PixelCanvas(Width, Height);
        Painters[team](c);
        Finish(c);
        return c;
    }

    /// <summary>Rounded corners, a faint top sheen and a thin edge so flags sit well on white panels.</summary>
    private static void Finish(PixelCanvas c)
    {
        var frame = Shape.Rect(0, 0, W, H, CornerRadius);
        c.Fill(Shape.Rect(0, 0, W, H * 0.45f), Paints.Vertical(0, Rgba.White.WithAlpha(0.22f), H * 0.45f, Rgba.White.WithAlpha(0)));
        c.MaskBy(frame);
        c.Fill(Shape.Rect(0.75f, 0.75f, W - 1.5f, H - 1.5f, CornerRadius - 0.75f).Outlined(1.5f), Rgba.Black.WithAlpha(0.22f));
    }

    private static void HBands(PixelCanvas c, params (Rgba colour, float weight)[] bands)
    {
        float total = 0;
        foreach (var b in bands) total += b.weight;
        float y = 0;
        foreach (var b in bands)
        {
            float h = b.weight / total * H;
            c.Fill(Shape.Rect(0, y, W, h + 0.6f), b.colour);
            y += h;
        }
    }

    private static void HBands(PixelCanvas c, params Rgba[] colours)
    {
        var b = new (Rgba, float)[colours.Length];
        for (int i = 0; i < colours.Length; i++) b[i] = (colours[i], 1);
        HBands(c, b);
    }

    private static void VBands(PixelCanvas c, params Rgba[] colours)
    {
        float w = W / colours.Length;
        for (int i = 0; i < colours.Length; i++) c.Fill(Shape.Rect(i * w, 0, w + 0.6f, H), colours[i]);
    }

    private static void Stripes(PixelCanvas c, int count, Rgba first, Rgba second)
    {
        float h = H / count;
        for (int i = 0; i < count; i++) c.Fill(Shape.Rect(0, i * h, W, h + 0.6f), (i & 1) == 0 ? first : second);
    }

    private static void Sun(PixelCanvas c, float cx, float cy, float r, Rgba colour, Rgba face)
    {
        c.Fill(Shape.Star(cx, cy, r, r * 0.62f, 16), colour);
        c.Fill(Shape.Circle(cx, cy, r * 0.5f), face);
        c.Fill(Shape.Ring(cx, cy, r * 0.5f, 1f), colour.Shade(-0.3f));
    }

    private static readonly Action<PixelCanvas>[] Painters =
    [
        // 0 Algeria: green and white halves, red crescent and star.
        c =>
        {
            VBands(c, Rgba.Hex(0x006233), White);
            c.Fill(Shape.Crescent(W / 2 + 2, H / 2, 21, W / 2 + 8, H / 2, 17), Rgba.Hex(0xD21034));
            c.Fill(Shape.Star5(W / 2 + 12, H / 2, 9, 90 - 72), Rgba.Hex(0xD21034));
        },
        // 1 Argentina: sky blue, white, sky blue with the Sun of May.
        c =>
        {
            HBands(c, Rgba.Hex(0x74ACDF), White, Rgba.Hex(0x74ACDF));
            Sun(c, W / 2, H / 2, 11, Rgba.Hex(0xF6B40E), Rgba.Hex(0xF6B40E).Shade(0.2f));
        },
        // 2 Australia: blue ensign, Union Jack canton, Commonwealth star and the Southern Cross.
        c =>
        {
            c.Clear(Navy);
            UnionJack(c, 0, 0, W / 2, H / 2);
            c.Fill(Shape.Star(W / 4, H * 0.75f, 11, 5, 7), White);
            c.Fill(Shape.Star(W * 0.75f, H * 0.82f, 6.5f, 3, 7), White);
            c.Fill(Shape.Star(W * 0.62f, H * 0.45f, 6, 2.8f, 7), White);
            c.Fill(Shape.Star(W * 0.75f, H * 0.2f, 6, 2.8f, 7), White);
            c.Fill(Shape.Star(W * 0.87f, H * 0.38f, 6, 2.8f, 7), White);
            c.Fill(Shape.Star5(W * 0.81f, H * 0.53f, 3.5f), White);
        },
        // 3 Belgium: black, yellow, red (vertical).
        c => VBands(c, Black, Rgba.Hex(0xFDDA24), Rgba.Hex(0xEF3340)),
        // 4 Brazil: green, yellow rhombus, blue globe with a white band.
        c =>
        {
            c.Clear(Rgba.Hex(0x009C3B));
            c.Fill(Shape.Poly(W / 2, 8, W - 10, H / 2, W / 2, H - 8, 10, H / 2), Rgba.Hex(0xFFDF00));
            c.Fill(Shape.Circle(W / 2, H / 2, 17), Rgba.Hex(0x002776));
            c.Fill(Shape.Ring(W / 2 + 6, H / 2 + 34, 38, 4.5f).And(Shape.Circle(W / 2, H / 2, 17)), White);
            for (int i = 0; i < 5; i++) c.Fill(Shape.Circle(W / 2 - 8 + i * 4, H / 2 + 7 + (i % 2) * 3, 1.1f), White);
        },
        // 5 Cameroon: green, red, yellow (vertical), yellow star.
        c =>
        {
            VBands(c, Rgba.Hex(0x007A5E), Rgba.Hex(0xCE1126), Rgba.Hex(0xFCD116));
            c.Fill(Shape.Star5(W / 2, H / 2 + 1, 12), Rgba.Hex(0xFCD116));
        },
        // 6 Chile: white over red, blue square with a white star.
        c =>
        {
            HBands(c, White, Rgba.Hex(0xD52B1E));
            c.Fill(Shape.Rect(0, 0, H / 2, H / 2), Rgba.Hex(0x0039A6));
            c.Fill(Shape.Star5(H / 4, H / 4 + 1, 10), White);
        },
        // 7 China: red with a large star and four small ones.
        c =>
        {
            c.Clear(Rgba.Hex(0xEE1C25));
            var gold = Rgba.Hex(0xFFFF00);
            c.Fill(Shape.Star5(20, 20, 12), gold);
            (float x, float y)[] small = [(40, 8), (48, 16), (48, 28), (40, 36)];
            foreach (var (x, y) in small)
                c.Fill(Shape.Star5(x, y, 4, MathF.Atan2(20 - y, 20 - x) * 180 / MathF.PI + 90), gold);
        },
        // 8 Colombia: yellow (half), blue, red.
        c => HBands(c, (Rgba.Hex(0xFCD116), 2), (Rgba.Hex(0x003893), 1), (Rgba.Hex(0xCE1126), 1)),
        // 9 Costa Rica: blue, white, red (double), white, blue.
        c => HBands(c, (Rgba.Hex(0x002B7F), 1), (White, 1), (Rgba.Hex(0xCE1126), 2), (White, 1), (Rgba.Hex(0x002B7F), 1)),
        // 10 Croatia: red, white, blue with the chequered shield.
        c =>
        {
            HBands(c, Rgba.Hex(0xFF0000), White, Rgba.Hex(0x171796));
            float sx = W / 2 - 12, sy = 18, cell = 6;
            var shield = Shape.Rect(sx, sy, 24, 22, 0).Or(Shape.Circle(W / 2, sy + 22, 12).And(Shape.Rect(sx, sy + 22, 24, 14)));
            c.Fill(shield.Grown(1.2f), White);
            c.Fill(shield, White);
            for (int j = 0; j < 6; j++)
                for (int i = 0; i < 4; i++)
                    if (((i + j) & 1) == 0) c.Fill(Shape.Rect(sx + i * cell, sy + j * cell, cell, cell).And(shield), Rgba.Hex(0xFF0000));
            c.Fill(shield.Outlined(1.2f), Rgba.Hex(0xFF0000));
            for (int i = 0; i < 5; i++) c.Fill(Shape.Rect(sx + i * 5 - 0.5f, sy - 6, 4.2f, 5, 1), i % 2 == 0 ? Rgba.Hex(0x3FA9F5) : Rgba.Hex(0x171796));
        },
        // 11 Ecuador: yellow (half), blue, red with the condor emblem.
        c =>
        {
            HBands(c, (Rgba.Hex(0xFFDD00), 2), (Rgba.Hex(0x034EA2), 1), (Rgba.Hex(0xED1C24), 1));
            c.Fill(new Ellipse(W / 2, H / 2, 9, 12), Rgba.Hex(0x6FB6E8));
            c.Fill(new Ellipse(W / 2, H / 2, 9, 12).Outlined(2), Rgba.Hex(0xB8860B));
            c.Fill(Shape.Poly(W / 2 - 16, H / 2 - 14, W / 2, H / 2 - 9, W / 2 + 16, H / 2 - 14, W / 2 + 6, H / 2 - 6, W / 2 - 6, H / 2 - 6), Rgba.Hex(0x5A3A1A));
            c.Fill(Shape.Rect(W / 2 - 5, H / 2 + 2, 10, 5, 1), Rgba.Hex(0x2E8B3A));
        },
        // 12 England: white with the red cross of St George.
        c =>
        {
            c.Clear(White);
            c.Fill(Shape.Rect(W / 2 - 8, 0, 16, H), Rgba.Hex(0xCE1124));
            c.Fill(Shape.Rect(0, H / 2 - 8, W, 16), Rgba.Hex(0xCE1124));
        },
        // 13 France: blue, white, red (vertical).
        c => VBands(c, Rgba.Hex(0x0055A4), White, Rgba.Hex(0xEF4135)),
        // 14 Germany: black, red, gold.
        c => HBands(c, Black, Rgba.Hex(0xDD0000), Rgba.Hex(0xFFCE00)),
        // 15 Ghana: red, gold, green with a black star.
        c =>
        {
            HBands(c, Rgba.Hex(0xCE1126), Rgba.Hex(0xFCD116), Rgba.Hex(0x006B3F));
            c.Fill(Shape.Star5(W / 2, H / 2 + 1, 13), Black);
        },
        // 16 Greece: nine blue and white stripes, white cross on a blue canton.
        c =>
        {
            var blue = Rgba.Hex(0x0D5EAF);
            Stripes(c, 9, blue, White);
            float s = H * 5 / 9;
            c.Fill(Shape.Rect(0, 0, s, s), blue);
            c.Fill(Shape.Rect(s / 2 - s / 10, 0, s / 5, s), White);
            c.Fill(Shape.Rect(0, s / 2 - s / 10, s, s / 5), White);
        },
        // 17 Honduras: blue, white, blue with five blue stars.
        c =>
        {
            var blue = Rgba.Hex(0x0073CF);
            HBands(c, blue, White, blue);
            (float x, float y)[] stars = [(0, 0), (-16, -6), (16, -6), (-16, 6), (16, 6)];
            foreach (var (x, y) in stars) c.Fill(Shape.Star5(W / 2 + x, H / 2 + y + 0.5f, 5), blue);
        },
        // 18 Iran: green, white, red with the red emblem and white-line borders.
        c =>
        {
            HBands(c, Rgba.Hex(0x239F40), White, Rgba.Hex(0xDA0000));
            var red = Rgba.Hex(0xDA0000);
            for (int i = 0; i < 11; i++)
            {
                c.Fill(Shape.Rect(4 + i * 10.5f, H / 3 - 3, 7, 1.6f), White);
                c.Fill(Shape.Rect(4 + i * 10.5f, H * 2 / 3 + 1.4f, 7, 1.6f), White);
            }
            c.Fill(Shape.Crescent(W / 2 - 3, H / 2, 10, W / 2 + 3, H / 2 - 1, 9), red);
            c.Fill(Shape.Crescent(W / 2 + 3, H / 2, 10, W / 2 - 3, H / 2 - 1, 9), red);
            c.Fill(Shape.Rect(W / 2 - 1.5f, H / 2 - 10, 3, 20, 1.5f), red);
        },
        // 19 Italy: green, white, red (vertical).
        c => VBands(c, Green, Rgba.Hex(0xF4F5F0), Rgba.Hex(0xCE2B37)),
        // 20 Japan: white with a red disc.
        c =>
        {
            c.Clear(White);
            c.Fill(Shape.Circle(W / 2, H / 2, H * 0.3f), Rgba.Hex(0xBC002D));
        },
        // 21 Mexico: green, white, red (vertical) with the eagle emblem.
        c =>
        {
            VBands(c, Rgba.Hex(0x006847), White, Rgba.Hex(0xCE1126));
            float cx = W / 2, cy = H / 2;
            c.Fill(Shape.Arc(cx, cy + 1, 13, 3.2f, 20, 160), Rgba.Hex(0x3C8D2F));
            c.Fill(new Ellipse(cx, cy - 1, 7, 9), Rgba.Hex(0x8B5A2B));
            c.Fill(Shape.Poly(cx - 3, cy - 6, cx - 15, cy - 12, cx - 10, cy + 2), Rgba.Hex(0x6B4226));
            c.Fill(Shape.Poly(cx + 3, cy - 6, cx + 15, cy - 12, cx + 10, cy + 2), Rgba.Hex(0x6B4226));
            c.Fill(Shape.Circle(cx + 2, cy - 10, 3), Rgba.Hex(0x6B4226));
            c.Fill(Shape.Rect(cx - 8, cy + 8, 16, 3, 1.5f), Rgba.Hex(0x3C8D2F));
            c.Fill(Shape.Line(cx - 6, cy + 4, cx + 6, cy + 2, 1.5f), Rgba.Hex(0x2E6DB4));
        },
        // 22 Netherlands: red, white, blue.
        c => HBands(c, Rgba.Hex(0xAE1C28), White, Rgba.Hex(0x21468B)),
        // 23 Nigeria: green, white, green (vertical).
        c => VBands(c, Rgba.Hex(0x008751), White, Rgba.Hex(0x008751)),
        // 24 Portugal: green and red, armillary sphere and shield.
        c =>
        {
            c.Clear(Rgba.Hex(0xFF0000));
            c.Fill(Shape.Rect(0, 0, W * 0.4f, H), Rgba.Hex(0x006600));
            float cx = W * 0.4f, cy = H / 2;
            c.Fill(Shape.Ring(cx, cy, 15, 3.5f), Rgba.Hex(0xFFE900));
            c.Fill(new Ellipse(cx, cy, 15, 5).Outlined(2), Rgba.Hex(0xFFE900));
            var shield = Shape.Rect(cx - 7, cy - 9, 14, 10).Or(Shape.Circle(cx, cy + 1, 7).And(Shape.Rect(cx - 7, cy + 1, 14, 8)));
            c.Fill(shield.Grown(0.5f), Rgba.Hex(0xFF0000));
            c.Fill(shield.Grown(-2.2f), White);
            for (int i = 0; i < 5; i++)
            {
                float[] ox = [0, -3.2f, 3.2f, 0, 0], oy = [-1, -1, -1, -4.5f, 2.5f];
                c.Fill(Shape.Rect(cx + ox[i] - 1.2f, cy + oy[i] - 1.2f, 2.4f, 2.4f, 0.4f), Rgba.Hex(0x003399));
            }
        },
        // 25 Russia: white, blue, red.
        c => HBands(c, White, Rgba.Hex(0x0039A6), Rgba.Hex(0xD52B1E)),
        // 26 South Korea: white, the red-blue taegeuk and four black trigrams.
        c =>
        {
            c.Clear(White);
            float cx = W / 2, cy = H / 2, r = 20, tilt = 33.7f;
            var blue = Rgba.Hex(0x0047A0);
            var red = Rgba.Hex(0xCD2E3A);
            c.Fill(Shape.Circle(cx, cy, r), blue);
            var redPart = Shape.Circle(cx, cy, r).And(Shape.Rect(cx - r, cy - r, 2 * r, r))
                .Or(Shape.Circle(cx - r / 2, cy, r / 2)).Minus(Shape.Circle(cx + r / 2, cy, r / 2));
            c.Fill(redPart.Rotated(cx, cy, tilt), red);
            // Trigrams: geon (3 solid), gon (3 broken), gam (broken-solid-broken), ri (solid-broken-solid).
            (float ang, bool[] broken)[] tri = [(-146.3f, [false, false, false]), (-33.7f, [true, false, true]), (33.7f, [true, true, true]), (146.3f, [false, true, false])];
            foreach (var (ang, broken) in tri)
            {
                float a = ang * MathF.PI / 180, d = 34;
                float tx = cx + MathF.Cos(a) * d, ty = cy + MathF.Sin(a) * d;
                for (int k = 0; k < 3; k++)
                {
                    float off = (k - 1) * 4.6f;
                    Shape bar = broken[k]
                        ? Shape.Rect(tx - 7, ty + off - 1.5f, 6.1f, 3).Or(Shape.Rect(tx + 0.9f, ty + off - 1.5f, 6.1f, 3))
                        : Shape.Rect(tx - 7, ty + off - 1.5f, 14, 3);
                    c.Fill(bar.Rotated(tx, ty, ang + 90), Black);
                }
            }
        },
        // 27 Spain: red, yellow (double), red with the emblem.
        c =>
        {
            HBands(c, (Rgba.Hex(0xAA151B), 1), (Rgba.Hex(0xF1BF00), 2), (Rgba.Hex(0xAA151B), 1));
            float ex = W * 0.33f, ey = H / 2;
            c.Fill(Shape.Rect(ex - 13, ey - 9, 3.5f, 17, 1), Rgba.Hex(0xC8C8C8));
            c.Fill(Shape.Rect(ex + 9.5f, ey - 9, 3.5f, 17, 1), Rgba.Hex(0xC8C8C8));
            c.Fill(Shape.Rect(ex - 8, ey - 9, 16, 16, 3), Rgba.Hex(0xAA151B));
            c.Fill(Shape.Rect(ex - 8, ey - 9, 8, 8), Rgba.Hex(0xC8A24D));
            c.Fill(Shape.Rect(ex, ey - 1, 8, 8, 2), Rgba.Hex(0xC8A24D));
            c.Fill(Shape.Rect(ex - 6, ey - 15, 12, 5, 2), Rgba.Hex(0xC8A24D));
        },
        // 28 Switzerland: red with a white cross.
        c =>
        {
            c.Clear(Rgba.Hex(0xDA291C));
            c.Fill(Shape.Rect(W / 2 - 7, H / 2 - 24, 14, 48), White);
            c.Fill(Shape.Rect(W / 2 - 24, H / 2 - 7, 48, 14), White);
        },
        // 29 Turkey: red with a white crescent and star.
        c =>
        {
            c.Clear(Rgba.Hex(0xE30A17));
            c.Fill(Shape.Crescent(42, H / 2, 20, 47, H / 2, 16), White);
            c.Fill(Shape.Star5(67, H / 2, 10, -90), White);
        },
        // 30 United States: thirteen stripes and a field of stars.
        c =>
        {
            Stripes(c, 13, Rgba.Hex(0xB22234), White);
            float cw = W * 0.4f, ch = H * 7 / 13;
            c.Fill(Shape.Rect(0, 0, cw, ch), Rgba.Hex(0x3C3B6E));
            for (int row = 0; row < 9; row++)
            {
                int n = row % 2 == 0 ? 6 : 5;
                for (int i = 0; i < n; i++)
                {
                    float x = cw / 12 * (row % 2 == 0 ? 1 + i * 2 : 2 + i * 2), y = ch / 10 * (row + 1);
                    c.Fill(Shape.Star5(x, y, 1.9f), White);
                }
            }
        },
        // 31 Uruguay: nine white and blue stripes, white canton with the sun.
        c =>
        {
            Stripes(c, 9, White, Rgba.Hex(0x0038A8));
            float s = H * 5 / 9;
            c.Fill(Shape.Rect(0, 0, s, s), White);
            Sun(c, s / 2, s / 2, 16, Rgba.Hex(0xFCD116), Rgba.Hex(0xFCD116));
        },
    ];

    private static void UnionJack(PixelCanvas c, float x, float y, float w, float h)
    {
        var old = c.Clip;
        c.Clip = new Box(x, y, x + w, y + h);
        var red = Rgba.Hex(0xC8102E);
        c.Fill(Shape.Rect(x, y, w, h), Navy);
        float t = h / 5;
        c.Fill(Shape.Line(x - 2, y - 2 * h / w, x + w + 2, y + h + 2 * h / w, t), White);
        c.Fill(Shape.Line(x - 2, y + h + 2 * h / w, x + w + 2, y - 2 * h / w, t), White);
        // The red saltire is offset ("counterchanged"); simplified to thinner centred diagonals.
        c.Fill(Shape.Line(x - 2, y - 2 * h / w, x + w + 2, y + h + 2 * h / w, t / 2.5f), red);
        c.Fill(Shape.Line(x - 2, y + h + 2 * h / w, x + w + 2, y - 2 * h / w, t / 2.5f), red);
        c.Fill(Shape.Rect(x + w / 2 - h / 6, y, h / 3, h), White);
        c.Fill(Shape.Rect(x, y + h / 2 - h / 6, w, h / 3), White);
        c.Fill(Shape.Rect(x + w / 2 - h / 10, y, h / 5, h), red);
        c.Fill(Shape.Rect(x, y + h / 2 - h / 10, w, h / 5), red);
        c.Clip = old;
    }
}
