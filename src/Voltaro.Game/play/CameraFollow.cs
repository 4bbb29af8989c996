using System.Numerics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Play;

/// <summary>
/// The match camera: behind and above the player's car, following its heading with a lag, looking at the
/// car and leaning towards the ball so the play stays in view.
/// </summary>
public class CameraFollow : Behaviour, ILateFrameStep
{
    public GameObject? Target { get; set; }
    public GameObject? Ball { get; set; }

    // Where the camera sits relative to the car, in metres.
    public float Distance { get; set; } = 11f;
    public float Height { get; set; } = 5.5f;
    // How far the look point moves from the car towards the ball (0 = the car, 1 = the ball).
    public float BallLean { get; set; } = 0.3f;
    // Furthest the lean may pull the look point from the car, so a far ball does not lose the car.
    public float MaxLean { get; set; } = 6f;
    // Smoothing rates per second: larger follows faster.
    public float PositionRate { get; set; } = 5f;
    public float HeadingRate { get; set; } = 3.5f;
    public float LookRate { get; set; } = 7f;
    // The box the camera stays in (the inside of the arena), so it never looks through a wall or the stands.
    public Vector3 BoundsMin { get; set; } = new(-1000f, 1.5f, -1000f);
    public Vector3 BoundsMax { get; set; } = new(1000f, 1000f, 1000f);
    // Below this speed the car's nose, not its motion, sets the heading (no spinning at a standstill).
    public const float MotionHeadingSpeed = 3f;

    // Room kept between the camera and a wall or post it has been pulled in front of.
    public const float WallMargin = 0.6f;

    private Vector3 _heading = Vector3.UnitZ;
    // The smoothed place the camera would take with nothing in the way.
    private Vector3 _free;
    private Vector3 _look;
    private bool _placed;

    protected override void OnStart() => Snap();

    /// <summary>Jumps straight to the resting place (kickoff, after a reset).</summary>
    public void Snap()
    {
        if (Target == null) return;
        _heading = Flat(Target.Transform.Forward, Vector3.UnitZ);
        _look = LookPoint();
        _free = Desired();
        Transform.Position = Unblocked(_free);
        Transform.Rotation = Transform.LookRotation(_look - Transform.Position, Vector3.UnitY);
        _placed = true;
    }

    public void OnLateFrame()
    {
        if (Target == null) return;
        if (!_placed) Snap();
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        var body = Target.GetComponent<Voltaro.Engine.Physics.RigidBody>();
        Vector3 v = body?.Velocity ?? Vector3.Zero;
        Vector3 flatV = new(v.X, 0f, v.Z);
        // Reversing keeps the camera behind the nose rather than swinging round to face the car.
        Vector3 nose = Flat(Target.Transform.Forward, _heading);
        Vector3 want = flatV.Length() > MotionHeadingSpeed && Vector3.Dot(flatV, nose) > 0f ? Vector3.Normalize(flatV) : nose;
        _heading = Flat(Vector3.Lerp(_heading, want, Blend(HeadingRate, dt)), want);

        // A teleport (kickoff reset) snaps instead of flying across the pitch.
        if (Vector3.Distance(_free, Desired()) > 30f)
        {
            Snap();
            return;
        }
        _free = Vector3.Lerp(_free, Desired(), Blend(PositionRate, dt));
        Transform.Position = Unblocked(_free);
        _look = Vector3.Lerp(_look, LookPoint(), Blend(LookRate, dt));
        Vector3 fwd = _look - Transform.Position;
        if (fwd.LengthSquared() > 1e-4f) Transform.Rotation = Transform.LookRotation(fwd, Vector3.UnitY);
    }

    private Vector3 Desired()
    {
        Vector3 car = Target!.Transform.Position;
        Vector3 free = car - _heading * Distance + Vector3.UnitY * Height;
        Vector3 p = Vector3.Clamp(free, BoundsMin, BoundsMax);
        // Pushed in by a wall: rise by what was lost, so the view keeps its angle instead of diving onto the roof.
        float lost = new Vector2(free.X - p.X, free.Z - p.Z).Length();
        if (lost > 0f) p.Y = MathF.Min(BoundsMax.Y, p.Y + lost * ClampRise);
        return p;
    }

    /// <summary>
    /// Where the camera goes so that nothing fixed stands between it and the car: a goal post, a corner wedge
    /// or an end wall would otherwise fill the view. Cars and the ball are left out, so it does not jump when
    /// they pass.
    /// </summary>
    private Vector3 Unblocked(Vector3 want)
    {
        Vector3 from = Target!.Transform.Position + Vector3.UnitY * 1.5f;
        Vector3 ray = want - from;
        float len = ray.Length();
        if (len < 1e-3f || !Runtime.Physics.RaycastStatic(from, ray, len + WallMargin, out var hit)) return want;
        float kept = MathF.Max(0.5f, hit.Distance - WallMargin);
        Vector3 pulled = from + ray / len * kept;
        // Pulled in, it would sit right behind the car, which then fills the view: rise by what was lost
        // instead, looking down on the car, as far as the room above allows.
        Vector3 risen = pulled + Vector3.UnitY * MathF.Min((len - kept) * PullRise, BoundsMax.Y - pulled.Y);
        Vector3 up = risen - from;
        float upLen = up.Length();
        if (upLen < 1e-3f) return pulled;
        if (!Runtime.Physics.RaycastStatic(from, up, upLen + WallMargin, out var above)) return risen;
        return from + up / upLen * MathF.Max(kept, above.Distance - WallMargin);
    }

    // Metres of height gained per metre a wall takes off the distance.
    public const float PullRise = 0.8f;

    // Metres of height gained per metre the bounds take off the distance.
    public const float ClampRise = 0.6f;

    private Vector3 LookPoint()
    {
        Vector3 car = Target!.Transform.Position + Vector3.UnitY * 1f;
        if (Ball == null) return car;
        Vector3 lean = (Ball.Transform.Position - car) * BallLean;
        lean.Y = 0f;
        // Only lean ahead and sideways: a ball behind the car would tip the view down at the camera's feet.
        float back = Vector3.Dot(lean, _heading);
        if (back < 0f) lean -= back * _heading;
        float len = lean.Length();
        if (len > MaxLean) lean *= MaxLean / len;
        return car + lean;
    }

    private static float Blend(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-3f ? v / len : fallback;
    }
}
