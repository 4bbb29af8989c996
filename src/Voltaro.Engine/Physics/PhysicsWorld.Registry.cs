/*
 * Keeps Jitter's bodies and shapes in step with the scene's RigidBody and Collider components.
 * Changes are mostly queued: MarkDirty lists a collider, and Flush later detaches it, finds its
 * body with Resolve and attaches freshly built shapes. Flush then drops static bodies left without
 * colliders and recomputes masses last. _shapeOwners maps each shape id back to its collider for
 * contacts, triggers and ray casts, so Attach and Detach must keep it matched to the shapes in the
 * world. The pre-step list is also kept and run here.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Physics;

// The registry: bodies, colliders and their Jitter shapes, kept in step with the scene objects.
public sealed partial class PhysicsWorld
{
    internal void MarkStructureDirty() => _structureDirty = true;

    internal void MarkDirty(Collider c)
    {
        _structureDirty = true;
        // A collider sits in the queue once, however many changes it gets before the next Flush.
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
        // With this cleared, Resolve passes over the component, so the colliders queued below go
        // to a parent's body or become static.
        rb.Body = null;
        // Backwards, because Detach removes the collider from this same list.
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
            // Comes before the registered check, since this is also how an unregistered or
            // destroyed collider leaves the world.
            Detach(c);
            if (!c.Registered || c.IsDestroyed) continue;
            var target = Resolve(c);
            try
            {
                Attach(c, target);
            }
            catch (Exception ex)
            {
                // Undoes a partial attach. Attach sets c.Body before adding shapes, so Detach can
                // find those already added; if BuildShapes threw, there is no body yet and only
                // the shape list is cleared.
                Detach(c);
                _runtime.Faults.Report($"collider {c.GetType().Name} on '{c.GameObject.Name}'", ex);
            }
        }
        _dirty.Clear();
        // Runs after every queued collider has settled, so a static body that loses one collider
        // and gains another in the same flush is kept.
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
            catch (Exception ex) { _runtime.Faults.Report($"mass of '{b.Owner.Name}'", ex); }
        }
    }

    /// <summary>
    /// The nearest object upwards, starting with the collider's own, that has a registered body
    /// wins. Failing that, the collider gets a static body on its own object, shared by the other
    /// static colliders there.
    /// </summary>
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
        // The collider's place in the body's own frame. With the body at (10, 0, 0) turned 90
        // degrees about Y and the collider at (12, 0, 0), the world offset (2, 0, 0) becomes (0,
        // 0, 2).
        Vector3 offset = body.Owner == c.GameObject ? Vector3.Zero : Vector3.Transform(ct.Position - bt.Position, inv);
        c.BuiltScale = ct.LossyScale;
        c.BuildShapes(rel, offset, c.BuiltScale, c.Shapes);
        c.Body = body;
        body.Colliders.Add(c);
        var jb = body.Jb!;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            // Mass is left alone per shape; MassDirty below makes Flush compute it once for the
            // whole body.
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
            // A shape may be listed without having reached the body, when an attach failed midway.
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
        // Leaves a hole instead of shifting the list, so a step removed from within RunPreSteps
        // does not make the loop skip its neighbour. The holes are compacted after the loop.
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
                if (p is Component c) _runtime.Faults.Callback(c, "physics pre-step", ex);
                else _runtime.Faults.Report("physics pre-step", ex);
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
}
