using System.Numerics;
using Jitter2.Dynamics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

/// <summary>
/// Makes its object a simulated body; the colliders on the object and its children form its shape.
/// Setting the object's transform teleports the body before the next step (velocities are kept).
/// Masses are in the game's own units; what matters is the ratio between bodies.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _friction = DefaultFriction;
    private float _restitution;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _linearDamping;
    private float _angularDamping = DefaultAngularDamping;

    // Jitter's defaults, kept for bodies that set nothing.
    public const float DefaultFriction = 0.2f;
    // A little spin decay keeps tumbling bodies from spinning forever.
    public const float DefaultAngularDamping = 0.05f;

    internal PhysicsBody? Body;

    private Jitter2.Dynamics.RigidBody? Live
    {
        get
        {
            if (Body == null) return null;
            Runtime.Physics.Flush();
            return Body.Jb;
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            Body?.MarkMassDirty();
        }
    }

    /// <summary>Moved only by its transform; pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            var jb = Live;
            if (jb != null) jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            var jb = Live;
            if (jb != null) jb.AffectedByGravity = value;
        }
    }

    /// <summary>Rate at which velocity decays, per second (0 = none): v shrinks by e^(-rate·t).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = MathF.Max(0f, value);
            ApplyDamping(Live);
        }
    }

    /// <summary>Rate at which spin decays, per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = MathF.Max(0f, value);
            ApplyDamping(Live);
        }
    }

    private void ApplyDamping(Jitter2.Dynamics.RigidBody? jb)
    {
        // Jitter damps once per step by a factor; turn the per-second rates into that factor.
        if (jb == null) return;
        float step = Timing.Clock.PhysicsStep;
        jb.Damping = (1f - MathF.Exp(-_linearDamping * step), 1f - MathF.Exp(-_angularDamping * step));
    }

    /// <summary>Contact friction; a contact uses the larger of the two bodies' values.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            var jb = Live;
            if (jb != null) jb.Friction = _friction;
        }
    }

    /// <summary>Bounciness 0..1; a contact uses the larger of the two bodies' values.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            var jb = Live;
            if (jb != null) jb.Restitution = _restitution;
        }
    }

    /// <summary>Sweeps the body between steps so a fast body cannot pass through thin shapes.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            var jb = Live;
            if (jb != null) jb.EnableCcd = value;
        }
    }

    public Vector3 Velocity
    {
        get
        {
            var jb = Live;
            return jb != null ? PhysicsMath.ToV(jb.Velocity) : _velocity;
        }
        set
        {
            _velocity = value;
            var jb = Live;
            if (jb != null && jb.MotionType != MotionType.Static) jb.Velocity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>Radians per second around each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            var jb = Live;
            return jb != null ? PhysicsMath.ToV(jb.AngularVelocity) : _angularVelocity;
        }
        set
        {
            _angularVelocity = value;
            var jb = Live;
            if (jb != null && jb.MotionType != MotionType.Static) jb.AngularVelocity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>World position of the body (its object's, once a pending teleport is applied).</summary>
    public Vector3 Position
    {
        get
        {
            var jb = Live;
            return jb != null && Body!.InSync ? PhysicsMath.ToV(jb.Position) : Transform.Position;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var jb = Live;
            return jb != null && Body!.InSync ? PhysicsMath.ToQ(jb.Orientation) : Transform.Rotation;
        }
    }

    /// <summary>Velocity of the body's material at a world point (linear plus the spin's share).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public bool IsSleeping
    {
        get
        {
            var jb = Live;
            return jb != null && !jb.IsActive;
        }
    }

    public void WakeUp() => Live?.SetActivationState(true);

    public void Sleep() => Live?.SetActivationState(false);

    /// <summary>A force in newton-like units, applied over the next step.</summary>
    /// <param name="wake">false leaves a sleeping body asleep and drops the force</param>
    public void AddForce(Vector3 force, bool wake = true)
    {
        var jb = Live;
        if (jb == null || jb.MotionType != MotionType.Dynamic) return;
        var f = PhysicsMath.ToJ(force);
        jb.AddForce(f, wake);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, bool wake = true)
    {
        var jb = Live;
        if (jb == null || jb.MotionType != MotionType.Dynamic) return;
        var f = PhysicsMath.ToJ(force);
        var p = PhysicsMath.ToJ(worldPosition);
        jb.AddForce(f, p, wake);
    }

    public void AddTorque(Vector3 torque, bool wake = true)
    {
        var jb = Live;
        if (jb == null || jb.MotionType != MotionType.Dynamic) return;
        if (!wake && !jb.IsActive) return;
        if (wake && !jb.IsActive) jb.SetActivationState(true);
        jb.Torque += PhysicsMath.ToJ(torque);
    }

    /// <summary>An instant change of momentum.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        var jb = Live;
        if (jb == null || jb.MotionType != MotionType.Dynamic) return;
        var i = PhysicsMath.ToJ(impulse);
        jb.ApplyImpulse(i, true);
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPosition)
    {
        var jb = Live;
        if (jb == null || jb.MotionType != MotionType.Dynamic) return;
        var i = PhysicsMath.ToJ(impulse);
        var p = PhysicsMath.ToJ(worldPosition);
        jb.ApplyImpulse(i, p, true);
    }

    internal void ApplySettings(Jitter2.Dynamics.RigidBody jb)
    {
        jb.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = _useGravity;
        jb.Friction = _friction;
        jb.Restitution = _restitution;
        jb.EnableCcd = _continuous;
        ApplyDamping(jb);
        jb.Velocity = PhysicsMath.ToJ(_velocity);
        jb.AngularVelocity = PhysicsMath.ToJ(_angularVelocity);
    }

    protected internal override void OnActivated() => Runtime.Physics.AddBody(this);

    protected internal override void OnDeactivated()
    {
        // Keep the motion so a re-activated body carries on as it was.
        if (Body?.Jb != null)
        {
            _velocity = PhysicsMath.ToV(Body.Jb.Velocity);
            _angularVelocity = PhysicsMath.ToV(Body.Jb.AngularVelocity);
        }
        Runtime.Physics.RemoveBody(this);
    }

    protected internal override void OnDestroyed() => Runtime.Physics.RemoveBody(this);
}
