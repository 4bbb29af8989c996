using System.Numerics;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine;

/// <summary>
/// The game's loop on the headless back-end (fixed frames, no devices), with the log kept in memory and ways
/// to press and wait: what tests and benchmarks drive the game with.
/// </summary>
public class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = HeadlessBackend.DefaultFrameTime;

    private readonly MemoryLogSink _memory = new();
    private readonly HeadlessBackend _backend;

    public HeadlessHost(RuntimeOptions options, float frameTime = DefaultFrameTime)
    {
        Runtime = new Runtime(options);
        Runtime.Log.AddSink(_memory);
        _backend = new HeadlessBackend(frameTime);
        Loop = new GameLoop(Runtime, _backend);
    }

    /// <summary>A host in a fresh temp data dir, with a fixed seed and the log kept in memory only.</summary>
    public static HeadlessHost CreateForTest(int seed = 1, string? language = "English", string? dataDir = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "voltaro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        return new HeadlessHost(new RuntimeOptions { DataDir = dataDir, Seed = seed, LanguageOverride = language, LogToFile = false })
        {
            OwnsDataDir = true,
        };
    }

    public Runtime Runtime { get; }
    public GameLoop Loop { get; }

    public float FrameTime
    {
        get => _backend.FrameTime;
        set => _backend.FrameTime = value;
    }
    public IReadOnlyList<string> LogLines => _memory.Lines;
    public bool OwnsDataDir { get; init; }

    public void ClearLog() => _memory.Clear();

    /// <summary>Loads a scene now (as if requested during the previous frame).</summary>
    public void LoadScene(string name) => Loop.Load(name);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame();
    }

    /// <summary>Runs frames for this many unscaled seconds.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds or the limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Loop.RunFrame();
        }
        return condition();
    }

    public GameObject? Find(string name) => Runtime.Find(name);

    /// <summary>
    /// Presses and releases the pointer on the centre of the named active object, through the hit test,
    /// so whatever lies on top there gets the click. False when no active object has that name.
    /// </summary>
    public bool Click(string name)
    {
        var go = Runtime.Find(name);
        if (go == null) return false;
        ClickAt(UiSystem.RectOf(go).Center);
        return true;
    }

    public void ClickAt(Vector2 canvasPoint)
    {
        PointerDown(canvasPoint);
        PointerUp(canvasPoint);
    }

    public void PointerDown(Vector2 canvasPoint)
    {
        Runtime.Input.SetPointer(canvasPoint, true);
        Loop.RunFrame();
    }

    public void PointerUp(Vector2 canvasPoint)
    {
        Runtime.Input.SetPointer(canvasPoint, false);
        Loop.RunFrame();
    }

    public void HoldButton(string name, bool held) => Runtime.Input.SetButton(name, held);

    /// <summary>Presses a named button for one frame and releases it.</summary>
    public void TapButton(string name)
    {
        Runtime.Input.SetButton(name, true);
        Loop.RunFrame();
        Runtime.Input.SetButton(name, false);
        Loop.RunFrame();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        string dir = Runtime.DataDir;
        Runtime.Dispose();
        if (OwnsDataDir)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
