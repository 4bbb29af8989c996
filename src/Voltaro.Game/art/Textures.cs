/*
 * Paints the world's textures in code, each method returning a new PixelCanvas that it has filled
 * itself. The usual path is a background first, then shapes from the Shape factories laid over it,
 * so the order of the calls decides what ends up on top. The ball is the exception: its colour is
 * computed per pixel from a direction on the sphere, using the face centres that BallCells
 * supplies. The methods share no mutable state and can be called in any order.
 */
using System.Runtime.CompilerServices;

namespace Voltaro.Game.Art;

/// <summary>World textures: the pitch, the ball, the stands, the goal net and the side walls.</summary>
internal static class Textures
{
    // Pitch: the arena floor is 40 m wide (x) by 64 m long (y), goals at both short ends (top and bottom).
    public const float PitchWidthM = 40, PitchLengthM = 64, PitchPxPerM = 16;
    private const float LineInsetM = 1.0f, LineWidthM = 0.25f, StripeM = 4, CentreCircleM = 6,
        BoxWidthM = 20, BoxDepthM = 8, GoalAreaWidthM = 10, GoalAreaDepthM = 3, PenaltySpotM = 6, CornerArcM = 1.2f;

    public static PixelCanvas Pitch()
    {
        int w = (int)(PitchWidthM * PitchPxPerM), h = (int)(PitchLengthM * PitchPxPerM);
        const float K = PitchPxPerM;
        var c = new PixelCanvas(w, h);
        Rgba g1 = Rgba.Rgb(76, 175, 80), g2 = Rgba.Rgb(62, 154, 66);
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Each mown stripe is 4 * 16 = 64 pixels deep, so the pitch has 16 of them,
            // alternating between the two greens.
            int band = (int)(y / (StripeM * K));
            var g = (band & 1) == 0 ? g1 : g2;
            // Fine grain so the grass does not look like flat plastic up close.
            float n = (Paints.Hash((int)x, (int)y, 5) - 0.5f) * 0.06f + (Paints.Hash((int)x >> 3, (int)y >> 3, 6) - 0.5f) * 0.04f;
            // The second term of n drops the low three bits of each coordinate, so blocks of 8 by
            // 8 pixels share a value and add coarser patches to the per-pixel grain.
            return g.Shade(n);
        });
        var white = Rgba.White.WithAlpha(0.95f);
        float lw = LineWidthM * K, m = LineInsetM * K, cx = w / 2f, cy = h / 2f;
        // Outlined centres the line on the rectangle's edge, so with lw = 4 and m = 16 it covers
        // pixels 14 to 18. The halfway line subtracts lw / 2 to be centred in the same way.
        c.Fill(Shape.Rect(m, m, w - 2 * m, h - 2 * m).Outlined(lw), white);
        c.Fill(Shape.Rect(m, cy - lw / 2, w - 2 * m, lw), white);
        c.Fill(Shape.Ring(cx, cy, CentreCircleM * K, lw), white);
        c.Fill(Shape.Circle(cx, cy, 0.35f * K), white);
        foreach (int end in new[] { 0, 1 })
        {
            // dir points from the goal line into the pitch, so the same offsets serve both ends:
            // the goal lines are at y = 16 and 1008, the penalty spots at 112 and 912.
            float goalLine = end == 0 ? m : h - m, dir = end == 0 ? 1 : -1;
            // Rect wants the top-left corner, so at the bottom end the depth is subtracted as
            // well: 1024 - 16 - 128 = 880.
            float boxY = end == 0 ? m : h - m - BoxDepthM * K;
            c.Fill(Shape.Rect(cx - BoxWidthM * K / 2, boxY, BoxWidthM * K, BoxDepthM * K).Outlined(lw), white);
            float gaY = end == 0 ? m : h - m - GoalAreaDepthM * K;
            c.Fill(Shape.Rect(cx - GoalAreaWidthM * K / 2, gaY, GoalAreaWidthM * K, GoalAreaDepthM * K).Outlined(lw), white);
            float spotY = goalLine + dir * PenaltySpotM * K;
            c.Fill(Shape.Circle(cx, spotY, 0.3f * K), white);
            // The arc outside the box, centred on the penalty spot.
            float boxEdge = goalLine + dir * BoxDepthM * K;
            // At the top end the spot is at 112 and the box edge at 144. Subtracting everything
            // above that edge from the 80 pixel ring leaves the cap that bulges 48 pixels out of
            // the box.
            var arc = Shape.Ring(cx, spotY, 5 * K, lw).Minus(end == 0 ? Shape.Rect(0, 0, w, boxEdge) : Shape.Rect(0, boxEdge, w, h));
            c.Fill(arc, white);
            // Intersecting with a 2 m square on the pitch side keeps a quarter of the ring. Min
            // picks the square's upper edge: 16 at the top end, 976 at the bottom.
            c.Fill(Shape.Ring(m, goalLine, CornerArcM * K, lw).And(Shape.Rect(m, MathF.Min(goalLine, goalLine + dir * 2 * K), 2 * K, 2 * K)), white);
            c.Fill(Shape.Ring(w - m, goalLine, CornerArcM * K, lw).And(Shape.Rect(w - m - 2 * K, MathF.Min(goalLine, goalLine + dir * 2 * K), 2 * K, 2 * K)), white);
        }
        return c;
    }

    public static PixelCanvas Ball()
    {
        const int W = 512, H = 256;
        var c = new PixelCanvas(W, H);
        var (centres, isPentagon) = BallCells();
        // Plane distances of a truncated icosahedron (edge 1): pentagon faces sit farther out than hexagons.
        const float HexOverPent = 2.2672f / 2.3274f;
        Rgba white = Rgba.Rgb(246, 246, 248), dark = Rgba.Rgb(26, 28, 36), seam = Rgba.Rgb(150, 154, 164);
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Equirectangular mapping: x runs once around the ball, and y goes from the north pole
            // at the top row to the south pole at the bottom.
            float lon = x / W * 2 * MathF.PI, lat = (0.5f - y / H) * MathF.PI;
            float dx = MathF.Cos(lat) * MathF.Cos(lon), dy = MathF.Sin(lat), dz = MathF.Cos(lat) * MathF.Sin(lon);
            float best = float.MinValue, second = float.MinValue;
            int bestI = 0;
            for (int i = 0; i < centres.Length; i++)
            {
                var n = centres[i];
                // Dividing by the plane's relative distance makes the largest score belong to the
                // face that a ray from the centre leaves through. Without it the pentagons would
                // come out too large.
                float s = (n.X * dx + n.Y * dy + n.Z * dz) / (isPentagon[i] ? 1f : HexOverPent);
                if (s > best) { second = best; best = s; bestI = i; }
                else if (s > second) second = s;
            }
            var face = isPentagon[bestI] ? dark : white;
            // Zero where two faces score the same, which is on the seam, and growing towards the
            // middle of a face.
            float edge = (best - second) / best;
            // Pure seam up to 0.006, pure face from 0.014, and a soft ramp between: 0.010 gives
            // 0.5.
            float t = Math.Clamp((edge - 0.006f) / 0.008f, 0, 1);
            // Pentagons blend from dark to dark, so the grey seam shows only on the hexagon side
            // of an edge.
            return Rgba.Lerp(isPentagon[bestI] ? dark : seam, face, t);
        });
        return c;
    }

    /// <summary>
    /// Returns two parallel arrays of 32 unit directions: first the 12 corners of an icosahedron,
    /// which become pentagons, then its 20 face centres, which become hexagons.
    /// </summary>
    private static (System.Numerics.Vector3[] centres, bool[] isPentagon) BallCells()
    {
        float p = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<System.Numerics.Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -p, p })
            {
                // The three cyclic orders of (0, ±1, ±p), with p the golden ratio, give 12 corners
                // with an edge length of 2.
                v.Add(new(0, a, b)); v.Add(new(a, b, 0)); v.Add(new(b, 0, a));
            }
        // Turn the ball so that a pentagon sits on each pole: the poles then stay clean on the equirectangular map.
        var pole = System.Numerics.Vector3.Normalize(v[0]);
        var axis = System.Numerics.Vector3.Cross(pole, System.Numerics.Vector3.UnitY);
        float angle = MathF.Acos(System.Numerics.Vector3.Dot(pole, System.Numerics.Vector3.UnitY));
        var turn = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.Normalize(axis), angle);
        // The corners are turned but not normalised, because Near compares their distances with
        // the edge length of 2.
        for (int i = 0; i < v.Count; i++) v[i] = System.Numerics.Vector3.Transform(v[i], turn);
        var centres = new List<System.Numerics.Vector3>();
        var pent = new List<bool>();
        foreach (var q in v) { centres.Add(System.Numerics.Vector3.Normalize(q)); pent.Add(true); }
        // Three corners that are all one edge apart form a face. Keeping i < j < k finds each face
        // once.
        for (int i = 0; i < v.Count; i++)
            for (int j = i + 1; j < v.Count; j++)
                for (int k = j + 1; k < v.Count; k++)
                    if (Near(v[i], v[j]) && Near(v[j], v[k]) && Near(v[i], v[k]))
                    {
                        centres.Add(System.Numerics.Vector3.Normalize(v[i] + v[j] + v[k]));
                        pent.Add(false);
                    }
        return (centres.ToArray(), pent.ToArray());
        static bool Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => MathF.Abs(System.Numerics.Vector3.Distance(a, b) - 2) < 0.01f;
    }

    public static PixelCanvas Stands()
    {
        const int W = 512, H = 256;
        var c = new PixelCanvas(W, H);
        c.FillAll(Backdrops.Crowd(16, Rgba.Rgb(52, 96, 176), 21));
        // A 2 pixel shadow closes every 32 pixel row, drawn after the crowd so that it darkens it.
        for (int y = 0; y < H; y += 32) c.Fill(Shape.Rect(0, y + 30, W, 2), Rgba.Black.WithAlpha(0.25f));
        // Posts stand every 128 pixels, which divides the width of 512, so their spacing carries
        // on when the texture is repeated sideways.
        for (int x = 0; x < W; x += 128)
        {
            c.Fill(Shape.Rect(x, 0, 12, H), Rgba.Rgb(150, 156, 166));
            for (int y = 0; y < H; y += 16) c.Fill(Shape.Rect(x, y + 14, 12, 2), Rgba.Black.WithAlpha(0.2f));
        }
        return c;
    }

    public static PixelCanvas Net()
    {
        const int S = 256, Cell = 16;
        var c = new PixelCanvas(S, S);
        for (int i = 0; i < S / Cell; i++)
        {
            // Strands sit at cell centres, 8 to 248, so none is split by the texture's edge and
            // the 16 pixel spacing continues into a repeated copy.
            float p = i * Cell + Cell / 2f;
            c.Fill(Shape.Rect(p - 1.2f, 0, 2.4f, S), Rgba.White.WithAlpha(0.85f));
            c.Fill(Shape.Rect(0, p - 1.2f, S, 2.4f), Rgba.White.WithAlpha(0.85f));
        }
        // Opaque knots go on after all strands; their radius of 2.2 against a strand half-width of
        // 1.2 makes them bulge at the crossings.
        for (int j = 0; j < S / Cell; j++)
            for (int i = 0; i < S / Cell; i++)
                c.Fill(Shape.Circle(i * Cell + Cell / 2f, j * Cell + Cell / 2f, 2.2f), Rgba.White);
        return c;
    }

    public static PixelCanvas Wall()
    {
        const int W = 1024, H = 128;
        var c = new PixelCanvas(W, H);
        // One colour for each of the eight 128 pixel panels; the loop indexes this array directly,
        // so the two counts must match.
        Rgba[] colours = [UiKit.Blue, Rgba.Rgb(255, 214, 0), UiKit.Red, Rgba.White, UiKit.Green, UiKit.Orange, Rgba.Rgb(30, 38, 64), Rgba.Rgb(0, 170, 200)];
        for (int i = 0; i < 8; i++)
        {
            float x = i * 128f;
            var col = colours[i];
            // White and yellow panels get dark ink for contrast. Equality compares the float
            // components exactly, which works because both sides are built by the same expression;
            // a changed yellow must be changed here too.
            var ink = col.Equals(Rgba.White) || col.Equals(Rgba.Rgb(255, 214, 0)) ? Rgba.Rgb(30, 38, 64) : Rgba.White;
            c.Fill(Shape.Rect(x, 0, 128, H), Paints.Vertical(0, col.Shade(0.12f), H, col.Shade(-0.12f)));
            // Four motifs over eight panels, so each appears twice, four panels apart and on
            // different colours.
            switch (i % 4)
            {
                case 0:
                    // Three right-pointing chevrons, 26 pixels apart; the last tip is at x + 102,
                    // well inside the panel.
                    for (int k = 0; k < 3; k++) c.Fill(Shape.Polyline(9, x + 30 + k * 26, 40, x + 50 + k * 26, 64, x + 30 + k * 26, 88), ink);
                    break;
                case 1:
                    c.Fill(Shape.Circle(x + 40, 64, 22), ink);
                    c.Fill(Shape.Rect(x + 70, 50, 44, 10, 5), ink);
                    c.Fill(Shape.Rect(x + 70, 68, 30, 10, 5), ink.WithAlpha(0.6f));
                    break;
                case 2:
                    c.Fill(Shape.Star5(x + 36, 66, 22), ink);
                    c.Fill(Shape.Rect(x + 66, 44, 50, 40, 8).Outlined(6), ink);
                    break;
                default:
                    c.Fill(Shape.Poly(x + 14, 92, x + 64, 36, x + 114, 92), ink);
                    c.Fill(Shape.Rect(x + 14, 98, 100, 6, 3), ink.WithAlpha(0.7f));
                    break;
            }
            c.Fill(Shape.Rect(x, 0, 2, H), Rgba.Black.WithAlpha(0.35f));
        }
        // The top rail, its shadow and the base strip come after the loop so that they run
        // unbroken across the panels and their dividers.
        c.Fill(Shape.Rect(0, 0, W, 8), Rgba.White);
        c.Fill(Shape.Rect(0, 8, W, 3), Rgba.Black.WithAlpha(0.2f));
        c.Fill(Shape.Rect(0, H - 12, W, 12), Rgba.Rgb(30, 34, 44));
        return c;
    }
}
