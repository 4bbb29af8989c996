using System.Globalization;
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Play;

/// <summary>
/// When the ball is outside the view, an arrow at the edge of the screen points to it, with its distance from
/// the player's car; it fades in and out, is never drawn while a replay runs, and slides along the edge off
/// any control it would cover (the boost button, a pedal).
/// </summary>
public class BallMarker : Behaviour, ILateFrameStep
{
    // Canvas pixels kept between the marker's centre and the edge of the window: room for the arrow's tip
    // (62 + 22 out from the centre) and, on the inner side, the distance.
    public const float EdgeMargin = 90f;
    // How far from the centre the distance sits, on the side away from the arrow.
    public const float DistanceOffset = 60f;
    // Half the square the marker keeps clear of the controls (its ring, and the distance on the inner side),
    // and the step it slides by along the edge to find a clear place.
    public const float ClearHalf = 62f;
    private const float SlideStep = 10f;
    // Seconds to fade fully in or out.
    public const float FadeTime = 0.2f;
    // Distances shown are cached up to this many metres.
    private const int MaxShownMetres = 200;

    public Camera? View { get; set; }
    public GameObject? Ball { get; set; }
    public GameObject? Car { get; set; }
    public MatchReplay? Replay { get; set; }
    // The score HUD: once it is put away (full time), so is the marker.
    public GameObject? Hud { get; set; }
    // The part that shows: the arrow turns, the label stays upright.
    public GameObject? Body { get; set; }
    public GameObject? Arrow { get; set; }
    public Label? Distance { get; set; }
    /// <summary>The on-screen controls the marker must not cover.</summary>
    public List<GameObject> Controls { get; set; } = new();

    private AlphaGroup? _alpha;
    private static readonly string[] Metres = new string[MaxShownMetres + 1];
    private int _shownMetres = -1;

    /// <summary>The ball is outside the view this frame (the marker is fading in or shown).</summary>
    public bool Showing { get; private set; }
    public float Alpha => _alpha?.Alpha ?? 0f;

    protected override void OnStart()
    {
        _alpha = GameObject.GetComponent<AlphaGroup>();
        if (_alpha != null) _alpha.Alpha = 0f;
        Body?.SetActive(false);
    }

    public void OnLateFrame()
    {
        if (View == null || Ball == null) return;
        Vector3 b = Ball.Transform.Position;
        bool replaying = (Replay != null && Replay.Playing) || (Hud != null && !Hud.ActiveInHierarchy);
        Showing = !replaying && !View.InView(b);
        float step = Time.UnscaledDeltaTime / FadeTime;
        float a = _alpha?.Alpha ?? 1f;
        a = replaying ? 0f : Showing ? MathF.Min(1f, a + step) : MathF.Max(0f, a - step);
        if (_alpha != null) _alpha.Alpha = a;
        Body?.SetActive(a > 0f);
        if (a <= 0f || !Showing) return;
        Place(View.Project(b, out bool inFront), inFront);
        if (Distance != null && Car != null) Distance.Text = MetresText(Vector3.Distance(Car.Transform.Position, b));
    }

    private void Place(Vector2 p, bool inFront)
    {
        // The screen the camera draws into, in canvas pixels: the canvas keeps its height or its width.
        float aspect = View!.Aspect;
        float canvasAspect = UiSystem.CanvasWidth / UiSystem.CanvasHeight;
        float halfW = aspect >= canvasAspect ? UiSystem.CanvasHeight * aspect / 2f : UiSystem.CanvasWidth / 2f;
        float halfH = aspect >= canvasAspect ? UiSystem.CanvasHeight / 2f : UiSystem.CanvasWidth / aspect / 2f;
        // The marker keeps to the window's edges as the rest of the HUD does (the safe area is centred on the canvas).
        var area = Runtime.Ui.SafeArea;
        halfW = MathF.Min(halfW, area.Width / 2f) - EdgeMargin;
        halfH = MathF.Min(halfH, area.Height / 2f) - EdgeMargin;
        // Screen direction, y down; behind the camera the point projects mirrored, so only its side counts.
        Vector2 d = new(p.X * halfW, -p.Y * halfH);
        if (!inFront) d = new Vector2(p.X, -p.Y * 0.25f);
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        float sx = MathF.Abs(d.X) > 1e-6f ? halfW / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-6f ? halfH / MathF.Abs(d.Y) : float.MaxValue;
        Vector2 at = d * MathF.Min(sx, sy);
        var centre = new Vector2(UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f);
        Vector2 clear = ClearSpot(centre, at, halfW, halfH);
        Transform.LocalPosition = new Vector3(centre.X + clear.X, centre.Y + clear.Y, 0f);
        // Slid off a control, it still points where the ball is: from where it now stands.
        if (clear != at && inFront) d = new Vector2(p.X * halfW, -p.Y * halfH) - clear;
        if (d.LengthSquared() < 1e-6f) d = at;
        // Positive angles turn counter-clockwise on screen; the arrow art points right.
        float deg = MathF.Atan2(-d.Y, d.X) * (180f / MathF.PI);
        if (Arrow != null) Arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, deg);
        // The distance goes on the inner side, so the arrow never runs through it and the window's edge never cuts it.
        if (Distance != null)
        {
            Vector2 inward = -Vector2.Normalize(d) * DistanceOffset;
            Distance.Transform.LocalPosition = new Vector3(inward.X, inward.Y, 0f);
        }
    }

    /// <summary>
    /// The place on the edge (the rectangle of half size <paramref name="halfW"/> by <paramref name="halfH"/>
    /// round the centre) nearest <paramref name="at"/> where the marker covers no control; <paramref name="at"/>
    /// itself when nothing is in the way or no place is clear.
    /// </summary>
    private Vector2 ClearSpot(Vector2 centre, Vector2 at, float halfW, float halfH)
    {
        if (Clear(centre + at)) return at;
        float perimeter = 4f * (halfW + halfH);
        float s0 = AlongEdge(at, halfW, halfH);
        for (float step = SlideStep; step < perimeter / 2f; step += SlideStep)
        {
            var a = OnEdge(s0 + step, halfW, halfH, perimeter);
            if (Clear(centre + a)) return a;
            var b = OnEdge(s0 - step, halfW, halfH, perimeter);
            if (Clear(centre + b)) return b;
        }
        return at;
    }

    private bool Clear(Vector2 c)
    {
        var r = new CanvasRect(c.X - ClearHalf, c.Y - ClearHalf, 2f * ClearHalf, 2f * ClearHalf);
        for (int i = 0; i < Controls.Count; i++)
        {
            var go = Controls[i];
            if (go != null && go.ActiveInHierarchy && HintPlacement.Overlaps(r, HintPlacement.ControlRect(go))) return false;
        }
        return true;
    }

    // A point of the edge as the distance along it, clockwise from the top-left corner, and back.
    private static float AlongEdge(Vector2 p, float hw, float hh)
    {
        float dx = hw - MathF.Abs(p.X), dy = hh - MathF.Abs(p.Y);
        if (dy <= dx) return p.Y < 0f ? p.X + hw : 2f * hw + 2f * hh + (hw - p.X);
        return p.X > 0f ? 2f * hw + (p.Y + hh) : 4f * hw + 2f * hh + (hh - p.Y);
    }

    private static Vector2 OnEdge(float s, float hw, float hh, float perimeter)
    {
        s = ((s % perimeter) + perimeter) % perimeter;
        if (s < 2f * hw) return new Vector2(s - hw, -hh);
        s -= 2f * hw;
        if (s < 2f * hh) return new Vector2(hw, s - hh);
        s -= 2f * hh;
        if (s < 2f * hw) return new Vector2(hw - s, hh);
        s -= 2f * hw;
        return new Vector2(-hw, hh - s);
    }

    private string MetresText(float metres)
    {
        int m = (int)MathF.Round(metres);
        if (m == _shownMetres && Distance != null) return Distance.Text;
        _shownMetres = m;
        if ((uint)m > MaxShownMetres) return m.ToString(CultureInfo.InvariantCulture) + " m";
        return Metres[m];
    }

    // Made before the first marker exists (a static constructor runs then, not at the first showing), so its
    // first showings build no text.
    static BallMarker()
    {
        for (int m = 0; m <= MaxShownMetres; m++) Metres[m] = m.ToString(CultureInfo.InvariantCulture) + " m";
    }
}
