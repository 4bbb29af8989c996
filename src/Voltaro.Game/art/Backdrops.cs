using System.Runtime.CompilerServices;

namespace Voltaro.Game.Art;

/// <summary>The logo (vector letters, no font), the menu and splash backdrops, and small shared motifs.</summary>
internal static class Backdrops
{
    public const int LogoW = 1024, LogoH = 256;

    // Logo geometry: letter height and stroke width in pixels, the italic slant and the letter gap.
    private const float LetterH = 100, Stroke = 27, Slant = 0.2f, Gap = 0.36f, OutlineW = 14;

    internal static readonly Rgba LogoOutline = Rgba.Rgb(18, 28, 66), LogoTop = Rgba.Rgb(255, 236, 90), LogoBottom = Rgba.Rgb(255, 138, 0),
        LogoExtrude = Rgba.Rgb(196, 70, 10);

    /// <summary>Stroke centre-lines of one letter in a unit box (y down, height 1), and its advance width.</summary>
    private static (float width, Func<float, float, float, float, Shape> build) Letter(char ch) => ch switch
    {
        'V' => (0.92f, (x, y, s, w) => Shape.Polyline(w, x, y, x + 0.46f * s, y + s, x + 0.92f * s, y)),
        'O' => (0.94f, (x, y, s, w) => Shape.Rect(x, y, 0.94f * s, s, 0.44f * s).Outlined(w)),
        'L' => (0.72f, (x, y, s, w) => Shape.Polyline(w, x, y, x, y + s, x + 0.72f * s, y + s)),
        'T' => (0.84f, (x, y, s, w) => Shape.Line(x, y, x + 0.84f * s, y, w).Or(Shape.Line(x + 0.42f * s, y, x + 0.42f * s, y + s, w))),
        'A' => (0.96f, (x, y, s, w) => Shape.Polyline(w, x, y + s, x + 0.48f * s, y, x + 0.96f * s, y + s).Or(Shape.Line(x + 0.22f * s, y + 0.66f * s, x + 0.74f * s, y + 0.66f * s, w * 0.9f))),
        'R' => (0.86f, (x, y, s, w) => Shape.Polyline(w, x + 0.55f * s, y + 0.52f * s, x, y + 0.52f * s, x, y + s, x, y, x + 0.55f * s, y)
            .Or(Shape.Arc(x + 0.55f * s, y + 0.26f * s, 0.26f * s, w, -90, 90))
            .Or(Shape.Line(x + 0.42f * s, y + 0.52f * s, x + 0.86f * s, y + s, w))),
        _ => throw new ArgumentException("no glyph for " + ch),
    };

    /// <summary>Pairs whose open sides face each other sit closer.</summary>
    private static float Kern(char a, char b) => (a, b) switch { ('L', 'T') => -0.24f, ('T', 'A') => -0.14f, ('V', 'O') => -0.06f, _ => 0 };

    /// <summary>Bold slanted letters with an outline, an extruded edge and a gradient face.</summary>
    public static void Wordmark(PixelCanvas c, string word, float cx, float baseline, float h, float stroke, float outline)
    {
        float total = 0;
        // Measures the word in units of letter height, using the same gaps and kerning as the
        // placing loop below; if the two differ, the word is off centre. "VOLTARO" is 6.18 of
        // letters + 6 gaps of 0.36 - 0.44 of kerning = 7.9, so 790 pixels at height 100. A
        // character without a glyph, lower case included, throws here, before anything is painted.
        for (int i = 0; i < word.Length; i++) total += Letter(word[i]).width + (i > 0 ? Gap + Kern(word[i - 1], word[i]) : 0);
        total *= h;
        // The slant makes the word h * Slant wider, 20 pixels in the logo, so half of that is
        // taken off the start to keep it centred. The logo starts at 512 - 395 - 10 = 107.
        float x = cx - total / 2 - h * Slant / 2, top = baseline - h;
        var fills = new List<Shape>();
        for (int i = 0; i < word.Length; i++)
        {
            char ch = word[i];
            var (lw, build) = Letter(ch);
            if (i > 0) x += Kern(word[i - 1], ch) * h;
            // The margin has to cover what the passes below add to a letter: growth by the outline
            // and a drop of 0.3 strokes. For the logo that is 7 + 8.1, plus 24 spare.
            fills.Add(new SampledField(build(x, top, h, stroke).Skewed(baseline, Slant), outline + stroke * 0.3f + 24));
            x += (lw + Gap) * h;
        }
        // Each pass finishes all letters before the next begins. Painting letter by letter would
        // let the shadow and outline of one cover the face of its neighbour, above all in tightly
        // kerned pairs such as L and T.
        foreach (var f in fills) c.Shadow(f.Grown(outline), 5, 9, 7, Rgba.Black.WithAlpha(0.32f));
        // Outlines the letter together with a copy moved down 0.3 strokes. The extruded edge drops
        // only 0.25, so a dark rim remains below it.
        foreach (var f in fills) c.Fill(f.Grown(outline).Or(f.Moved(0, stroke * 0.3f).Grown(outline)), LogoOutline);
        foreach (var f in fills) c.Fill(f.Moved(0, stroke * 0.25f), LogoExtrude);
        // The letters are centre-lines, so their ink reaches half a stroke beyond top and
        // baseline. The gradient covers that too, from 56.5 to 183.5 in the logo.
        foreach (var f in fills) c.Fill(f, Paints.Vertical(top - stroke / 2, LogoTop, baseline + stroke / 2, LogoBottom));
        // A gloss on the upper part of the face, cut to the letter shape so it does not spill onto
        // the outline. In the logo it ends at y 92.5.
        foreach (var f in fills) c.Fill(f.And(Shape.Rect(0, top - stroke, c.Width, h * 0.36f + stroke * 0.5f)), Rgba.White.WithAlpha(0.28f));
    }

    public static PixelCanvas Logo()
    {
        var c = new PixelCanvas(LogoW, LogoH);
        // A blue lightning streak behind the word: the "volt" of the name.
        var bolt = Shape.Poly(190, 212, 560, 194, 540, 208, 840, 186, 500, 232, 520, 218);
        c.Fill(bolt.Grown(5), LogoOutline);
        c.Fill(bolt, Paints.Linear(170, 0, UiKit.Blue.Shade(0.3f), 860, 0, Rgba.Rgb(90, 200, 255)));
        // Painted after the bolt so the letters stand in front. The outline is passed as half of
        // OutlineW because Grown adds it on each side.
        Wordmark(c, "VOLTARO", LogoW / 2f, 170, LetterH, Stroke, OutlineW / 2);
        return c;
    }

    /// <summary>A translucent colour over an opaque one.</summary>
    private static Rgba Over(Rgba top, Rgba below) => new(
        top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A), 1);

    /// <summary>Seats with heads of spectators, cell by cell; used by the menu backdrop and the stands texture.</summary>
    public static Paint Crowd(float cell, Rgba seat, int seed)
    {
        // Both palettes are created once per paint and captured, not rebuilt for each pixel.
        Rgba[] shirts = [UiKit.Blue, Rgba.Rgb(229, 57, 53), Rgba.White, Rgba.Rgb(255, 196, 40), Rgba.Rgb(67, 176, 71), Rgba.Rgb(240, 240, 240), Rgba.Rgb(30, 40, 70)];
        Rgba[] skins = [Rgba.Rgb(241, 200, 160), Rgba.Rgb(198, 140, 100), Rgba.Rgb(120, 80, 55), Rgba.Rgb(228, 180, 140)];
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Floor instead of a plain cast keeps fx and fy between 0 and 1 for negative
            // coordinates too. Everything below depends only on the cell and the position in it,
            // so pixels can be painted in any order.
            int cx = (int)MathF.Floor(x / cell), cy = (int)MathF.Floor(y / cell);
            float fx = x / cell - cx, fy = y / cell - cy;
            var baseCol = (cy & 1) == 0 ? seat : seat.Shade(-0.12f);
            // One paint uses the hash seeds from seed to seed + 3: occupied or not, sideways
            // shift, shirt and skin. Values under 0.18 leave the seat empty, with a darker strip
            // along its lower part.
            float occupied = Paints.Hash(cx, cy, seed);
            if (occupied < 0.18f) return fy > 0.7f ? baseCol.Shade(-0.25f) : baseCol;
            // Moves the spectator by up to a tenth of a cell either way, so the rows do not look
            // ruled.
            float jx = (Paints.Hash(cx, cy, seed + 1) - 0.5f) * 0.2f;
            // Needs a hash of at least 0 and below 1; exactly 1 would index past the end of the
            // array.
            var shirt = shirts[(int)(Paints.Hash(cx, cy, seed + 2) * shirts.Length)];
            var skin = skins[(int)(Paints.Hash(cx, cy, seed + 3) * skins.Length)];
            // Head: a disc in the upper half; body: a rounded block below it.
            float hx = (fx - 0.5f - jx) * cell, hy = (fy - 0.32f) * cell;
            // Distance to the edge of the head in pixels, negative inside. In a cell of 12 the
            // head is centred 3.84 down with a radius of 2.4.
            float head = MathF.Sqrt(hx * hx + hy * hy) - cell * 0.2f;
            // Fades from skin to seat over one pixel, from -0.5 to 0.5, which smooths the edge.
            // The head is tested before the body, so it wins where they meet.
            if (head < 0.5f) return Rgba.Lerp(skin, baseCol, Math.Clamp(head + 0.5f, 0, 1));
            // Distances to the sides of a block centred at 0.78 of the cell and 0.24 high each
            // way. It runs from 0.54 to 1.02, so the body reaches the cell's lower edge.
            float bx = MathF.Abs(fx - 0.5f - jx) * cell - cell * 0.3f, by = MathF.Abs(fy - 0.78f) * cell - cell * 0.24f;
            float body = MathF.Max(bx, by);
            if (body < 0.5f) return Rgba.Lerp(shirt, baseCol, Math.Clamp(body + 0.5f, 0, 1));
            return baseCol;
        };
    }

    public static PixelCanvas Menu()
    {
        const int W = 1280, H = 720;
        // Heights that divide the picture: the sky gradient ends at 300, the stands at 455 and the
        // boards at 478; the pitch fills the rest down to 720.
        const float Horizon = 300, StandsBottom = 455, BoardsBottom = 478;
        var c = new PixelCanvas(W, H);
        c.FillAll(Paints.Vertical(0, Rgba.Rgb(8, 18, 48), Horizon, Rgba.Rgb(40, 78, 150)));
        for (int i = 0; i < 70; i++)
        {
            // The second hash argument picks the property (x, y, radius, opacity), so the four are
            // drawn separately for each star. Stars can lie as low as 180; the upper tier covers
            // those below 150.
            float sx = Paints.Hash(i, 1, 7) * W, sy = Paints.Hash(i, 2, 7) * Horizon * 0.6f;
            c.Fill(Shape.Circle(sx, sy, 0.6f + Paints.Hash(i, 3, 7) * 1.1f), Rgba.White.WithAlpha(0.35f + Paints.Hash(i, 4, 7) * 0.5f));
        }
        // Upper and lower tiers with the crowd, and the roof edge.
        var upperCrowd = Crowd(9, Rgba.Rgb(38, 58, 110), 11);
        var upperShade = Paints.Vertical(150, Rgba.Black.WithAlpha(0.45f), 330, Rgba.Black.WithAlpha(0.1f));
        // FillAll paints the whole canvas unless clipped. The clip stays in force until ResetClip,
        // which therefore has to come before the next shape outside this band.
        c.Clip = new Box(0, 150, W, 330);
        c.FillAll((x, y) => Over(upperShade(x, y), upperCrowd(x, y)));
        c.ResetClip();
        // The tiers end at 330 and start at 336. This strip, from 326 to 336, hides the sky that
        // would show between them.
        c.Fill(Shape.Rect(0, 326, W, 10), Rgba.Rgb(20, 28, 52));
        var lowerCrowd = Crowd(12, Rgba.Rgb(46, 84, 160), 12);
        var lowerShade = Paints.Vertical(336, Rgba.Black.WithAlpha(0.3f), StandsBottom, Rgba.Black.WithAlpha(0.0f));
        c.Clip = new Box(0, 336, W, StandsBottom);
        c.FillAll((x, y) => Over(lowerShade(x, y), lowerCrowd(x, y)));
        c.ResetClip();
        // Painted after the crowd to cover its cut upper edge at 150.
        c.Fill(Shape.Rect(0, 138, W, 14), Rgba.Rgb(24, 32, 58));
        c.Fill(Shape.Rect(0, 150, W, 3), Rgba.Rgb(90, 110, 160));
        // Floodlight masts with glowing banks and beams.
        float[] masts = [110f, 420f, 860f, 1170f];
        // Light beams: trapezoids widening downwards, all four in one pass with analytic edge coverage.
        c.Clip = new Box(0, 70, W, StandsBottom + 200);
        c.FillAll((x, y) =>
        {
            // t runs from 0 at the lamps (y 70) to 1 at the lower end of the clip (y 655).
            float t = (y - 70) / (StandsBottom + 130), a = 0;
            foreach (float mx in masts)
            {
                float half = 70 + 190 * t;
                // Adds up the beams that reach this pixel, each with a soft one-pixel edge.
                // Halfway down, half is 165, so the beams at 110 and 420 overlap and the sum can
                // reach 2; the cap of 1.6 below limits that to an alpha of 1.6 * 0.14 * 0.5 =
                // 0.112.
                a += Math.Clamp(half - MathF.Abs(x - mx) + 0.5f, 0, 1);
            }
            return Rgba.White.WithAlpha(MathF.Min(a, 1.6f) * 0.14f * (1 - t));
        });
        c.ResetClip();
        foreach (float mx in masts)
        {
            c.Fill(Shape.Circle(mx, 62, 110), Paints.Radial(mx, 62, 110, Rgba.Rgb(200, 230, 255, 150), Rgba.Rgb(200, 230, 255, 0)));
            c.Fill(Shape.Rect(mx - 4, 70, 8, 80), Rgba.Rgb(22, 30, 54));
            c.Fill(Shape.Rect(mx - 46, 34, 92, 44, 6), Rgba.Rgb(30, 40, 70));
            for (int j = 0; j < 2; j++)
                for (int i = 0; i < 5; i++)
                    c.Fill(Shape.Circle(mx - 34 + i * 17, 46 + j * 19, 6.5f), Rgba.Rgb(250, 252, 255));
        }
        // Advertising boards: colour blocks without brands.
        Rgba[] boards = [UiKit.Blue, UiKit.Orange, Rgba.White, UiKit.Red, UiKit.Green, Rgba.Rgb(255, 214, 0)];
        // Ten boards of 128 pixels fill the width of 1280 exactly. They cover the beams, which are
        // already painted down to 655, as the pitch does further below.
        for (int i = 0; i < 10; i++)
        {
            var col = boards[i % boards.Length];
            float bx = i * 128f;
            c.Fill(Shape.Rect(bx, StandsBottom, 128, BoardsBottom - StandsBottom), col);
            // A white bar would vanish on a white board, so that board gets a blue one, and a red
            // one beside it.
            c.Fill(Shape.Rect(bx + 14, StandsBottom + 7, 60, 9, 4.5f), col.Equals(Rgba.White) ? UiKit.Blue : Rgba.White.WithAlpha(0.85f));
            c.Fill(Shape.Rect(bx + 82, StandsBottom + 7, 30, 9, 4.5f), (col.Equals(Rgba.White) ? UiKit.Red : Rgba.White).WithAlpha(0.6f));
            c.Fill(Shape.Rect(bx, StandsBottom, 1.5f, BoardsBottom - StandsBottom), Rgba.Black.WithAlpha(0.3f));
        }
        // The pitch in perspective: stripes fan out from a vanishing point above the stands.
        float vx = W / 2f, vy = -900;
        c.Clip = new Box(0, BoardsBottom, W, H);
        c.FillAll((x, y) =>
        {
            // t is the same along any line through the vanishing point, so the bands fan out: one
            // is 1378 / 9 = 153 pixels wide at the boards and 180 at the lower edge. Adding 100
            // keeps the number positive and puts a band edge on the centre line.
            float t = (x - vx) / (y - vy);
            int band = (int)MathF.Floor(t * 9 + 100);
            var g = (band & 1) == 0 ? Rgba.Rgb(64, 170, 72) : Rgba.Rgb(52, 150, 62);
            return g.Shade(-0.25f * (1 - (y - BoardsBottom) / (H - BoardsBottom)));
        });
        var lineCol = Rgba.White.WithAlpha(0.85f);
        c.Fill(Shape.Rect(0, BoardsBottom + 14, W, 4), lineCol);
        // Widens from 4 to 8 pixels towards the viewer to follow the perspective.
        c.Fill(Shape.Poly(vx - 2, BoardsBottom + 14, vx + 2, BoardsBottom + 14, vx + 4, H, vx - 4, H), lineCol);
        c.Fill(new Ellipse(vx, 640, 300, 90).Outlined(5), lineCol);
        c.Fill(new Ellipse(vx, 640, 9, 4), lineCol);
        c.ResetClip();
        c.Fill(Shape.Rect(0, BoardsBottom, W, 10), Paints.Vertical(BoardsBottom, Rgba.Black.WithAlpha(0.35f), BoardsBottom + 10, Rgba.Black.WithAlpha(0)));
        // Vignette to push attention to the centre where the menu panels sit.
        c.FillAll((x, y) =>
        {
            // Stays clear until the squared distance passes 0.45. In a corner it is about 0.65 +
            // 0.44, which gives an alpha near 0.39.
            float dx = (x - W / 2f) / (W * 0.62f), dy = (y - H / 2f) / (H * 0.75f);
            return Rgba.Black.WithAlpha(Math.Clamp((dx * dx + dy * dy - 0.45f) * 0.6f, 0, 0.45f));
        });
        return c;
    }

    /// <summary>
    /// The pitch as the match camera sees it from behind the player's car: the far stands, the goal and the
    /// mowing stripes running away in perspective. Small, as it is only ever a backdrop stretched over the window.
    /// </summary>
    public static PixelCanvas Pitch()
    {
        const int W = 640, H = 360;
        const float Horizon = 52, Far = 78, Cx = W / 2f;
        var c = new PixelCanvas(W, H);
        // Night sky and the far stand's crowd, floodlit.
        c.FillAll(Paints.Vertical(0, Rgba.Rgb(10, 22, 56), Horizon, Rgba.Rgb(44, 80, 150)));
        var crowd = Crowd(5, Rgba.Rgb(46, 84, 160), 21);
        c.Clip = new Box(0, 18, W, Far - 8);
        c.FillAll(crowd);
        c.ResetClip();
        Rgba[] boards = [UiKit.Blue, UiKit.Orange, Rgba.White, UiKit.Red, UiKit.Green];
        for (int i = 0; i < 10; i++) c.Fill(Shape.Rect(i * 64f, Far - 8, 64, 8), boards[i % boards.Length]);
        // The grass: depth grows as 1 / (y - horizon), so equal stripes on the ground narrow towards the far end.
        c.Clip = new Box(0, Far, W, H);
        c.FillAll((x, y) =>
        {
            float depth = 2400f / (y - Horizon);
            int band = (int)MathF.Floor(depth / 9f);
            var g = (band & 1) == 0 ? Rgba.Rgb(76, 175, 80) : Rgba.Rgb(62, 154, 66);
            return g.Shade(-0.22f * (1 - (y - Far) / (H - Far)));
        });
        var line = Rgba.White.WithAlpha(0.9f);
        // Touchlines meet at the vanishing point on the horizon; the far goal line and its goal.
        float spread = 5.2f;
        c.Fill(Shape.Line(Cx - spread * (Far - Horizon), Far, Cx - spread * (H - Horizon), H, 3), line);
        c.Fill(Shape.Line(Cx + spread * (Far - Horizon), Far, Cx + spread * (H - Horizon), H, 3), line);
        c.Fill(Shape.Rect(Cx - spread * (Far - Horizon), Far, 2 * spread * (Far - Horizon), 2), line);
        c.Fill(Shape.Rect(Cx - 34, Far - 20, 68, 20).Outlined(3), Rgba.White);
        c.Fill(Shape.Rect(Cx - 32, Far - 18, 64, 18), Rgba.Rgb(200, 60, 60, 120));
        // The box in front of that goal and the halfway line with the centre circle, nearer.
        float boxY = 104, boxHalf = spread * (boxY - Horizon) * 0.45f;
        c.Fill(Shape.Rect(Cx - boxHalf, Far, 2 * boxHalf, boxY - Far).Outlined(2.5f), line);
        float midY = 190;
        c.Fill(Shape.Rect(0, midY - 2, W, 4), line);
        c.Fill(new Ellipse(Cx, midY, 120, 34).Outlined(4), line);
        c.Fill(new Ellipse(Cx, midY, 5, 2.5f), line);
        c.ResetClip();
        c.Fill(Shape.Rect(0, Far, W, 6), Paints.Vertical(Far, Rgba.Black.WithAlpha(0.3f), Far + 6, Rgba.Black.WithAlpha(0)));
        return c;
    }

    public static PixelCanvas Splash()
    {
        const int W = 960, H = 540;
        var c = new PixelCanvas(W, H);
        var radial = Paints.Radial(W / 2f, H * 0.45f, W * 0.7f, Rgba.Rgb(84, 156, 232), Rgba.Rgb(16, 40, 96));
        // Diagonal light stripes, 40 px wide every 90 px, leaning right towards the top.
        c.FillAll((x, y) =>
        {
            // Shifts the stripes by 300 pixels between the lower and upper edge, which makes them
            // lean.
            float u = x - 300 * (H - y) / H;
            float f = u - MathF.Floor(u / 90) * 90;
            // f is the position within a 90-pixel period and the stripe covers 0 to 40. At f = 20
            // the coverage is 1, at either edge 0.5, and at 60 it is clamped to 0.
            float cov = Math.Clamp(MathF.Min(f, 40 - f) * 0.86f + 0.5f, 0, 1);
            return Rgba.Lerp(radial(x, y), Rgba.White, 0.045f * cov);
        });
        c.Fill(Shape.Circle(W / 2f, H * 0.45f, 230), Paints.Radial(W / 2f, H * 0.45f, 230, Rgba.White.WithAlpha(0.28f), Rgba.White.WithAlpha(0)));
        // Faint pitch markings: the centre circle and the halfway line.
        c.Fill(Shape.Ring(W / 2f, H * 0.45f, 200, 6), Rgba.White.WithAlpha(0.1f));
        c.Fill(Shape.Rect(0, H * 0.45f - 3, W, 6), Rgba.White.WithAlpha(0.1f));
        c.Fill(Shape.Circle(W / 2f, H * 0.45f, 10), Rgba.White.WithAlpha(0.1f));
        return c;
    }

    /// <summary>A small football: white disc with a centre pentagon and cut pentagons around it.</summary>
    public static void MiniBall(PixelCanvas c, float cx, float cy, float r)
    {
        var disc = Shape.Circle(cx, cy, r);
        c.Shadow(disc, 0, r * 0.08f, r * 0.1f, Rgba.Black.WithAlpha(0.3f));
        c.Fill(disc, Paints.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.5f, Rgba.White, Rgba.Rgb(200, 206, 214)));
        var dark = Rgba.Rgb(30, 32, 40);
        // A five-pointed star whose inner radius is 0.81 of the outer one, about the cosine of 36
        // degrees, has its inner corners on the straight lines between the tips, so it comes out
        // as a pentagon.
        c.Fill(Shape.Star(cx, cy, r * 0.36f, r * 0.36f * 0.81f, 5), dark);
        for (int i = 0; i < 5; i++)
        {
            float a = (-90 + 36 + i * 72) * MathF.PI / 180;
            float px = cx + MathF.Cos(a) * r * 0.95f, py = cy + MathF.Sin(a) * r * 0.95f;
            // Centred at 0.95 of the radius, so much of each patch lies outside the ball;
            // And(disc) cuts that off.
            c.Fill(Shape.Star(px, py, r * 0.3f, r * 0.3f * 0.81f, 5, i * 72 + 36).And(disc), dark);
            // The minimum width keeps seams visible on small balls: at r = 10 the scaled width
            // would be only 0.4 pixels, so 1 is used.
            c.Fill(Shape.Line(cx + MathF.Cos(a) * r * 0.34f, cy + MathF.Sin(a) * r * 0.34f, px, py, MathF.Max(1, r * 0.04f)).And(disc), dark.WithAlpha(0.6f));
        }
        c.Fill(disc.Grown(-r * 0.02f).Outlined(MathF.Max(1.2f, r * 0.05f)), dark.WithAlpha(0.5f));
    }
}
