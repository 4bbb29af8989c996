using System.Numerics;
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Engine.Ui;
using Voltaro.Game.Services;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Services;

/// <summary>
/// A run with the three service managers started as the game starts them, over a small scene holding the
/// leaderboard, share and more-games buttons. services.json and the data dir are the test's to choose.
/// </summary>
internal sealed class ServicesHost : IDisposable
{
    public const string SceneName = "Services Test";
    public const string ScoreButton = "btn_score", ShareButton = "btn_share", MoreButton = "btn_more";

    private readonly bool _ownsDir;

    /// <param name="connect">The platform store's connections (a driver that cannot load), else the driver's own.</param>
    public ServicesHost(string? servicesJson = null, string language = "English", string? dataDir = null, PlatformSettings? settings = null,
        Func<string, Microsoft.Data.Sqlite.SqliteConnection>? connect = null)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "voltaro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (servicesJson != null) File.WriteAllText(Path.Combine(DataDir, ServicesConfig.FileName), servicesJson);
        Host = new TestHost(seed: 7, language, DataDir);
        // For this run only: another test's run keeps the build's.
        if (settings != null) PlatformSettings.Current = settings;
        Host.Runtime.OpenUrl = Opened.Add;
        if (connect != null) PlatformServices.Make(Host.Runtime, connect);
        Host.Runtime.Scenes.Register(SceneName, Build);
        Host.LoadScene(SceneName);
        _ = MainManager.Instance;
        Host.RunFrames(1);
        // The manager's start-up initialises the services; a bare scene's manager may not have, so do it here.
        if (MCPrimaryAdsManager.Instance.interstitialAd == null)
        {
            MCPrimaryAdsManager.Instance.Init();
            MCFallbackAdsManager.Instance.Setup();
            MCGameServicesManager.Instance.Init();
        }
    }

    public TestHost Host { get; }
    public string DataDir { get; }
    public List<string> Opened { get; } = new();
    public Runtime Runtime => Host.Runtime;
    public PlatformServices Platform => PlatformServices.Of(Host.Runtime);
    public MCPrimaryAdsManager Primary => MCPrimaryAdsManager.Instance;
    public MainManager Main => MainManager.Instance;
    public IReadOnlyList<string> Log => Host.LogLines;

    private static void Build(Runtime rt)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Button<ScoreClick>(rt, canvas, ScoreButton, 200);
        Button<ShareClick>(rt, canvas, ShareButton, 640);
        Button<MoreClick>(rt, canvas, MoreButton, 1080);
    }

    private static void Button<T>(Runtime rt, Engine.Scenes.GameObject canvas, string name, float x) where T : Engine.Scenes.Behaviour, new()
    {
        var go = rt.CreateObject(name, canvas);
        go.Transform.LocalPosition = new Vector3(x, 600, 0);
        go.Add(new Sprite { Size = new Vector2(160, 80) });
        go.AddComponent<HitArea>();
        go.AddComponent<T>();
    }

    public bool Shown(string name) => Host.Find(name) != null;

    public string Text(string name) => Host.Find(name)!.GetComponent<Label>()!.Text;

    /// <summary>Runs until a line equal to <paramref name="line"/> is logged after index <paramref name="from"/>.</summary>
    public bool RunUntilLogged(string line, int from = 0, float seconds = 20f) =>
        Host.RunUntil(() => IndexOf(line, from) >= 0, seconds);

    public int IndexOf(string line, int from = 0)
    {
        for (int i = from; i < Log.Count; i++) if (Log[i] == line) return i;
        return -1;
    }

    public int Count(string line) => Log.Count(l => l == line);

    /// <summary>Lets the view reach its end or skip point, then closes or skips it.</summary>
    public void CloseAd()
    {
        Assert.True(Host.RunUntil(() => Shown("Platform Ad Close") || Shown("Platform Ad Skip"), 15f), "the ad offers no way out");
        Assert.True(Host.Click("Platform Ad Close") || Host.Click("Platform Ad Skip"));
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally
        {
            if (_ownsDir)
            {
                try { Directory.Delete(DataDir, true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>A fault this test provokes on purpose (see <see cref="TestHost.ExpectFault"/>).</summary>
    public void ExpectFault(string part) => Host.ExpectFault(part);
}
