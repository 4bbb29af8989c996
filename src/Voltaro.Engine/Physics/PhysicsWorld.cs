using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

/// <summary>Pushes bodies once per physics step, after the behaviours' physics steps and before the world moves.</summary>
internal interface IPhysicsPreStep
{
    void BeforePhysicsStep(float dt);
}

/// <summary>
/// The rigid-body world of the runtime (Jitter2 underneath), stepped at the fixed physics rate on the main thread.
/// Before a step it applies transforms that game code set (teleports); after it, it writes the bodies' poses
/// back to their objects and tells behaviours of collisions that began and triggers that were entered.
/// </summary>
public sealed class PhysicsWorld
{
    // Solver: Jitter2 wants steps of 1/60 s or less, so each 50 Hz step is split.
    public const int SubstepCount = 2;
    public const int SolverIterations = 6;
    public const int RelaxIterations = 4;
    // Sleep: a body slower than these (m/s, rad/s) for the deactivation time goes to sleep.
    public const float SleepLinearSpeed = 0.12f;
    public const float SleepAngularSpeed = 0.12f;
    public static readonly TimeSpan SleepDelay = TimeSpan.FromSeconds(0.5);

    private readonly Runtime _runtime;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _statics = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Collider> _scratchColliders = new();
    private bool _structureDirty;

    // Collisions: arbiters alive per body pair; the first one starting is the collision. A pair that parts
    // and touches again within this many steps (a settling bounce) is the same collision.
    public const int RecontactSteps = 3;
    private readonly Dictionary<long, PairState> _pairContacts = new();
    private readonly List<CollisionEvent> _collisionEvents = new();
    private readonly Collision _collisionA = new(null!, null, default, default, default);
    private readonly Collision _collisionB = new(null!, null, default, default, default);

    // Triggers: overlapping (trigger, other) collider pairs, stamped with the last step that saw them.
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<TriggerPair> _enterQueue = new();
    private readonly Stack<TriggerPair> _pairPool = new();
    private readonly List<long> _scratchKeys = new();
    private int _stamp;

    // Components that push bodies once per step, after every behaviour's physics step (vehicles).
    private readonly List<IPhysicsPreStep> _preSteps = new();
    private bool _preStepsRemoved;

    // Ray casts: the filter reads these, so no closure per cast.
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private Jitter2.Dynamics.RigidBody? _rayIgnore;
    private bool _rayStaticOnly;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _rayFilter = RayPreFilter;
    }

    internal Runtime Runtime => _runtime;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>Bodies in the world (moving and static).</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return _bodies.Count;
        }
    }

    /// <summary>Contacts between awake bodies after the last step (for benchmarks that compare like with like).</summary>
    public int ActiveContactCount => _world?.RawData.ActiveContacts.Length ?? 0;

    private World World
    {
        get
        {
            if (_world != null) return _world;
            var w = new World
            {
                Gravity = PhysicsMath.ToJ(_gravity),
                SubstepCount = SubstepCount,
                SolverIterations = (SolverIterations, RelaxIterations),
                ThreadModel = World.ThreadModelType.Regular,
                // The regular solver orders contacts differently from one process to the next: one seed would
                // play two different matches. This mode costs nothing measurable here.
                SolveMode = SolveMode.Deterministic,
            };
            w.NarrowPhaseFilter = new ContactFilter(this, w.NarrowPhaseFilter);
            _world = w;
            return w;
        }
    }

    // ---------------------------------------------------------------- structure

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void MarkDirty(Collider c)
    {
        _structureDirty = true;
        if (c.QueuedDirty) return;
        c.QueuedDirty = true;
        _dirty.Add(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.Body != null) return;
        var entry = new PhysicsBody(this, rb.GameObject, rb);
        var jb = World.CreateRigidBody();
        entry.Jb = jb;
        jb.Tag = entry;
        rb.ApplySettings(jb);
        jb.DeactivationThreshold = (SleepAngularSpeed, SleepLinearSpeed);
        jb.DeactivationTime = SleepDelay;
        jb.BeginCollide += entry.OnBegin;
        jb.EndCollide += entry.OnEnd;
        entry.PullPose();
        rb.Body = entry;
        _bodies.Add(entry);
        entry.MarkMassDirty();
        // Colliders below (static until now, or on a parent body) move over to this body.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++) MarkDirty(_scratchColliders[i]);
        _scratchColliders.Clear();
    }

    internal void RemoveBody(RigidBody rb)
    {
        var entry = rb.Body;
        if (entry == null) return;
        rb.Body = null;
        for (int i = entry.Colliders.Count - 1; i >= 0; i--)
        {
            var c = entry.Colliders[i];
            Detach(c);
            MarkDirty(c);
        }
        RemoveEntry(entry);
    }

    private void RemoveEntry(PhysicsBody entry)
    {
        if (entry.Removed) return;
        entry.Removed = true;
        for (int i = entry.Colliders.Count - 1; i >= 0; i--) Detach(entry.Colliders[i]);
        if (entry.Jb != null && _world != null)
        {
            entry.Jb.BeginCollide -= entry.OnBegin;
            entry.Jb.EndCollide -= entry.OnEnd;
            _world.Remove(entry.Jb);
        }
        entry.Jb = null;
        _bodies.Remove(entry);
        if (entry.IsStatic) _statics.Remove(entry.Owner);
        PurgePairs(entry.Id);
    }

    /// <summary>Applies collider and body changes queued since the last call; cheap when there are none.</summary>
    internal void Flush()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.QueuedDirty = false;
            Detach(c);
            if (!c.Registered || c.IsDestroyed) continue;
            var target = Resolve(c);
            try
            {
                Attach(c, target);
            }
            catch (Exception ex)
            {
                Detach(c);
                _runtime.Log.Exception($"collider {c.GetType().Name} on '{c.GameObject.Name}'", ex);
            }
        }
        _dirty.Clear();
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.IsStatic && b.Colliders.Count == 0) RemoveEntry(b);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.MassDirty) continue;
            try { b.UpdateMass(); }
            catch (Exception ex) { _runtime.Log.Exception($"mass of '{b.Owner.Name}'", ex); }
        }
    }

    private PhysicsBody Resolve(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb?.Body != null) return rb.Body;
        }
        var go = c.GameObject;
        if (_statics.TryGetValue(go, out var s)) return s;
        s = new PhysicsBody(this, go, null);
        var jb = World.CreateRigidBody();
        s.Jb = jb;
        jb.Tag = s;
        jb.MotionType = MotionType.Static;
        jb.BeginCollide += s.OnBegin;
        jb.EndCollide += s.OnEnd;
        s.PullPose();
        _statics[go] = s;
        _bodies.Add(s);
        return s;
    }

    private void Attach(Collider c, PhysicsBody body)
    {
        var bt = body.Owner.Transform;
        var ct = c.Transform;
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        Quaternion rel = body.Owner == c.GameObject ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
        Vector3 offset = body.Owner == c.GameObject ? Vector3.Zero : Vector3.Transform(ct.Position - bt.Position, inv);
        c.BuiltScale = ct.LossyScale;
        c.BuildShapes(rel, offset, c.BuiltScale, c.Shapes);
        c.Body = body;
        body.Colliders.Add(c);
        var jb = body.Jb!;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
        body.MassDirty = !body.IsStatic;
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body == null)
        {
            c.Shapes.Clear();
            return;
        }
        var jb = body.Jb;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            _shapeOwners.Remove(s.ShapeId);
            if (jb != null && s.RigidBody == jb) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        body.Colliders.Remove(c);
        body.MassDirty = !body.IsStatic;
        c.Body = null;
        PurgeTriggerPairs(c);
        // Removed shapes end their contacts silently; forget the body's pairs so the next touch counts.
        PurgePairs(body.Id);
    }

    internal void AddPreStep(IPhysicsPreStep step)
    {
        if (!_preSteps.Contains(step)) _preSteps.Add(step);
    }

    internal void RemovePreStep(IPhysicsPreStep step)
    {
        int i = _preSteps.IndexOf(step);
        if (i < 0) return;
        _preSteps[i] = null!;
        _preStepsRemoved = true;
    }

    private void RunPreSteps(float dt)
    {
        for (int i = 0; i < _preSteps.Count; i++)
        {
            var p = _preSteps[i];
            if (p == null) continue;
            try { p.BeforePhysicsStep(dt); }
            catch (Exception ex)
            {
                if (p is Component c) _runtime.Fault(c, "physics pre-step", ex);
                else _runtime.Log.Exception("physics pre-step", ex);
            }
        }
        if (_preStepsRemoved)
        {
            _preStepsRemoved = false;
            _preSteps.RemoveAll(static x => x == null);
        }
    }

    internal Collider? ColliderOf(RigidBodyShape shape) =>
        _shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;

    // ---------------------------------------------------------------- stepping

    /// <summary>One fixed step: teleports, the Jitter step, poses back to objects, then the callbacks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        Flush();
        if (_world == null || _bodies.Count == 0) return;
        _stamp++;
        // Vehicles read poses and cast rays, so teleports go first.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.InSync) continue;
            b.PullPose();
            if (!b.IsStatic) b.Jb!.SetActivationState(true);
            // Game code moved the object; if it also rescaled it, the shapes must follow.
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var c = b.Colliders[k];
                if (c.Transform.LossyScale != c.BuiltScale) MarkDirty(c);
            }
        }
        RunPreSteps(dt);
        Flush();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Jb!;
            if (!b.InSync) b.PullPose();
            b.WasActive = jb.IsActive;
            if (b.IsStatic) continue;
            b.PreVelocity = PhysicsMath.ToV(jb.Velocity);
        }

        try
        {
            _world.Step(dt, false);
        }
        catch (Exception ex)
        {
            // A failing step must not take the frame down with it; the bodies simply hold this step.
            _runtime.Log.Exception("physics step", ex);
            _collisionEvents.Clear();
            _enterQueue.Clear();
            return;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsStatic) continue;
            if (b.WasActive || b.Jb!.IsActive) b.PushPose();
        }

        SweepPartedPairs();
        DispatchCollisions();
        DispatchTriggers();
    }

    // ---------------------------------------------------------------- collisions

    private struct CollisionEvent
    {
        public PhysicsBody A, B;
        public Collider? ColliderA, ColliderB;
        public Vector3 Point, NormalAtoB, VelocityA, VelocityB;
    }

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
            point = (PhysicsMath.ToV(b1.Position) + PhysicsMath.ToV(b2.Position)) * 0.5f;
            normal = SafeNormal(PhysicsMath.ToV(b2.Position - b1.Position));
        }
        _shapeOwners.TryGetValue(data.Key.Key1, out var c1);
        _shapeOwners.TryGetValue(data.Key.Key2, out var c2);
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
            catch (Exception ex) { _runtime.Fault(b, "OnCollision", ex); }
        }
    }

    // ---------------------------------------------------------------- triggers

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
        long key = ((long)trigger.PhysId << 32) | (uint)other.PhysId;
        if (_triggerPairs.TryGetValue(key, out var pair))
        {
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
            if (!p.Live) continue;
            var trigger = p.Trigger;
            var other = p.Other;
            SendTrigger(trigger.GameObject, other);
            var tb = trigger.AttachedRigidBody;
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
            catch (Exception ex) { _runtime.Fault(b, "OnTriggerEnter", ex); }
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
                return false;
            }
            return _inner == null || _inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    // ---------------------------------------------------------------- queries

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

    /// <summary>Frees Jitter's unmanaged memory; the runtime calls it when it is disposed.</summary>
    internal void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }
}
