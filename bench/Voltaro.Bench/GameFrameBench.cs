using System.Numerics;
using BenchmarkDotNet.Attributes;
using Voltaro.Engine;
using Voltaro.Engine.Ui;
using Voltaro.Game;

namespace Voltaro.Bench;

/// <summary>The game installed in a bare headless runtime (no log kept in memory), as the headless host runs it.</summary>
internal sealed class BenchGame : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly string _dir;
    private readonly GameResources _resources;

    /// <param name="prepare">Plants files in the fresh data dir before the game starts on it.</param>
    public BenchGame(int seed = 1, Action<string>? prepare = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), "voltaro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        prepare?.Invoke(_dir);
        Runtime = new Runtime(new RuntimeOptions { DataDir = _dir, Seed = seed, LanguageOverride = "English", LogToFile = false });
        // As a window's run has them: built once, kept in the data dir.
        _resources = GameResources.Build(_dir);
        GameSetup.Install(Runtime, _resources);
    }

    public Runtime Runtime { get; }
    public string DataDir => _dir;

    public void Load(string scene)
    {
        Runtime.Scenes.Load(scene);
        Runtime.Frame(0f);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(FrameTime);
    }

    public bool Click(string name)
    {
        var go = Runtime.Find(name);
        if (go == null) return false;
        var p = UiSystem.RectOf(go).Center;
        Runtime.Input.SetPointer(p, true);
        Runtime.Frame(FrameTime);
        Runtime.Input.SetPointer(p, false);
        Runtime.Frame(FrameTime);
        return true;
    }

    public bool RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds / FrameTime; i++)
        {
            if (done()) return true;
            Runtime.Frame(FrameTime);
        }
        return done();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _resources.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// One steady-state frame of the menu scene (title screen, and the group table after the draw): behaviours,
/// tweens, UI. Target: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuFrameBench
{
    private BenchGame _game = null!;

    [Params("Title", "Groups")]
    public string View { get; set; } = "Title";

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _game.Load("Menu");
        _game.Frames(120);
        if (View == "Groups")
        {
            if (!_game.Click("btn_start")) throw new InvalidOperationException("no start button");
            _game.Frames(30);
            if (!_game.Click("Team5")) throw new InvalidOperationException("no team button");
            if (_game.Runtime.Find("Groups") == null) throw new InvalidOperationException("the group table is not shown");
        }
        else if (_game.Runtime.Find("btn_start") == null) throw new InvalidOperationException("the title is not shown");
        // Past the panel animations and the menu's one-off work.
        _game.Frames(600);
        _game.Runtime.Input.SetPointer(new Vector2(5, 5), false);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.Runtime.Frame(BenchGame.FrameTime);
}

/// <summary>
/// One headless frame of a running match (physics steps, the cars, the ball, the clock, the HUD), with the
/// built-in player driving the player's car. Targets: median ≤ 50 µs (so a match runs at ≥ 300× real time) and
/// 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MatchFrameBench
{
    // The clock is kept between these remaining seconds so the match never ends while the benchmark runs
    // (and stays within a real match's 90 s, whose clock texts are made with the game).
    private const float RewindBelow = 60f;
    private const float RewindTo = Voltaro.Game.Play.GameScript.MatchLength;
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        // A scheme chosen earlier, so no chooser freezes the match.
        _game.Runtime.Settings.SetString("SetupControls", "1");
        _game.Runtime.Settings.SetString("MobileControlType", "Wheel");
        Voltaro.Game.Autoplay.AutoPlayer.Install(_game.Runtime);
        _game.Load("Game");
        Voltaro.Game.Play.GameScript.gameTimer = RewindTo;
        _game.Frames(600);
        if (_game.Runtime.Time.TimeScale == 0f) throw new InvalidOperationException("the match is frozen");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame()
    {
        var rt = _game.Runtime;
        float since = (float)rt.Time.TimeSinceSceneLoad;
        if (Voltaro.Game.Play.GameScript.gameTimer - since < RewindBelow) Voltaro.Game.Play.GameScript.gameTimer = since + RewindTo;
        rt.Frame(BenchGame.FrameTime);
    }
}
