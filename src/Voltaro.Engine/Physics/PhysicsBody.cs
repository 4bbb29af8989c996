/*
 * Ties one Jitter body to the scene object it follows and carries the pose both ways. PullPose
 * copies the object's transform into the body, and PushPose writes the simulated pose back to the
 * object. Both then record the transform's version, so a later move by other code shows as a
 * mismatch in InSync and is applied as a teleport. PhysicsWorld fills Jb and Colliders and clears
 * Jb on removal.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

/// <summary>
/// One Jitter body and the scene object it follows: a <see cref="RigidBody"/>'s object, or the object of
/// static colliders.
/// </summary>
internal sealed class PhysicsBody
{
    private static int _nextId;

    public readonly int Id = Interlocked.Increment(ref _nextId);
    public readonly GameObject Owner;
    public readonly RigidBody? Component;
    public readonly List<Collider> Colliders = new();
    public Jitter2.Dynamics.RigidBody? Jb;
    public int SyncedVersion = int.MinValue;
    public bool MassDirty;
    public bool WasActive;
    public Vector3 PreVelocity;
    public bool Removed;
    /// <summary>
    /// Kept in fields because RemoveEntry must unsubscribe the same delegates that were subscribed.
    /// </summary>
    public readonly Action<Arbiter> OnBegin;
    public readonly Action<Arbiter> OnEnd;

    public PhysicsBody(PhysicsWorld world, GameObject owner, RigidBody? component)
    {
        Owner = owner;
        Component = component;
        OnBegin = a => world.HandleBeginCollide(this, a);
        OnEnd = a => world.HandleEndCollide(this, a);
    }

    public bool IsStatic => Component == null;

    /// <summary>The body's pose is the object's (no teleport pending).</summary>
    public bool InSync => SyncedVersion == Owner.Transform.Version;

    public void MarkMassDirty()
    {
        MassDirty = true;
        Owner.Runtime.Physics.MarkStructureDirty();
    }

    public void UpdateMass()
    {
        MassDirty = false;
        if (Jb == null || Component == null) return;
        Jb.SetMassInertia(Component.Mass);
    }

    public void PullPose()
    {
        if (Jb == null) return;
        var t = Owner.Transform;
        Jb.Position = PhysicsMath.ToJ(t.Position);
        Jb.Orientation = PhysicsMath.ToJ(t.Rotation);
        SyncedVersion = t.Version;
    }

    public void PushPose()
    {
        if (Jb == null) return;
        var t = Owner.Transform;
        t.SetPositionAndRotation(PhysicsMath.ToV(Jb.Position), Quaternion.Normalize(PhysicsMath.ToQ(Jb.Orientation)));
        // Read after the write, which may itself change the version; otherwise the body's own
        // motion would look like a teleport at the next step.
        SyncedVersion = t.Version;
    }

    public override string ToString() => $"body of '{Owner.Name}'";
}
