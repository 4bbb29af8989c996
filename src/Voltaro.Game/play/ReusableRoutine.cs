using System.Collections;

namespace Voltaro.Game.Play;

/// <summary>
/// A timed sequence's steps written out by hand, so one instance serves run after run: a goal, a kickoff or a
/// chant that starts one builds nothing. While it runs it is busy, and a second start needs another instance.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    private int _step;

    public object? Current { get; private set; }

    /// <summary>Started and not yet at its end (one stopped half-way stays busy and is not used again).</summary>
    public bool Busy { get; private set; }

    /// <summary>Readies the routine for a new run from its first step.</summary>
    protected IEnumerator Begin()
    {
        _step = 0;
        Current = null;
        Busy = true;
        return this;
    }

    public bool MoveNext()
    {
        if (!Busy) return false;
        if (Run(_step++, out object? wait))
        {
            Current = wait;
            return true;
        }
        Current = null;
        Busy = false;
        return false;
    }

    /// <summary>Runs step <paramref name="step"/> (from 0); true with what to wait on before the next, false at the end.</summary>
    protected abstract bool Run(int step, out object? wait);

    public void Reset() => throw new NotSupportedException();
}
