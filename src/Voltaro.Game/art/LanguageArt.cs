namespace Voltaro.Game.Art;

/// <summary>
/// The language artwork of the menu and the loading screen (title, loading picture, start and more-games buttons,
/// settings backdrop) in default, English, Turkish and Japanese forms. No words are drawn: each language
/// has its own colour scheme and emblem (Turkish red with crescent and star, Japanese white and crimson
/// with the sun disc); the captions themselves stay with the labels.
/// </summary>
internal static class LanguageArt
{
    internal enum Lang { Default, English, Turkish, Japanese }

    private readonly record struct Scheme(Rgba Main, Rgba Light, Rgba Edge);

    private static Scheme SchemeOf(Lang l) => l switch
    {
        Lang.Turkish => new(Rgba.Hex(0xE30A17), Rgba.Hex(0xFF5A4E), Rgba.Hex(0x8E0610)),
        Lang.Japanese => new(Rgba.Hex(0xBC002D), Rgba.Hex(0xF2F2F2), Rgba.Hex(0x6E001A)),
        Lang.English => new(Rgba.Rgb(30, 56, 120), UiKit.Blue.Shade(0.25f), Rgba.Rgb(14, 26, 62)),
        _ => new(UiKit.Blue, UiKit.Blue.Shade(0.3f), UiKit.Blue.Shade(-0.5f)),
    };

    /// <summary>A round emblem: ball (default), star (English), crescent and star (Turkish), sun disc (Japanese).</summary>
    public static void Emblem(PixelCanvas c, Lang l, float cx, float cy, float r)
    {
        var disc = Shape.Circle(cx, cy, r);
        c.Shadow(disc, 0, r * 0.1f, r * 0.12f, Rgba.Black.WithAlpha(0.35f));
        c.Fill(disc, Rgba.White);
        switch (l)
        {
            case Lang.Turkish:
                c.Fill(Shape.Circle(cx, cy, r * 0.86f), Rgba.Hex(0xE30A17));
                c.Fill(Shape.Crescent(cx - r * 0.14f, cy, r * 0.48f, cx - r * 0.02f, cy, r * 0.39f), Rgba.White);
                c.Fill(Shape.Star5(cx + r * 0.42f, cy, r * 0.24f, -90), Rgba.White);
                break;
            case Lang.Japanese:
                c.Fill(Shape.Ring(cx, cy, r * 0.86f, r * 0.08f), Rgba.Hex(0xBC002D));
                c.Fill(Shape.Circle(cx, cy, r * 0.48f), Rgba.Hex(0xBC002D));
                break;
            case Lang.English:
                c.Fill(Shape.Circle(cx, cy, r * 0.86f), Rgba.Rgb(30, 56, 120));
                c.Fill(Shape.Star5(cx, cy + r * 0.05f, r * 0.55f), Rgba.White);
                break;
            default:
                Backdrops.MiniBall(c, cx, cy, r * 0.86f);
                break;
        }
    }

    public static PixelCanvas Title(Lang l, PixelCanvas logo)
    {
        const int W = 820, H = 300;
        var s = SchemeOf(l);
        var c = new PixelCanvas(W, H);
        if (l == Lang.Japanese)
            c.Fill(Shape.Circle(W / 2f, 130, 120), Paints.Radial(W / 2f, 130, 120, Rgba.Hex(0xE0103E), Rgba.Hex(0xBC002D)));
        // Ribbon with folded tails.
        var ribbon = Shape.Rect(70, 180, W - 140, 78, 14);
        c.Fill(Shape.Poly(20, 198, 110, 198, 110, 274, 20, 274, 46, 236), s.Edge);
        c.Fill(Shape.Poly(W - 20, 198, W - 110, 198, W - 110, 274, W - 20, 274, W - 46, 236), s.Edge);
        c.Shadow(ribbon, 0, 5, 6, Rgba.Black.WithAlpha(0.35f));
        c.Fill(ribbon, Paints.Vertical(180, s.Light, 258, s.Main));
        c.Fill(ribbon.Grown(-5).Outlined(2.5f), Rgba.White.WithAlpha(0.6f));
        // Stitch dots along the ribbon and the emblems at both ends.
        for (float x = 170; x < W - 170; x += 22) c.Fill(Shape.Circle(x, 246, 2.6f), (l == Lang.Japanese ? Rgba.Hex(0xBC002D) : Rgba.White).WithAlpha(0.7f));
        // The cup and a row of stars in the middle of the ribbon: a world-cup title without words.
        var ink = Rgba.White;
        Icons.Draw(c, "trophy", W / 2f - 26, 192, 52, UiKit.Gold);
        for (int i = 0; i < 3; i++)
        {
            c.Fill(Shape.Star5(W / 2f - 70 - i * 40, 220, 11), ink.WithAlpha(0.9f - i * 0.2f));
            c.Fill(Shape.Star5(W / 2f + 70 + i * 40, 220, 11), ink.WithAlpha(0.9f - i * 0.2f));
        }
        Emblem(c, l, 124, 222, 34);
        Emblem(c, l, W - 124, 222, 34);
        c.DrawImage(logo, 10, 0, W - 20, (W - 20) / 4f);
        // Sparkles.
        foreach (var (x, y, r) in new[] { (96f, 60f, 12f), (730f, 40f, 9f), (770f, 140f, 7f) })
            c.Fill(Shape.Star(x, y, r, r * 0.25f, 4), Rgba.White.WithAlpha(0.9f));
        return c;
    }

    public static PixelCanvas Loading(Lang l)
    {
        const int W = 512, H = 128;
        var s = SchemeOf(l);
        var c = new PixelCanvas(W, H);
        var pill = Shape.Rect(8, 14, W - 16, 96, 48);
        c.Shadow(pill, 0, 5, 6, Rgba.Black.WithAlpha(0.35f));
        c.Fill(pill, Paints.Vertical(14, UiKit.DarkPanel.Shade(0.15f), 110, UiKit.DarkPanel));
        c.Fill(pill.Grown(-3).Outlined(3), s.Main);
        Emblem(c, l, 62, 62, 36);
        // A track with a moving ball and speed lines stands for loading.
        var track = Shape.Rect(118, 54, 290, 16, 8);
        c.Fill(track, Rgba.White.WithAlpha(0.14f));
        c.Fill(Shape.Rect(118, 54, 190, 16, 8), Paints.Linear(118, 0, s.Main, 308, 0, s.Light));
        for (int i = 0; i < 3; i++) c.Fill(Shape.Line(238 + i * 18, 40 - i * 2, 262 + i * 18, 40 - i * 2, 3), Rgba.White.WithAlpha(0.35f));
        Backdrops.MiniBall(c, 320, 62, 22);
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.Circle(428 + i * 22, 62, 7), i == 0 ? Rgba.White : Rgba.White.WithAlpha(0.35f + 0.2f * i));
        return c;
    }

    public static PixelCanvas Start(Lang l) => BigButton(l, UiKit.Green, "play");

    public static PixelCanvas MoreGames(Lang l) => BigButton(l, UiKit.Orange, "more");

    private static PixelCanvas BigButton(Lang l, Rgba col, string icon)
    {
        const int W = 360, H = 128;
        var c = new PixelCanvas(W, H);
        UiKit.GlossyFace(c, 8, 6, W - 16, H - 18, 34, col, 8);
        float isz = 64;
        Icons.Draw(c, icon, W / 2f - isz / 2 + 30, 18 + 2, isz, Rgba.Black.WithAlpha(0.2f));
        Icons.Draw(c, icon, W / 2f - isz / 2 + 30, 18, isz, Rgba.White);
        Emblem(c, l, 62, 54, 30);
        // A row of chevrons to the right adds motion; its colour follows the language scheme.
        var s = SchemeOf(l);
        var chev = l == Lang.Default ? Rgba.White.WithAlpha(0.55f) : (l == Lang.Japanese ? s.Main : s.Light).WithAlpha(0.85f);
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.Polyline(7, 262 + i * 22, 36, 280 + i * 22, 54, 262 + i * 22, 72), chev);
        return c;
    }

    public static PixelCanvas Settings(Lang l)
    {
        const int W = 640, H = 460;
        var s = SchemeOf(l);
        var c = new PixelCanvas(W, H);
        var panel = Shape.Rect(16, 12, W - 32, H - 36, 34);
        c.Shadow(panel, 0, 8, 9, Rgba.Black.WithAlpha(0.35f));
        c.Fill(panel, Rgba.White);
        var oldClip = c.Clip;
        c.Clip = new Box(0, 0, W, 104);
        c.Fill(panel, Paints.Vertical(12, s.Light, 104, s.Main));
        c.Clip = oldClip;
        if (l == Lang.Japanese) c.Fill(Shape.Rect(16, 100, W - 32, 4), Rgba.Hex(0xBC002D));
        c.Fill(Shape.Rect(16, 104, W - 32, 8), Paints.Vertical(104, Rgba.Black.WithAlpha(0.12f), 112, Rgba.Black.WithAlpha(0)));
        Emblem(c, l, 70, 58, 32);
        Icons.Draw(c, "settings", W / 2f - 34, 24, 68, l == Lang.Japanese ? Rgba.Hex(0xBC002D) : Rgba.White);
        // Two rows where the music and sound toggles sit (icons at the left, the switch at the right).
        string[] rowIcons = ["music", "sound"];
        for (int i = 0; i < 2; i++)
        {
            float y = 150 + i * 120;
            c.Fill(Shape.Rect(48, y, W - 96, 96, 22), Rgba.Rgb(238, 241, 246));
            c.Fill(Shape.Rect(48, y, W - 96, 96, 22).Grown(-1).Outlined(2), Rgba.Rgb(214, 219, 228));
            c.Fill(Shape.Circle(112, y + 48, 34), s.Main);
            Icons.Draw(c, rowIcons[i], 112 - 26, y + 48 - 26, 52, Rgba.White);
        }
        return c;
    }
}
