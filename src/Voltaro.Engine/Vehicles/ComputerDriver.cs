using System.Numerics;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Vehicles;

/// <summary>
/// Drives the <see cref="CarController"/> on its object at <see cref="Target"/> through the same inputs a player
/// uses: steers towards it, slows and hand-brakes for sharp turns, and backs out with the wheels turned the other
/// way when it is stuck (throttling without moving, against a wall).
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
    // Stuck: throttling at under this speed (m/s) for this long starts a back-out of this length.
    public const float StuckSpeed = 1f;
    public const float StuckTime = 1f;
    public const float BackOutTime = 1f;

    private CarController? _car;
    private float _stuckFor;
    private float _backOutLeft;
    private float _backOutSteer;

    /// <summary>The point to drive at; with none the car rolls to a stop.</summary>
    public Transform? Target { get; set; }

    /// <summary>0..1: scales the throttle and the speed it aims for.</summary>
    public float SpeedFactor
    {
        get => _speedFactor;
        set => _speedFactor = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    private float _speedFactor = 1f;

    public bool IsBackingOut => _backOutLeft > 0f;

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
            _stuckFor = 0f;
            _backOutLeft = 0f;
            return;
        }

        Vector3 pos = rb.Position;
        Quaternion rot = rb.Rotation;
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 to = target.Position - pos;
        to -= up * Vector3.Dot(to, up);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd)) * (180f / MathF.PI);
        float speed = Vector3.Dot(rb.Velocity, fwd);
        float steer = Math.Clamp(angle / FullSteerAngle, -1f, 1f);

        if (_backOutLeft > 0f)
        {
            _backOutLeft -= dt;
            car.Throttle = 0f;
            car.Brake = 1f;
            car.Handbrake = 0f;
            car.Steer = _backOutSteer;
            if (_backOutLeft <= 0f) _stuckFor = 0f;
            return;
        }

        float off = MathF.Abs(angle);
        float share = off <= SlowTurnAngle ? 1f
            : MathF.Max(TightTurnSpeedShare, 1f - (off - SlowTurnAngle) / (180f - SlowTurnAngle));
        float wanted = CarController.TopSpeed * _speedFactor * share;
        float throttle = Math.Clamp((wanted - speed) / ThrottleBand, 0f, 1f) * _speedFactor;
        float brake = speed > wanted + BrakeMargin ? Math.Clamp((speed - wanted - BrakeMargin) / ThrottleBand, 0f, 1f) : 0f;

        car.Throttle = throttle;
        car.Brake = brake;
        car.Handbrake = off > HandbrakeAngle && speed > HandbrakeMinSpeed ? 1f : 0f;
        car.Steer = steer;

        // Stuck: pushing without getting anywhere; back out turning the other way so the nose swings round.
        if (throttle > 0.2f && MathF.Abs(speed) < StuckSpeed) _stuckFor += dt;
        else _stuckFor = 0f;
        if (_stuckFor >= StuckTime)
        {
            _stuckFor = 0f;
            _backOutLeft = BackOutTime;
            _backOutSteer = steer == 0f ? 0f : -MathF.Sign(steer);
        }
    }
}
