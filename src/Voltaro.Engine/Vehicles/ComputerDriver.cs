using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Vehicles;

/// <summary>Where a planner wants the car to go this step.</summary>
public struct DriveRequest
{
    /// <summary>The point to steer for.</summary>
    public Vector3 Aim { get; set; }
    /// <summary>Where the car is ultimately headed (getting nearer it is progress); the aim itself when it is the end.</summary>
    public Vector3 Destination { get; set; }
    /// <summary>The aim is the destination's own approach, not a waypoint on the way round to it.</summary>
    public bool Direct { get; set; }
    /// <summary>It may boost on a straight run this far (m) or more from the aim; 0 never.</summary>
    public float BoostDistance { get; set; }
    /// <summary>No backing round onto the aim: forwards only (a run at a ball that is on its way).</summary>
    public bool ForwardOnly { get; set; }
    /// <summary>0..1: the share of the driver's speed wanted (1 unless it means to arrive slowly).</summary>
    public float SpeedShare { get; set; }
}

/// <summary>Decides, each physics step, where a <see cref="ComputerDriver"/> goes; false: nowhere (it rolls to a stop).</summary>
public interface IDrivePlanner
{
    bool Plan(ComputerDriver driver, float dt, out DriveRequest request);
}

/// <summary>
/// Drives the <see cref="CarController"/> on its object through the same inputs a player uses, at the point its
/// <see cref="Planner"/> asks for (or at <see cref="Target"/> without one): steers towards it, slows and
/// hand-brakes for sharp turns, backs round onto a point inside its turning circle, and backs out of whatever
/// holds it (a wall, a post, a goal pocket) with the lock that takes it away.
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
    // No progress towards the destination for this long (however it moves) starts a longer back-out.
    public const float EscapeAfter = 3f;
    public const float EscapeTime = 1.4f;
    // The turning circle at walking pace: wheelbase over the tangent of full lock. A point inside it, this far
    // off the nose, is turned onto by reversing with the opposite lock until it is within the second angle.
    public static readonly float TurnRadius = 2f * CarController.HalfWheelbase / MathF.Tan(CarController.MaxSteerLow * MathF.PI / 180f);
    public const float ReverseTurnAngle = 60f;
    public const float ReverseTurnDoneAngle = 30f;
    public const float ReverseTurnMaxTime = 1.5f;
    public const float ReverseTurnMaxSpeed = 3f;
    // Walled ahead: an obstacle within this share of the turning radius of the nose, or the nose pitched up a
    // bank by this much (sine).
    public const float WalledAheadShare = 0.8f;
    public const float NoseUpBank = 0.15f;
    // Boost only on a straight run.
    public const float BoostAngle = 8f;
    // What sensing an obstacle means when backing out: how far the corner rays look and how much nearer one side must be.
    public const float SenseDistance = 3f;
    public const float SenseMargin = 0.3f;
    public const float SideClearance = 0.6f;
    // Truly blocked: asking for drive either way at under this speed (m/s), without getting this far (m) from
    // where the spell began. Manoeuvring at speed, however long, is not blocked.
    public const float BlockedSpeed = 0.8f;
    public const float BlockedRadius = 2f;
    public const float BlockedInput = 0.2f;

    private CarController? _car;
    private float _stuckFor;
    private float _backOutLeft;
    private float _backOutSteer;
    private bool _escapeForward;
    private float _reverseTurnLeft;
    private readonly ProgressWatch _progress = new();
    private float _nextEscapeAt = EscapeAfter;
    private int _failedEscapes;
    private float _blocked;
    private Vector3 _blockedAt;
    private bool _blockedStarted;
    private bool _escapeStarted;

    /// <summary>The point to drive at when there is no <see cref="Planner"/>; with neither the car rolls to a stop.</summary>
    public Transform? Target { get; set; }

    /// <summary>Where to go each step, when set.</summary>
    public IDrivePlanner? Planner { get; set; }

    /// <summary>0..1: scales the throttle and the speed it aims for.</summary>
    public float SpeedFactor
    {
        get => _speedFactor;
        set => _speedFactor = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    private float _speedFactor = 1f;

    public bool IsBackingOut => _backOutLeft > 0f;
    public bool IsTurningInReverse => _reverseTurnLeft > 0f;

    /// <summary>Seconds since the car last got anywhere towards its destination.</summary>
    public float NoProgressTime => _progress.Idle;

    /// <summary>
    /// Seconds the car has spent asking for drive (forwards or back) while hardly moving, since it last got a
    /// couple of metres from where that began: wedged, pinned or beached, not manoeuvring.
    /// </summary>
    public float BlockedTime => _blocked;

    /// <summary>How many back-outs it has started (for tests and the harness).</summary>
    public int Escapes { get; private set; }

    /// <summary>The point it aimed at on the last step.</summary>
    public Vector3 Aim { get; private set; }

    /// <summary>The car's controller and body, once started (for planners).</summary>
    public CarController? Car => _car;

    /// <summary>Forgets the chase so far (after the car was put somewhere else).</summary>
    public void ClearProgress()
    {
        _progress.Clear();
        _nextEscapeAt = EscapeAfter;
        _failedEscapes = 0;
        _stuckFor = _backOutLeft = _reverseTurnLeft = 0f;
        _blocked = 0f;
        _blockedStarted = false;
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
        DriveRequest req;
        bool go;
        if (Planner != null) go = Planner.Plan(this, dt, out req);
        else
        {
            var target = Target;
            go = target != null && !target.GameObject.IsDestroyed;
            req = go ? new DriveRequest { Aim = target!.Position, Destination = target.Position, Direct = true, SpeedShare = 1f } : default;
        }
        if (!go)
        {
            car.Throttle = 0f;
            car.Brake = 0f;
            car.Handbrake = 0f;
            car.Steer = 0f;
            ClearProgress();
            return;
        }
        Steer(car, rb, req, dt);
        TrackBlocked(car, rb, dt);
    }

    private void Steer(CarController car, RigidBody rb, in DriveRequest req, float dt)
    {
        Vector3 pos = rb.Position;
        Quaternion rot = rb.Rotation;
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 aim = req.Aim;
        Aim = aim;
        Vector3 to = aim - pos;
        to -= up * Vector3.Dot(to, up);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd)) * (180f / MathF.PI);
        float speed = Vector3.Dot(rb.Velocity, fwd);
        float steer = Math.Clamp(angle / FullSteerAngle, -1f, 1f);
        float off = MathF.Abs(angle);

        // On its way round to the destination, getting to the waypoint is progress; going direct, only the destination counts.
        bool progressed = _progress.Update(pos, rb.Velocity, req.Destination, dt, req.Direct ? null : aim, fwd);
        // The first step after an escape starts the watch afresh; that is no progress.
        if (_escapeStarted) _escapeStarted = false;
        else if (progressed) _failedEscapes = 0;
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
            if (_backOutLeft <= 0f)
            {
                // Out: what counts from here is how the car does from where the escape left it.
                _stuckFor = 0f;
                _progress.Clear();
                _escapeStarted = true;
                _nextEscapeAt = EscapeAfter;
            }
            return;
        }

        // Held somewhere for a while, whatever the wheels do: back out, away from what holds it.
        if (stuckFor >= _nextEscapeAt)
        {
            StartBackOut(rb, pos, fwd, right, angle, EscapeTime);
            // The same way out failed last time: try the other lock.
            if (_failedEscapes++ % 2 == 1) _backOutSteer = _backOutSteer == 0f ? 1f : -_backOutSteer;
            return;
        }

        // A point inside the turning circle cannot be reached going forward: back round onto it.
        if (_reverseTurnLeft > 0f)
        {
            _reverseTurnLeft -= dt;
            if (off <= ReverseTurnDoneAngle || req.ForwardOnly) _reverseTurnLeft = 0f;
            else
            {
                Reverse(car, -MathF.Sign(angle));
                return;
            }
        }
        bool insideCircle = off > ReverseTurnAngle && InsideTurningCircle(pos, right, angle, aim);
        // Nose to a wall (or on the bank at its foot) with the aim well round: a forward turn only runs the nose
        // back into the wall, so it backs round, as a person does a three-point turn.
        bool walledAhead = off > ReverseTurnAngle && speed <= ReverseTurnMaxSpeed && WalledAhead(rb, pos, fwd, right);
        // Slow enough, it backs round; at speed it first slows down to turn tighter.
        if (!req.ForwardOnly && _reverseTurnLeft <= 0f && (insideCircle || walledAhead) && speed <= ReverseTurnMaxSpeed && !BlockedBehind(rb, pos, fwd, right))
        {
            _reverseTurnLeft = ReverseTurnMaxTime;
            Reverse(car, -MathF.Sign(angle));
            return;
        }

        float share = off <= SlowTurnAngle ? 1f
            : MathF.Max(TightTurnSpeedShare, 1f - (off - SlowTurnAngle) / (180f - SlowTurnAngle));
        float wanted = CarController.TopSpeed * _speedFactor * share * Math.Clamp(req.SpeedShare, 0f, 1f);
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
        car.Boost = req.BoostDistance > 0f && off < BoostAngle && speed > 4f && Flat(aim - pos).Length() > req.BoostDistance;
        // The boost carries it past the speed it aims for: no braking against it.
        if (car.Boost) car.Brake = 0f;

        // Pushing without getting anywhere: back out at once.
        if (throttle > 0.2f && MathF.Abs(speed) < StuckSpeed) _stuckFor += dt;
        else _stuckFor = 0f;
        if (_stuckFor >= StuckTime)
        {
            _stuckFor = 0f;
            StartBackOut(rb, pos, fwd, right, angle, BackOutTime);
        }
    }

    private void TrackBlocked(CarController car, RigidBody rb, float dt)
    {
        Vector3 pos = rb.Position;
        if (!_blockedStarted || Flat(pos - _blockedAt).Length() > BlockedRadius)
        {
            _blockedStarted = true;
            _blockedAt = pos;
            _blocked = 0f;
        }
        bool asking = car.Throttle > BlockedInput || car.Brake > BlockedInput;
        if (asking && rb.Velocity.Length() < BlockedSpeed) _blocked += dt;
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
        Escapes++;
        _backOutLeft = time;
        _reverseTurnLeft = 0f;
        // A new try: what it did before the escape says nothing about how the escape goes.
        _progress.Clear();
        _escapeStarted = true;
        _nextEscapeAt = EscapeAfter + time;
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

    /// <summary>
    /// Whether the car cannot swing its nose round going forward: something within the turning radius straight
    /// ahead of its nose, or its nose up a bank.
    /// </summary>
    private bool WalledAhead(RigidBody rb, Vector3 pos, Vector3 fwd, Vector3 right)
    {
        if (fwd.Y > NoseUpBank) return true;
        float halfL = CarController.HalfWheelbase + 0.5f;
        float reach = MathF.Min(SenseDistance, TurnRadius * WalledAheadShare);
        return MathF.Min(Sense(Runtime.Physics, rb, pos + fwd * halfL - right * CarController.HalfTrack, fwd),
            Sense(Runtime.Physics, rb, pos + fwd * halfL + right * CarController.HalfTrack, fwd)) < reach;
    }

    /// <summary>Whether <paramref name="aim"/> lies inside the circle the car turns on at full lock towards it.</summary>
    public static bool InsideTurningCircle(Vector3 pos, Vector3 right, float angle, Vector3 aim)
    {
        Vector3 centre = pos + Flat(right) * (MathF.Sign(angle) * TurnRadius);
        return Flat(aim - centre).Length() < TurnRadius;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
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
