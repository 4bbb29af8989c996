using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;

namespace Voltaro.Engine;

// One engine frame: start-ups, physics steps, pointer routing, frame steps, deferred work, systems, end of frame.
public sealed partial class Runtime
{
    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        _current = this;
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        RunStarts();

        int steps = Time.TakePhysicsSteps();
        for (int s = 0; s < steps; s++)
        {
            Time.EnterPhysicsStep();
            _physicsSteps.Merge();
            var list = _physicsSteps.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var (c, step) = list[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { step.OnPhysicsStep(); }
                catch (Exception ex) { Faults.Callback(c, "OnPhysicsStep", ex); }
            }
            Physics.Step(Clock.PhysicsStep);
            Sequences.AfterPhysicsStep();
            Time.LeavePhysicsStep();
            RunStarts();
        }

        Ui.DispatchPointer();
        RunStarts();

        _frameSteps.Merge();
        var frames = _frameSteps.Items;
        for (int i = 0; i < frames.Count; i++)
        {
            var (c, step) = frames[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { step.OnFrame(); }
            catch (Exception ex) { Faults.Callback(c, "OnFrame", ex); }
        }

        Scheduler.RunDue();
        Sequences.AfterFrame();

        _lateSteps.Merge();
        var lates = _lateSteps.Items;
        for (int i = 0; i < lates.Count; i++)
        {
            var (c, step) = lates[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { step.OnLateFrame(); }
            catch (Exception ex) { Faults.Callback(c, "OnLateFrame", ex); }
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Update(this); }
            catch (Exception ex) { Faults.Report(_systems[i].GetType().Name, ex); }
        }

        FlushDestroys();
        _frameSteps.Compact();
        _physicsSteps.Compact();
        _lateSteps.Compact();
        Scenes.EndOfFrame();
        Audio.EndFrame();
        Input.EndFrame();
    }

    /// <summary>Components of one step kind; adds are queued and merged at one point of the frame.</summary>
    private sealed class StepList<T> where T : class
    {
        private readonly List<(Component, T)> _items = new();
        private readonly List<(Component, T)> _added = new();
        public List<(Component, T)> Items => _items;
        public void Add(Component c, T step) => _added.Add((c, step));

        public void Merge()
        {
            if (_added.Count == 0) return;
            _items.AddRange(_added);
            _added.Clear();
        }

        public void Compact()
        {
            bool any = false;
            for (int i = 0; i < _items.Count; i++) if (_items[i].Item1.IsDestroyed) { any = true; break; }
            if (any) _items.RemoveAll(static x => x.Item1.IsDestroyed);
        }
    }
}
