using System.Collections;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Timing;

/// <summary>Something a timed sequence can wait on besides the built-in waits.</summary>
public interface IAwaitable
{
    /// <summary>
    /// Polled by AfterFrame, so the wait ends at the first such pass that finds it true.
    /// </summary>
    bool IsDone { get; }
}

/// <summary>What a sequence yields. Yielding null waits one frame.</summary>
public static class Wait
{
    private static readonly Stack<WaitSeconds> Pool = MakePool();

    // A few waits made up front: the first goal or chant of a process then takes one instead of building it.
    private static Stack<WaitSeconds> MakePool()
    {
        var pool = new Stack<WaitSeconds>(16);
        for (int i = 0; i < 8; i++) pool.Push(new WaitSeconds());
        return pool;
    }

    /// <summary>Waits scaled seconds. The returned object is pooled: yield it at once and keep no reference.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        lock (Pool)
        {
            var w = Pool.Count > 0 ? Pool.Pop() : new WaitSeconds();
            w.Duration = seconds;
            return w;
        }
    }

    internal static void Return(WaitSeconds w)
    {
        lock (Pool) Pool.Push(w);
    }

    /// <summary>Resumes right after the next physics step (held while the time scale is 0).</summary>
    public static readonly object PhysicsStep = new WaitPhysicsStep();

    public static readonly object Frame = new WaitFrame();

    /// <summary>
    /// The condition is not tested when yielded but in AfterFrame, so one that already holds still
    /// waits for that pass.
    /// </summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds
{
    internal float Duration;
}

public sealed class WaitPhysicsStep
{
    internal WaitPhysicsStep() { }
}

public sealed class WaitFrame
{
    internal WaitFrame() { }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

public enum SequenceState
{
    Running,
    Finished,
    Stopped,
}

/// <summary>A running timed sequence; ends when it finishes, is stopped, or its behaviour's object goes.</summary>
public sealed class Sequence : IAwaitable
{
    internal enum WaitKind : byte { None, Frame, Seconds, PhysicsStep, Until, Awaitable }

    internal Behaviour Owner;
    // Started without a handle (RunSequence): nobody can look at it once it ends, so it goes back to the pool.
    internal bool Pooled;
    // The routine running now; the ones it was nested in wait below it (most sequences never nest, so no stack).
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _below;
    internal WaitKind Kind;
    internal double WakeAt;
    internal long WaitFrame;
    internal long WaitPhysics;
    internal Func<bool>? Condition;
    internal IAwaitable? Awaited;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
    }

    internal void Reuse(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
        _below?.Clear();
        Kind = WaitKind.None;
        Condition = null;
        Awaited = null;
        State = SequenceState.Running;
    }

    internal void Clear()
    {
        Owner = null!;
        Top = null;
        _below?.Clear();
        Condition = null;
        Awaited = null;
    }

    internal void Push(IEnumerator nested)
    {
        if (Top != null) (_below ??= new Stack<IEnumerator>()).Push(Top);
        Top = nested;
    }

    internal void Pop() => Top = _below is { Count: > 0 } below ? below.Pop() : null;

    public SequenceState State { get; internal set; }
    /// <summary>
    /// True after a stop or a fault as well, so a sequence waiting on this one goes on in those
    /// cases too.
    /// </summary>
    public bool IsDone => State != SequenceState.Running;

    public void Stop()
    {
        if (State == SequenceState.Running) State = SequenceState.Stopped;
    }
}

/// <summary>Runs every timed sequence of the runtime.</summary>
public sealed class SequenceRunner
{
    private readonly Clock _clock;
    private readonly FaultReporter _faults;
    // Sized for a match's sequences at once, so a goal's do not grow the lists.
    private readonly List<Sequence> _running = new(32);
    private readonly List<Sequence> _added = new(16);
    private readonly Stack<Sequence> _pool = new(PoolStart);
    // Records made up front for fire-and-forget sequences, so even the first few events build none.
    private const int PoolStart = 8;
    private bool _iterating;

    public SequenceRunner(Clock clock, FaultReporter faults)
    {
        _clock = clock;
        _faults = faults;
        for (int i = 0; i < PoolStart; i++) _pool.Push(new Sequence(null!, null!) { Pooled = true, State = SequenceState.Finished });
    }

    public int RunningCount => _running.Count + _added.Count;

    public Sequence Start(Behaviour owner, IEnumerator routine) => Begin(new Sequence(owner, routine));

    /// <summary>
    /// Starts a sequence nobody needs a handle to (fire and forget): its record is pooled, so an event that
    /// starts one allocates nothing in the engine.
    /// </summary>
    public void Run(Behaviour owner, IEnumerator routine)
    {
        Sequence s;
        if (_pool.Count > 0)
        {
            s = _pool.Pop();
            s.Reuse(owner, routine);
        }
        else s = new Sequence(owner, routine) { Pooled = true };
        Begin(s);
        if (s.State != SequenceState.Running) Recycle(s);
    }

    private void Recycle(Sequence s)
    {
        if (!s.Pooled) return;
        s.Clear();
        _pool.Push(s);
    }

    private Sequence Begin(Sequence s)
    {
        var owner = s.Owner;
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // A sequence cannot run on an object that is not there.
            _faults.Log.Write($"Sequence not started: '{owner.Name}' is inactive");
            s.State = SequenceState.Stopped;
            return s;
        }
        Advance(s);
        if (s.State == SequenceState.Running)
        {
            if (_iterating) _added.Add(s);
            else _running.Add(s);
        }
        return s;
    }

    public void StopAll(Behaviour owner)
    {
        // Entries are marked, not removed, so this can be called from a routine while Resume is
        // walking the list.
        for (int i = 0; i < _running.Count; i++) if (_running[i].Owner == owner) _running[i].Stop();
        for (int i = 0; i < _added.Count; i++) if (_added[i].Owner == owner) _added[i].Stop();
    }

    /// <summary>Ends the sequences of an object that was deactivated or destroyed.</summary>
    public void StopOwnedBy(Behaviour owner) => StopAll(owner);

    /// <summary>Resumes sequences waiting for the physics step that just ran.</summary>
    public void AfterPhysicsStep() => Resume(physics: true);

    /// <summary>Resumes sequences waiting for a frame, a time, a condition or another operation.</summary>
    public void AfterFrame() => Resume(physics: false);

    private void Resume(bool physics)
    {
        if (_running.Count == 0) return;
        _iterating = true;
        var clock = _clock;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.State != SequenceState.Running) continue;
            if (s.Owner.IsDestroyed || !s.Owner.GameObject.ActiveInHierarchy)
            {
                s.State = SequenceState.Stopped;
                continue;
            }
            bool ready = s.Kind switch
            {
                Sequence.WaitKind.PhysicsStep => physics && clock.PhysicsStepCount > s.WaitPhysics,
                Sequence.WaitKind.Frame => !physics && clock.FrameCount > s.WaitFrame,
                Sequence.WaitKind.Seconds => !physics && clock.Time >= s.WakeAt - 1e-9,
                Sequence.WaitKind.Until => !physics && _faults.Condition(s.Owner, s.Condition!),
                Sequence.WaitKind.Awaitable => !physics && s.Awaited!.IsDone,
                _ => !physics,
            };
            if (ready) Advance(s);
        }
        _iterating = false;
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.State == SequenceState.Running) _running[kept++] = s;
            else Recycle(s);
        }
        _running.RemoveRange(kept, _running.Count - kept);
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }

    private void Advance(Sequence s)
    {
        while (true)
        {
            if (s.State != SequenceState.Running) return;
            var top = s.Top;
            if (top == null)
            {
                s.State = SequenceState.Finished;
                return;
            }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _faults.Sequence(s.Owner, ex);
                s.State = SequenceState.Stopped;
                return;
            }
            if (!moved)
            {
                s.Pop();
                continue;
            }
            if (SetWait(s, top.Current)) return;
        }
    }

    /// <summary>Records what the sequence waits on; false when it can go on at once (a nested routine).</summary>
    private bool SetWait(Sequence s, object? yielded)
    {
        var clock = _clock;
        s.Condition = null;
        s.Awaited = null;
        switch (yielded)
        {
            case null:
            case WaitFrame:
                s.Kind = Sequence.WaitKind.Frame;
                s.WaitFrame = clock.FrameCount;
                return true;
            case WaitSeconds w:
                s.Kind = Sequence.WaitKind.Seconds;
                s.WakeAt = clock.Time + Math.Max(0f, w.Duration);
                Wait.Return(w);
                return true;
            case WaitPhysicsStep:
                s.Kind = Sequence.WaitKind.PhysicsStep;
                s.WaitPhysics = clock.PhysicsStepCount;
                return true;
            case WaitUntil u:
                s.Kind = Sequence.WaitKind.Until;
                s.Condition = u.Condition;
                return true;
            case IAwaitable a:
                s.Kind = Sequence.WaitKind.Awaitable;
                s.Awaited = a;
                return true;
            case IEnumerator nested:
                s.Push(nested);
                return false;
            default:
                s.Kind = Sequence.WaitKind.Frame;
                s.WaitFrame = clock.FrameCount;
                return true;
        }
    }
}
