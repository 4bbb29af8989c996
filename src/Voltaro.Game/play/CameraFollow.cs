using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Play;

/// <summary>
/// The match camera: behind and above the player's car, following its heading with a lag, looking at the
/// car and leaning towards the ball so the play stays in view. The ball camera swings it round behind the
/// car on the car→ball line and looks at the ball. It never stands in or behind a wall, post or net, rises
/// over a car that comes between it and the player's car, frames the ball and its goal at full time, and
/// hands itself to the replay's broadcast shot while a replay runs.
/// </summary>
public class CameraFollow : Behaviour, ILateFrameStep
{
    public GameObject? Target { get; set; }
    public GameObject? Ball { get; set; }
    // The computer cars, for the full-time shot of the scorer.
    public GameObject[] Opponents { get; set; } = [];
    // The centres of the two goal mouths, for the full-time shot.
    public Vector3 PlayerGoal { get; set; }
    public Vector3 OpponentGoal { get; set; }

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
    // Room kept all round the camera, so the near plane never cuts into a wall it runs along.
    public const float Clearance = 0.5f;

    // Ball camera: seconds to ease between the two views, how fast it swings round the car, and how far
    // the look may sit off the ball (as a share of half the view's height) so the car shows too.
    public const float BallCameraEase = 0.25f;
    public const float BallHeadingRate = 8f;
    public const float BallAimToCar = 0.2f;
    public const float BallAimSlack = 0.85f;
    private const float MaxAimToCar = 0.95f, AimToCarStep = 0.05f;
    // Closer than this the car→ball line has no direction worth following.
    private const float BallLineMin = 1.5f;

    // A car between: the camera rises in steps up to this far, at this rate, before it pulls in instead.
    public const float LiftStep = 1.5f;
    public const int LiftSteps = 6;
    public const float LiftRate = 6f;
    public const float CarLookHeight = 1f;

    // Full time: seconds to glide to the shot, its elevation in degrees, and its distance range.
    public const float FullTimeGlide = 1.6f;
    public const float FullTimeElevation = 28f;
    public const float FullTimeMinDistance = 12f;
    public const float FullTimeMaxDistance = 34f;

    // Replay broadcast shot: how high and how far down the pitch from the ball it hangs, and its rates.
    public const float BroadcastHeight = 12f;
    public const float BroadcastTrail = 7f;
    public const float BroadcastRate = 3f;

    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _ballHeading = Vector3.UnitZ;
    // The smoothed place the camera would take with nothing in the way.
    private Vector3 _free;
    private Vector3 _look;
    private float _lift;
    private bool _placed;
    private bool _ballCamera;
    // 0 = car camera, 1 = ball camera; eased between.
    private float _ballBlend;

    private bool _fullTime;
    private float _fullTimeT;
    private Vector3 _fullFromPos, _fullToPos, _fullLook;
    private Quaternion _fullFromRot;

    private Camera? _cam;
    private bool _broadcast;
    private Vector3 _savedPos, _bcLook;
    private Quaternion _savedRot;

    private int _lastPlayerGoals, _lastOpponentGoals;
    private bool _lastGoalByPlayer;

    public bool BallCamera => _ballCamera;
    /// <summary>0 for the car camera, 1 for the ball camera, between while it eases.</summary>
    public float BallBlend => _ballBlend;
    public bool FullTimeShot => _fullTime;

    protected override void OnStart() => Snap();

    /// <summary>Switches between the car and the ball camera; <paramref name="instant"/> skips the ease.</summary>
    public void SetBallCamera(bool on, bool instant = false)
    {
        _ballCamera = on;
        if (instant)
        {
            _ballBlend = on ? 1f : 0f;
            if (_placed) Snap();
        }
    }

    /// <summary>Jumps straight to the resting place (kickoff, after a reset).</summary>
    public void Snap()
    {
        if (Target == null) return;
        _heading = Flat(Target.Transform.Forward, Vector3.UnitZ);
        _ballHeading = BallLine(_heading);
        _look = LookPoint();
        _free = Blended();
        _lift = 0f;
        Transform.Position = Place(_free, 0f, out _);
        Transform.Rotation = Transform.LookRotation(Aim(Transform.Position) - Transform.Position, Vector3.UnitY);
        _placed = true;
    }

    public void OnLateFrame()
    {
        if (Target == null || _broadcast) return;
        if (!_placed) Snap();
        TrackScorer();
        if (GameScript.gameIsFinished && Time.TimeScale == 0f)
        {
            FullTime(Time.UnscaledDeltaTime);
            return;
        }
        _fullTime = false;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        float ease = dt / BallCameraEase;
        _ballBlend = _ballCamera ? MathF.Min(1f, _ballBlend + ease) : MathF.Max(0f, _ballBlend - ease);

        var body = Target.GetComponent<RigidBody>();
        Vector3 v = body?.Velocity ?? Vector3.Zero;
        Vector3 flatV = new(v.X, 0f, v.Z);
        // Reversing keeps the camera behind the nose rather than swinging round to face the car.
        Vector3 nose = Flat(Target.Transform.Forward, _heading);
        Vector3 want = flatV.Length() > MotionHeadingSpeed && Vector3.Dot(flatV, nose) > 0f ? Vector3.Normalize(flatV) : nose;
        _heading = Flat(Vector3.Lerp(_heading, want, Blend(HeadingRate, dt)), want);
        Vector3 line = BallLine(_ballHeading);
        _ballHeading = Flat(Vector3.Lerp(_ballHeading, line, Blend(BallHeadingRate, dt)), line);

        // A teleport (kickoff reset) snaps instead of flying across the pitch.
        if (Vector3.Distance(_free, Blended()) > 30f)
        {
            Snap();
            return;
        }
        _free = Vector3.Lerp(_free, Blended(), Blend(PositionRate, dt));
        _look = Vector3.Lerp(_look, LookPoint(), Blend(LookRate, dt));
        Transform.Position = Place(_free, _lift, out float liftWanted);
        _lift += (liftWanted - _lift) * Blend(LiftRate, dt);
        Vector3 fwd = Aim(Transform.Position) - Transform.Position;
        if (fwd.LengthSquared() > 1e-4f) Transform.Rotation = Transform.LookRotation(fwd, Vector3.UnitY);
    }

    // ---------------------------------------------------------------- car and ball camera

    private Vector3 Blended()
    {
        Vector3 car = Desired(_heading);
        return _ballBlend <= 0f ? car : Vector3.Lerp(car, BallSpot(), Smooth(_ballBlend));
    }

    // Ball camera spots tried when the one behind the car on the ball line will not do: swung round the car
    // (degrees off that line, nearest first), then nearer and lower.
    private static readonly float[] SwingDegrees = [0f, 20f, -20f, 40f, -40f, 60f, -60f, 80f, -80f, 95f, -95f, 110f, -110f, 130f, -130f];
    // Then further and higher (looking down along a wall the car stands against), then nearer and lower.
    private static readonly (float Distance, float Height)[] SpotSizes = [(1f, 1f), (1.3f, 1.6f), (0.75f, 0.8f), (0.55f, 0.6f), (0.4f, 0.5f)];
    // Share of the view (from its centre to its edge) inside which a spot must show the car and the ball.
    public const float BallSpotSpan = 0.95f;
    private int _lastSwing, _lastSize;

    /// <summary>
    /// Where the ball camera stands: behind the car on the car→ball line, so the car is in the foreground
    /// and the view runs past it to the ball. Where that spot is outside the arena, behind a wall or net, or
    /// too close for both to show (the car by its own goal, the ball far upfield), it swings round the car
    /// and comes nearer until one does: the last one that did is tried first, so it does not flicker.
    /// </summary>
    private Vector3 BallSpot()
    {
        if (Ball == null) return Desired(_ballHeading);
        if (TrySpot(_lastSwing, _lastSize, out var spot)) return spot;
        for (int size = 0; size < SpotSizes.Length; size++)
            for (int swing = 0; swing < SwingDegrees.Length; swing++)
                if (TrySpot(swing, size, out spot))
                {
                    _lastSwing = swing;
                    _lastSize = size;
                    return spot;
                }
        return Desired(_ballHeading);
    }

    private bool TrySpot(int swing, int size, out Vector3 spot)
    {
        Vector3 car = Target!.Transform.Position;
        var dir = Vector3.Transform(_ballHeading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, SwingDegrees[swing] * (MathF.PI / 180f)));
        var (d, h) = SpotSizes[size];
        spot = car - dir * (Distance * d) + Vector3.UnitY * (Height * h);
        if (spot != Vector3.Clamp(spot, BoundsMin, BoundsMax)) return false;
        Vector3 from = car + Vector3.UnitY * 1.5f;
        Vector3 ray = spot - from;
        if (Runtime.Physics.RaycastStatic(from, ray, ray.Length() + WallMargin, out _)) return false;
        // Both show when looking midway between them (the aim then settles nearer the ball if it can).
        Vector3 roof = car + Vector3.UnitY * CarLookHeight, b = Ball!.Transform.Position;
        Vector3 toCar = roof - spot, toBall = b - spot;
        if (toCar.LengthSquared() < 1e-4f || toBall.LengthSquared() < 1e-4f) return false;
        Vector3 mid = spot + Vector3.Normalize(toCar) + Vector3.Normalize(toBall);
        var (tanV, tanH) = ViewTangents();
        return Shows(spot, mid, car, tanV, tanH, BallSpotSpan) && Shows(spot, mid, roof, tanV, tanH, BallSpotSpan)
            && Shows(spot, mid, b, tanV, tanH, BallSpotSpan);
    }

    private (float V, float H) ViewTangents()
    {
        var cam = _cam ??= GameObject.GetComponent<Camera>();
        float tanV = MathF.Tan((cam?.FieldOfView ?? 60f) * (MathF.PI / 360f));
        return (tanV, tanV * (cam?.Aspect ?? 16f / 9f));
    }

    private Vector3 Desired(Vector3 heading)
    {
        Vector3 car = Target!.Transform.Position;
        Vector3 free = car - heading * Distance + Vector3.UnitY * Height;
        Vector3 p = Vector3.Clamp(free, BoundsMin, BoundsMax);
        // Pushed in by a wall: rise by what was lost, so the view keeps its angle instead of diving onto the roof.
        float lost = new Vector2(free.X - p.X, free.Z - p.Z).Length();
        if (lost > 0f) p.Y = MathF.Min(BoundsMax.Y, p.Y + lost * ClampRise);
        return p;
    }

    // The flat car→ball direction, or the fallback when the ball sits on the car.
    private Vector3 BallLine(Vector3 fallback)
    {
        if (Ball == null) return fallback;
        Vector3 d = Ball.Transform.Position - Target!.Transform.Position;
        d.Y = 0f;
        return d.Length() > BallLineMin ? Vector3.Normalize(d) : fallback;
    }

    /// <summary>Where the camera looks from <paramref name="from"/>: the car camera's look point, the ball, or between.</summary>
    private Vector3 Aim(Vector3 from)
    {
        if (_ballBlend <= 0f || Ball == null) return _look;
        Vector3 b = Ball.Transform.Position;
        Vector3 car = Target!.Transform.Position + Vector3.UnitY * CarLookHeight;
        var (tanV, tanH) = ViewTangents();
        // Look near the ball, turning towards the car until the car shows too: the first look from the ball's
        // side that keeps both well inside the view. Where none does (pulled in close in front of another
        // car), the car comes first, as the view is the player's.
        // With room to spare first, then up to the view's edges.
        Vector3 aim = AimAtBoth(from, b, car, tanV, tanH, BallAimSlack) ?? AimAtBoth(from, b, car, tanV, tanH, 1f)
            ?? CarFirst(from, b, car, tanV, tanH) ?? Vector3.Lerp(b, car, MaxAimToCar);
        return Vector3.Lerp(_look, aim, Smooth(_ballBlend));
    }

    private static Vector3? AimAtBoth(Vector3 from, Vector3 ball, Vector3 car, float tanV, float tanH, float slack)
    {
        Vector3 carLow = car - Vector3.UnitY * CarLookHeight;
        for (float k = BallAimToCar; k <= MaxAimToCar + 1e-4f; k += AimToCarStep)
        {
            Vector3 a = Vector3.Lerp(ball, car, k);
            if (Shows(from, a, ball, tanV, tanH, slack) && Shows(from, a, carLow, tanV, tanH, slack) && Shows(from, a, car, tanV, tanH, slack))
                return a;
        }
        return null;
    }

    private static Vector3? CarFirst(Vector3 from, Vector3 ball, Vector3 car, float tanV, float tanH)
    {
        Vector3 carLow = car - Vector3.UnitY * CarLookHeight;
        for (float k = BallAimToCar; k <= MaxAimToCar + 1e-4f; k += AimToCarStep)
        {
            Vector3 a = Vector3.Lerp(ball, car, k);
            if (Shows(from, a, carLow, tanV, tanH, BallAimSlack) && Shows(from, a, car, tanV, tanH, BallAimSlack)) return a;
        }
        return null;
    }

    /// <summary>
    /// The final place for the wanted (smoothed) spot: lifted by <paramref name="lift"/>, then kept out of
    /// walls and posts. <paramref name="liftWanted"/> is the lift that would clear any car in the way.
    /// </summary>
    private Vector3 Place(Vector3 want, float lift, out float liftWanted)
    {
        Vector3 from = Target!.Transform.Position + Vector3.UnitY * 1.5f;
        liftWanted = 0f;
        float room = MathF.Max(0f, BoundsMax.Y - want.Y);
        var own = Target.GetComponent<RigidBody>();
        bool clearable = false;
        for (int i = 0; i < LiftSteps; i++)
        {
            float l = MathF.Min(i * LiftStep, room);
            liftWanted = l;
            if (!CarBetween(Unblocked(from, want + Vector3.UnitY * l), own, out _))
            {
                clearable = true;
                break;
            }
            if (l >= room) break;
        }
        Vector3 p = Unblocked(from, want + Vector3.UnitY * MathF.Min(lift, room));
        // No height clears it (it is right behind ours, or there is no room above): come in front of it.
        if (!clearable && CarBetween(p, own, out float carAt))
        {
            Vector3 ray = p - from;
            float len = ray.Length();
            float kept = MathF.Max(MinPullIn, carAt - CarMargin);
            if (len > 1e-3f && kept < len) p = Unblocked(from, from + ray / len * kept + Vector3.UnitY * (len - kept) * PullRise);
        }
        return OutOfCars(Clear(p));
    }

    // Room kept between the camera and any car's box (a close-up after a collision would look from inside it).
    public const float CarBoxMargin = 0.4f;

    private Vector3 OutOfCars(Vector3 p)
    {
        p = OutOf(Target, p);
        for (int i = 0; i < Opponents.Length; i++) p = OutOf(Opponents[i], p);
        return p;
    }

    /// <summary>A point inside a car's box (and its margin) moved out through the side that faces up.</summary>
    private static Vector3 OutOf(GameObject? car, Vector3 p)
    {
        if (car == null || !car.ActiveInHierarchy || car.GetComponent<BoxCollider>() is not { } box) return p;
        var toWorld = car.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return p;
        Vector3 local = Vector3.Transform(p, toLocal) - box.Center;
        Vector3 half = box.Size / 2f + new Vector3(CarBoxMargin);
        if (MathF.Abs(local.X) >= half.X || MathF.Abs(local.Y) >= half.Y || MathF.Abs(local.Z) >= half.Z) return p;
        // Whichever of the box's axes points most upwards (the roof, or a side when the car lies on it).
        var t = car.Transform;
        float ux = t.Right.Y, uy = t.Up.Y, uz = t.Forward.Y;
        if (MathF.Abs(uy) >= MathF.Abs(ux) && MathF.Abs(uy) >= MathF.Abs(uz)) local.Y = MathF.CopySign(half.Y, uy);
        else if (MathF.Abs(ux) >= MathF.Abs(uz)) local.X = MathF.CopySign(half.X, ux);
        else local.Z = MathF.CopySign(half.Z, uz);
        return Vector3.Transform(local + box.Center, toWorld);
    }

    // A car pulled in front of stops this far short of it, and no closer to ours than this.
    private const float CarMargin = 1.5f;
    private const float MinPullIn = 3f;

    /// <summary>
    /// True when another car stands in the way of the view of the player's car: closer than
    /// <see cref="CarClearRadius"/> to the line from the camera spot to it, in front of the camera.
    /// </summary>
    private bool CarBetween(Vector3 camera, RigidBody? own, out float distanceFromCar)
    {
        distanceFromCar = 0f;
        Vector3 from = Target!.Transform.Position + Vector3.UnitY * CarLookHeight;
        Vector3 ray = camera - from;
        float len = ray.Length();
        if (len < 1e-3f) return false;
        Vector3 dir = ray / len;
        bool found = false;
        float nearest = float.MaxValue;
        for (int i = 0; i < Opponents.Length; i++)
        {
            var o = Opponents[i];
            if (o == null || !o.ActiveInHierarchy) continue;
            Vector3 rel = o.Transform.Position - from;
            float along = Vector3.Dot(rel, dir);
            // Beside or behind the player's car, or behind the camera, it hides nothing.
            if (along < CarClearRadius || along > len + CarClearRadius * 0.5f) continue;
            if ((rel - dir * along).Length() >= CarClearRadius) continue;
            if (along < nearest)
            {
                nearest = along;
                found = true;
            }
        }
        if (found) distanceFromCar = nearest;
        return found;
    }

    // How near the line of sight another car's centre may come (a car's half-length and some room).
    public const float CarClearRadius = 2.6f;

    /// <summary>
    /// Where the camera goes so that nothing fixed stands between it and <paramref name="from"/>: a goal post,
    /// the net, a corner wedge or an end wall would otherwise fill the view. Cars and the ball are left out
    /// here; <see cref="Place"/> deals with cars.
    /// </summary>
    private Vector3 Unblocked(Vector3 from, Vector3 want)
    {
        Vector3 ray = want - from;
        float len = ray.Length();
        if (len < 1e-3f || !Runtime.Physics.RaycastStatic(from, ray, len + WallMargin, out var hit)) return want;
        float kept = MathF.Max(0.5f, hit.Distance - WallMargin);
        Vector3 pulled = from + ray / len * kept;
        // Pulled in, it would sit right behind the car, which then fills the view: rise by what was lost
        // instead, looking down on the car, as far as the room above allows.
        Vector3 risen = pulled + Vector3.UnitY * MathF.Max(0f, MathF.Min((len - kept) * PullRise, BoundsMax.Y - pulled.Y));
        Vector3 up = risen - from;
        float upLen = up.Length();
        if (upLen < 1e-3f) return pulled;
        if (!Runtime.Physics.RaycastStatic(from, up, upLen + WallMargin, out var above)) return risen;
        // Something above too: the better of stopping short of it on the rising line or staying pulled in.
        float alongUp = above.Distance - WallMargin;
        return alongUp > kept ? from + up / upLen * alongUp : pulled;
    }

    private static readonly Vector3[] ClearanceDirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY];

    /// <summary>Steps back from any wall, post or net closer than <see cref="Clearance"/> on any side.</summary>
    private Vector3 Clear(Vector3 p)
    {
        for (int i = 0; i < ClearanceDirs.Length; i++)
        {
            Vector3 d = ClearanceDirs[i];
            if (Runtime.Physics.RaycastStatic(p, d, Clearance, out var hit)) p -= d * (Clearance - hit.Distance);
        }
        return p;
    }

    // Metres of height gained per metre a wall takes off the distance.
    public const float PullRise = 0.8f;

    // Metres of height gained per metre the bounds take off the distance.
    public const float ClampRise = 0.6f;

    private Vector3 LookPoint()
    {
        Vector3 car = Target!.Transform.Position + Vector3.UnitY * CarLookHeight;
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

    // ---------------------------------------------------------------- full time

    private void TrackScorer()
    {
        int p = GameScript.PlayerGoals, o = GameScript.OpponentGoals;
        if (p > _lastPlayerGoals) _lastGoalByPlayer = true;
        else if (o > _lastOpponentGoals) _lastGoalByPlayer = false;
        _lastPlayerGoals = p;
        _lastOpponentGoals = o;
    }

    /// <summary>
    /// Behind the end popup: glides to a shot of the ball and the nearer goal, or of the scorer and the goal
    /// when the match ended on a goal (the golden goal, or one whose celebration was still running).
    /// </summary>
    private void FullTime(float dt)
    {
        if (!_fullTime)
        {
            _fullTime = true;
            _fullTimeT = 0f;
            _fullFromPos = Transform.Position;
            _fullFromRot = Transform.Rotation;
            FrameFullTime(out _fullToPos, out _fullLook);
        }
        _fullTimeT = MathF.Min(1f, _fullTimeT + dt / FullTimeGlide);
        float k = Smooth(_fullTimeT);
        Transform.Position = Vector3.Lerp(_fullFromPos, _fullToPos, k);
        var to = Transform.LookRotation(_fullLook - _fullToPos, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(_fullFromRot, to, k);
    }

    private void FrameFullTime(out Vector3 position, out Vector3 look)
    {
        Vector3 b = Ball?.Transform.Position ?? Target!.Transform.Position;
        Vector3 goal = MathF.Abs(b.Z - PlayerGoal.Z) < MathF.Abs(b.Z - OpponentGoal.Z) ? PlayerGoal : OpponentGoal;
        Vector3 subject = b;
        if (GameScript.goalHappened)
        {
            var scorer = _lastGoalByPlayer ? Target : NearestOpponent(b);
            if (scorer != null) subject = scorer.Transform.Position;
        }
        look = (subject + goal) * 0.5f;
        Vector3 span = subject - goal;
        span.Y = 0f;
        // From the pitch side of the goal, turned a little off the goal line so the net shows.
        Vector3 into = goal == PlayerGoal ? Vector3.UnitZ : -Vector3.UnitZ;
        Vector3 side = span.Length() > 2f ? Vector3.Normalize(span) : into;
        if (Vector3.Dot(side, into) < 0.3f) side = Vector3.Normalize(side + into);
        side = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.45f));
        var cam = _cam ??= GameObject.GetComponent<Camera>();
        float tanX = MathF.Tan((cam?.FieldOfView ?? 60f) * (MathF.PI / 360f)) * (cam?.Aspect ?? 16f / 9f);
        float dist = Math.Clamp((span.Length() * 0.5f + 8f) / tanX, FullTimeMinDistance, FullTimeMaxDistance);
        float el = FullTimeElevation * (MathF.PI / 180f);
        Vector3 want = look + side * (dist * MathF.Cos(el)) + Vector3.UnitY * (dist * MathF.Sin(el));
        want = Vector3.Clamp(want, BoundsMin, BoundsMax);
        position = Clear(Unblocked(look + Vector3.UnitY * 1f, want));
    }

    private GameObject? NearestOpponent(Vector3 point)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in Opponents)
        {
            if (o == null || !o.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, point);
            if (d < bestD)
            {
                bestD = d;
                best = o;
            }
        }
        return best;
    }

    // ---------------------------------------------------------------- replay broadcast shot

    /// <summary>Hands the camera to the replay; <see cref="EndBroadcast"/> puts it back where it was.</summary>
    public void BeginBroadcast()
    {
        if (_broadcast) return;
        _broadcast = true;
        _savedPos = Transform.Position;
        _savedRot = Transform.Rotation;
    }

    /// <summary>
    /// One frame of the broadcast shot: high above the side of the pitch, a little back up the pitch from
    /// the ball (on the side away from <paramref name="goalAt"/>, where the clip's goal goes in), following
    /// it. <paramref name="snap"/> cuts straight to it (a new goal's clip).
    /// </summary>
    public void Broadcast(Vector3 ballPos, Vector3 goalAt, float dt, bool snap)
    {
        // Trailing the ball towards the goal it heads for would put the camera behind that goal's line,
        // looking through the side net and the posts.
        float towards = goalAt.Z >= (BoundsMin.Z + BoundsMax.Z) / 2f ? 1f : -1f;
        Vector3 want = new(BoundsMax.X - 2f, MathF.Min(BroadcastHeight, BoundsMax.Y), ballPos.Z - towards * BroadcastTrail);
        want = Vector3.Clamp(want, BoundsMin, BoundsMax);
        float k = snap ? 1f : Blend(BroadcastRate, dt);
        Vector3 pos = snap ? want : Vector3.Lerp(Transform.Position, want, k);
        _bcLook = snap ? ballPos : Vector3.Lerp(_bcLook, ballPos, Blend(BroadcastRate * 3f, dt));
        Transform.Position = pos;
        Vector3 fwd = _bcLook - pos;
        if (fwd.LengthSquared() > 1e-4f) Transform.Rotation = Transform.LookRotation(fwd, Vector3.UnitY);
    }

    public void EndBroadcast()
    {
        if (!_broadcast) return;
        _broadcast = false;
        Transform.Position = _savedPos;
        Transform.Rotation = _savedRot;
    }

    /// <summary>Whether <paramref name="point"/> sits well inside the view from <paramref name="from"/> looking at <paramref name="at"/>.</summary>
    private static bool Shows(Vector3 from, Vector3 at, Vector3 point, float tanV, float tanH, float slack)
    {
        Vector3 fwd = at - from;
        if (fwd.LengthSquared() < 1e-6f) return false;
        fwd = Vector3.Normalize(fwd);
        Vector3 right = Vector3.Cross(fwd, Vector3.UnitY);
        if (right.LengthSquared() < 1e-6f) return false;
        right = Vector3.Normalize(right);
        Vector3 up = Vector3.Cross(right, fwd);
        Vector3 d = point - from;
        float z = Vector3.Dot(d, fwd);
        return z > 0.3f && MathF.Abs(Vector3.Dot(d, up)) <= z * tanV * slack && MathF.Abs(Vector3.Dot(d, right)) <= z * tanH * slack;
    }

    private static float Angle(Vector3 from, Vector3 a, Vector3 b)
    {
        Vector3 da = a - from, db = b - from;
        if (da.LengthSquared() < 1e-6f || db.LengthSquared() < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(da), Vector3.Normalize(db)), -1f, 1f));
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Blend(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-3f ? v / len : fallback;
    }
}
