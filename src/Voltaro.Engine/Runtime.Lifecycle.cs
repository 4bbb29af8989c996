/*
 * Carries components through their callbacks: OnCreate and OnActivated at once on an active
 * object, OnStart later from a queue, then OnDeactivated and OnDestroyed. Flags on the component
 * (Created, ActiveNotified, StartQueued, Started) record how far it has come, so CreateAndActivate
 * can visit it again without repeating a step. Frame drains the start queue at several points and
 * the destroy queue near its end; LoadNow drains both itself while it swaps scenes. While
 * _buildDepth is above zero no component is created, so a scene's objects are put together before
 * their first OnCreate.
 */
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine;

// Creation, activation, start-up and destruction of components, and the scene load that runs them in order.
public sealed partial class Runtime
{
    internal void OnComponentAdded(Component c)
    {
        // Skipped during a build because LoadNow walks the built roots afterwards and creates
        // their components then.
        if (_buildDepth > 0) return;
        if (c.GameObject.ActiveInHierarchy) CreateAndActivate(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active) NotifyActivate(go);
        else NotifyDeactivate(go);
    }

    private void NotifyActivate(GameObject go)
    {
        // An object switched off itself ends the walk, so its whole subtree stays uncreated until
        // it is activated.
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (_buildDepth == 0) CreateAndActivate(comps[i]);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) NotifyActivate(ch[i].GameObject);
    }

    private void NotifyDeactivate(GameObject go, bool isRoot = true)
    {
        // The object being deactivated has already cleared its own flag; below it, an inactive child was never active.
        if (!isRoot && !go.ActiveSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.ActiveNotified) continue;
            // Cleared before the callback, so a nested deactivation from inside OnDeactivated does
            // not notify this component twice.
            c.ActiveNotified = false;
            if (c is Behaviour b)
            {
                Sequences.StopOwnedBy(b);
            }
            Faults.Run(c, "OnDeactivated", static x => x.OnDeactivated());
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) NotifyDeactivate(ch[i].GameObject, isRoot: false);
    }

    private void CreateAndActivate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            // Set before OnCreate runs, so a callback that leads back here cannot create the
            // component or add its steps a second time.
            c.Created = true;
            if (c is IFrameStep f) _frameSteps.Add(c, f);
            if (c is IPhysicsStep p) _physicsSteps.Add(c, p);
            if (c is ILateFrameStep l) _lateSteps.Add(c, l);
            Faults.Run(c, "OnCreate", static x => x.OnCreate());
        }
        // Checked afresh because OnCreate may have deactivated or destroyed the object.
        if (!c.ActiveNotified && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.ActiveNotified = true;
            Faults.Run(c, "OnActivated", static x => x.OnActivated());
        }
        if (!c.Started && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void RunStarts()
    {
        // An OnStart can create components that queue starts of their own. They land in the
        // emptied _startQueue, not in the batch being walked, and the next pass takes them; the
        // loop ends once a pass queues nothing.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // Cleared even when the start is skipped below: a component that is inactive now
                // must be able to queue again at its next activation.
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                c.Started = true;
                Faults.Run(c, "OnStart", static x => x.OnStart());
            }
        }
        _startBatch.Clear();
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        var ch = go.Transform.Children;
        // Children go first, and backwards, because each one detaches from its parent at the end
        // of its own DestroyNow.
        for (int i = ch.Count - 1; i >= 0; i--) DestroyNow(ch[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.ActiveNotified)
            {
                c.ActiveNotified = false;
                Faults.Run(c, "OnDeactivated", static x => x.OnDeactivated());
            }
            // Comes after OnDeactivated, so sequences started in that callback are stopped too.
            if (c is Behaviour b)
            {
                Sequences.StopOwnedBy(b);
                Scheduler.DropFor(b);
            }
            bool wasCreated = c.Created;
            c.IsDestroyed = true;
            // A component on an object that was never shown had no OnCreate, so it gets no
            // OnDestroyed either.
            if (wasCreated) Faults.Run(c, "OnDestroyed", static x => x.OnDestroyed());
        }
        go.IsDestroyed = true;
        Unindex(go, go.Name);
        if (go.Parent == null) go.Scene.Roots.Remove(go);
        else go.Transform.SetParent(null);
    }

    /// <summary>Replaces the scene now: destroys every object but the kept ones, builds, creates, starts.</summary>
    internal void LoadNow(string name)
    {
        var old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            var root = old.Roots[i];
            // Deactivates the whole tree before any of it is destroyed; DestroyNow then finds
            // ActiveNotified already cleared.
            if (!root.IsDestroyed && root.ActiveInHierarchy) NotifyDeactivate(root);
            MarkDestroyed(root);
            DestroyNow(root);
        }
        old.Roots.Clear();
        old.IsLoaded = false;
        FlushDestroys();

        var scene = new Scene(name);
        ActiveScene = scene;
        _buildDepth++;
        try
        {
            Scenes_Build(name);
        }
        catch (Exception ex)
        {
            // A failed build is reported and the load goes on with the roots made so far.
            Faults.Report($"building scene '{name}'", ex);
        }
        finally
        {
            _buildDepth--;
        }
        scene.IsLoaded = true;
        // Every creation set-up of the scene first (kept roots it made included), then every start-up.
        for (int i = 0; i < _builtRoots.Count; i++)
        {
            var root = _builtRoots[i];
            // A root that was given a parent since it was built is reached through that parent's
            // walk instead.
            if (!root.IsDestroyed && root.Parent == null) NotifyActivate(root);
        }
        _builtRoots.Clear();
        Time.SceneLoadedAt = Time.Time;
        // Each scene's physics starts on a step boundary: how many frames the last scene ran must not decide
        // where this one's steps fall.
        Time.ResetPhysicsAccumulator();
        RunStarts();
        Ui.OnSceneLoaded();
        ReserveForHidden();
    }

    /// <summary>
    /// Room in the step and start lists for every component of the loaded scenes not yet created (objects built
    /// hidden): a marker or banner first shown mid-match then grows no list, so it allocates nothing.
    /// </summary>
    private void ReserveForHidden()
    {
        int frame = 0, physics = 0, late = 0, starts = 0;
        void Count(GameObject go)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Counted before the Created check, since a created component may still be waiting
                // for its start. A hidden, uncreated one that is both IFrameStep and
                // ILateFrameStep adds one each to starts, frame and late.
                if (!c.Started) starts++;
                if (c.Created) continue;
                if (c is IFrameStep) frame++;
                if (c is IPhysicsStep) physics++;
                if (c is ILateFrameStep) late++;
            }
            var ch = go.Transform.Children;
            for (int i = 0; i < ch.Count; i++) Count(ch[i].GameObject);
        }
        foreach (var root in ActiveScene.Roots) Count(root);
        foreach (var root in _keptScene.Roots) Count(root);
        _frameSteps.Reserve(frame);
        _physicsSteps.Reserve(physics);
        _lateSteps.Reserve(late);
        _startQueue.EnsureCapacity(starts);
        _startBatch.EnsureCapacity(starts);
    }

    private void Scenes_Build(string name) => Scenes.Build(name, this);
}
