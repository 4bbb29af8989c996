using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Voltaro.Engine.Physics;

// Queries: ray casts against the world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider hit by a ray within <paramref name="maxDistance"/>, triggers excluded;
    /// <paramref name="ignore"/> leaves one body out (a car's own chassis).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null)
        => Cast(origin, direction, maxDistance, out hit, ignore, staticOnly: false);

    /// <summary>
    /// The nearest static collider hit by a ray (walls, posts, the ground), moving bodies and triggers excluded:
    /// what a camera must not see through, without it jumping whenever a car or the ball passes.
    /// </summary>
    public bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
        => Cast(origin, direction, maxDistance, out hit, null, staticOnly: true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore, bool staticOnly)
    {
        hit = default;
        Flush();
        if (_world == null || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-9f)) return false;
        Vector3 dir = direction / len;
        _rayIgnore = ignore?.Body?.Jb;
        _rayStaticOnly = staticOnly;
        bool found = _world.DynamicTree.RayCast(PhysicsMath.ToJ(origin), PhysicsMath.ToJ(dir), maxDistance,
            _rayFilter, null, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        _rayStaticOnly = false;
        if (!found || proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape);
        if (c == null) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = PhysicsMath.ToV(normal);
        hit.Distance = lambda;
        hit.Collider = c;
        hit.RigidBody = c.AttachedRigidBody;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_rayIgnore != null && s.RigidBody == _rayIgnore) return false;
        var c = ColliderOf(s);
        return c != null && !c.IsTrigger && !(_rayStaticOnly && c.AttachedRigidBody != null);
    }
}
