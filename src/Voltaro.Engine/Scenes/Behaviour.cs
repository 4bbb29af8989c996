using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Timing;

namespace Voltaro.Engine.Scenes;

/// <summary>
/// Game code attached to a scene object. Adds to <see cref="Component"/>: trigger and collision callbacks,
/// delayed calls by method name and timed sequences that end with the object.
/// </summary>
// Delayed calls and messages reach methods by name: a trimmed build keeps every method of every behaviour.
[DynamicallyAccessedMembers(MethodCache.Kept)]
public abstract class Behaviour : Component
{
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollision(Collision collision) { }

    protected Clock Time => Runtime.Time;

    /// <summary>Finds an active object by exact name in every loaded scene and among the kept objects.</summary>
    protected GameObject? Find(string name) => Runtime.Find(name);

    /// <summary>Calls the named method of this behaviour after <paramref name="delay"/> scaled seconds.</summary>
    public DelayedCall Invoke(string methodName, float delay) => Runtime.Scheduler.Schedule(this, methodName, delay);

    public void CancelInvoke(string methodName) => Runtime.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsPending(this, methodName);

    /// <summary>
    /// Runs a timed sequence on this behaviour: its first steps run now, up to the first wait.
    /// It ends when this object is destroyed or deactivated.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    /// <summary>The same without a handle to it, for sequences nobody waits on or stops by hand: it allocates nothing.</summary>
    public void RunSequence(IEnumerator routine) => Runtime.Sequences.Run(this, routine);

    public void StopAllSequences() => Runtime.Sequences.StopAll(this);
}
