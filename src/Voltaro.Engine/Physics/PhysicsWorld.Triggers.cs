/*
 * Tracks which colliders overlap a trigger and tells behaviours when an overlap starts. During the
 * Jitter step, ContactFilter rejects contacts that involve a trigger and passes real overlaps to
 * RecordOverlap, which stamps the pair with the current step and queues it if new. After the step,
 * DispatchTriggers drops pairs whose stamp is old, then sends the queued entries to both sides. A
 * pair must be dropped before the same two colliders can raise another enter.
 */
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

// Triggers: overlaps of trigger volumes with other colliders, told once on entering.
public sealed partial class PhysicsWorld
{
    private sealed class TriggerPair
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        public long Key;
        public int Stamp;
        public bool Live;
    }

    /// <summary>Called from the narrow phase for a real overlap of a trigger with another collider.</summary>
    private void RecordOverlap(Collider trigger, Collider other)
    {
        // The trigger is always the high half, so unlike PairKey the order matters.
        long key = ((long)trigger.PhysId << 32) | (uint)other.PhysId;
        if (_triggerPairs.TryGetValue(key, out var pair))
        {
            // A known pair only gets a fresh stamp; it is not queued again, so staying inside
            // raises no second enter.
            pair.Stamp = _stamp;
            return;
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new TriggerPair();
        pair.Trigger = trigger;
        pair.Other = other;
        pair.Key = key;
        pair.Stamp = _stamp;
        pair.Live = true;
        _triggerPairs.Add(key, pair);
        _enterQueue.Add(pair);
    }

    /// <summary>
    /// True only for a collider on an awake, non-static body; one with no body counts as still.
    /// </summary>
    private static bool Moving(Collider c) => c.Body?.Jb is { MotionType: not MotionType.Static, IsActive: true };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DispatchTriggers()
    {
        // Pairs the narrow phase did not see: gone, unless neither side moves (a resting body is not tested).
        if (_triggerPairs.Count > 0)
        {
            _scratchKeys.Clear();
            foreach (var kv in _triggerPairs)
            {
                var p = kv.Value;
                if (p.Stamp == _stamp) continue;
                if (Moving(p.Trigger) || Moving(p.Other)) _scratchKeys.Add(kv.Key);
                else p.Stamp = _stamp;
            }
            for (int i = 0; i < _scratchKeys.Count; i++) DropPair(_scratchKeys[i]);
            _scratchKeys.Clear();
        }

        for (int i = 0; i < _enterQueue.Count; i++)
        {
            var p = _enterQueue[i];
            // An earlier callback in this loop can detach a collider, which drops its queued
            // pairs.
            if (!p.Live) continue;
            // Held in locals because a callback may drop the pair, which nulls its fields while
            // the sends below still need them.
            var trigger = p.Trigger;
            var other = p.Other;
            SendTrigger(trigger.GameObject, other);
            var tb = trigger.AttachedRigidBody;
            // Behaviours beside the RigidBody hear of it too when the collider sits on a child
            // object; the test avoids telling one object twice.
            if (tb != null && tb.GameObject != trigger.GameObject) SendTrigger(tb.GameObject, other);
            SendTrigger(other.GameObject, trigger);
            var ob = other.AttachedRigidBody;
            if (ob != null && ob.GameObject != other.GameObject) SendTrigger(ob.GameObject, trigger);
        }
        _enterQueue.Clear();
    }

    private void DropPair(long key)
    {
        if (!_triggerPairs.Remove(key, out var p)) return;
        p.Live = false;
        p.Trigger = null!;
        p.Other = null!;
        // A pair still in the queue must not be pooled: reused there, it would be live again under
        // two queue entries and be sent twice. It is left to the garbage collector instead.
        if (!_enterQueue.Contains(p)) _pairPool.Push(p);
    }

    private void PurgeTriggerPairs(Collider c)
    {
        if (_triggerPairs.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _triggerPairs)
            if (kv.Value.Trigger == c || kv.Value.Other == c) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++) DropPair(_scratchKeys[i]);
        _scratchKeys.Clear();
    }

    private void SendTrigger(GameObject go, Collider other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Created) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { _runtime.Faults.Callback(b, "OnTriggerEnter", ex); }
        }
    }

    /// <summary>Keeps triggers out of the contact solver and notes what overlaps them.</summary>
    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _owner;
        private readonly INarrowPhaseFilter? _inner;

        public ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner)
        {
            _owner = owner;
            _inner = inner;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            var a = _owner.ColliderOf(shapeA);
            var b = _owner.ColliderOf(shapeB);
            bool ta = a != null && a.IsTrigger;
            bool tb = b != null && b.IsTrigger;
            if (ta || tb)
            {
                // A predicted (swept) contact has a negative depth: not an overlap yet.
                if (ta != tb && penetration >= 0f) _owner.RecordOverlap(ta ? a! : b!, ta ? b! : a!);
                // False keeps the contact from the solver. Two triggers overlapping each other are
                // rejected too, but not recorded.
                return false;
            }
            // Pairs without a trigger are left to the filter the world had before, or accepted if
            // there was none.
            return _inner == null || _inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
