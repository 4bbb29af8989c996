/*
 * Turns Jitter's arbiter begin and end events into one collision per touching pair of bodies. The
 * begin handler counts live arbiters per pair in _pairContacts and queues an event only for a
 * fresh touch; the end handler counts down and stamps the parting. After the world has moved, Step
 * sweeps pairs that parted long enough ago, then DispatchCollisions tells the behaviours on both
 * owners. Events wait in the queue so callbacks run only once poses are back on the objects.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

// Contacts: one collision per touching pair of bodies, told to both objects after the step.
public sealed partial class PhysicsWorld
{
    private struct CollisionEvent
    {
        public PhysicsBody A, B;
        public Collider? ColliderA, ColliderB;
        public Vector3 Point, NormalAtoB, VelocityA, VelocityB;
    }

    /// <summary>
    /// The smaller id goes in the high half, so the order of the bodies does not matter: ids 7 and
    /// 3 give (3 &lt;&lt; 32) | 7 either way.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void HandleBeginCollide(PhysicsBody raiser, Arbiter arbiter)
    {
        // Both bodies raise it; count it once, from the first body.
        if (arbiter.Body1 != raiser.Jb) return;
        if (arbiter.Body2.Tag is not PhysicsBody other) return;
        long key = PairKey(raiser.Id, other.Id);
        bool known = _pairContacts.TryGetValue(key, out var state);
        _pairContacts[key] = new PairState { Count = state.Count + 1, EndedAt = state.EndedAt };
        // Counted above even when not reported, so ends stay balanced. With RecontactSteps at 3, a
        // pair that parted at stamp 10 stays quiet if it touches again at 13 and is a new
        // collision at 14.
        if (state.Count > 0 || (known && _stamp - state.EndedAt <= RecontactSteps)) return;

        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        ref var data = ref arbiter.Handle.Data;
        Vector3 point, normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = PhysicsMath.ToV(b1.Position + data.Contact0.RelativePosition1);
            normal = PhysicsMath.ToV(data.Contact0.Normal);
        }
        else
        {
            // Contact slot 0 is not in use, so the midpoint of the bodies and the line between
            // them stand in.
            point = (PhysicsMath.ToV(b1.Position) + PhysicsMath.ToV(b2.Position)) * 0.5f;
            normal = SafeNormal(PhysicsMath.ToV(b2.Position - b1.Position));
        }
        _shapeOwners.TryGetValue(data.Key.Key1, out var c1);
        _shapeOwners.TryGetValue(data.Key.Key2, out var c2);
        // The shape key's order need not match the body order; swap so that c1 is the raiser's
        // collider.
        if (c1 != null && c1.Body != raiser) (c1, c2) = (c2, c1);
        _collisionEvents.Add(new CollisionEvent
        {
            A = raiser,
            B = other,
            ColliderA = c1,
            ColliderB = c2,
            Point = point,
            NormalAtoB = normal,
            VelocityA = raiser.PreVelocity,
            VelocityB = other.PreVelocity,
        });
    }

    internal void HandleEndCollide(PhysicsBody raiser, Arbiter arbiter)
    {
        if (arbiter.Body1 != raiser.Jb) return;
        if (arbiter.Body2.Tag is not PhysicsBody other) return;
        long key = PairKey(raiser.Id, other.Id);
        if (!_pairContacts.TryGetValue(key, out var state) || state.Count == 0) return;
        _pairContacts[key] = new PairState { Count = state.Count - 1, EndedAt = _stamp };
        // The local state still holds the old count, so 1 means the last arbiter has just ended
        // and the pair now waits for the sweep.
        if (state.Count == 1) _partedPairs++;
    }

    private struct PairState
    {
        public int Count;
        public int EndedAt;
    }

    private int _partedPairs;

    /// <summary>Forgets pairs that parted long enough ago.</summary>
    private void SweepPartedPairs()
    {
        if (_partedPairs == 0) return;
        _scratchKeys.Clear();
        int waiting = 0;
        foreach (var kv in _pairContacts)
        {
            if (kv.Value.Count > 0) continue;
            if (_stamp - kv.Value.EndedAt > RecontactSteps) _scratchKeys.Add(kv.Key);
            else waiting++;
        }
        for (int i = 0; i < _scratchKeys.Count; i++) _pairContacts.Remove(_scratchKeys[i]);
        _scratchKeys.Clear();
        // The recount replaces the running tally, which also drifts up when a waiting pair touches
        // again or is purged.
        _partedPairs = waiting;
    }

    private static Vector3 SafeNormal(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitY;
    }

    private void PurgePairs(int bodyId)
    {
        if (_pairContacts.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _pairContacts)
        {
            long k = kv.Key;
            if ((int)(k >> 32) == bodyId || (int)(uint)k == bodyId) _scratchKeys.Add(k);
        }
        for (int i = 0; i < _scratchKeys.Count; i++) _pairContacts.Remove(_scratchKeys[i]);
        _scratchKeys.Clear();
    }

    private void DispatchCollisions()
    {
        for (int i = 0; i < _collisionEvents.Count; i++)
        {
            var e = _collisionEvents[i];
            if (e.A.Removed || e.B.Removed) continue;
            _collisionA.Set(e.B.Owner, e.ColliderB, e.Point, -e.NormalAtoB, e.VelocityB - e.VelocityA);
            SendCollision(e.A.Owner, _collisionA);
            // The first callback may have removed either body, so check again before telling the
            // other side.
            if (e.A.Removed || e.B.Removed) continue;
            _collisionB.Set(e.A.Owner, e.ColliderA, e.Point, e.NormalAtoB, e.VelocityA - e.VelocityB);
            SendCollision(e.B.Owner, _collisionB);
        }
        _collisionEvents.Clear();
    }

    private void SendCollision(GameObject go, Collision c)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Created) continue;
            try { b.OnCollision(c); }
            catch (Exception ex) { _runtime.Faults.Callback(b, "OnCollision", ex); }
        }
    }
}
