/*
 * Checks delayed calls, coroutine-like sequences and messages sent by method name, on a clock that
 * moves only when a test steps it. Step plays one frame: physics steps first, then due calls, then
 * waiting sequences, and several expected orders rest on that. Scheduler, sequence runner and
 * message dispatcher report exceptions through one log, where _faults collects the lines. What ran
 * is read from the lists that the helper behaviours fill.
 */
using System.Collections;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;

namespace Voltaro.Engine.Tests;

/// <summary>Counts its delayed calls; <see cref="Boom"/> throws.</summary>
internal sealed class Caller : Behaviour
{
    /// <summary>
    /// Delayed calls and sequences both write here, so the list also shows their order relative to
    /// each other.
    /// </summary>
    public readonly List<string> Calls = new();
    public void First() => Calls.Add("First");
    public void Second() => Calls.Add("Second");
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>Message targets of several shapes: inherited, private, returning a value, taking a wider or a base type.</summary>
internal class BaseReceiver : Behaviour
{
    public readonly List<string> Got = new();
    public void Inherited() => Got.Add("Inherited");
}

internal sealed class Receiver : BaseReceiver
{
    /// <summary>
    /// Private and called nowhere directly, so it can be reached only by a lookup by name that
    /// includes non-public methods.
    /// </summary>
    private void Hidden() => Got.Add("Hidden");
    public int Counted() { Got.Add("Counted"); return 1; }
    public void Wide(long n) => Got.Add("Wide " + n);
    /// <summary>
    /// The invariant culture keeps the decimal point, so 2.5 reads the same on a machine that
    /// writes a comma.
    /// </summary>
    public void Real(double x) => Got.Add("Real " + x.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Named(Component c) => Got.Add("Named " + c.Name);
    public void Thrown(string why) => throw new InvalidOperationException(why);
}

/// <summary>
/// The scheduler and the sequence runner on a clock the test steps itself, away from the runtime's frame:
/// what is due runs at the step it falls due, a time scale of 0 holds it, and a fault is reported once.
/// </summary>
public sealed class SchedulerTests : IDisposable
{
    // The behaviours need objects; the runtime that owns them never runs a frame here.
    private readonly TestHost _objects = new();
    private readonly Clock _clock = new();
    private readonly Log _log = new();
    private readonly FaultWatch _faults = new();
    private readonly Scheduler _scheduler;
    private readonly SequenceRunner _sequences;
    private readonly Caller _caller;

    public SchedulerTests()
    {
        // Reporters built on this log, including those made inside the message tests, end up in
        // the same list of faults.
        _log.AddSink(_faults);
        var reporter = new FaultReporter(_log);
        _scheduler = new Scheduler(_clock, reporter);
        _sequences = new SequenceRunner(_clock, reporter);
        // The object's name matters: the expected fault lines contain 'caller'.
        _caller = _objects.Runtime.CreateObject("caller").Add(new Caller());
    }

    public void Dispose() => _objects.Dispose();

    /// <summary>One frame of the clock, then what the runtime's frame does with deferred work, in its order.</summary>
    private void Step(float dt)
    {
        _clock.BeginFrame(dt);
        // May be 0 for a short frame. Time that does not fill a step is carried over to the next
        // frame.
        int steps = _clock.TakePhysicsSteps();
        for (int i = 0; i < steps; i++)
        {
            _clock.EnterPhysicsStep();
            _sequences.AfterPhysicsStep();
            _clock.LeavePhysicsStep();
        }
        // Calls run before sequences, so when both fall due in one step the call comes first.
        _scheduler.RunDue();
        _sequences.AfterFrame();
    }

    [Fact]
    public void Calls_run_at_the_step_they_fall_due_earliest_first_and_ties_in_scheduling_order()
    {
        // Scheduled in the opposite order to their due times. The clock reaches 0.02, 0.04 and
        // 0.06, so the call due at 0.03 runs in the second step and the one due at 0.05 in the
        // third. The cancelled call would have added another "First" there.
        _scheduler.Schedule(_caller, "Second", 0.05f);
        _scheduler.Schedule(_caller, "First", 0.03f);
        var cancelled = _scheduler.Schedule(_caller, "First", 0.05f);
        cancelled.Cancel();

        Step(0.02f);
        Assert.Empty(_caller.Calls);
        Step(0.02f);
        Assert.Equal(["First"], _caller.Calls);
        Step(0.02f);
        Assert.Equal(["First", "Second"], _caller.Calls);
        Assert.Equal(DelayedCallState.Cancelled, cancelled.State);
        Assert.Equal(0, _scheduler.PendingCount);
    }

    [Fact]
    public void A_time_scale_of_0_holds_calls_and_sequences_until_time_moves_again()
    {
        var call = _scheduler.Schedule(_caller, "First", 0.1f);
        var seq = _sequences.Start(_caller, WaitThen(() => _caller.Calls.Add("after wait"), Wait.Seconds(0.1f)));
        _clock.TimeScale = 0f;
        // Thirty steps of 0.1 are 3 seconds of unscaled time, thirty times the delay, and still
        // nothing may fall due.
        for (int i = 0; i < 30; i++) Step(0.1f);
        Assert.Empty(_caller.Calls);
        Assert.Equal(DelayedCallState.Pending, call.State);

        _clock.TimeScale = 1f;
        // Nothing was counted while time stood still, so this step supplies the full 0.1 seconds
        // that both are waiting for.
        Step(0.1f);
        Assert.Equal(["First", "after wait"], _caller.Calls);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void A_sequence_waiting_on_the_physics_step_resumes_only_after_one()
    {
        var seq = _sequences.Start(_caller, WaitThen(() => _caller.Calls.Add("after step"), Wait.PhysicsStep));
        Step(0.012f); // less than a physics step: none yet
        Assert.Empty(_caller.Calls);
        // The remainder carries over: 0.012 + 0.012 = 0.024 seconds is enough for a physics step.
        Step(0.012f);
        Assert.Equal(["after step"], _caller.Calls);
        Assert.Equal(SequenceState.Finished, seq.State);
    }

    [Fact]
    public void A_faulty_call_or_sequence_is_reported_once_and_the_others_go_on()
    {
        // Scheduled ahead of "First" with the same delay, so it throws first and "First" has to
        // run in spite of it.
        _scheduler.Schedule(_caller, "Boom", 0f);
        _scheduler.Schedule(_caller, "First", 0f);
        var bad = _sequences.Start(_caller, Throws());
        var good = _sequences.Start(_caller, WaitThen(() => _caller.Calls.Add("sequence"), null));
        Step(0.02f);
        // A second step gives a faulty item the chance to run and report again. The check for
        // exactly two lines below would catch that.
        Step(0.02f);

        Assert.Equal(["First", "sequence"], _caller.Calls);
        Assert.Equal(SequenceState.Stopped, bad.State);
        Assert.True(good.IsDone);
        // The call's fault comes first because due calls run before sequences. Only the start of
        // each line is compared, so more text may follow the message.
        Assert.Collection(_faults.Lines,
            l => Assert.StartsWith($"{Log.FaultPrefix} in Caller.Boom on 'caller': System.InvalidOperationException: boom", l, StringComparison.Ordinal),
            l => Assert.StartsWith($"{Log.FaultPrefix} in sequence of Caller on 'caller': System.InvalidOperationException: late", l, StringComparison.Ordinal));
    }

    [Fact]
    public void A_condition_that_throws_counts_as_met_and_is_reported()
    {
        // Were a throwing condition taken as not met, the sequence would wait for ever and could
        // fail again in each frame.
        var seq = _sequences.Start(_caller, WaitThen(() => _caller.Calls.Add("after"), Wait.Until(() => throw new InvalidOperationException("bad condition"))));
        Step(0.02f);
        Assert.Equal(["after"], _caller.Calls);
        Assert.True(seq.IsDone);
        Assert.Single(_faults.Lines, l => l.StartsWith($"{Log.FaultPrefix} in Caller.sequence condition on 'caller'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_call_to_a_missing_method_is_refused_at_scheduling_with_a_line()
    {
        // A second sink, because this line is checked as plain log output and not as a fault.
        var lines = new MemoryLogSink();
        _log.AddSink(lines);
        var call = _scheduler.Schedule(_caller, "Nope", 0f);
        // No step has run, so the refusal must happen inside Schedule itself.
        Assert.Equal(DelayedCallState.Cancelled, call.State);
        Assert.Equal(["Delayed call 'Nope' has no such method on Caller ('caller')"], lines.Lines);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_inside_its_sequence_before_the_outer_one_goes_on()
    {
        var seq = _sequences.Start(_caller, Outer());
        // Start already runs the routines down to the first real wait, so all three entries are
        // there before any step.
        Assert.Equal(["outer", "inner", "innermost"], _caller.Calls);
        Step(0.02f);
        // One step ends the innermost wait, finishes Inner and carries Outer on to its own yield.
        // Returning from a nested routine costs no extra frame.
        Assert.Equal(["outer", "inner", "innermost", "innermost done", "inner done"], _caller.Calls);
        Step(0.02f);
        Assert.Equal(["outer", "inner", "innermost", "innermost done", "inner done", "outer done"], _caller.Calls);
        Assert.Equal(SequenceState.Finished, seq.State);

        IEnumerator Outer()
        {
            _caller.Calls.Add("outer");
            yield return Inner();
            yield return null;
            _caller.Calls.Add("outer done");
        }

        IEnumerator Inner()
        {
            _caller.Calls.Add("inner");
            yield return Innermost();
            _caller.Calls.Add("inner done");
        }

        IEnumerator Innermost()
        {
            _caller.Calls.Add("innermost");
            yield return null;
            _caller.Calls.Add("innermost done");
        }
    }

    /// <summary>
    /// Method name, argument, and the text the receiver should record. The number 7 is passed as an
    /// int and as a long to a method that takes a long. "Named" has null here because its component
    /// exists only once the test has made it.
    /// </summary>
    public static TheoryData<string, object?, string> Messages => new()
    {
        { "Inherited", null, "Inherited" },
        { "Hidden", null, "Hidden" },
        { "Counted", null, "Counted" },
        { "Wide", 7, "Wide 7" },
        { "Wide", 7L, "Wide 7" },
        { "Real", 2.5f, "Real 2.5" },
        { "Named", null, "Named receiver" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_reaches_its_method_whatever_its_shape_and_converts_its_argument_as_reflection_would(string method, object? argument, string expected)
    {
        var receiver = _objects.Runtime.CreateObject("receiver").Add(new Receiver());
        var messages = new MessageDispatcher(new FaultReporter(_log));
        // A component argument stands for one the caller passes from the scene.
        messages.Send(receiver.GameObject, method, method == "Named" ? receiver : argument);
        Assert.Equal([expected], receiver.Got);
        Assert.Empty(_faults.Lines);
    }

    [Fact]
    public void A_message_method_that_throws_is_reported_with_its_own_exception()
    {
        var receiver = _objects.Runtime.CreateObject("receiver").Add(new Receiver());
        new MessageDispatcher(new FaultReporter(_log)).Send(receiver.GameObject, "Thrown", "bad news");
        // A call through reflection wraps what the method throws in a TargetInvocationException,
        // so the line must name the inner exception instead.
        Assert.Single(_faults.Lines, l => l.StartsWith($"{Log.FaultPrefix} in Receiver.Thrown on 'receiver': System.InvalidOperationException: bad news", StringComparison.Ordinal));
    }

    /// <summary>
    /// Yields the given wait unchanged, where null means until the next frame, and runs the action
    /// when the sequence resumes.
    /// </summary>
    private static IEnumerator WaitThen(Action then, object? wait)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Yields once before it throws, so the fault comes when the runner resumes it in a step and
    /// not inside Start.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("late");
    }
}
