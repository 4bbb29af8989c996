namespace Voltaro.Game.Art;

/// <summary>Text-free icons drawn into a square (x, y, size); white by default so sprites can tint them.</summary>
internal static class Icons
{
    public static readonly string[] Names =
    [
        "play", "pause", "settings", "home", "restart", "share", "leaderboard", "more", "music", "sound",
        "close", "back", "left", "right", "boost", "throttle", "brake", "handbrake", "wheel", "tilt", "touch",
        "trophy", "star", "lock", "music_off", "sound_off", "check", "controls",
    ];

    public static void Draw(Canvas c, string name, float x, float y, float s, Rgba col)
    {
        float X(float u) => x + u * s;
        float Y(float v) => y + v * s;
        float L(float v) => v * s;
        switch (name)
        {
            case "play":
                c.Fill(Shape.Poly(X(0.32f), Y(0.2f), X(0.82f), Y(0.5f), X(0.32f), Y(0.8f)).Grown(L(0.05f)), col);
                break;
            case "pause":
                c.Fill(Shape.Rect(X(0.24f), Y(0.18f), L(0.18f), L(0.64f), L(0.06f)), col);
                c.Fill(Shape.Rect(X(0.58f), Y(0.18f), L(0.18f), L(0.64f), L(0.06f)), col);
                break;
            case "settings":
                Gear(c, X(0.5f), Y(0.5f), L(0.4f), col);
                break;
            case "home":
                c.Fill(Shape.Poly(X(0.5f), Y(0.12f), X(0.9f), Y(0.5f), X(0.1f), Y(0.5f)).Grown(L(0.03f)), col);
                c.Fill(Shape.Rect(X(0.22f), Y(0.45f), L(0.56f), L(0.42f), L(0.04f)).Minus(Shape.Rect(X(0.42f), Y(0.62f), L(0.16f), L(0.3f), L(0.03f))), col);
                c.Fill(Shape.Rect(X(0.66f), Y(0.16f), L(0.1f), L(0.22f)), col);
                break;
            case "restart":
                c.Fill(Shape.Arc(X(0.5f), Y(0.52f), L(0.28f), L(0.12f), -60, 220), col);
                c.Fill(Shape.Poly(X(0.56f), Y(0.06f), X(0.84f), Y(0.26f), X(0.55f), Y(0.42f)).Grown(L(0.02f)), col);
                break;
            case "share":
                {
                    float r = L(0.11f);
                    c.Fill(Shape.Line(X(0.28f), Y(0.5f), X(0.72f), Y(0.24f), L(0.07f)), col);
                    c.Fill(Shape.Line(X(0.28f), Y(0.5f), X(0.72f), Y(0.76f), L(0.07f)), col);
                    c.Fill(Shape.Circle(X(0.28f), Y(0.5f), r), col);
                    c.Fill(Shape.Circle(X(0.72f), Y(0.24f), r), col);
                    c.Fill(Shape.Circle(X(0.72f), Y(0.76f), r), col);
                    break;
                }
            case "leaderboard":
                c.Fill(Shape.Rect(X(0.12f), Y(0.5f), L(0.22f), L(0.36f), L(0.04f)), col);
                c.Fill(Shape.Rect(X(0.39f), Y(0.22f), L(0.22f), L(0.64f), L(0.04f)), col);
                c.Fill(Shape.Rect(X(0.66f), Y(0.38f), L(0.22f), L(0.48f), L(0.04f)), col);
                break;
            case "more":
                for (int i = 0; i < 4; i++)
                    c.Fill(Shape.Rect(X(0.16f + (i % 2) * 0.38f), Y(0.16f + (i / 2) * 0.38f), L(0.3f), L(0.3f), L(0.08f)), col);
                break;
            case "music":
            case "music_off":
                c.Fill(new Ellipse(X(0.3f), Y(0.74f), L(0.13f), L(0.1f)).Rotated(X(0.3f), Y(0.74f), -20), col);
                c.Fill(new Ellipse(X(0.7f), Y(0.64f), L(0.13f), L(0.1f)).Rotated(X(0.7f), Y(0.64f), -20), col);
                c.Fill(Shape.Rect(X(0.38f), Y(0.2f), L(0.07f), L(0.54f)), col);
                c.Fill(Shape.Rect(X(0.78f), Y(0.12f), L(0.07f), L(0.52f)), col);
                c.Fill(Shape.Poly(X(0.38f), Y(0.2f), X(0.85f), Y(0.1f), X(0.85f), Y(0.24f), X(0.38f), Y(0.34f)), col);
                if (name == "music_off") Slash(c, x, y, s, col);
                break;
            case "sound":
            case "sound_off":
                c.Fill(Shape.Rect(X(0.1f), Y(0.37f), L(0.18f), L(0.26f), L(0.03f)), col);
                c.Fill(Shape.Poly(X(0.22f), Y(0.37f), X(0.5f), Y(0.14f), X(0.5f), Y(0.86f), X(0.22f), Y(0.63f)).Grown(L(0.02f)), col);
                if (name == "sound")
                {
                    c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.17f), L(0.07f), -50, 50), col);
                    c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.32f), L(0.07f), -50, 50), col);
                }
                else Slash(c, x, y, s, col);
                break;
            case "close":
                c.Fill(Shape.Line(X(0.25f), Y(0.25f), X(0.75f), Y(0.75f), L(0.14f)), col);
                c.Fill(Shape.Line(X(0.75f), Y(0.25f), X(0.25f), Y(0.75f), L(0.14f)), col);
                break;
            case "back":
                c.Fill(Shape.Polyline(L(0.13f), X(0.5f), Y(0.22f), X(0.22f), Y(0.5f), X(0.5f), Y(0.78f)), col);
                c.Fill(Shape.Line(X(0.24f), Y(0.5f), X(0.8f), Y(0.5f), L(0.13f)), col);
                break;
            case "left":
                c.Fill(Shape.Poly(X(0.7f), Y(0.16f), X(0.22f), Y(0.5f), X(0.7f), Y(0.84f)).Grown(L(0.05f)), col);
                break;
            case "right":
                c.Fill(Shape.Poly(X(0.3f), Y(0.16f), X(0.78f), Y(0.5f), X(0.3f), Y(0.84f)).Grown(L(0.05f)), col);
                break;
            case "boost":
                c.Fill(Shape.Poly(X(0.58f), Y(0.06f), X(0.22f), Y(0.56f), X(0.46f), Y(0.56f), X(0.38f), Y(0.94f), X(0.78f), Y(0.42f), X(0.54f), Y(0.42f)).Grown(L(0.02f)), col);
                break;
            case "throttle":
                Pedal(c, x, y, s, col, tall: true);
                break;
            case "brake":
                Pedal(c, x, y, s, col, tall: false);
                break;
            case "handbrake":
                // The dashboard parking-brake sign: a ring between two arcs with a stroked P inside.
                c.Fill(Shape.Ring(X(0.5f), Y(0.5f), L(0.27f), L(0.08f)), col);
                c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.42f), L(0.07f), 130, 230), col);
                c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.42f), L(0.07f), -50, 50), col);
                c.Fill(Shape.Line(X(0.44f), Y(0.38f), X(0.44f), Y(0.64f), L(0.07f)), col);
                c.Fill(Shape.Arc(X(0.5f), Y(0.445f), L(0.065f), L(0.06f), -90, 90).Or(Shape.Line(X(0.44f), Y(0.38f), X(0.5f), Y(0.38f), L(0.06f))).Or(Shape.Line(X(0.44f), Y(0.51f), X(0.5f), Y(0.51f), L(0.06f))), col);
                break;
            case "wheel":
                SteeringWheel(c, X(0.5f), Y(0.5f), L(0.42f), col);
                break;
            case "tilt":
                {
                    var phone = Shape.Rect(X(0.34f), Y(0.14f), L(0.32f), L(0.72f), L(0.06f));
                    c.Fill(phone.Minus(Shape.Rect(X(0.39f), Y(0.22f), L(0.22f), L(0.52f), L(0.02f))).Rotated(X(0.5f), Y(0.5f), 25), col);
                    c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.44f), L(0.06f), 200, 250), col);
                    c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.44f), L(0.06f), 20, 70), col);
                    break;
                }
            case "touch":
                c.Fill(Shape.Circle(X(0.5f), Y(0.5f), L(0.14f)), col);
                c.Fill(Shape.Ring(X(0.5f), Y(0.5f), L(0.27f), L(0.06f)), col.WithAlpha(col.A * 0.75f));
                c.Fill(Shape.Ring(X(0.5f), Y(0.5f), L(0.4f), L(0.05f)), col.WithAlpha(col.A * 0.45f));
                break;
            case "trophy":
                Trophy(c, x, y, s, col);
                break;
            case "star":
                c.Fill(Shape.Star5(X(0.5f), Y(0.54f), L(0.42f)).Grown(L(0.02f)), col);
                break;
            case "lock":
                c.Fill(Shape.Arc(X(0.5f), Y(0.42f), L(0.18f), L(0.09f), 180, 360).Or(Shape.Rect(X(0.275f), Y(0.42f), L(0.09f), L(0.1f))).Or(Shape.Rect(X(0.635f), Y(0.42f), L(0.09f), L(0.1f))), col);
                c.Fill(Shape.Rect(X(0.2f), Y(0.46f), L(0.6f), L(0.42f), L(0.07f)).Minus(Shape.Circle(X(0.5f), Y(0.64f), L(0.06f))), col);
                break;
            case "check":
                c.Fill(Shape.Polyline(L(0.14f), X(0.2f), Y(0.52f), X(0.42f), Y(0.74f), X(0.8f), Y(0.28f)), col);
                break;
            case "controls":
                c.Fill(Shape.Rect(X(0.08f), Y(0.3f), L(0.84f), L(0.44f), L(0.2f)).Minus(Shape.Circle(X(0.66f), Y(0.44f), L(0.05f))).Minus(Shape.Circle(X(0.76f), Y(0.56f), L(0.05f))), col);
                c.Fill(Shape.Rect(X(0.2f), Y(0.49f), L(0.2f), L(0.06f)).Or(Shape.Rect(X(0.27f), Y(0.42f), L(0.06f), L(0.2f))), Rgba.Black.WithAlpha(0.35f));
                break;
            default:
                throw new ArgumentException("unknown icon " + name, nameof(name));
        }
    }

    private static void Slash(Canvas c, float x, float y, float s, Rgba col)
    {
        c.Fill(Shape.Line(x + s * 0.14f, y + s * 0.14f, x + s * 0.86f, y + s * 0.86f, s * 0.08f), col);
    }

    public static void Gear(Canvas c, float cx, float cy, float r, Rgba col)
    {
        var teeth = new List<Shape> { Shape.Circle(cx, cy, r * 0.74f) };
        for (int i = 0; i < 8; i++)
            teeth.Add(Shape.Rect(cx - r * 0.16f, cy - r, r * 0.32f, r * 0.5f, r * 0.06f).Rotated(cx, cy, i * 45));
        c.Fill(Shape.Union(teeth.ToArray()).Minus(Shape.Circle(cx, cy, r * 0.32f)), col);
    }

    public static void SteeringWheel(Canvas c, float cx, float cy, float r, Rgba col)
    {
        c.Fill(Shape.Ring(cx, cy, r * 0.86f, r * 0.26f), col);
        c.Fill(Shape.Circle(cx, cy, r * 0.24f), col);
        c.Fill(Shape.Line(cx - r * 0.8f, cy - r * 0.05f, cx + r * 0.8f, cy - r * 0.05f, r * 0.2f), col);
        c.Fill(Shape.Line(cx, cy, cx, cy + r * 0.8f, r * 0.22f), col);
        c.Fill(Shape.Rect(cx - r * 0.06f, cy - r * 1.0f, r * 0.12f, r * 0.26f), col.Shade(-0.35f));
    }

    /// <summary>A pedal pad on a short arm: tall with forward chevrons (throttle) or wide with grooves (brake).</summary>
    private static void Pedal(Canvas c, float x, float y, float s, Rgba col, bool tall)
    {
        float X(float u) => x + u * s;
        float Y(float v) => y + v * s;
        c.Fill(Shape.Line(X(0.5f), Y(0.7f), X(0.5f), Y(0.94f), s * 0.1f), col);
        if (tall)
        {
            var pad = Shape.Rect(X(0.28f), Y(0.08f), s * 0.44f, s * 0.66f, s * 0.12f);
            var cuts = Shape.Polyline(s * 0.07f, X(0.38f), Y(0.32f), X(0.5f), Y(0.22f), X(0.62f), Y(0.32f))
                .Or(Shape.Polyline(s * 0.07f, X(0.38f), Y(0.5f), X(0.5f), Y(0.4f), X(0.62f), Y(0.5f)));
            c.Fill(pad.Minus(cuts), col);
        }
        else
        {
            var pad = Shape.Rect(X(0.12f), Y(0.3f), s * 0.76f, s * 0.44f, s * 0.12f);
            var cuts = Shape.Rect(X(0.24f), Y(0.41f), s * 0.52f, s * 0.07f, s * 0.035f).Or(Shape.Rect(X(0.24f), Y(0.56f), s * 0.52f, s * 0.07f, s * 0.035f));
            c.Fill(pad.Minus(cuts), col);
        }
    }

    private static void Trophy(Canvas c, float x, float y, float s, Rgba col)
    {
        float X(float u) => x + u * s;
        float Y(float v) => y + v * s;
        var cup = Shape.Rect(X(0.28f), Y(0.12f), s * 0.44f, s * 0.16f).Or(Shape.Circle(X(0.5f), Y(0.28f), s * 0.22f).And(Shape.Rect(X(0.28f), Y(0.28f), s * 0.44f, s * 0.3f)));
        c.Fill(cup, col);
        c.Fill(Shape.Arc(X(0.28f), Y(0.3f), s * 0.12f, s * 0.05f, 90, 270), col);
        c.Fill(Shape.Arc(X(0.72f), Y(0.3f), s * 0.12f, s * 0.05f, -90, 90), col);
        c.Fill(Shape.Rect(X(0.45f), Y(0.48f), s * 0.1f, s * 0.22f), col);
        c.Fill(Shape.Rect(X(0.32f), Y(0.7f), s * 0.36f, s * 0.1f, s * 0.03f), col);
        c.Fill(Shape.Rect(X(0.26f), Y(0.8f), s * 0.48f, s * 0.09f, s * 0.03f), col);
    }

    // Seven-segment digits: segments a..g as bits 0..6.
    private static readonly int[] Segments = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    /// <summary>Draws a number in bold rounded seven-segment digits, centred on (cx, cy), h pixels high.</summary>
    public static void Number(Canvas c, int value, float cx, float cy, float h, Rgba col)
    {
        string digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = h * 0.55f, gap = h * 0.14f;
        float total = digits.Length * w + (digits.Length - 1) * gap;
        float x = cx - total / 2;
        foreach (char ch in digits)
        {
            Digit(c, ch - '0', x, cy - h / 2, w, h, col);
            x += w + gap;
        }
    }

    private static void Digit(Canvas c, int d, float x, float y, float w, float h, Rgba col)
    {
        int m = Segments[d];
        float t = h * 0.17f;
        var parts = new List<Shape>();
        void Seg(int bit, float x0, float y0, float x1, float y1) { if ((m & (1 << bit)) != 0) parts.Add(Shape.Line(x0, y0, x1, y1, t)); }
        float l = x + t / 2, r = x + w - t / 2, top = y + t / 2, mid = y + h / 2, bot = y + h - t / 2;
        Seg(0, l, top, r, top);
        Seg(1, r, top, r, mid);
        Seg(2, r, mid, r, bot);
        Seg(3, l, bot, r, bot);
        Seg(4, l, mid, l, bot);
        Seg(5, l, top, l, mid);
        Seg(6, l, mid, r, mid);
        // The one reads better as a single centred stroke with a flag.
        if (d == 1)
        {
            parts.Clear();
            parts.Add(Shape.Line(x + w * 0.6f, top, x + w * 0.6f, bot, t));
            parts.Add(Shape.Line(x + w * 0.6f, top, x + w * 0.2f, top + h * 0.2f, t));
        }
        c.Fill(Shape.Union(parts.ToArray()), col);
    }
}
