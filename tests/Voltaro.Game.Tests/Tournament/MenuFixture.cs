using Voltaro.Engine;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Tournament;

/// <summary>An empty stand-in for the match scene: tests write the goals themselves and load "Menu" again.</summary>
public sealed class StandInGameScene : ISceneBuilder
{
    public string SceneName => MainManager.GameSceneName;
    public void Build(Runtime rt) => rt.CreateObject("StandInGame");
}

/// <summary>The game installed in a headless host with the menu loaded, as a fresh run starts it; faults fail the test at its end.</summary>
public sealed class MenuHost : IDisposable
{
    public TestHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public MenuHost(int seed = 7, string language = "English", Action<Runtime>? beforeLoad = null, bool standInGame = true,
        string? sharedDataDir = null)
    {
        // A shared data dir outlives the host, so a second run can read what the first one stored.
        Host = new TestHost(seed, language, sharedDataDir);
        GameSetup.Install(Host.Runtime, GameResources.OnDemand(), standInGame ? new ISceneBuilder[] { new StandInGameScene() } : null);
        beforeLoad?.Invoke(Host.Runtime);
        Host.LoadScene(MainManager.MenuSceneName);
        Host.RunFrames(2);
    }

    public MainManager Manager => MainManager.Instance;

    public IReadOnlyList<string> Log => Host.LogLines;

    public void Click(string name)
    {
        Assert.True(Host.Click(name), "no active object named " + name);
        Host.RunFrames(1);
    }

    public Label LabelOf(string name) =>
        Host.Find(name)?.GetComponent<Label>() ?? throw new Xunit.Sdk.XunitException("no active label " + name);

    public bool IsActive(string name) => Host.Find(name) != null;

    public static readonly string[] Panels = { MenuObjects.Menu, MenuObjects.Teams, MenuObjects.Groups, MenuObjects.Round16, MenuObjects.Quarter, MenuObjects.Semi, MenuObjects.Final, MenuObjects.Match };

    /// <summary>The tournament panels visible now, in scene order.</summary>
    public string ActivePanels()
    {
        var on = new List<string>();
        foreach (var p in Panels)
            if (Runtime.FindIncludingInactive(p) is { } go && go.ActiveInHierarchy) on.Add(p);
        return string.Join(",", on);
    }

    /// <summary>Log lines written since the mark, starting with one of the prefixes (the diagnostics under test).</summary>
    public List<string> LinesSince(int mark, params string[] prefixes)
    {
        var result = new List<string>();
        for (int i = mark; i < Host.LogLines.Count; i++)
            foreach (var p in prefixes)
                if (Host.LogLines[i].StartsWith(p, StringComparison.Ordinal)) { result.Add(Host.LogLines[i]); break; }
        return result;
    }

    public int Mark => Host.LogLines.Count;

    /// <summary>Presses play to start the pending fixture, waits for the match scene, records a result and goes back.</summary>
    public void PlayMatch(int myGoals, int theirGoals)
    {
        Assert.True(Manager.bPlayMatch, "no fixture is waiting to be played");
        Click(MenuObjects.BtnPlay);
        Assert.True(Host.RunUntil(() => Runtime.Scenes.ActiveSceneName == MainManager.GameSceneName, 3f), "the match scene did not load");
        // As the match controller does: goals from zero, into the very fixture the manager holds.
        var match = Manager.m_MyMatch!;
        match.team1_goal = myGoals;
        match.team2_goal = theirGoals;
        Runtime.Scenes.Load(MainManager.MenuSceneName);
        Host.RunFrames(2);
        Assert.Equal(MainManager.MenuSceneName, Runtime.Scenes.ActiveSceneName);
    }

    public void AssertNoExceptions() => Host.AssertNoFaults();

    /// <summary>A fault this test provokes on purpose (see <see cref="TestHost.ExpectFault"/>).</summary>
    public void ExpectFault(string part) => Host.ExpectFault(part);

    public void Dispose() => Host.Dispose();
}
