using BenchmarkDotNet.Attributes;

namespace Voltaro.Bench;

/// <summary>
/// One second of a running match (60 frames, 50 physics steps): three cars, the ball, the clock, the camera.
/// Target: a headless match at 300× real time or more, so one second ≤ 3.3 ms; 0 bytes per frame between goals.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBench
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _game.Runtime.Settings.SetString("MobileControlType", "Touch");
        _game.Runtime.Settings.SetString("SetupControls", "1");
        _game.Load("Game");
        // A clock that never runs out, so every iteration measures play rather than the frozen end popup.
        Voltaro.Game.Play.GameScript.gameTimer = 1e7f;
        // Past the kickoff, the hints and the first crowd chant.
        _game.Frames(300);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void MatchSecond() => _game.Frames(60);
}
