using System.Diagnostics;
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Game.Services;

namespace Voltaro.Leaderboard.Tests;

/// <summary>One run of the game's headless runtime with its game services started, over a data dir the test keeps across runs.</summary>
internal sealed class GameHost : IDisposable
{
    private const string SceneName = "Leaderboard Test";

    public GameHost(string dataDir, string language = "English")
    {
        DataDir = dataDir;
        Host = new TestHost(new RuntimeOptions { DataDir = dataDir, Seed = 3, LanguageOverride = language, LogToFile = false });
        Host.Runtime.Scenes.Register(SceneName, rt => rt.CreateObject("Canvas").AddComponent<Engine.Ui.Canvas>());
        Host.LoadScene(SceneName);
        Host.RunFrames(1);
        Services.Init();
        Assert.True(Host.RunUntil(() => Logged("Sign-In Successfully"), 5f), "the player was not signed in");
    }

    public static string NewDataDir(string? leaderboardUrl)
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-lb-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        if (leaderboardUrl != null) SetUrl(dir, leaderboardUrl);
        return dir;
    }

    public static void SetUrl(string dataDir, string url) =>
        File.WriteAllText(Path.Combine(dataDir, ServicesConfig.FileName), $$"""{ "leaderboardUrl": "{{url}}" }""");

    public TestHost Host { get; }
    public string DataDir { get; }
    public MCGameServicesManager Services => MCGameServicesManager.Instance;
    public PlatformServices Platform => PlatformServices.Of(Host.Runtime);
    public IReadOnlyList<string> Log => Host.LogLines;

    public bool Logged(string line) => Log.Contains(line);

    public string Text(string name) => Host.Find(name)?.GetComponent<Engine.Ui.Label>()?.Text ?? "(hidden)";

    /// <summary>Runs frames while background work happens in real time, until the condition holds or the wall-clock limit passes.</summary>
    public bool RunUntilReal(Func<bool> condition, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Host.RunFrames(1);
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    // The shared host fails the test on any fault line it was not told to expect.
    public void Dispose() => Host.Dispose();
}
