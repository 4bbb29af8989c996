using System.Diagnostics;
using Voltaro.Engine.Timing;

namespace Voltaro.Engine;

/// <summary>What the loop runs on: a window with its devices, or none at all.</summary>
public interface ILoopBackend
{
    /// <summary>Real seconds the last frame took; the loop caps it.</summary>
    float FrameTime { get; }

    /// <summary>The player asked to close (the window's close button).</summary>
    bool CloseRequested { get; }

    /// <summary>Devices into the engine, before its frame.</summary>
    void ReadInput(Runtime runtime, float frameTime);

    /// <summary>Sound out and the picture drawn, not yet shown.</summary>
    void Draw(Runtime runtime);

    /// <summary>The picture shown.</summary>
    void Present(Runtime runtime);
}

/// <summary>Something that watches the loop (benchmarks, screenshots, preloading) without being part of it.</summary>
public interface ILoopObserver
{
    void FrameBegins(GameLoop loop) { }
    void EngineBegins(GameLoop loop) { }
    void EngineDone(GameLoop loop) { }
    void Drawn(GameLoop loop) { }
    void Shown(GameLoop loop) { }
    void Ended(GameLoop loop) { }
}

/// <summary>
/// The frame loop of every run: devices in, one engine frame of the real time (capped by the clock), picture
/// drawn and shown. The window and headless runs differ only in their back-end.
/// </summary>
public sealed class GameLoop
{
    private readonly List<ILoopObserver> _observers = new();
    private volatile bool _stopRequested;

    public GameLoop(Runtime runtime, ILoopBackend backend)
    {
        Runtime = runtime;
        Backend = backend;
        // The loop's thread runs this runtime from now on, though another may have made it.
        runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }
    public ILoopBackend Backend { get; }

    /// <summary>The frame in progress, from 1; after the loop, how many ran.</summary>
    public int Frame { get; private set; }

    /// <summary>Run stops after this many frames (null: until closed or quit).</summary>
    public int? FrameLimit { get; init; }

    public bool Running =>
        !_stopRequested && !Runtime.Quit && !Backend.CloseRequested && (FrameLimit is not { } limit || Frame < limit);

    public void Add(ILoopObserver observer) => _observers.Add(observer);

    /// <summary>Ends the run after the frame in progress (safe from another thread: Ctrl+C).</summary>
    public void Stop() => _stopRequested = true;

    /// <summary>Loads a scene now and lets it start, as if it had been asked for during the previous frame.</summary>
    public void Load(string scene)
    {
        Runtime.Scenes.Load(scene);
        Runtime.Frame(0f);
    }

    public void RunFrame()
    {
        Frame++;
        Notify(static (o, l) => o.FrameBegins(l));
        float dt = Math.Clamp(Backend.FrameTime, 0f, Clock.MaxFrameTime);
        Backend.ReadInput(Runtime, dt);
        Notify(static (o, l) => o.EngineBegins(l));
        Runtime.Frame(dt);
        Notify(static (o, l) => o.EngineDone(l));
        Backend.Draw(Runtime);
        Notify(static (o, l) => o.Drawn(l));
        Backend.Present(Runtime);
        Notify(static (o, l) => o.Shown(l));
    }

    /// <summary>Runs frames until the limit, a close, a quit or <see cref="Stop"/>; then tells the observers.</summary>
    public void Run()
    {
        while (Running) RunFrame();
        Notify(static (o, l) => o.Ended(l));
    }

    private void Notify(Action<ILoopObserver, GameLoop> call)
    {
        for (int i = 0; i < _observers.Count; i++) call(_observers[i], this);
    }
}

/// <summary>
/// No window, drawing, devices or sound: frames of a fixed length, as fast as the machine allows or paced
/// at a multiple of real time.
/// </summary>
public sealed class HeadlessBackend : ILoopBackend
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly float? _speed;
    private Stopwatch? _clock;
    private long _shown;

    /// <param name="speed">Frames paced at this many times real time; null runs them as fast as possible.</param>
    public HeadlessBackend(float frameTime = DefaultFrameTime, float? speed = null)
    {
        FrameTime = frameTime;
        _speed = speed;
    }

    public float FrameTime { get; set; }
    public bool CloseRequested => false;

    public void ReadInput(Runtime runtime, float frameTime) => _clock ??= Stopwatch.StartNew();

    public void Draw(Runtime runtime) { }

    public void Present(Runtime runtime)
    {
        _shown++;
        if (_speed is not { } speed || _clock == null) return;
        double due = _shown * (FrameTime / speed) - _clock.Elapsed.TotalSeconds;
        if (due > 0.001) Thread.Sleep(TimeSpan.FromSeconds(due));
    }
}
