using System.Numerics;
using System.Runtime.CompilerServices;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Vehicles;

/// <summary>What one wheel saw in the last physics step (for drawing wheels and for tests).</summary>
public readonly struct WheelState
{
    public WheelState(Vector3 localPosition, bool grounded, float compression, Vector3 contactPoint, float steerAngle)
    {
        LocalPosition = localPosition;
        Grounded = grounded;
        Compression = compression;
        ContactPoint = contactPoint;
        SteerAngle = steerAngle;
    }

    /// <summary>Where the suspension meets the chassis, in the car's frame.</summary>
    public Vector3 LocalPosition { get; }
    public bool Grounded { get; }
    /// <summary>Metres the spring is pushed in from full extension.</summary>
    public float Compression { get; }
    public Vector3 ContactPoint { get; }
    /// <summary>Degrees, positive to the right.</summary>
    public float SteerAngle { get; }
}

/// <summary>
/// An arcade car on four ray-cast wheels: spring-damper suspension, tyre grip, all-wheel drive, brakes that
/// reverse at a standstill, a hand brake that lets the rear slide, a boost with a meter, and air control.
/// Needs a <see cref="RigidBody"/> on the same object. Callers set the inputs every physics step; they hold
/// until set again. Forces are applied after every behaviour's physics step, so inputs set there count at once.
/// Sized for a chassis about 2 m wide and 3.6 m long; every force scales with the body's mass.
/// </summary>
public sealed class CarController : Behaviour, IPhysicsPreStep
{
    /// <summary>The up direction cars are levelled to and measured against.</summary>
    public static Vector3 WorldUp => Vector3.UnitY;

    // Wheel layout in the car's frame (metres): half track, half wheelbase, suspension top.
    public const float HalfTrack = 0.85f;
    public const float HalfWheelbase = 1.25f;
    public const float SuspensionTop = -0.3f;

    // Suspension: spring length at full extension, wheel radius, and per-wheel rates per unit of mass
    // (about 0.1 m of sag at rest, a little under critically damped).
    public const float SuspensionLength = 0.35f;
    public const float WheelRadius = 0.35f;
    public const float SpringRate = 24f;
    public const float DamperRate = 2.8f;
    // Load moved between left and right wheels per metre of compression difference, per unit of mass.
    public const float AntiRollRate = 18f;

    // Tyres: share of a wheel's sideways slip removed per step, the friction limit (per axis, times the wheel's
    // load), and how much grip the rear tyres keep under a full hand brake.
    public const float LateralStiffness = 0.45f;
    public const float TyreFriction = 4f;
    public const float HandbrakeRearGrip = 0.3f;
    // Tyre forces act this far up from the contact towards the centre of mass, so the car rolls less.
    public const float TyreForceLift = 0.95f;

    // Engine and brakes (m/s and m/s²). Drive tapers off as (1 - (v/top)²): 0→60 km/h in about two seconds.
    public const float TopSpeed = 100f / 3.6f;
    public const float EngineAccel = 11f;
    public const float ReverseTopSpeed = 30f / 3.6f;
    public const float ReverseAccel = 8f;
    public const float BrakeDecel = 16f;
    public const float HandbrakeDecel = 7f;
    public const float CoastDecel = 2.5f;
    // Below this forward speed the brake pedal drives backwards.
    public const float ReverseSwitchSpeed = 1f;

    // Steering: wheel angle at a standstill and at top speed (degrees), and how fast the wheels turn.
    public const float MaxSteerLow = 36f;
    public const float MaxSteerHigh = 24f;
    public const float SteerSpeed = 240f;

    // Downforce per (m/s)² of speed, as an acceleration; only with wheels on the ground.
    public const float Downforce = 0.006f;

    // Boost: extra push along the nose, its top speed, and a meter that empties in 3 s and refills in 6 s.
    public const float BoostAccel = 14f;
    public const float BoostTopSpeed = 130f / 3.6f;
    public const float BoostDrainPerSecond = 1f / 3f;
    public const float BoostRefillPerSecond = 1f / 6f;

    // Air control: spin rates (rad/s) that full pitch and yaw aim for, and how hard they are chased.
    public const float AirPitchRate = 3f;
    public const float AirYawRate = 3f;
    public const float AirResponse = 6f;
    // Rough inertia of the chassis per unit of mass (box 2 × 0.8 × 3.6 m), for turning spin rates into torques.
    public const float InertiaPerMass = 1.2f;

    // At rest: below this speed with no input and all wheels down, the tyres hold the car so it can sleep.
    public const float RestSpeed = 0.6f;

    private readonly WheelState[] _wheels = new WheelState[4];
    private readonly float[] _compression = new float[4];
    private RigidBody? _body;
    private float _steerAngle;
    private float _throttle, _brake, _handbrake, _steer, _pitch, _yaw;

    public float Throttle { get => _throttle; set => _throttle = Clamp01(value); }
    /// <summary>Brakes while rolling forward; at a standstill it drives backwards.</summary>
    public float Brake { get => _brake; set => _brake = Clamp01(value); }
    public float Handbrake { get => _handbrake; set => _handbrake = Clamp01(value); }
    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer { get => _steer; set => _steer = ClampSigned(value); }
    /// <summary>In the air: positive lifts the nose.</summary>
    public float Pitch { get => _pitch; set => _pitch = ClampSigned(value); }
    /// <summary>In the air: positive turns the nose right.</summary>
    public float Yaw { get => _yaw; set => _yaw = ClampSigned(value); }
    public bool Boost { get; set; }

    public void SetThrottle(float value) => Throttle = value;
    public void SetBrake(float value) => Brake = value;
    public void SetHandbrake(float value) => Handbrake = value;
    public void SetSteer(float value) => Steer = value;
    public void SetPitch(float value) => Pitch = value;
    public void SetYaw(float value) => Yaw = value;
    public void SetBoost(bool value) => Boost = value;

    /// <summary>Boost that is left, 0..1.</summary>
    public float BoostAmount { get; private set; } = 1f;
    /// <summary>Boost never runs out.</summary>
    public bool UnlimitedBoost { get; set; }
    public bool IsBoosting { get; private set; }

    public float SpeedKmh => (_body?.Velocity.Length() ?? 0f) * 3.6f;
    /// <summary>Signed speed along the nose, m/s (negative when reversing).</summary>
    public float ForwardSpeed => _body == null ? 0f : Vector3.Dot(_body.Velocity, _body.Transform.Forward);
    /// <summary>At least one wheel touches something.</summary>
    public bool IsGrounded => GroundedWheels > 0;
    public int GroundedWheels { get; private set; }
    public IReadOnlyList<WheelState> Wheels => _wheels;
    public RigidBody? Body => _body;

    /// <summary>Cars carry no damage, so there is nothing to repair.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "a car's own operation, called on the car")]
    public void Repair() { }

    protected internal override void OnActivated() => Runtime.Physics.AddPreStep(this);

    protected internal override void OnDeactivated() => Runtime.Physics.RemovePreStep(this);

    protected internal override void OnDestroyed() => Runtime.Physics.RemovePreStep(this);

    private bool _reportedNoBody;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IPhysicsPreStep.BeforePhysicsStep(float dt)
    {
        if (_body == null || _body.IsDestroyed) _body = GameObject.GetComponent<RigidBody>();
        var rb = _body;
        if (rb == null)
        {
            if (!_reportedNoBody) Runtime.Log.Write($"CarController on '{Name}' has no RigidBody on its object; the car will not move");
            _reportedNoBody = true;
            return;
        }
        if (!Enabled || rb.IsKinematic) return;
        bool idleInput = _throttle < 0.02f && _brake < 0.02f && _handbrake < 0.02f && !Boost;
        // A parked car that went to sleep stays as it is: nothing to cast or push.
        if (idleInput && rb.IsSleeping)
        {
            BoostAmount = MathF.Min(1f, BoostAmount + BoostRefillPerSecond * dt);
            return;
        }

        Vector3 pos = rb.Position;
        Quaternion rot = rb.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 v = rb.Velocity;
        Vector3 w = rb.AngularVelocity;
        float mass = rb.Mass;
        float wheelMass = mass * 0.25f;
        // The chassis is pushed a dozen times a step: straight onto its Jitter body, the sums AddForce would do.
        var jb = rb.Body?.Jb;
        if (jb is { MotionType: not Jitter2.Dynamics.MotionType.Dynamic }) jb = null;
        float fwdSpeed = Vector3.Dot(v, fwd);
        float speed = v.Length();

        bool idle = idleInput;
        bool wake = !idle;

        // The wheel model's arithmetic is CarModel's, shared with the physics benchmark's bare car.
        _steerAngle = CarModel.SteerAngle(_steerAngle, _steer, fwdSpeed, dt);
        var steerRot = Quaternion.CreateFromAxisAngle(up, _steerAngle * (MathF.PI / 180f));
        Vector3 frontFwd = Vector3.Transform(fwd, steerRot);

        var (drive, braking) = CarModel.Drive(_throttle, _brake, fwdSpeed);

        bool holding = idle && speed < RestSpeed;
        int grounded = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector3 local = CarModel.WheelPosition(i);
            Vector3 top = pos + Vector3.Transform(local, rot);
            bool front = i < 2;
            float angle = front ? _steerAngle : 0f;
            if (!Runtime.Physics.Raycast(top, -up, CarModel.Reach, out var hit, rb))
            {
                _compression[i] = 0f;
                _wheels[i] = new WheelState(local, false, 0f, top - up * CarModel.Reach, angle);
                continue;
            }
            grounded++;
            float compression = CarModel.Reach - hit.Distance;
            _compression[i] = compression;
            _wheels[i] = new WheelState(local, true, compression, hit.Point, angle);

            Vector3 contact = hit.Point;
            var other = hit.RigidBody;
            Vector3 groundVel = other != null ? other.GetPointVelocity(contact) : Vector3.Zero;

            // Spring and damper along the car's up, pushing the chassis at the suspension top.
            Vector3 topVel = v + Vector3.Cross(w, top - pos) - groundVel;
            float load = CarModel.SuspensionLoad(compression, topVel, up, mass);
            Push(jb, up * load, top, wake);
            if (other != null) other.AddForceAtPosition(-up * load, contact, wake);

            var tyre = new CarModel.Tyre(hit.Normal, front ? frontFwd : fwd, up, pos, contact, v, w, groundVel,
                wheelMass, dt, drive, braking, _handbrake, Rear: !front, holding, load);
            if (CarModel.TyreForce(tyre, out var force, out var at)) Push(jb, force, at, wake);
        }
        GroundedWheels = grounded;

        // Anti-roll: the more compressed side of an axle takes load from the other.
        for (int axle = 0; axle < 4; axle += 2)
        {
            float diff = _compression[axle] - _compression[axle + 1];
            if (diff == 0f) continue;
            float f = CarModel.AntiRoll(_compression[axle], _compression[axle + 1], mass);
            Vector3 left = pos + Vector3.Transform(CarModel.WheelPosition(axle), rot);
            Vector3 rightTop = pos + Vector3.Transform(CarModel.WheelPosition(axle + 1), rot);
            if (_wheels[axle].Grounded) Push(jb, up * f, left, wake);
            if (_wheels[axle + 1].Grounded) Push(jb, -up * f, rightTop, wake);
        }

        if (grounded > 0 && jb != null) jb.AddForce(PhysicsMath.ToJ(CarModel.DownforceOf(up, speed, mass)), wake);

        StepBoost(rb, fwd, fwdSpeed, mass, dt);

        if (grounded == 0)
        {
            // Air control: chase the spin rates that pitch and yaw ask for; roll is left alone.
            Vector3 pitchAxis = -right;
            float pitchNow = Vector3.Dot(w, pitchAxis);
            float yawNow = Vector3.Dot(w, up);
            float pitchAccel = (_pitch * AirPitchRate - pitchNow) * AirResponse;
            float yawAccel = (_yaw * AirYawRate - yawNow) * AirResponse;
            if (MathF.Abs(_pitch) < 0.02f) pitchAccel = 0f;
            if (MathF.Abs(_yaw) < 0.02f) yawAccel = 0f;
            if (pitchAccel != 0f || yawAccel != 0f)
                rb.AddTorque((pitchAxis * pitchAccel + up * yawAccel) * (InertiaPerMass * mass));
        }
    }

    private void StepBoost(RigidBody rb, Vector3 fwd, float fwdSpeed, float mass, float dt)
    {
        bool can = Boost && (UnlimitedBoost || BoostAmount > 0f);
        IsBoosting = can;
        if (can)
        {
            if (!UnlimitedBoost) BoostAmount = MathF.Max(0f, BoostAmount - BoostDrainPerSecond * dt);
            if (fwdSpeed < BoostTopSpeed) rb.AddForce(fwd * (BoostAccel * mass));
        }
        else if (!Boost)
        {
            BoostAmount = MathF.Min(1f, BoostAmount + BoostRefillPerSecond * dt);
        }
    }

    private static void Push(Jitter2.Dynamics.RigidBody? jb, Vector3 force, Vector3 at, bool wake)
    {
        if (jb == null) return;
        var f = PhysicsMath.ToJ(force);
        var p = PhysicsMath.ToJ(at);
        jb.AddForce(f, p, wake);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    private static float ClampSigned(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}
