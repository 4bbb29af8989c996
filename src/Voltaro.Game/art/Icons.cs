/*
 * Draws the interface's icons and numerals as filled vector shapes onto a canvas the caller
 * supplies, so nothing here loads artwork or text. Draw picks a case by name, turns fractions of a
 * unit square into canvas coordinates, and either fills the shapes itself or hands over to a
 * helper such as Gear, Pedal or Trophy. Holes and gaps are made by subtracting shapes before the
 * fill, which lets whatever lies behind the icon show through. Number lays out decimal digits and
 * has Digit build each one from a bit table, while Two draws its own curved figure. Nothing is
 * remembered between calls; within a call, later fills land on top of earlier ones.
 */
namespace Voltaro.Game.Art;

/// <summary>Text-free icons drawn into a square (x, y, size); white by default so sprites can tint them.</summary>
internal static class Icons
{
    /// <summary>
    /// These strings match the cases of Draw one for one. Add or rename an icon in both places: a
    /// name found only here makes Draw throw, and a case found only there is missing from this
    /// list.
    /// </summary>
    public static readonly string[] Names =
    [
        "play", "pause", "settings", "home", "restart", "share", "leaderboard", "more", "music", "sound",
        "close", "back", "left", "right", "boost", "throttle", "brake", "handbrake", "wheel", "tilt", "touch",
        "trophy", "star", "lock", "music_off", "sound_off", "check", "controls", "quit",
        "heart", "coin", "message", "gift", "medal", "flag", "globe", "clock", "ball", "car",
    ];

    /// <summary>
    /// The point (x, y) is the top left corner of the icon's square and s its side. The name must
    /// match a case exactly, including letter case; an unknown name throws before anything is
    /// drawn. The canvas is not cleared first.
    /// </summary>
    public static void Draw(PixelCanvas c, string name, float x, float y, float s, Rgba col)
    {
        // X and Y place a fraction of the square on the canvas, with v growing downwards. With x =
        // 10 and s = 64, X(0.5) is 42.
        float X(float u) => x + u * s;
        float Y(float v) => y + v * s;
        // Scales a width, radius or stroke without adding the origin, so use L for sizes and X or
        // Y for positions.
        float L(float v) => v * s;
        switch (name)
        {
            case "play":
                // Growing the triangle pushes its edges out by 5% of the side, so its left edge
                // ends up at about 0.27, not 0.32.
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
                // The doorway cut runs down to 0.92, past the wall's lower edge at 0.87, so the
                // door is open at the bottom with no sill left under it.
                c.Fill(Shape.Rect(X(0.22f), Y(0.45f), L(0.56f), L(0.42f), L(0.04f)).Minus(Shape.Rect(X(0.42f), Y(0.62f), L(0.16f), L(0.3f), L(0.03f))), col);
                c.Fill(Shape.Rect(X(0.66f), Y(0.16f), L(0.1f), L(0.22f)), col);
                break;
            case "restart":
                // Angles are in degrees from the right and run clockwise on screen, because y
                // grows downwards. This arc goes from upper right through the bottom to upper
                // left, and the arrowhead below sits on its -60 end.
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
                // Bit arithmetic by hand for a 2 by 2 grid: i % 2 is the column and i / 2 the row.
                // For i = 3 the tile starts at (0.54, 0.54) and ends at 0.84, which mirrors the
                // 0.16 margin of the first tile.
                for (int i = 0; i < 4; i++)
                    c.Fill(Shape.Rect(X(0.16f + (i % 2) * 0.38f), Y(0.16f + (i / 2) * 0.38f), L(0.3f), L(0.3f), L(0.08f)), col);
                break;
            case "music":
            case "music_off":
                c.Fill(new Ellipse(X(0.3f), Y(0.74f), L(0.13f), L(0.1f)).Rotated(X(0.3f), Y(0.74f), -20), col);
                c.Fill(new Ellipse(X(0.7f), Y(0.64f), L(0.13f), L(0.1f)).Rotated(X(0.7f), Y(0.64f), -20), col);
                // Each stem ends at the height of its note head's centre (0.2 + 0.54 = 0.74 and
                // 0.12 + 0.52 = 0.64), so moving a head means changing its stem too.
                c.Fill(Shape.Rect(X(0.38f), Y(0.2f), L(0.07f), L(0.54f)), col);
                c.Fill(Shape.Rect(X(0.78f), Y(0.12f), L(0.07f), L(0.52f)), col);
                // The slanted beam spans both stems from 0.38 to 0.85 and covers their tops, which
                // stand at different heights.
                c.Fill(Shape.Poly(X(0.38f), Y(0.2f), X(0.85f), Y(0.1f), X(0.85f), Y(0.24f), X(0.38f), Y(0.34f)), col);
                if (name == "music_off") Slash(c, x, y, s, col);
                break;
            case "sound":
            case "sound_off":
                c.Fill(Shape.Rect(X(0.1f), Y(0.37f), L(0.18f), L(0.26f), L(0.03f)), col);
                c.Fill(Shape.Poly(X(0.22f), Y(0.37f), X(0.5f), Y(0.14f), X(0.5f), Y(0.86f), X(0.22f), Y(0.63f)).Grown(L(0.02f)), col);
                // The muted form swaps the two waves for the slash, whereas music_off keeps the
                // whole note and adds the slash over it.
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
                // Mirror image of "left": each x is one minus its counterpart, 0.3 for 0.7 and
                // 0.78 for 0.22. Change the two together.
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
                // This arc is centred on 180 degrees (left) and the next on 0 (right), each
                // reaching 50 degrees either side.
                c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.42f), L(0.07f), 130, 230), col);
                c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.42f), L(0.07f), -50, 50), col);
                c.Fill(Shape.Line(X(0.44f), Y(0.38f), X(0.44f), Y(0.64f), L(0.07f)), col);
                // The bowl of the P is a half circle of radius 0.065 around y = 0.445, so it ends
                // at 0.38 and 0.51. The two short strokes run at those heights to join it to the
                // stem at x = 0.44.
                c.Fill(Shape.Arc(X(0.5f), Y(0.445f), L(0.065f), L(0.06f), -90, 90).Or(Shape.Line(X(0.44f), Y(0.38f), X(0.5f), Y(0.38f), L(0.06f))).Or(Shape.Line(X(0.44f), Y(0.51f), X(0.5f), Y(0.51f), L(0.06f))), col);
                break;
            case "wheel":
                SteeringWheel(c, X(0.5f), Y(0.5f), L(0.42f), col);
                break;
            case "tilt":
                {
                    var phone = Shape.Rect(X(0.34f), Y(0.14f), L(0.32f), L(0.72f), L(0.06f));
                    // The screen is cut out before the rotation, so the frame and its opening turn
                    // together about the icon's centre.
                    c.Fill(phone.Minus(Shape.Rect(X(0.39f), Y(0.22f), L(0.22f), L(0.52f), L(0.02f))).Rotated(X(0.5f), Y(0.5f), 25), col);
                    // The two motion arcs lie 180 degrees apart, 200 to 250 and 20 to 70, and so
                    // sit at opposite corners of the phone.
                    c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.44f), L(0.06f), 200, 250), col);
                    c.Fill(Shape.Arc(X(0.5f), Y(0.5f), L(0.44f), L(0.06f), 20, 70), col);
                    break;
                }
            case "touch":
                c.Fill(Shape.Circle(X(0.5f), Y(0.5f), L(0.14f)), col);
                // The rings fade relative to the caller's own alpha: with col.A at 0.5 this one
                // gets 0.375 and the outer one 0.225.
                c.Fill(Shape.Ring(X(0.5f), Y(0.5f), L(0.27f), L(0.06f)), col.WithAlpha(col.A * 0.75f));
                c.Fill(Shape.Ring(X(0.5f), Y(0.5f), L(0.4f), L(0.05f)), col.WithAlpha(col.A * 0.45f));
                break;
            case "trophy":
                Trophy(c, x, y, s, col);
                break;
            case "star":
                // A five-pointed star reaches a full radius up but only about 0.81 of it down.
                // Centring it at 0.54 evens that out: before growing, it spans roughly 0.12 to
                // 0.88.
                c.Fill(Shape.Star5(X(0.5f), Y(0.54f), L(0.42f)).Grown(L(0.02f)), col);
                break;
            case "lock":
                // The half ring from 180 to 360 degrees is the upper half of the shackle. Its ends
                // fall at x = 0.5 ± 0.18, and the 0.09 wide legs are centred on those points and
                // run down into the body.
                c.Fill(Shape.Arc(X(0.5f), Y(0.42f), L(0.18f), L(0.09f), 180, 360).Or(Shape.Rect(X(0.275f), Y(0.42f), L(0.09f), L(0.1f))).Or(Shape.Rect(X(0.635f), Y(0.42f), L(0.09f), L(0.1f))), col);
                c.Fill(Shape.Rect(X(0.2f), Y(0.46f), L(0.6f), L(0.42f), L(0.07f)).Minus(Shape.Circle(X(0.5f), Y(0.64f), L(0.06f))), col);
                break;
            case "check":
                c.Fill(Shape.Polyline(L(0.14f), X(0.2f), Y(0.52f), X(0.42f), Y(0.74f), X(0.8f), Y(0.28f)), col);
                break;
            case "quit":
                // The power sign: a ring open at the top with a bar through the gap.
                c.Fill(Shape.Arc(X(0.5f), Y(0.54f), L(0.3f), L(0.12f), -50, 230), col);
                // The arc above leaves 230 to 310 degrees open, centred on 270, which is straight
                // up, so this bar passes through the middle of the gap.
                c.Fill(Shape.Line(X(0.5f), Y(0.14f), X(0.5f), Y(0.5f), L(0.12f)), col);
                break;
            case "controls":
                c.Fill(Shape.Rect(X(0.08f), Y(0.3f), L(0.84f), L(0.44f), L(0.2f)).Minus(Shape.Circle(X(0.66f), Y(0.44f), L(0.05f))).Minus(Shape.Circle(X(0.76f), Y(0.56f), L(0.05f))), col);
                // The cross is painted in translucent black over the body instead of being cut out
                // like the two buttons, so it does not take its colour from col.
                c.Fill(Shape.Rect(X(0.2f), Y(0.49f), L(0.2f), L(0.06f)).Or(Shape.Rect(X(0.27f), Y(0.42f), L(0.06f), L(0.2f))), Rgba.Black.WithAlpha(0.35f));
                break;
            case "heart":
                {
                    // A rounded square on its corner with a disc on each upper edge.
                    float cx = X(0.5f), cy = Y(0.53f), a = L(0.46f), hd = a / MathF.Sqrt(2);
                    // Turned by 45 degrees, the square of side a has its corners hd, half its
                    // diagonal, from the centre.
                    var sq = Shape.Rect(cx - a / 2, cy - a / 2, a, a, L(0.05f)).Rotated(cx, cy, 45);
                    // The midpoints of the upper edges lie hd / 2 across and hd / 2 up, so discs
                    // of radius a / 2 there cover exactly one edge each. With a = 0.46 of the
                    // side, hd is about 0.325 and the offset about 0.163.
                    c.Fill(sq.Or(Shape.Circle(cx - hd / 2, cy - hd / 2, a / 2)).Or(Shape.Circle(cx + hd / 2, cy - hd / 2, a / 2)), col);
                    break;
                }
            case "coin":
                {
                    // Seen slightly from above: the face over its milled edge, a groove and a star on the face.
                    var face = new Ellipse(X(0.5f), Y(0.44f), L(0.4f), L(0.34f));
                    // The side of the coin is the face's ellipse moved down by 0.12, plus a
                    // rectangle joining the two at their widest points.
                    var edge = new Ellipse(X(0.5f), Y(0.56f), L(0.4f), L(0.34f)).Or(Shape.Rect(X(0.1f), Y(0.44f), L(0.8f), L(0.12f)));
                    // Subtracting a slightly grown face leaves a thin gap between rim and face,
                    // which keeps them apart in a single colour.
                    c.Fill(edge.Minus(face.Grown(L(0.04f))), col);
                    c.Fill(face.Minus(new Ellipse(X(0.5f), Y(0.44f), L(0.3f), L(0.25f)).Outlined(L(0.045f))).Minus(Shape.Star5(X(0.5f), Y(0.455f), L(0.16f))), col);
                    break;
                }
            case "message":
                {
                    // An envelope: the flap's V and the lower folds cut out of the body.
                    var body = Shape.Rect(X(0.1f), Y(0.22f), L(0.8f), L(0.56f), L(0.08f));
                    var folds = Shape.Polyline(L(0.06f), X(0.14f), Y(0.28f), X(0.5f), Y(0.54f), X(0.86f), Y(0.28f))
                        .Or(Shape.Line(X(0.14f), Y(0.74f), X(0.38f), Y(0.5f), L(0.05f))).Or(Shape.Line(X(0.86f), Y(0.74f), X(0.62f), Y(0.5f), L(0.05f)));
                    // The folds are limited to the body shrunk by 0.07 before they are cut, so
                    // they stop short of the border and the envelope keeps an unbroken rim.
                    c.Fill(body.Minus(folds.And(body.Grown(-L(0.07f)))), col);
                    break;
                }
            case "gift":
                {
                    // Lid and box split by a gap, the ribbon marked off by two cuts, a bow of two loops on top.
                    var lid = Shape.Rect(X(0.1f), Y(0.34f), L(0.8f), L(0.16f), L(0.04f));
                    var box = Shape.Rect(X(0.16f), Y(0.54f), L(0.68f), L(0.36f), L(0.05f));
                    // The cuts end at 0.445 and begin again at 0.555, leaving a ribbon 0.11 wide
                    // centred on 0.5. They overshoot the lid and the box vertically, so they
                    // divide both from top to bottom.
                    var cuts = Shape.Rect(X(0.405f), Y(0.3f), L(0.04f), L(0.64f)).Or(Shape.Rect(X(0.555f), Y(0.3f), L(0.04f), L(0.64f)));
                    c.Fill(lid.Or(box).Minus(cuts), col);
                    c.Fill(new Ellipse(X(0.34f), Y(0.22f), L(0.16f), L(0.09f)).Outlined(L(0.07f)).Rotated(X(0.34f), Y(0.22f), 25), col);
                    c.Fill(new Ellipse(X(0.66f), Y(0.22f), L(0.16f), L(0.09f)).Outlined(L(0.07f)).Rotated(X(0.66f), Y(0.22f), -25), col);
                    c.Fill(Shape.Circle(X(0.5f), Y(0.27f), L(0.07f)), col);
                    break;
                }
            case "medal":
                {
                    var disc = Shape.Circle(X(0.5f), Y(0.64f), L(0.27f));
                    var straps = Shape.Poly(X(0.2f), Y(0.06f), X(0.38f), Y(0.06f), X(0.6f), Y(0.46f), X(0.42f), Y(0.46f))
                        .Or(Shape.Poly(X(0.8f), Y(0.06f), X(0.62f), Y(0.06f), X(0.4f), Y(0.46f), X(0.58f), Y(0.46f)));
                    // The strap crossing behind is parted from the front one by a thin gap.
                    var front = Shape.Poly(X(0.2f), Y(0.06f), X(0.38f), Y(0.06f), X(0.6f), Y(0.46f), X(0.42f), Y(0.46f));
                    // The grown disc clears a gap around the medal. Grown front minus front is
                    // just a band around the front strap, so removing it trims the other strap
                    // where they cross and leaves the front one whole.
                    c.Fill(straps.Minus(disc.Grown(L(0.05f))).Minus(front.Grown(L(0.035f)).Minus(front)), col);
                    c.Fill(disc.Minus(Shape.Ring(X(0.5f), Y(0.64f), L(0.2f), L(0.04f))).Minus(Shape.Star5(X(0.5f), Y(0.655f), L(0.13f))), col);
                    break;
                }
            case "flag":
                {
                    c.Fill(Shape.Line(X(0.2f), Y(0.14f), X(0.2f), Y(0.92f), L(0.07f)), col);
                    c.Fill(Shape.Circle(X(0.2f), Y(0.1f), L(0.06f)), col);
                    // The cloth's top and bottom edges follow one sine wave.
                    const int N = 16;
                    // There are N + 1 points on each of two edges and two floats per point: 17 * 4
                    // = 68 values.
                    var xy = new float[(N + 1) * 4];
                    for (int i = 0; i <= N; i++)
                    {
                        // One full wave across the cloth, shared by both edges, so its height
                        // stays 0.4 everywhere before the outline is grown.
                        float u = i / (float)N, wave = MathF.Sin(u * MathF.PI * 2) * 0.05f;
                        xy[i * 2] = X(0.26f + u * 0.62f); xy[i * 2 + 1] = Y(0.16f + wave);
                        // The lower edge is stored backwards: i = 0 goes to point 33 and i = 16 to
                        // point 17. The outline therefore runs right along the top and back along
                        // the bottom without crossing itself.
                        int j = 2 * N + 1 - i;
                        xy[j * 2] = X(0.26f + u * 0.62f); xy[j * 2 + 1] = Y(0.56f + wave);
                    }
                    c.Fill(Shape.Poly(xy).Grown(L(0.02f)), col);
                    break;
                }
            case "globe":
                {
                    float cx = X(0.5f), cy = Y(0.5f), r = L(0.4f), w = L(0.045f);
                    var disc = Shape.Circle(cx, cy, r);
                    var grid = new Ellipse(cx, cy, r * 0.45f, r).Outlined(w).Or(Shape.Rect(cx - w / 2, cy - r, w, 2 * r))
                        .Or(Shape.Rect(cx - r, cy - w / 2, 2 * r, w)).Or(Shape.Rect(cx - r, cy - r * 0.5f - w / 2, 2 * r, w)).Or(Shape.Rect(cx - r, cy + r * 0.5f - w / 2, 2 * r, w));
                    // The grid is held inside the disc shrunk by 0.07, so the lines never cut
                    // through the rim.
                    c.Fill(disc.Minus(grid.And(disc.Grown(-L(0.07f)))), col);
                    // The radius is drawn in by half the stroke so that the ring's outer edge
                    // stays at r.
                    c.Fill(Shape.Ring(cx, cy, r - L(0.035f), L(0.07f)), col);
                    break;
                }
            case "clock":
                {
                    float cx = X(0.5f), cy = Y(0.52f);
                    c.Fill(Shape.Ring(cx, cy, L(0.34f), L(0.1f)), col);
                    for (int i = 0; i < 4; i++)
                    {
                        // Quarter turns from the right put the marks at three, six, nine and
                        // twelve. At 0.23 out and 0.03 in radius, they end at 0.26, clear of the
                        // ring's inner edge at 0.29.
                        float a = i * MathF.PI / 2;
                        c.Fill(Shape.Circle(cx + MathF.Cos(a) * L(0.23f), cy + MathF.Sin(a) * L(0.23f), L(0.03f)), col);
                    }
                    c.Fill(Shape.Line(cx, cy, cx, cy - L(0.19f), L(0.07f)), col);
                    c.Fill(Shape.Line(cx, cy, cx + L(0.14f), cy + L(0.06f), L(0.07f)), col);
                    c.Fill(Shape.Circle(cx, cy, L(0.06f)), col);
                    // Two bells on top make it an alarm clock rather than a ring.
                    c.Fill(Shape.Arc(cx, cy, L(0.44f), L(0.08f), 215, 245), col);
                    c.Fill(Shape.Arc(cx, cy, L(0.44f), L(0.08f), 295, 325), col);
                    break;
                }
            case "ball":
                {
                    // A football as its dark panels: an outline, the centre pentagon, five cut ones at the rim and the seams between.
                    float cx = X(0.5f), cy = Y(0.5f), r = L(0.42f);
                    var disc = Shape.Circle(cx, cy, r);
                    // The factor 0.81 is about cos 36°, which puts the star's inner corners on the
                    // straight lines between its points, so the five-pointed star becomes a
                    // regular pentagon.
                    var panels = new List<Shape> { Shape.Ring(cx, cy, r - L(0.035f), L(0.07f)), Shape.Star(cx, cy, r * 0.34f, r * 0.34f * 0.81f, 5) };
                    for (int i = 0; i < 5; i++)
                    {
                        // Off each corner of the centre pentagon a seam runs out to a rim pentagon pointing back at it.
                        float a = (-90 + i * 72) * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
                        // A turn of i * 72 alone would aim a corner outwards; the extra 36
                        // degrees, half a step, aims one at the centre, where the seam meets it.
                        panels.Add(Shape.Star(cx + cos * r * 1.02f, cy + sin * r * 1.02f, r * 0.36f, r * 0.36f * 0.81f, 5, i * 72 + 36));
                        // The seam runs from 0.3r to 0.7r, a little past the facing corners at
                        // 0.34r and 0.66r, so no gap shows at either end.
                        panels.Add(Shape.Line(cx + cos * r * 0.3f, cy + sin * r * 0.3f, cx + cos * r * 0.7f, cy + sin * r * 0.7f, L(0.035f)));
                    }
                    // The rim pentagons are centred just outside the circle at 1.02r; intersecting
                    // with the disc trims them to the ball's outline.
                    c.Fill(Shape.Union(panels.ToArray()).And(disc), col);
                    break;
                }
            case "car":
                {
                    // A side view facing right: body, cabin with two windows, wheels set in arches.
                    var body = Shape.Rect(X(0.05f), Y(0.46f), L(0.9f), L(0.22f), L(0.09f));
                    var cabin = Shape.Poly(X(0.24f), Y(0.5f), X(0.34f), Y(0.27f), X(0.62f), Y(0.27f), X(0.78f), Y(0.5f)).Grown(L(0.04f));
                    var windows = Shape.Poly(X(0.31f), Y(0.46f), X(0.38f), Y(0.32f), X(0.48f), Y(0.32f), X(0.48f), Y(0.46f)).Grown(L(0.015f))
                        .Or(Shape.Poly(X(0.54f), Y(0.46f), X(0.54f), Y(0.32f), X(0.61f), Y(0.32f), X(0.71f), Y(0.46f)).Grown(L(0.015f)));
                    float wy = Y(0.69f), wr = L(0.13f), w0 = X(0.27f), w1 = X(0.74f);
                    var arches = Shape.Circle(w0, wy, wr + L(0.045f)).Or(Shape.Circle(w1, wy, wr + L(0.045f)));
                    // The arches are wider than the wheels by 0.045 and are cut after body and
                    // cabin are joined, which leaves a clear gap around the wheels drawn next.
                    c.Fill(body.Or(cabin).Minus(windows).Minus(arches).Minus(Shape.Rect(X(0.86f), Y(0.5f), L(0.06f), L(0.05f), L(0.02f))), col);
                    foreach (float wx in new[] { w0, w1 })
                        c.Fill(Shape.Circle(wx, wy, wr).Minus(Shape.Circle(wx, wy, wr * 0.4f)), col);
                    break;
                }
            default:
                throw new ArgumentException("unknown icon " + name, nameof(name));
        }
    }

    /// <summary>
    /// Strikes an icon through from upper left to lower right, in the icon's own colour. The box is
    /// the same (x, y, s) that Draw received.
    /// </summary>
    private static void Slash(PixelCanvas c, float x, float y, float s, Rgba col)
    {
        c.Fill(Shape.Line(x + s * 0.14f, y + s * 0.14f, x + s * 0.86f, y + s * 0.86f, s * 0.08f), col);
    }

    /// <summary>
    /// Unlike Draw, this takes a centre and an outer radius. Each tooth starts as an upright block
    /// at the top, from r in to 0.5r, and is turned about the centre in steps of 45 degrees; its
    /// inner end lies within the 0.74r disc, so the union has no seams.
    /// </summary>
    public static void Gear(PixelCanvas c, float cx, float cy, float r, Rgba col)
    {
        var teeth = new List<Shape> { Shape.Circle(cx, cy, r * 0.74f) };
        for (int i = 0; i < 8; i++)
            teeth.Add(Shape.Rect(cx - r * 0.16f, cy - r, r * 0.32f, r * 0.5f, r * 0.06f).Rotated(cx, cy, i * 45));
        // The hub hole is cut after the union, so it passes through everything at once.
        c.Fill(Shape.Union(teeth.ToArray()).Minus(Shape.Circle(cx, cy, r * 0.32f)), col);
    }

    /// <summary>
    /// Takes a centre and radius as Gear does. The rim's stroke covers about 0.73r to 0.99r, and
    /// the spokes end at 0.8r, inside it.
    /// </summary>
    public static void SteeringWheel(PixelCanvas c, float cx, float cy, float r, Rgba col)
    {
        c.Fill(Shape.Ring(cx, cy, r * 0.86f, r * 0.26f), col);
        c.Fill(Shape.Circle(cx, cy, r * 0.24f), col);
        c.Fill(Shape.Line(cx - r * 0.8f, cy - r * 0.05f, cx + r * 0.8f, cy - r * 0.05f, r * 0.2f), col);
        c.Fill(Shape.Line(cx, cy, cx, cy + r * 0.8f, r * 0.22f), col);
        // The top marker is a darker shade of col and is filled last so that it shows against the
        // rim.
        c.Fill(Shape.Rect(cx - r * 0.06f, cy - r * 1.0f, r * 0.12f, r * 0.26f), col.Shade(-0.35f));
    }

    /// <summary>A pedal pad on a short arm: tall with forward chevrons (throttle) or wide with grooves (brake).</summary>
    private static void Pedal(PixelCanvas c, float x, float y, float s, Rgba col, bool tall)
    {
        float X(float u) => x + u * s;
        float Y(float v) => y + v * s;
        // Both pads end at 0.74 (0.08 + 0.66 and 0.3 + 0.44), so one arm starting at 0.7 joins
        // either shape.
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

    private static void Trophy(PixelCanvas c, float x, float y, float s, Rgba col)
    {
        float X(float u) => x + u * s;
        float Y(float v) => y + v * s;
        // The bowl is a straight band above the lower half of a circle. The rectangle starting at
        // the circle's centre, y = 0.28, discards the upper half, and the band is as wide as the
        // circle, 0.44.
        var cup = Shape.Rect(X(0.28f), Y(0.12f), s * 0.44f, s * 0.16f).Or(Shape.Circle(X(0.5f), Y(0.28f), s * 0.22f).And(Shape.Rect(X(0.28f), Y(0.28f), s * 0.44f, s * 0.3f)));
        c.Fill(cup, col);
        c.Fill(Shape.Arc(X(0.28f), Y(0.3f), s * 0.12f, s * 0.05f, 90, 270), col);
        c.Fill(Shape.Arc(X(0.72f), Y(0.3f), s * 0.12f, s * 0.05f, -90, 90), col);
        // The stem starts at 0.48, slightly inside the bowl that ends at 0.5, and meets the base
        // at 0.7.
        c.Fill(Shape.Rect(X(0.45f), Y(0.48f), s * 0.1f, s * 0.22f), col);
        c.Fill(Shape.Rect(X(0.32f), Y(0.7f), s * 0.36f, s * 0.1f, s * 0.03f), col);
        c.Fill(Shape.Rect(X(0.26f), Y(0.8f), s * 0.48f, s * 0.09f, s * 0.03f), col);
    }

    // Seven-segment digits: segments a..g as bits 0..6.
    private static readonly int[] Segments = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    /// <summary>Draws a number in bold rounded seven-segment digits, centred on (cx, cy), h pixels high.</summary>
    public static void Number(PixelCanvas c, int value, float cx, float cy, float h, Rgba col)
    {
        // The invariant culture keeps the text independent of the user's locale. The value must
        // not be negative: a minus sign would give Digit an index of -3, which throws.
        string digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = h * 0.55f, gap = h * 0.14f;
        // There is one gap fewer than there are digits. With h = 100, two digits take 55 + 14 + 55
        // = 124, so drawing starts 62 left of cx.
        float total = digits.Length * w + (digits.Length - 1) * gap;
        float x = cx - total / 2;
        foreach (char ch in digits)
        {
            Digit(c, ch - '0', x, cy - h / 2, w, h, col);
            x += w + gap;
        }
    }

    /// <summary>
    /// A bold rounded "2" with a curved bowl (the badges' count; the seven-segment form reads as a Z at badge size),
    /// centred on (cx, cy), h pixels high, with the stroke of <see cref="Number"/>.
    /// </summary>
    public static void Two(PixelCanvas c, float cx, float cy, float h, Rgba col)
    {
        float t = h * 0.17f, w = h * 0.62f;
        // These are centre lines of strokes, set in by half the thickness so the painted figure
        // fills w by h exactly.
        float l = cx - w / 2 + t / 2, r = cx + w / 2 - t / 2, top = cy - h / 2 + t / 2, bot = cy + h / 2 - t / 2;
        float rb = (r - l) / 2, bx = (l + r) / 2, by = top + rb;
        // Must agree with the arc's end angle below, as 395 is 360 + 35; otherwise the diagonal
        // would not start where the bowl stops.
        const float End = 35 * MathF.PI / 180;
        float ex = bx + MathF.Cos(End) * rb, ey = by + MathF.Sin(End) * rb;
        // The bowl sweeps 210 degrees from the left over the top to the lower right, then the
        // diagonal drops to the left end of the base line.
        c.Fill(Shape.Arc(bx, by, rb, t, 185, 395).Or(Shape.Line(ex, ey, l, bot, t)).Or(Shape.Line(l, bot, r, bot, t)), col);
    }

    /// <summary>
    /// Here (x, y) is the digit's top left corner, and d must be 0 to 9 because it indexes Segments
    /// directly.
    /// </summary>
    private static void Digit(PixelCanvas c, int d, float x, float y, float w, float h, Rgba col)
    {
        int m = Segments[d];
        float t = h * 0.17f;
        var parts = new List<Shape>();
        // Adds a stroke if its bit is set in the mask. For d = 2 the mask 0x5B has bits 0, 1, 3, 4
        // and 6: top, upper right, bottom, lower left and middle.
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
            // Replaces the two right-hand segments chosen by the mask. The digit still occupies
            // the full width w, so the spacing in Number is unchanged.
            parts.Clear();
            parts.Add(Shape.Line(x + w * 0.6f, top, x + w * 0.6f, bot, t));
            parts.Add(Shape.Line(x + w * 0.6f, top, x + w * 0.2f, top + h * 0.2f, t));
        }
        // Joining the strokes first means one fill, so a translucent colour is not laid down twice
        // where they overlap.
        c.Fill(Shape.Union(parts.ToArray()), col);
    }
}
