using System.Globalization;
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Play;

/// <summary>
/// When the ball is outside the view, an arrow at the edge of the screen points to it, with its distance from
/// the player's car; it fades in and out, and is never drawn while a replay runs.
/// </summary>
public class BallMarker : Behaviour, ILateFrameStep
{
    // Canvas pixels kept between the marker's centre and the edge of the window: room for the arrow's tip
    // (54 + 20 out from the centre) and, on the inner side, the distance.
    public const float EdgeMargin = 80f;
    // How far from the centre the distance sits, on the side away from the arrow.
    public const float DistanceOffset = 58f;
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
        Transform.LocalPosition = new Vector3(UiSystem.CanvasWidth / 2f + at.X, UiSystem.CanvasHeight / 2f + at.Y, 0f);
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
