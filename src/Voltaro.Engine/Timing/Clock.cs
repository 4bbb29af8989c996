namespace Voltaro.Engine.Timing;

/// <summary>Frame and physics time. One instance per runtime; the loop advances it (a test may step one of its own).</summary>
public sealed class Clock
{
    // Physics stepping: fixed 50 Hz of scaled time, at most this many catch-up steps per frame.
    public const float PhysicsStep = 1f / 50f;
    public const int MaxPhysicsStepsPerFrame = 5;
    // A frame longer than this is treated as this long, so a stall (a drag, a breakpoint) does not
    // fast-forward the game. The one cap of every loop; it is also as much as the catch-up steps cover.
    public const float MaxFrameTime = 0.1f;
    // The first frames after a scene load pay for uploads and warm-up; they count at most this long,
    // so a match clock or a splash does not lose time to loading.
    public const float MaxFrameTimeAfterLoad = 1f / 30f;
    public const int FramesCappedAfterLoad = 3;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame (the physics step inside a physics callback).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; } = PhysicsStep;
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; private set; }

    /// <summary>Scaled seconds since the active scene finished loading.</summary>
    public double TimeSinceSceneLoad => Time - SceneLoadedAt;
    internal double SceneLoadedAt
    {
        get => _sceneLoadedAt;
        set
        {
            _sceneLoadedAt = value;
            _cappedFramesLeft = FramesCappedAfterLoad;
        }
    }

    private double _sceneLoadedAt;
    private int _cappedFramesLeft;

    private float _frameDelta;
    private double _accumulator;

    public void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        if (unscaledDelta > MaxFrameTime) unscaledDelta = MaxFrameTime;
        if (_cappedFramesLeft > 0)
        {
            _cappedFramesLeft--;
            if (unscaledDelta > MaxFrameTimeAfterLoad) unscaledDelta = MaxFrameTimeAfterLoad;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        DeltaTime = _frameDelta;
        Time += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>How many physics steps this frame owes; drops the rest beyond the catch-up bound.</summary>
    public int TakePhysicsSteps()
    {
        int steps = (int)(_accumulator / PhysicsStep);
        if (steps > MaxPhysicsStepsPerFrame)
        {
            steps = MaxPhysicsStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator -= steps * PhysicsStep;
        }
        return steps;
    }

    internal void ResetPhysicsAccumulator() => _accumulator = 0;

    public void EnterPhysicsStep()
    {
        InPhysicsStep = true;
        DeltaTime = PhysicsStep;
        PhysicsStepCount++;
    }

    public void LeavePhysicsStep()
    {
        InPhysicsStep = false;
        DeltaTime = _frameDelta;
    }
}
