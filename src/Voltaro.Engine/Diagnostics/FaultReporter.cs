using System.Reflection;
using Voltaro.Engine.Scenes;

namespace Voltaro.Engine.Diagnostics;

/// <summary>
/// The one way a fault in game code reaches the log: callbacks, delayed calls, messages, sequences and their
/// conditions all report here, log the fault with its stack, and let the frame go on.
/// </summary>
public sealed class FaultReporter
{
    public FaultReporter(Log log) => Log = log;

    public Log Log { get; }

    /// <summary>Something the engine ran threw: <paramref name="context"/> says what, the line carries the stack.</summary>
    public void Report(string context, Exception ex) => Log.Exception(context, ex);

    /// <summary>A callback of a component threw.</summary>
    public void Callback(Component c, string callback, Exception ex) =>
        Report($"{c.GetType().Name}.{callback} on '{c.GameObject.Name}'", ex);

    /// <summary>A step of a timed sequence threw; the caller stops the sequence.</summary>
    public void Sequence(Behaviour owner, Exception ex) =>
        Report($"sequence of {owner.GetType().Name} on '{owner.Name}'", ex);

    /// <summary>Runs a callback, reporting what it throws.</summary>
    public void Run(Component c, string callback, Action<Component> action)
    {
        try { action(c); }
        catch (Exception ex) { Callback(c, callback, ex); }
    }

    /// <summary>Calls a method found by name (a delayed call or a message) on its component, reporting what it throws.</summary>
    public void Invoke(Component c, string name, Action<object> call)
    {
        try { call(c); }
        catch (TargetInvocationException tie) { Callback(c, name, tie.InnerException ?? tie); }
        catch (Exception ex) { Callback(c, name, ex); }
    }

    /// <summary>The same with the one argument a message carries.</summary>
    public void Invoke(Component c, string name, Action<object, object?> call, object? argument)
    {
        try { call(c, argument); }
        catch (TargetInvocationException tie) { Callback(c, name, tie.InnerException ?? tie); }
        catch (Exception ex) { Callback(c, name, ex); }
    }

    /// <summary>Asks a sequence's condition; one that throws counts as met, so the sequence is not stuck on it.</summary>
    public bool Condition(Component c, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            Callback(c, "sequence condition", ex);
            return true;
        }
    }
}
