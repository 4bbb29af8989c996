using System.Numerics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

/// <summary>What a behaviour is told when its object's body touches another.</summary>
public sealed class Collision
{
    public Collision(GameObject other, Collider? otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public GameObject Other { get; }
    public Collider? OtherCollider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
