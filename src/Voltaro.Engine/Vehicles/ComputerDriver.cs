using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Vehicles;

/// <summary>
/// How well a computer driver plays. The default (all zero) drives straight at the target as soon as it sees it
/// and never boosts.
/// </summary>
public struct DriverSkill
{
    /// <summary>Seconds its view of the target (and the ball) lags behind the world.</summary>
    public float Reaction { get; set; }
    /// <summary>Seconds ahead it aims at a moving target.</summary>
    public float Lead { get; set; }
    /// <summary>0..1: how far it swings round to come at the target from the ball's far side and then drives through the ball.</summary>
    public float LineUp { get; set; }
    /// <summary>It boosts on a straight run at least this far (m) from where it aims; 0 never boosts.</summary>
    public float BoostDistance { get; set; }
    /// <summary>Metres its aim sits off to the side (a driver's own habit, drawn per match).</summary>
    public float AimOffset { get; set; }
}

/// <summary>
/// Drives the <see cref="CarController"/> on its object at <see cref="Target"/> through the same inputs a player
/// uses: steers towards it, slows and hand-brakes for sharp turns, backs round onto a target inside its turning
/// circle, and backs out of whatever holds it (a wall, a post, a goal pocket) with the lock that takes it away.
/// </summary>
public sealed class ComputerDriver : Behaviour, IPhysicsStep
{
    // Aiming: the angle off the nose (degrees) that gets full steering lock.
    public const float FullSteerAngle = 30f;
    // Speed: how far below the wanted speed gives full throttle (m/s), and the margin above it before braking.
    public const float ThrottleBand = 3f;
    public const float BrakeMargin = 4f;
    // Turns: off-nose angles (degrees) past which it slows down, and past which it hand-brakes at speed.
    public const float SlowTurnAngle = 45f;
    public const float HandbrakeAngle = 80f;
    public const float HandbrakeMinSpeed = 7f;
    // Slowest share of the wanted speed kept for the sharpest turn.
    public const float TightTurnSpeedShare = 0.35f;
    // Blocked: throttling at under this speed (m/s) for this long starts a back-out of this length.
    public const float StuckSpeed = 1f;
    public const float StuckTime = 1f;
    public const float BackOutTime = 1f;
    // No progress towards the target for this long (however it moves) starts a longer back-out.
    public const float EscapeAfter = 3f;
    public const float EscapeTime = 1.4f;
    // The turning circle at walking pace: wheelbase over the tangent of full lock. A target inside it, this far
    // off the nose, is turned onto by reversing with the opposite lock until it is within the second angle.
    public static readonly float TurnRadius = 2f * CarController.HalfWheelbase / MathF.Tan(CarController.MaxSteerLow * MathF.PI / 180f);
    public const float ReverseTurnAngle = 60f;
    public const float ReverseTurnDoneAngle = 30f;
    public const float ReverseTurnMaxTime = 1.5f;
    public const float ReverseTurnMaxSpeed = 3f;
    // Lining up: the detour round the ball when on its wrong side, and the cone behind the ball in which it
    // drives through the ball rather than at the target.
    public const float DetourAhead = 3.5f;
    public const float DetourSide = 4.5f;
    public const float PushConeDegrees = 30f;
    public const float PushThrough = 3f;
    // The aim offset is whole from this far (m) and shrinks with the distance nearer in.
    public const float AimOffsetRange = 12f;
    // Boost only on a straight run.
    public const float BoostAngle = 8f;
    // Reaction: the longest lag kept, in physics steps.
    public const int ReactionSteps = 40;
    // What sensing an obstacle means when backing out: how far the corner rays look and how much nearer one side must be.
    public const float SenseDistance = 3f;
    public const float SenseMargin = 0.3f;
    public const float SideClearance = 0.6f;

    private CarController? _car;
    private float _stuckFor;
    private float _backOutLeft;
    private float _backOutSteer;
    private bool _escapeForward;
    private float _reverseTurnLeft;
    private readonly ProgressWatch _progress = new();
    private float _nextEscapeAt = EscapeAfter;
    private int _failedEscapes;
    private readonly Vector3[] _seenTarget = new Vector3[ReactionSteps + 1];
    private readonly Vector3[] _seenBall = new Vector3[ReactionSteps + 1];
    private int _seenCount, _seenHead;
    private Vector3 _targetVelocity, _lastSeen;
    private bool _haveLastSeen;

    /// <summary>The point to drive at; with none the car rolls to a stop.</summary>
    public Transform? Target { get; set; }

    /// <summary>The object the target is set beyond (the ball); with it and some <see cref="DriverSkill.LineUp"/> the driver lines up.</summary>
    public Transform? Ball { get; set; }

    public DriverSkill Skill { get; set; }

    /// <summary>0..1: scales the throttle and the speed it aims for.</summary>
    public float SpeedFactor
    {
        get => _speedFactor;
        set => _speedFactor = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    private float _speedFactor = 1f;

    public bool IsBackingOut => _backOutLeft > 0f;
    public bool IsTurningInReverse => _reverseTurnLeft > 0f;

    /// <summary>Seconds since the car last got anywhere towards its target.</summary>
    public float NoProgressTime => _progress.Idle;

    /// <summary>The point it aimed at on the last step.</summary>
    public Vector3 Aim { get; private set; }

    /// <summary>Forgets the chase so far (after the car was put somewhere else).</summary>
    public void ClearProgress()
    {
        _progress.Clear();
        _nextEscapeAt = EscapeAfter;
        _failedEscapes = 0;
        _stuckFor = _backOutLeft = _reverseTurnLeft = 0f;
        _seenCount = 0;
        _haveLastSeen = false;
    }

    protected internal override void OnStart() => _car = GameObject.GetComponent<CarController>();

    public void OnPhysicsStep()
    {
        _car ??= GameObject.GetComponent<CarController>();
        var car = _car;
        var rb = car?.Body;
        if (car == null || rb == null) return;
        float dt = Time.DeltaTime;

        car.Boost = false;
        car.Pitch = 0f;
        car.Yaw = 0f;
        var target = Target;
        if (target == null || target.GameObject.IsDestroyed)
        {
            car.Throttle = 0f;
            car.Brake = 0f;
            car.Handbrake = 0f;
            car.Steer = 0f;
            ClearProgress();
            return;
        }

        Vector3 pos = rb.Position;
        Quaternion rot = rb.Rotation;
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        var skill = Skill;
        var ball = Ball;
        See(target.Position, ball != null && !ball.GameObject.IsDestroyed ? ball.Position : target.Position, skill.Reaction, dt,
            out Vector3 seenTarget, out Vector3 seenBall);

        Vector3 aim = AimPoint(pos, seenTarget, seenBall, ball != null, skill, out bool pushing);
        Aim = aim;
        Vector3 to = aim - pos;
        to -= up * Vector3.Dot(to, up);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd)) * (180f / MathF.PI);
        float speed = Vector3.Dot(rb.Velocity, fwd);
        float steer = Math.Clamp(angle / FullSteerAngle, -1f, 1f);
        float off = MathF.Abs(angle);

        // On its way round the ball, getting to the detour point is progress; pushing, only the target counts.
        if (_progress.Update(pos, rb.Velocity, seenTarget, dt, pushing ? null : aim, fwd)) _failedEscapes = 0;
        // The next escape is due a while after the last one, or sooner once the car got going again.
        // A car held in one spot escapes after EscapeAfter; one that is moving about (a U-turn on its way round
        // to the ball) is given as long again before it is called stuck.
        float stuckFor = MathF.Max(_progress.Held, _progress.NoProgress - EscapeAfter);
        _nextEscapeAt = MathF.Min(_nextEscapeAt, stuckFor + EscapeAfter);

        if (_backOutLeft > 0f)
        {
            _backOutLeft -= dt;
            if (_escapeForward)
            {
                // Backed up against something: pull away forwards on full lock instead.
                car.Throttle = _speedFactor;
                car.Brake = 0f;
                car.Handbrake = 0f;
                car.Steer = _backOutSteer;
            }
            else Reverse(car, _backOutSteer);
            if (_backOutLeft <= 0f) _stuckFor = 0f;
            return;
        }

        // Held somewhere for a while, whatever the wheels do: back out, away from what holds it.
        if (stuckFor >= _nextEscapeAt)
        {
            _nextEscapeAt = stuckFor + EscapeAfter;
            StartBackOut(rb, pos, fwd, right, angle, EscapeTime);
            // The same way out failed last time: try the other lock.
            if (_failedEscapes++ % 2 == 1) _backOutSteer = _backOutSteer == 0f ? 1f : -_backOutSteer;
            return;
        }

        // A target inside the turning circle cannot be reached going forward: back round onto it.
        if (_reverseTurnLeft > 0f)
        {
            _reverseTurnLeft -= dt;
            if (off <= ReverseTurnDoneAngle) _reverseTurnLeft = 0f;
            else
            {
                Reverse(car, -MathF.Sign(angle));
                return;
            }
        }
        bool insideCircle = off > ReverseTurnAngle && InsideTurningCircle(pos, right, angle, aim);
        // Slow enough, it backs round; at speed it first slows down to turn tighter.
        if (_reverseTurnLeft <= 0f && insideCircle && speed <= ReverseTurnMaxSpeed && !BlockedBehind(rb, pos, fwd, right))
        {
            _reverseTurnLeft = ReverseTurnMaxTime;
            Reverse(car, -MathF.Sign(angle));
            return;
        }

        float share = off <= SlowTurnAngle ? 1f
            : MathF.Max(TightTurnSpeedShare, 1f - (off - SlowTurnAngle) / (180f - SlowTurnAngle));
        float wanted = CarController.TopSpeed * _speedFactor * share;
        if (insideCircle) wanted = MathF.Min(wanted, ReverseTurnMaxSpeed);
        float throttle = Math.Clamp((wanted - speed) / ThrottleBand, 0f, 1f) * _speedFactor;
        float brake = speed > wanted + BrakeMargin ? Math.Clamp((speed - wanted - BrakeMargin) / ThrottleBand, 0f, 1f) : 0f;

        // Still rolling backwards from a reverse: stop hard, and with the lock the other way, as the nose of a
        // car going backwards swings the opposite way to its wheels.
        if (speed < -CarController.ReverseSwitchSpeed)
        {
            throttle = 1f;
            brake = 0f;
            steer = -steer;
        }

        car.Throttle = throttle;
        car.Brake = brake;
        car.Handbrake = off > HandbrakeAngle && speed > HandbrakeMinSpeed ? 1f : 0f;
        car.Steer = steer;
        car.Boost = skill.BoostDistance > 0f && pushing && off < BoostAngle && speed > 4f
            && Flat(aim - pos).Length() > skill.BoostDistance;

        // Pushing without getting anywhere: back out at once.
        if (throttle > 0.2f && MathF.Abs(speed) < StuckSpeed) _stuckFor += dt;
        else _stuckFor = 0f;
        if (_stuckFor >= StuckTime)
        {
            _stuckFor = 0f;
            StartBackOut(rb, pos, fwd, right, angle, BackOutTime);
        }
    }

    private static void Reverse(CarController car, float steer)
    {
        car.Throttle = 0f;
        car.Brake = 1f;
        car.Handbrake = 0f;
        car.Steer = steer;
        car.Boost = false;
    }

    private void StartBackOut(RigidBody rb, Vector3 pos, Vector3 fwd, Vector3 right, float angle, float time)
    {
        _backOutLeft = time;
        _reverseTurnLeft = 0f;
        _escapeForward = BlockedBehind(rb, pos, fwd, right);
        _backOutSteer = _escapeForward ? PullAwaySteer(Runtime.Physics, rb, pos, fwd, right, angle)
            : EscapeSteer(Runtime.Physics, rb, pos, fwd, right, angle);
    }

    /// <summary>
    /// The lock to pull away forwards with when backed up against something: the nose swings away from an
    /// obstacle close ahead of one side (a post at a front corner), else towards the target.
    /// </summary>
    public static float PullAwaySteer(PhysicsWorld physics, RigidBody? self, Vector3 pos, Vector3 fwd, Vector3 right, float angleToTarget)
    {
        float ahead = SideAhead(physics, self, pos, fwd, right);
        if (ahead != 0f) return -ahead;
        return MathF.Abs(angleToTarget) < 1f ? 1f : MathF.Sign(angleToTarget);
    }

    /// <summary>
    /// The lock to back out with: the rear swings away from an obstacle close behind one side, else the nose
    /// swings away from one close ahead of one side, else the nose swings towards the target
    /// (<paramref name="angleToTarget"/>, degrees, positive to the right). Reversing, a right lock swings the nose left.
    /// </summary>
    public static float EscapeSteer(PhysicsWorld physics, RigidBody? self, Vector3 pos, Vector3 fwd, Vector3 right, float angleToTarget)
    {
        float halfW = CarController.HalfTrack, halfL = CarController.HalfWheelbase + 0.5f;
        float rl = Sense(physics, self, pos - fwd * halfL - right * halfW, -fwd);
        float rr = Sense(physics, self, pos - fwd * halfL + right * halfW, -fwd);
        if (MathF.Min(rl, rr) < SenseDistance && MathF.Abs(rl - rr) > SenseMargin) return rl < rr ? 1f : -1f;
        // Flush against something along one side (a side net, a wall): straight back, sliding along it, as
        // either lock would swing one end into it.
        float sl = Sense(physics, self, pos, -right) - halfW, sr = Sense(physics, self, pos, right) - halfW;
        if (MathF.Min(sl, sr) < SideClearance) return 0f;
        float ahead = SideAhead(physics, self, pos, fwd, right);
        if (ahead != 0f) return ahead;
        return MathF.Abs(angleToTarget) < 1f ? 0f : -MathF.Sign(angleToTarget);
    }

    /// <summary>Which front corner has an obstacle clearly nearer ahead of it: -1 left, 1 right, 0 neither.</summary>
    private static float SideAhead(PhysicsWorld physics, RigidBody? self, Vector3 pos, Vector3 fwd, Vector3 right)
    {
        float halfW = CarController.HalfTrack, halfL = CarController.HalfWheelbase + 0.5f;
        float fl = Sense(physics, self, pos + fwd * halfL - right * halfW, fwd);
        float fr = Sense(physics, self, pos + fwd * halfL + right * halfW, fwd);
        if (MathF.Min(fl, fr) < SenseDistance && MathF.Abs(fl - fr) > SenseMargin) return fl < fr ? -1f : 1f;
        return 0f;
    }

    private static float Sense(PhysicsWorld physics, RigidBody? self, Vector3 origin, Vector3 dir)
        => physics.Raycast(origin, dir, SenseDistance, out var hit, self) ? hit.Distance : SenseDistance;

    private bool BlockedBehind(RigidBody rb, Vector3 pos, Vector3 fwd, Vector3 right)
    {
        float halfL = CarController.HalfWheelbase + 0.5f;
        return MathF.Min(Sense(Runtime.Physics, rb, pos - fwd * halfL - right * 0.5f, -fwd),
            Sense(Runtime.Physics, rb, pos - fwd * halfL + right * 0.5f, -fwd)) < 1.5f;
    }

    /// <summary>Whether <paramref name="aim"/> lies inside the circle the car turns on at full lock towards it.</summary>
    public static bool InsideTurningCircle(Vector3 pos, Vector3 right, float angle, Vector3 aim)
    {
        Vector3 centre = pos + Flat(right) * (MathF.Sign(angle) * TurnRadius);
        return Flat(aim - centre).Length() < TurnRadius;
    }

    /// <summary>
    /// Where to steer for: the target (led by its motion), or with a ball and some line-up skill a detour round
    /// the ball when the car is on its wrong side, and a point through the ball once the car is behind it.
    /// </summary>
    private Vector3 AimPoint(Vector3 pos, Vector3 target, Vector3 ball, bool haveBall, in DriverSkill skill, out bool pushing)
    {
        float dist = Flat(target - pos).Length();
        Vector3 led = target + _targetVelocity * (skill.Lead * Math.Clamp(dist / 10f, 0.3f, 1f));
        Vector3 ledBall = ball + (led - target);
        pushing = true;
        Vector3 aim = led;
        if (haveBall && skill.LineUp > 0f)
        {
            // The line runs from the ball through the target; the car wants to be on it beyond the target.
            Vector3 line = Flat(led - ledBall);
            if (line.LengthSquared() > 1e-6f)
            {
                line = Vector3.Normalize(line);
                Vector3 rel = Flat(pos - ledBall);
                float along = Vector3.Dot(rel, line);
                Vector3 side = new(line.Z, 0f, -line.X);
                float s = Vector3.Dot(rel, side) >= 0f ? 1f : -1f;
                float lineUp = Math.Clamp(skill.LineUp, 0f, 1f);
                if (along < 0.5f)
                {
                    // Wrong side: go round the ball, not through it.
                    Vector3 detour = ledBall + line * DetourAhead + side * (s * DetourSide);
                    aim = Vector3.Lerp(led, detour, lineUp);
                    pushing = false;
                }
                else
                {
                    float cone = AngleBetween(-rel, -line);
                    if (cone < PushConeDegrees) aim = Vector3.Lerp(led, ledBall - line * PushThrough, lineUp);
                    else pushing = false;
                }
            }
        }
        if (skill.AimOffset != 0f)
        {
            // Off by its full amount from afar, closing in as the car does, so it still meets what it aims at.
            Vector3 toAim = Flat(aim - pos);
            float range = toAim.Length();
            if (range > 1e-3f)
            {
                toAim /= range;
                aim += new Vector3(toAim.Z, 0f, -toAim.X) * (skill.AimOffset * MathF.Min(1f, range / AimOffsetRange));
            }
        }
        return aim;
    }

    /// <summary>What the driver sees this step: the target and ball as they were its reaction time ago.</summary>
    private void See(Vector3 target, Vector3 ball, float reaction, float dt, out Vector3 seenTarget, out Vector3 seenBall)
    {
        int lag = dt > 0f ? Math.Clamp((int)MathF.Round(reaction / dt), 0, ReactionSteps) : 0;
        _seenHead = (_seenHead + 1) % _seenTarget.Length;
        _seenTarget[_seenHead] = target;
        _seenBall[_seenHead] = ball;
        if (_seenCount < _seenTarget.Length) _seenCount++;
        lag = Math.Min(lag, _seenCount - 1);
        int i = (_seenHead - lag + _seenTarget.Length) % _seenTarget.Length;
        seenTarget = _seenTarget[i];
        seenBall = _seenBall[i];
        if (_haveLastSeen && dt > 0f)
        {
            Vector3 v = (seenTarget - _lastSeen) / dt;
            // A jump (the kickoff reset) is no motion to lead.
            if (v.LengthSquared() > 40f * 40f) v = Vector3.Zero;
            _targetVelocity = Vector3.Lerp(_targetVelocity, Flat(v), 0.2f);
        }
        _lastSeen = seenTarget;
        _haveLastSeen = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 180f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }
}

/// <summary>
/// Whether a car is getting anywhere towards a target: closer by a metre (having moved a metre itself), or
/// heading at it at speed. Circling, pinned or wedged, it is not, however fast its wheels turn; nor is a car
/// that has not left a small circle, whatever the target does.
/// </summary>
public sealed class ProgressWatch
{
    public const float CloserBy = 1f;
    public const float MovedBy = 1f;
    public const float HeadingSpeed = 2f;
    public const float HeadingCosine = 0.85f;
    public const float HeadingSlack = 0.5f;
    // A car that moved further than this in one step was put somewhere else.
    public const float JumpDistance = 4f;
    public const float HoldRadius = 4f;

    private bool _started;
    private float _refDist, _refAimDist = float.MaxValue;
    private bool _aimCredited;
    private float _nearest, _sinceNearest;
    private Vector3 _nearestTarget;
    private Vector3 _refPos, _refTarget, _lastPos, _holdAt;
    private float _noProgress, _held;

    /// <summary>
    /// Seconds since the last progress, since the car last left a small circle, or since it last came nearer a
    /// target that stays put than it had ever been (round and round a still ball), whichever is longest.
    /// </summary>
    public float Idle => MathF.Max(MathF.Max(_noProgress, _held), _sinceNearest);
    /// <summary>Seconds since the last progress.</summary>
    public float NoProgress => _noProgress;
    /// <summary>Seconds since the car last left a small circle.</summary>
    public float Held => _held;

    public void Clear()
    {
        _started = false;
        _noProgress = _held = _sinceNearest = 0f;
        _refAimDist = float.MaxValue;
        _aimCredited = false;
    }

    /// <summary>
    /// One step; true when the car made progress in it. Heading at speed for <paramref name="aim"/>, the point it
    /// steers for on its way round to the target (a detour round the ball) facing <paramref name="forward"/>,
    /// counts too, on its first approach after turning round to it.
    /// </summary>
    public bool Update(Vector3 pos, Vector3 velocity, Vector3 target, float dt, Vector3? aim = null, Vector3 forward = default)
    {
        Vector3 heading3 = Flat(forward);
        Vector3 to = Flat(target - pos);
        float dist = to.Length();
        if (!_started || Flat(pos - _lastPos).Length() > JumpDistance)
        {
            _started = true;
            Mark(pos, target, dist);
            _nearestTarget = target;
            _nearest = dist;
            _sinceNearest = 0f;
            _lastPos = _holdAt = pos;
            _held = 0f;
            return true;
        }
        _lastPos = pos;
        if (Flat(target - _nearestTarget).Length() > CloserBy || dist < _nearest - CloserBy)
        {
            _nearestTarget = target;
            _nearest = dist;
            _sinceNearest = 0f;
        }
        else _sinceNearest += dt;
        if (Flat(pos - _holdAt).Length() > HoldRadius)
        {
            _holdAt = pos;
            _held = 0f;
        }
        else _held += dt;
        Vector3 v = Flat(velocity);
        // Heading at it counts only when that is not a run-up it made before (charging a wall again and again).
        bool heading = dist > 1e-3f && dist <= _refDist + HeadingSlack && Vector3.Dot(v, to) / dist > HeadingSpeed
            && Vector3.Dot(Vector3.Normalize(v + new Vector3(1e-6f, 0f, 0f)), to / dist) > HeadingCosine;
        bool closer = _refDist - dist >= CloserBy && Flat(pos - _refPos).Length() >= MovedBy;
        bool towardsAim = false;
        if (aim is Vector3 a)
        {
            Vector3 toAim = Flat(a - pos);
            float aimDist = toAim.Length();
            // A run at the aim starts whenever the car faces away from it (turning round); only its first
            // approach counts, not a second charge from where it backed out to.
            if (aimDist > 1e-3f && Vector3.Dot(heading3, toAim) <= 0f) _refAimDist = aimDist;
            towardsAim = !_aimCredited && aimDist > 1e-3f && aimDist <= _refAimDist + HeadingSlack && Vector3.Dot(v, toAim) / aimDist > HeadingSpeed
                && Vector3.Dot(Vector3.Normalize(v + new Vector3(1e-6f, 0f, 0f)), toAim / aimDist) > HeadingCosine;
            if (towardsAim) _refAimDist = aimDist;
        }
        // One detour is credited until the car gets somewhere towards the target itself: going round and round
        // between detour and target is no progress.
        if (heading || closer) _aimCredited = false;
        else if (towardsAim) _aimCredited = true;
        if (heading || closer || towardsAim)
        {
            Mark(pos, target, dist);
            return true;
        }
        _noProgress += dt;
        // The target moved away: measure getting closer from here on, without calling that progress.
        if (dist > _refDist && Flat(target - _refTarget).Length() > CloserBy)
        {
            _refDist = dist;
            _refTarget = target;
        }
        return false;
    }

    private void Mark(Vector3 pos, Vector3 target, float dist)
    {
        _noProgress = 0f;
        _refDist = dist;
        _refPos = pos;
        _refTarget = target;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
