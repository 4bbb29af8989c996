/*
 * Calls methods of behaviours by name, either later or at once, with MethodCache finding the
 * method and FaultReporter invoking it. Schedule queues a DelayedCall on the scheduler's clock,
 * and RunDue moves the calls that have come due into a second list, sorts them and runs them.
 * Cancelling only changes a call's state; a later RunDue takes the entry out of the queue.
 * MessageDispatcher keeps no queue: Send walks an object's components and calls the matching
 * methods before it returns.
 */
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Timing;

public enum DelayedCallState
{
    Pending,
    Done,
    Cancelled,
}

/// <summary>A method of a behaviour to call by name once scaled time reaches <see cref="DueTime"/>.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Behaviour target, string methodName, double dueTime, long order)
    {
        Target = target;
        MethodName = methodName;
        DueTime = dueTime;
        Order = order;
    }

    public Behaviour Target { get; }
    public string MethodName { get; }
    public double DueTime { get; }
    internal long Order { get; }
    public DelayedCallState State { get; internal set; }

    /// <summary>
    /// Has an effect only while the call is pending, so a call that has begun running stays Done.
    /// </summary>
    public void Cancel()
    {
        if (State == DelayedCallState.Pending) State = DelayedCallState.Cancelled;
    }
}

/// <summary>Delayed calls by method name, counted in scaled time, so a time scale of 0 holds them.</summary>
public sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly FaultReporter _faults;
    // Sized for a scene's delayed calls at once, so an event's do not grow the lists.
    private readonly List<DelayedCall> _pending = new(32);
    private readonly List<DelayedCall> _due = new(16);
    private long _order;

    public Scheduler(Clock clock, FaultReporter faults)
    {
        _clock = clock;
        _faults = faults;
    }

    /// <summary>
    /// Counts queue entries, so a cancelled call is included until RunDue removes it.
    /// </summary>
    public int PendingCount => _pending.Count;

    public DelayedCall Schedule(Behaviour target, string methodName, float delay)
    {
        // NaN needs its own test because it compares false with everything; as a due time it would
        // never be reached and the call would stay queued.
        if (delay < 0f || float.IsNaN(delay)) delay = 0f;
        var call = new DelayedCall(target, methodName, _clock.Time + delay, _order++);
        // Checked now so that a wrong name is logged where it is scheduled, and so that RunDue can
        // rely on the lookup giving a method.
        if (MethodCache.FindNoArg(target, methodName) == null)
        {
            _faults.Log.Write($"Delayed call '{methodName}' has no such method on {target.GetType().Name} ('{target.Name}')");
            call.State = DelayedCallState.Cancelled;
            return call;
        }
        _pending.Add(call);
        return call;
    }

    /// <summary>
    /// A null name cancels the target's queued calls whatever their method.
    /// </summary>
    public void Cancel(Behaviour target, string? methodName)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (c.Target == target && (methodName == null || c.MethodName == methodName)) c.Cancel();
        }
    }

    public bool IsPending(Behaviour target, string methodName)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (c.Target == target && c.MethodName == methodName && c.State == DelayedCallState.Pending) return true;
        }
        return false;
    }

    /// <summary>Runs every call that is due, earliest first (scheduling order breaks ties).</summary>
    public void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _clock.Time;
        _due.Clear();
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var c = _pending[i];
            if (c.State != DelayedCallState.Pending || c.Target.IsDestroyed)
            {
                _pending.RemoveAt(i);
                continue;
            }
            // The tolerance absorbs rounding in summed time: at 0.9999999995 a call due at 1.0
            // already runs.
            if (c.DueTime <= now + 1e-9)
            {
                _due.Add(c);
                _pending.RemoveAt(i);
            }
        }
        if (_due.Count == 0) return;
        // List.Sort is not stable, hence the tie-break: calls due at 1.0, 1.0 and 0.5 with orders
        // 5, 3 and 7 run as 7, 3, 5.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < _due.Count; i++)
        {
            var c = _due[i];
            // Tested again because a call run earlier in this loop may have cancelled this one
            // through its handle or destroyed its target.
            if (c.State != DelayedCallState.Pending || c.Target.IsDestroyed) continue;
            c.State = DelayedCallState.Done;
            var call = MethodCache.FindNoArg(c.Target, c.MethodName)!;
            // Whatever this method schedules goes to the pending list, so even a zero delay waits
            // for the next RunDue.
            _faults.Invoke(c.Target, c.MethodName, call);
        }
        _due.Clear();
    }

    internal void DropFor(Behaviour b)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Target == b) _pending[i].Cancel();
    }
}

/// <summary>Delivers messages by method name to every behaviour of one object.</summary>
public sealed class MessageDispatcher
{
    private readonly FaultReporter _faults;
    private readonly List<Component> _scratch = new();

    public MessageDispatcher(FaultReporter faults) => _faults = faults;

    public void Send(GameObject target, string methodName, object? argument)
    {
        if (target.IsDestroyed) return;
        _scratch.Clear();
        // Copied so that a handler adding or removing components does not alter the list being
        // walked.
        _scratch.AddRange(target.Components);
        for (int i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i] is not Behaviour b || b.IsDestroyed) continue;
            // A null argument prefers the method without parameters and falls back to one taking a
            // single parameter, which then receives null.
            var call = argument == null ? MethodCache.FindNoArg(b, methodName) : null;
            if (call != null)
            {
                _faults.Invoke(b, methodName, call);
                continue;
            }
            var call1 = MethodCache.FindOneArg(b, methodName);
            if (call1 != null) _faults.Invoke(b, methodName, call1, argument);
        }
        _scratch.Clear();
    }
}
