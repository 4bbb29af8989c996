using System.Numerics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

/// <summary>
/// What a behaviour is told when its object's body starts touching another. The instance is reused:
/// read it during the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    public Collision(GameObject other, Collider? otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Set(other, otherCollider, point, normal, relativeVelocity);
    }

    internal void Set(GameObject other, Collider? otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The object of the other body (the one carrying its RigidBody, or the static collider's object).</summary>
    public GameObject Other { get; private set; } = null!;
    public Collider? OtherCollider { get; private set; }
    public string OtherTag => Other.Tag;
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; private set; }
    /// <summary>The contact normal, pointing from the other body towards this one.</summary>
    public Vector3 Normal { get; private set; }
    /// <summary>Velocity of the other body relative to this one, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; private set; }
}

/// <summary>The nearest hit of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }
    public float Distance { get; set; }
    public Collider Collider { get; set; }
    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody { get; set; }
    public readonly GameObject GameObject => Collider.GameObject;
}
