using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;

namespace Voltaro.Engine;

// One engine frame: start-ups, physics steps, pointer routing, frame steps, deferred work, systems, end of frame.
public sealed partial class Runtime
{
    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        RunStarts();

        int steps = Time.TakePhysicsSteps();
        for (int s = 0; s < steps; s++)
        {
            Time.EnterPhysicsStep();
            _physicsSteps.Run(Faults, static x => x.OnPhysicsStep(), "OnPhysicsStep");
            Physics.Step(Clock.PhysicsStep);
            Sequences.AfterPhysicsStep();
            Time.LeavePhysicsStep();
            RunStarts();
        }

        Ui.DispatchPointer();
        RunStarts();

        _frameSteps.Run(Faults, static x => x.OnFrame(), "OnFrame");

        Scheduler.RunDue();
        Sequences.AfterFrame();

        _lateSteps.Run(Faults, static x => x.OnLateFrame(), "OnLateFrame");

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
        public void Add(Component c, T step) => _added.Add((c, step));

        public void Merge()
        {
            if (_added.Count == 0) return;
            _items.AddRange(_added);
            _added.Clear();
        }

        /// <summary>Merges the adds, then steps every started, active and enabled component; a throw is reported and the rest go on.</summary>
        public void Run(FaultReporter faults, Action<T> step, string callback)
        {
            Merge();
            for (int i = 0; i < _items.Count; i++)
            {
                var (c, s) = _items[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { step(s); }
                catch (Exception ex) { faults.Callback(c, callback, ex); }
            }
        }

        /// <summary>Makes room for <paramref name="more"/> components still to be created, so their first showing grows no list.</summary>
        public void Reserve(int more)
        {
            _items.EnsureCapacity(_items.Count + _added.Count + more);
            _added.EnsureCapacity(more);
        }

        public void Compact()
        {
            bool any = false;
            for (int i = 0; i < _items.Count; i++) if (_items[i].Item1.IsDestroyed) { any = true; break; }
            if (any) _items.RemoveAll(static x => x.Item1.IsDestroyed);
        }
    }
}
