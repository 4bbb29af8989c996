using System.Numerics;
using System.Runtime.CompilerServices;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Tweening;

/// <summary>What a tween moves; one running tween per target and property.</summary>
public enum TweenProperty : byte
{
    Color,
    Alpha,
    Value,
    Scale,
    Position,
}

internal enum TweenState : byte
{
    Running,
    Completed,
    /// <summary>Cancelled through its handle, or replaced by a newer tween of the same property.</summary>
    Cancelled,
    /// <summary>Its object was destroyed; ended quietly.</summary>
    Killed,
}

/// <summary>
/// The runtime's tweens: property tweens (a widget's colour, an alpha group's alpha, a slider's value) and
/// transform tweens (local scale, local position). Stepped once per frame after the behaviours, on scaled time
/// unless a tween asks for real time. Starting a tween on a property that is already tweening replaces the
/// running one, from wherever it had got to.
/// </summary>
public sealed class Tweens : IFrameSystem
{
    // The packages' default curves when none is given.
    public const Ease DefaultPropertyEase = Ease.OutQuad;
    public const Ease DefaultScaleEase = Ease.OutExpo;
    // Frame times summed in floats fall a hair short of round durations; this much short counts as the end.
    internal const float EndTolerance = 1e-5f;

    private readonly Runtime _runtime;
    private readonly List<TweenRecord> _active = new();
    private readonly List<TweenRecord> _added = new();
    private readonly Stack<TweenRecord> _pool = new();
    private readonly Dictionary<TweenKey, TweenRecord> _byKey = new();

    private Tweens(Runtime runtime) => _runtime = runtime;

    /// <summary>The tween system of a runtime, added to its frame systems on first use.</summary>
    public static Tweens For(Runtime runtime)
    {
        var found = runtime.FindSystem<Tweens>();
        if (found != null) return found;
        var made = new Tweens(runtime);
        runtime.AddSystem(made);
        return made;
    }

    /// <summary>Tweens started and not yet ended.</summary>
    public int RunningCount => _byKey.Count;

    public TweenHandle Color(Widget widget, Color to, float duration, Ease ease = DefaultPropertyEase)
    {
        var c = widget.Color;
        return Start(widget, widget.GameObject, TweenProperty.Color, new Vector4(c.R, c.G, c.B, c.A),
            new Vector4(to.R, to.G, to.B, to.A), duration, ease);
    }

    public TweenHandle Alpha(AlphaGroup group, float to, float duration, Ease ease = DefaultPropertyEase) =>
        Start(group, group.GameObject, TweenProperty.Alpha, new Vector4(group.Alpha, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, ease);

    public TweenHandle Value(Slider slider, float to, float duration, Ease ease = DefaultPropertyEase) =>
        Start(slider, slider.GameObject, TweenProperty.Value, new Vector4(slider.Value, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, ease);

    public TweenHandle Scale(GameObject go, Vector3 to, float duration, Ease ease = DefaultScaleEase) =>
        Start(go.Transform, go, TweenProperty.Scale, new Vector4(go.Transform.LocalScale, 0), new Vector4(to, 0), duration, ease);

    /// <summary>Moves an object's local position (a UI object's centre relative to its parent's).</summary>
    public TweenHandle Position(GameObject go, Vector3 to, float duration, Ease ease = DefaultPropertyEase) =>
        Start(go.Transform, go, TweenProperty.Position, new Vector4(go.Transform.LocalPosition, 0), new Vector4(to, 0), duration, ease);

    /// <summary>The running tween of a target's property, or a handle that is done.</summary>
    public TweenHandle Find(object target, TweenProperty property) =>
        _byKey.TryGetValue(new TweenKey(target, property), out var r) ? new TweenHandle(r) : default;

    public bool IsTweening(object target, TweenProperty property) => _byKey.ContainsKey(new TweenKey(target, property));

    /// <summary>Cancels every running tween of an object, its widgets and its transform; values stay where they are.</summary>
    public void CancelAll(GameObject go)
    {
        CancelList(_active, go);
        CancelList(_added, go);
    }

    private void CancelList(List<TweenRecord> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Owner == go && list[i].State == TweenState.Running) End(list[i], TweenState.Cancelled);
    }

    internal void Cancel(TweenRecord r)
    {
        if (r.State == TweenState.Running) End(r, TweenState.Cancelled);
    }

    private TweenHandle Start(object target, GameObject owner, TweenProperty property, Vector4 from, Vector4 to, float duration, Ease ease)
    {
        var key = new TweenKey(target, property);
        if (_byKey.TryGetValue(key, out var running)) End(running, TweenState.Cancelled);

        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord(this);
        r.Target = target;
        r.Owner = owner;
        r.Property = property;
        r.From = from;
        r.To = to;
        r.Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        r.Elapsed = 0f;
        r.Delay = 0f;
        r.Ease = ease;
        r.Unscaled = false;
        r.CreatedFrame = _runtime.Time.FrameCount;
        r.Completed = null;
        r.State = TweenState.Running;

        if (owner.IsDestroyed)
        {
            r.State = TweenState.Killed;
            _added.Add(r);
            return new TweenHandle(r);
        }
        _byKey[key] = r;
        _added.Add(r);
        // A zero-length tween lands now, so the caller sees the end value in the same frame.
        if (r.Duration == 0f) Finish(r);
        return new TweenHandle(r);
    }

    public void Update(Runtime runtime)
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        var clock = runtime.Time;
        long frame = clock.FrameCount;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.State != TweenState.Running) continue;
            if (r.Owner.IsDestroyed || r.Target is Component { IsDestroyed: true })
            {
                End(r, TweenState.Killed);
                continue;
            }
            // A tween started this frame begins counting from the next, like a delayed call.
            if (r.CreatedFrame == frame) continue;
            float dt = r.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
            if (r.Delay > 0f)
            {
                r.Delay -= dt;
                if (r.Delay > 0f) continue;
                dt = -r.Delay;
                r.Delay = 0f;
                r.From = Read(r);
            }
            r.Elapsed += dt;
            if (r.Elapsed >= r.Duration - EndTolerance) Finish(r);
            else Apply(r, Easing.Evaluate(r.Ease, r.Elapsed / r.Duration));
        }
        int keep = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.State == TweenState.Running) _active[keep++] = r;
            else Release(r);
        }
        _active.RemoveRange(keep, _active.Count - keep);
    }

    private void Finish(TweenRecord r)
    {
        Apply(r, 1f);
        var done = r.Completed;
        End(r, TweenState.Completed);
        if (done == null) return;
        try { done(); }
        catch (Exception ex) { _runtime.Faults.Report($"tween completion on '{r.Owner.Name}'", ex); }
    }

    private void End(TweenRecord r, TweenState state)
    {
        r.State = state;
        var key = new TweenKey(r.Target!, r.Property);
        if (_byKey.TryGetValue(key, out var current) && current == r) _byKey.Remove(key);
    }

    private void Release(TweenRecord r)
    {
        r.Generation++;
        r.Target = null;
        r.Owner = null!;
        r.Completed = null;
        _pool.Push(r);
    }

    private static void Apply(TweenRecord r, float eased)
    {
        // Written out rather than Vector4.Lerp so the end point is exactly the target.
        var v = eased >= 1f ? r.To : r.From + (r.To - r.From) * eased;
        switch (r.Property)
        {
            case TweenProperty.Color:
                ((Widget)r.Target!).Color = new Color(Clamp01(v.X), Clamp01(v.Y), Clamp01(v.Z), Clamp01(v.W));
                break;
            case TweenProperty.Alpha:
                ((AlphaGroup)r.Target!).Alpha = Clamp01(v.X);
                break;
            case TweenProperty.Value:
                ((Slider)r.Target!).Value = v.X;
                break;
            case TweenProperty.Scale:
                ((Transform)r.Target!).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.Position:
                ((Transform)r.Target!).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
        }
    }

    private static Vector4 Read(TweenRecord r)
    {
        switch (r.Property)
        {
            case TweenProperty.Color:
                var c = ((Widget)r.Target!).Color;
                return new Vector4(c.R, c.G, c.B, c.A);
            case TweenProperty.Alpha: return new Vector4(((AlphaGroup)r.Target!).Alpha, 0, 0, 0);
            case TweenProperty.Value: return new Vector4(((Slider)r.Target!).Value, 0, 0, 0);
            case TweenProperty.Scale: return new Vector4(((Transform)r.Target!).LocalScale, 0);
            default: return new Vector4(((Transform)r.Target!).LocalPosition, 0);
        }
    }

    private static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    private readonly struct TweenKey(object target, TweenProperty property) : IEquatable<TweenKey>
    {
        private readonly object _target = target;
        private readonly TweenProperty _property = property;
        public bool Equals(TweenKey other) => ReferenceEquals(_target, other._target) && _property == other._property;
        public override bool Equals(object? obj) => obj is TweenKey k && Equals(k);
        public override int GetHashCode() => RuntimeHelpers.GetHashCode(_target) * 8 + (int)_property;
    }
}

/// <summary>One tween; pooled, so handles check a generation number before touching it.</summary>
internal sealed class TweenRecord(Tweens owner)
{
    public readonly Tweens System = owner;
    public int Generation;
    public TweenState State;
    public TweenProperty Property;
    public object? Target;
    public GameObject Owner = null!;
    public Vector4 From, To;
    public float Duration, Elapsed, Delay;
    public Ease Ease;
    public bool Unscaled;
    public long CreatedFrame;
    public Action? Completed;
}

/// <summary>
/// A started tween: cancel it, ask whether it still runs, or yield it from a timed sequence to wait for its end.
/// The default handle is a tween that is already over.
/// </summary>
public readonly struct TweenHandle : IAwaitable
{
    private readonly TweenRecord? _record;
    private readonly int _generation;

    internal TweenHandle(TweenRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    private TweenRecord? Live => _record != null && _record.Generation == _generation ? _record : null;

    public bool IsRunning => Live is { State: TweenState.Running };
    public bool IsDone => !IsRunning;

    /// <summary>Stops the tween where it is; nothing happens to one that is already over.</summary>
    public void Cancel()
    {
        var r = Live;
        if (r != null) r.System.Cancel(r);
    }

    /// <summary>Waits this many seconds before moving, starting from the value at that moment.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        var r = Live;
        if (r is { State: TweenState.Running } && seconds > 0f) r.Delay = seconds;
        return this;
    }

    /// <summary>Runs on real time, so it moves while the time scale is 0 (a pause menu).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        var r = Live;
        if (r is { State: TweenState.Running }) r.Unscaled = unscaled;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when cancelled or killed).</summary>
    public TweenHandle OnComplete(Action action)
    {
        var r = Live;
        if (r is { State: TweenState.Running }) r.Completed = action;
        return this;
    }
}

/// <summary>Shorthands that find the runtime through the target.</summary>
public static class Tween
{
    public static TweenHandle Color(Widget widget, Color to, float duration, Ease ease = Tweens.DefaultPropertyEase) =>
        Tweens.For(widget.Runtime).Color(widget, to, duration, ease);

    public static TweenHandle Alpha(AlphaGroup group, float to, float duration, Ease ease = Tweens.DefaultPropertyEase) =>
        Tweens.For(group.Runtime).Alpha(group, to, duration, ease);

    public static TweenHandle Value(Slider slider, float to, float duration, Ease ease = Tweens.DefaultPropertyEase) =>
        Tweens.For(slider.Runtime).Value(slider, to, duration, ease);

    public static TweenHandle Scale(GameObject go, Vector3 to, float duration, Ease ease = Tweens.DefaultScaleEase) =>
        Tweens.For(go.Runtime).Scale(go, to, duration, ease);

    public static TweenHandle Position(GameObject go, Vector3 to, float duration, Ease ease = Tweens.DefaultPropertyEase) =>
        Tweens.For(go.Runtime).Position(go, to, duration, ease);

    public static void CancelAll(GameObject go) => Tweens.For(go.Runtime).CancelAll(go);
}
