using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Animation;

/// <summary>
/// A value at a time (seconds from the start of its state). <paramref name="Ease"/> shapes the segment that
/// arrives at this key; without one the state's curve applies.
/// </summary>
public readonly record struct Keyframe<T>(float Time, T Value, Ease? Ease = null) where T : struct;

/// <summary>
/// One named state of an <see cref="Animator"/>: keyframed tracks of the object's local position, local scale
/// and alpha (of the object's <see cref="AlphaGroup"/>) over <see cref="Length"/> seconds.
/// Tracks left empty are not touched.
/// </summary>
public sealed class AnimatorState
{
    private Keyframe<Vector3>[] _position = [];
    private Keyframe<Vector3>[] _scale = [];
    private Keyframe<float>[] _alpha = [];

    public AnimatorState(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = float.IsNaN(length) || length < 0f ? 0f : length;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; init; }
    /// <summary>The curve of every segment whose end key names none.</summary>
    public Ease Curve { get; init; } = Ease.Linear;
    /// <summary>The state played when this one ends (not looping); null stays on the last frame.</summary>
    public string? Next { get; init; }

    public IReadOnlyList<Keyframe<Vector3>> PositionKeys => _position;
    public IReadOnlyList<Keyframe<Vector3>> ScaleKeys => _scale;
    public IReadOnlyList<Keyframe<float>> AlphaKeys => _alpha;

    public AnimatorState Position(params Keyframe<Vector3>[] keys) { _position = Sorted(keys); return this; }
    public AnimatorState Scale(params Keyframe<Vector3>[] keys) { _scale = Sorted(keys); return this; }
    public AnimatorState Alpha(params Keyframe<float>[] keys) { _alpha = Sorted(keys); return this; }

    private static Keyframe<T>[] Sorted<T>(Keyframe<T>[] keys) where T : struct
    {
        var copy = (Keyframe<T>[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }

    internal void Sample(float time, Transform transform, AlphaGroup? alpha)
    {
        if (_position.Length > 0) transform.LocalPosition = Evaluate(_position, time);
        if (_scale.Length > 0) transform.LocalScale = Evaluate(_scale, time);
        if (_alpha.Length > 0 && alpha != null) alpha.Alpha = Math.Clamp(Evaluate(_alpha, time), 0f, 1f);
    }

    private Vector3 Evaluate(Keyframe<Vector3>[] keys, float time)
    {
        int i = Segment(keys, time, out float u, out Ease ease);
        if (i < 0) return keys[0].Value;
        if (i >= keys.Length) return keys[^1].Value;
        float e = Easing.Evaluate(ease, u);
        var a = keys[i - 1].Value;
        return a + (keys[i].Value - a) * e;
    }

    private float Evaluate(Keyframe<float>[] keys, float time)
    {
        int i = Segment(keys, time, out float u, out Ease ease);
        if (i < 0) return keys[0].Value;
        if (i >= keys.Length) return keys[^1].Value;
        float e = Easing.Evaluate(ease, u);
        var a = keys[i - 1].Value;
        return a + (keys[i].Value - a) * e;
    }

    /// <summary>The index of the key that ends the segment holding <paramref name="time"/>; -1 before the first, Length after the last.</summary>
    private int Segment<T>(Keyframe<T>[] keys, float time, out float u, out Ease ease) where T : struct
    {
        u = 0f;
        ease = Curve;
        if (time <= keys[0].Time) return -1;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            float span = keys[i].Time - keys[i - 1].Time;
            u = span > 0f ? (time - keys[i - 1].Time) / span : 1f;
            ease = keys[i].Ease ?? Curve;
            return i;
        }
        return keys.Length;
    }
}

/// <summary>
/// Plays named states on its object: <c>Play("Panel Open")</c>. Stepped by the runtime's animator system after the
/// behaviours, on scaled time unless <see cref="UseUnscaledTime"/>. A state's first frame is applied at once by
/// <see cref="Play"/>, so nothing shows in its authored pose for a frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorState> _states = new();
    private AnimatorState? _current;
    private float _time;
    private long _playedFrame = -1;
    private AlphaGroup? _alpha;

    /// <summary>Played when the animator is first created, if nothing was played before.</summary>
    public string? DefaultState { get; set; }
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _current?.Name;
    /// <summary>Seconds into the state over its length: 0..1 for a state that plays once, counting up through loops.</summary>
    public float NormalizedTime => _current == null ? 0f : _current.Length > 0f ? _time / _current.Length : 1f;
    /// <summary>True while the current state still has frames to play (always for a loop).</summary>
    public bool IsPlaying => _current != null && (_current.Loop || _time < _current.Length);
    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState AddState(AnimatorState state)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == state.Name) { _states[i] = state; return state; }
        _states.Add(state);
        return state;
    }

    public bool HasState(string name) => FindState(name) != null;

    /// <summary>Plays a state from the start (or from a normalised time); an unknown name is logged and ignored.</summary>
    public void Play(string name, float normalizedTime = 0f)
    {
        var state = FindState(name);
        if (state == null)
        {
            Runtime.Log.Write($"Animator on '{Name}' has no state '{name}'");
            return;
        }
        _current = state;
        _time = Math.Max(0f, normalizedTime) * state.Length;
        _playedFrame = Runtime.Time.FrameCount;
        Sample();
    }

    private AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
        return null;
    }

    protected internal override void OnCreate()
    {
        Animators.For(Runtime).Register(this);
        if (_current == null && DefaultState != null) Play(DefaultState);
    }

    internal void Step(long frame, float scaledDelta, float unscaledDelta)
    {
        // Played this frame: its first pose is already applied; it starts moving next frame.
        if (_current == null || _playedFrame == frame || !IsActiveAndEnabled) return;
        float dt = (UseUnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        if (dt <= 0f) return;
        if (!_current.Loop && _time >= _current.Length) return;
        _time += dt;
        if (!_current.Loop && _time >= _current.Length - Tweens.EndTolerance)
        {
            float over = _time - _current.Length;
            _time = _current.Length;
            Sample();
            if (_current.Next != null && FindState(_current.Next) is { } next)
            {
                _current = next;
                _time = Math.Min(over, next.Length);
                Sample();
            }
            return;
        }
        Sample();
    }

    private void Sample()
    {
        var s = _current!;
        float t = s.Loop && s.Length > 0f ? _time % s.Length : Math.Min(_time, s.Length);
        if (s.AlphaKeys.Count > 0 && (_alpha == null || _alpha.IsDestroyed))
            _alpha = GameObject.GetComponent<AlphaGroup>() ?? GameObject.AddComponent<AlphaGroup>();
        s.Sample(t, Transform, _alpha);
    }
}

/// <summary>Steps every animator of a runtime once per frame; added on first use.</summary>
public sealed class Animators : IFrameSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _added = new();

    private Animators() { }

    public static Animators For(Runtime runtime)
    {
        var found = runtime.FindSystem<Animators>();
        if (found != null) return found;
        var made = new Animators();
        runtime.AddSystem(made);
        return made;
    }

    internal void Register(Animator animator) => _added.Add(animator);

    public void Update(Runtime runtime)
    {
        if (_added.Count > 0)
        {
            _animators.AddRange(_added);
            _added.Clear();
        }
        var clock = runtime.Time;
        int keep = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed || a.GameObject.IsDestroyed) continue;
            _animators[keep++] = a;
            a.Step(clock.FrameCount, clock.DeltaTime, clock.UnscaledDeltaTime);
        }
        _animators.RemoveRange(keep, _animators.Count - keep);
    }
}
