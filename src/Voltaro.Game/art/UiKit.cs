/*
 * Paints the game's interface images from shapes and gradients. A typical method creates a
 * PixelCanvas, paints from back to front (shadow, dark base, face, highlight, mark) and ends with
 * ToImage, which yields the named image. GlossyFace and RoundFace hold the shared button look: the
 * first paints onto a canvas the caller owns, the second returns a new canvas for the caller to
 * finish. The methods share only the read-only palette and sizes, so they can be called in any
 * order, but the paint order inside a method decides what stays visible. Coordinates are in
 * pixels, with y growing downwards.
 */
using Voltaro.Engine.Resources;

namespace Voltaro.Game.Art;

/// <summary>The UI kit: panels, glossy buttons, round buttons, icons, toggles, badges and small pieces.</summary>
internal static class UiKit
{
    // Palette of the kit; the blue is the player's team blue of the design.
    internal static readonly Rgba Blue = Rgba.Rgb(55, 110, 181), Green = Rgba.Rgb(67, 176, 71), Orange = Rgba.Rgb(255, 152, 0),
        Red = Rgba.Rgb(229, 57, 53), Grey = Rgba.Rgb(150, 156, 164), Label = Rgba.Rgb(75, 75, 75), DarkPanel = Rgba.Rgb(34, 40, 56),
        Gold = Rgba.Rgb(255, 196, 40), Yellow = Rgba.Rgb(253, 214, 40);

    /// <summary>
    /// Must stay below the palette fields: static initialisers run in textual order, so placed
    /// above them this would copy colours that are not yet set.
    /// </summary>
    internal static readonly (string name, Rgba colour)[] ButtonColours =
        [("blue", Blue), ("green", Green), ("orange", Orange), ("red", Red), ("grey", Grey)];

    // Panel and button geometry (pixels): corner radii, shadow offset and blur, and the nine-slice borders.
    private const int PanelSize = 128, PanelRadius = 22, PanelShadowBlur = 7, PanelShadowY = 5, PanelSlice = 40;
    /// <summary>
    /// ButtonSlice has to cover the margin plus the corner radius, or the rounded corners would
    /// stretch with the button; a change to one of these sizes means checking the others.
    /// </summary>
    private const int ButtonW = 160, ButtonH = 72, ButtonRadius = 20, ButtonLip = 6, ButtonSlice = 30;
    private const int RoundButton = 128, IconSize = 96;

    public static ImageData Panel(string name, Rgba fill, Rgba? border = null)
    {
        const float S = PanelSize, M = 12;
        var c = new PixelCanvas(PanelSize, PanelSize);
        // The body spans 12 to 116 across and 9 to 113 down. Sitting 3 pixels high leaves 15
        // pixels below it for the shadow, and its corners (12 + 22 = 34 from the left, 15 + 22 =
        // 37 from the bottom) end inside the 40-pixel slice.
        var body = Shape.Rect(M, M - 3, S - 2 * M, S - 2 * M, PanelRadius);
        c.Shadow(body, 0, PanelShadowY, PanelShadowBlur, Rgba.Black.WithAlpha(0.28f));
        c.Fill(body, fill);
        // The edge is first moved in by half the line width, so that a 3-pixel line centred on it
        // stays within the body. A null border leaves the panel plain.
        if (border is { } b) c.Fill(body.Grown(-1.5f).Outlined(3), b);
        return c.ToImage(name, PanelSlice);
    }

    /// <summary>A glossy rounded button: darker lip below, gradient face, highlight on the top half.</summary>
    public static void GlossyFace(PixelCanvas c, float x, float y, float w, float h, float r, Rgba col, float lip = ButtonLip)
    {
        // Face and lip are the same size, the lip set lower by its own height, so together they
        // fill exactly h and only a strip of the lip shows under the face.
        var face = Shape.Rect(x, y, w, h - lip, r);
        var lipShape = Shape.Rect(x, y + lip, w, h - lip, r);
        c.Shadow(lipShape, 0, 3, 4, Rgba.Black.WithAlpha(0.3f));
        c.Fill(lipShape, col.Shade(-0.35f));
        c.Fill(face, Paints.Vertical(y, col.Shade(0.22f), y + h - lip, col.Shade(-0.06f)));
        // The highlight covers 45% of the face height and is inset 5 pixels at the sides; its
        // radius is held at 2 or more for small r. The gradient below must span the same height to
        // fade out at the highlight's lower edge.
        var gloss = Shape.Rect(x + 5, y + 3, w - 10, (h - lip) * 0.45f, MathF.Max(2, r - 4));
        c.Fill(gloss, Paints.Vertical(y + 3, Rgba.White.WithAlpha(0.42f), y + 3 + (h - lip) * 0.45f, Rgba.White.WithAlpha(0.08f)));
        c.Fill(face.Grown(-0.75f).Outlined(1.5f), col.Shade(-0.45f).WithAlpha(0.35f));
    }

    public static ImageData Button(string name, Rgba col)
    {
        var c = new PixelCanvas(ButtonW, ButtonH);
        // Face and lip fill y 3 to 63 of 72, leaving 9 pixels for the shadow. The bottom corners
        // end 9 + 20 = 29 pixels from the edge, just inside the slice of 30.
        GlossyFace(c, 6, 3, ButtonW - 12, ButtonH - 12, ButtonRadius, col);
        return c.ToImage(name, ButtonSlice);
    }

    public static PixelCanvas RoundFace(Rgba col, int size = RoundButton)
    {
        // The 10-pixel margin holds the lowered lip and its shadow, so size must be above 20 for a
        // positive radius. At 128 the radius is 54: the face ends at y 116 and the lip at 121.
        float s = size, r = s / 2 - 10;
        var c = new PixelCanvas(size, size);
        var lip = Shape.Circle(s / 2, s / 2 + 3, r);
        var face = Shape.Circle(s / 2, s / 2 - 2, r);
        c.Shadow(lip, 0, 3, 4, Rgba.Black.WithAlpha(0.3f));
        c.Fill(lip, col.Shade(-0.35f));
        c.Fill(face, Paints.Vertical(s / 2 - 2 - r, col.Shade(0.25f), s / 2 - 2 + r, col.Shade(-0.08f)));
        // The ellipse's top lies 0.45 + 0.42 = 0.87 of the radius above the face centre, which is
        // where its gradient starts.
        c.Fill(new Ellipse(s / 2, s / 2 - 2 - r * 0.45f, r * 0.72f, r * 0.42f), Paints.Vertical(s / 2 - 2 - r * 0.87f, Rgba.White.WithAlpha(0.45f), s / 2 - 2, Rgba.White.WithAlpha(0.05f)));
        c.Fill(face.Grown(-0.75f).Outlined(1.5f), col.Shade(-0.45f).WithAlpha(0.35f));
        return c;
    }

    public static ImageData RoundButtonWithIcon(string name, Rgba col, string icon)
    {
        var c = RoundFace(col);
        float s = RoundButton, isz = s * 0.46f;
        // A faint black copy 1.5 pixels lower goes first, so the white icon drawn over it gets a
        // soft drop edge. Both are centred on the face, 2 pixels above the canvas centre.
        Icons.Draw(c, icon, s / 2 - isz / 2, s / 2 - 2 - isz / 2 + 1.5f, isz, Rgba.Black.WithAlpha(0.18f));
        Icons.Draw(c, icon, s / 2 - isz / 2, s / 2 - 2 - isz / 2, isz, Rgba.White);
        return c.ToImage(name);
    }

    public static ImageData Icon(string name, string icon)
    {
        var c = new PixelCanvas(IconSize, IconSize);
        Icons.Draw(c, icon, 4, 4, IconSize - 8, Rgba.White);
        return c.ToImage(name);
    }

    public static ImageData White() { var c = new PixelCanvas(8, 8); c.Clear(Rgba.White); return c.ToImage(ArtCatalog.UiWhite); }

    public static ImageData Circle()
    {
        var c = new PixelCanvas(64, 64);
        c.Fill(Shape.Circle(32, 32, 31), Rgba.White);
        return c.ToImage(ArtCatalog.UiCircle);
    }

    /// <summary>A flat translucent black, stretched over the screen behind a popup.</summary>
    public static ImageData Dim()
    {
        var c = new PixelCanvas(8, 8);
        c.Clear(Rgba.Black.WithAlpha(160 / 255f));
        return c.ToImage(ArtCatalog.UiDim);
    }

    /// <summary>A vignette at 16:9: clear in the middle, darkening smoothly towards the edges and most in the corners.</summary>
    public static ImageData DimSoft()
    {
        const float W = 256, H = 144, Inner = 0.35f, Outer = 1.3f, Max = 0.78f;
        var c = new PixelCanvas((int)W, (int)H);
        c.FillAll((x, y) =>
        {
            // Each axis is scaled by its own half-size, so the curves of equal darkness are
            // ellipses that fit the 16:9 shape.
            float dx = (x - W / 2) / (W / 2), dy = (y - H / 2) / (H / 2);
            float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - Inner) / (Outer - Inner), 0, 1);
            // Smoothstep eases both ends of the ramp. Middle of an edge: distance 1, t = 0.65 /
            // 0.95 = 0.68, alpha about 0.60; in a corner the distance is about 1.41, so t is
            // clamped to 1 and alpha is 0.78.
            return Rgba.Black.WithAlpha(t * t * (3 - 2 * t) * Max);
        });
        return c.ToImage(ArtCatalog.UiDimSoft);
    }

    public static ImageData ShadowBlob()
    {
        var c = new PixelCanvas(128, 128);
        c.FillAll((x, y) =>
        {
            float dx = (x - 64) / 62, dy = (y - 64) / 62;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // The test for d >= 1 also keeps the base from going negative, which with a fractional
            // power would give NaN. Alpha is 0.75 at the centre and about 0.47 halfway out.
            float a = d >= 1 ? 0 : MathF.Pow(1 - d * d, 1.6f) * 0.75f;
            return Rgba.Black.WithAlpha(a);
        });
        return c.ToImage(ArtCatalog.UiShadowBlob);
    }

    public static ImageData GradientVertical()
    {
        var c = new PixelCanvas(8, 256);
        c.FillAll(Paints.Vertical(0, Rgba.White, 256, Rgba.White.WithAlpha(0)));
        return c.ToImage(ArtCatalog.UiGradientVertical);
    }

    /// <summary>Sunburst rays for the end popup's rotating effect.</summary>
    public static ImageData Rays()
    {
        const float S = 512, C = S / 2;
        var c = new PixelCanvas(512, 512);
        // Sixteen rays, each 4/9 of its period wide, fading out towards the rim; edges anti-aliased by arc length.
        const float Period = MathF.PI / 8, Duty = 4f / 9;
        c.FillAll((x, y) =>
        {
            float dx = x - C, dy = y - C, r = MathF.Sqrt(dx * dx + dy * dy);
            // The corners lie further out than C, where the fade 1 - r / C would turn negative.
            if (r >= C - 2) return Rgba.Clear;
            float a = MathF.Atan2(dy, dx) + MathF.PI;
            // The position within the current ray's period, from 0 up to 1; the ray fills the part
            // below Duty.
            float f = a / Period - MathF.Floor(a / Period);
            // The distance to the nearer ray edge, positive inside the ray, is turned into pixels
            // of arc; adding 0.5 gives half coverage on the edge itself. At r = 100 the middle of
            // a ray is about 8.7 pixels inside, so coverage is clamped to 1.
            float cov = Math.Clamp(MathF.Min(f, Duty - f) * Period * r + 0.5f, 0, 1);
            return Rgba.White.WithAlpha(cov * 0.9f * (1 - r / C));
        });
        c.Fill(Shape.Circle(C, C, C * 0.5f), Paints.Radial(C, C, C * 0.5f, Rgba.White.WithAlpha(0.6f), Rgba.White.WithAlpha(0)));
        return c.ToImage("ui_fx_rays");
    }

    public static ImageData GoldStar(string name, bool dim)
    {
        var c = new PixelCanvas(128, 128);
        var star = Shape.Star5(64, 68, 56).Grown(3);
        var col = dim ? Rgba.Rgb(190, 194, 200) : Gold;
        c.Shadow(star, 0, 4, 5, Rgba.Black.WithAlpha(0.3f));
        c.Fill(star, col.Shade(-0.3f));
        // The smaller face, set 2 pixels higher, leaves the darker star showing as a rim that is
        // thicker below.
        c.Fill(Shape.Star5(64, 66, 50).Grown(2), Paints.Vertical(14, col.Shade(0.35f), 110, col));
        // Cut with the upper 60 rows, so the highlight keeps the star's outline and stops at a
        // straight line.
        c.Fill(Shape.Star5(64, 66, 50).Grown(2).And(Shape.Rect(0, 0, 128, 60)), Rgba.White.WithAlpha(0.18f));
        return c.ToImage(name);
    }

    public static ImageData SteeringWheelControl()
    {
        var c = new PixelCanvas(256, 256);
        var rim = Shape.Ring(128, 128, 106, 30);
        // Both shadows come before the wheel, which would otherwise be darkened by them.
        c.Shadow(rim, 0, 5, 6, Rgba.Black.WithAlpha(0.35f));
        c.Shadow(Shape.Circle(128, 128, 30), 0, 5, 6, Rgba.Black.WithAlpha(0.35f));
        Icons.SteeringWheel(c, 128, 128, 122, Rgba.Rgb(52, 56, 66));
        c.Fill(Shape.Ring(128, 128, 112, 4), Rgba.White.WithAlpha(0.25f));
        c.Fill(Shape.Circle(128, 128, 20), Blue);
        c.Fill(Shape.Rect(122, 8, 12, 30, 3), Orange);
        return c.ToImage("ui_steering_wheel");
    }

    public static ImageData PedalControl(string name, Rgba col, bool tall)
    {
        var c = new PixelCanvas(128, 192);
        // Both pads end at y 180, so they share a foot line and differ at the top. The gradient
        // spans 10 to 180 for both, so the short pad starts partway down it.
        var pad = tall ? Shape.Rect(22, 10, 84, 170, 18) : Shape.Rect(14, 46, 100, 134, 18);
        c.Shadow(pad, 0, 5, 5, Rgba.Black.WithAlpha(0.35f));
        c.Fill(pad, Paints.Vertical(10, Rgba.Rgb(96, 102, 114), 180, Rgba.Rgb(52, 56, 66)));
        var b = pad.Bounds;
        // Grooves are 8 pixels high and 20 apart; the limit leaves more than 4 pixels between the
        // last one and the foot of the pad.
        for (float y = b.Y0 + 18; y < b.Y1 - 12; y += 20)
            c.Fill(Shape.Rect(b.X0 + 14, y, b.X1 - b.X0 - 28, 8, 4), Rgba.Black.WithAlpha(0.35f));
        c.Fill(pad.Grown(-2).Outlined(4), col);
        return c.ToImage(name);
    }

    public static ImageData Bar(string name, Rgba col, bool track)
    {
        var c = new PixelCanvas(64, 32);
        var s = Shape.Rect(2, 2, 60, 26, 13);
        if (track)
        {
            // A track is painted in translucent black only and takes nothing from col.
            c.Fill(s, Rgba.Black.WithAlpha(0.25f));
            c.Fill(Shape.Rect(2, 2, 60, 10, 5).And(s), Rgba.Black.WithAlpha(0.15f));
        }
        else
        {
            c.Fill(s, Paints.Vertical(2, col.Shade(0.25f), 28, col.Shade(-0.12f)));
            c.Fill(Shape.Rect(8, 5, 48, 8, 4), Rgba.White.WithAlpha(0.35f));
        }
        return c.ToImage(name, 14);
    }

    // ---- sound switch toggles: the knob at ±19 px on a 90×46 track ----

    public static ImageData ToggleTrack(string name, bool on)
    {
        var c = new PixelCanvas(96, 52);
        var track = Shape.Rect(4, 4, 88, 42, 21);
        c.Fill(track.Moved(0, 2), Rgba.Black.WithAlpha(0.18f));
        // Darker at the top than at the bottom, the reverse of the buttons, so the track looks
        // sunken.
        c.Fill(track, on ? Paints.Vertical(4, Green.Shade(-0.15f), 46, Green.Shade(0.1f)) : Paints.Vertical(4, Rgba.Rgb(160, 164, 172), 46, Rgba.Rgb(196, 200, 206)));
        c.Fill(Shape.Rect(4, 4, 88, 14, 7).And(track), Rgba.Black.WithAlpha(0.1f));
        // On shows the power bar beside the knob's left position; off shows the ring on the right.
        if (on) c.Fill(Shape.Rect(27, 16, 5, 18, 2.5f), Rgba.White.WithAlpha(0.9f));
        else c.Fill(Shape.Ring(68, 25, 7, 4), Rgba.White.WithAlpha(0.9f));
        return c.ToImage(name);
    }

    public static ImageData ToggleKnob(string name, bool on, string ext)
    {
        var c = new PixelCanvas(48, 48);
        var knob = Shape.Circle(24, 23, 19);
        c.Shadow(knob, 0, 2, 3, Rgba.Black.WithAlpha(0.35f));
        c.Fill(knob, Paints.Vertical(4, Rgba.White, 42, Rgba.Rgb(226, 230, 236)));
        // The language suffix picks the accent ring: English blue, Turkish red, Japanese crimson with a sun dot.
        var accent = ext switch { "tr" => Rgba.Hex(0xE30A17), "ja" => Rgba.Hex(0xBC002D), _ => Blue };
        c.Fill(Shape.Ring(24, 23, 16.5f, 2.2f), accent.WithAlpha(0.85f));
        var mark = on ? Green : Rgba.Rgb(150, 154, 162);
        if (on) c.Fill(Shape.Rect(22, 15, 4, 16, 2), mark);
        else c.Fill(Shape.Ring(24, 23, 6.5f, 3.2f), mark);
        if (ext == "ja") c.Fill(Shape.Circle(24, 8.5f, 2.2f), accent);
        if (ext == "tr") c.Fill(Shape.Crescent(24, 8.6f, 2.6f, 25.2f, 8.6f, 2.1f), accent);
        return c.ToImage(name);
    }

    // ---- list popup badges ----

    /// <summary>The red count disc of a list popup; a two is drawn curved, other counts in seven segments.</summary>
    public static ImageData CountBadge(string name, int count)
    {
        var c = new PixelCanvas(48, 48);
        var disc = Shape.Circle(24, 23, 20);
        c.Shadow(disc, 0, 2, 3, Rgba.Black.WithAlpha(0.35f));
        c.Fill(disc, Rgba.White);
        // Radius 17 on the white disc of 20 leaves a 3-pixel white rim.
        c.Fill(Shape.Circle(24, 23, 17), Paints.Vertical(6, Red.Shade(0.15f), 40, Red.Shade(-0.1f)));
        if (count == 2) Icons.Two(c, 24, 23, 20, Rgba.White);
        else Icons.Number(c, count, 24, 23, 18, Rgba.White);
        return c.ToImage(name);
    }

    /// <summary>The alert on a popup's button: "!" for one new item, the digit for two.</summary>
    public static ImageData AlertBubble(string name, Rgba col, bool star, int count = 1)
    {
        var c = new PixelCanvas(72, 64);
        Shape body = star
            ? Shape.Star(36, 32, 29, 19, 8).Grown(2)
            : Shape.Rect(6, 6, 60, 42, 14).Or(Shape.Poly(20, 44, 34, 44, 16, 58));
        c.Shadow(body, 0, 3, 3, Rgba.Black.WithAlpha(0.35f));
        c.Fill(body.Grown(2.5f), Rgba.White);
        c.Fill(body, Paints.Vertical(4, col.Shade(0.2f), 56, col.Shade(-0.12f)));
        // The mark is centred on the star, or on the bubble's box without its tail (6 + 42 / 2 =
        // 27).
        float cy = star ? 32 : 27;
        // Only a count of exactly 2 shows a digit; 0 or 3 gets the exclamation mark as 1 does.
        if (count == 2) Icons.Two(c, 36, cy, star ? 22 : 26, Rgba.White);
        else
        {
            c.Fill(Shape.Rect(33, cy - 13, 6, 17, 3), Rgba.White);
            c.Fill(Shape.Circle(36, cy + 10, 3.4f), Rgba.White);
        }
        return c.ToImage(name);
    }
}
