using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Play;

/// <summary>
/// The game in a headless host with the arena loaded. A fixture and a tournament state can be handed over
/// first, as the menu would; a stored control scheme skips the chooser unless a test wants it.
/// </summary>
public sealed class MatchHost : IDisposable
{
    public TestHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public MatchHost(int seed = 11, string language = "English", MainManager.GameState? state = null, Types.Match? fixture = null,
        string? scheme = GameScript.Touch, bool sound = true, Action<Runtime>? beforeLoad = null, bool calm = true,
        Action<Runtime>? afterLoad = null)
    {
        Host = new TestHost(seed, language);
        GameSetup.Install(Host.Runtime, GameResources.OnDemand());
        if (scheme != null)
        {
            Runtime.Settings.SetString(GameScript.MobileControlTypeKey, scheme);
            Runtime.Settings.SetString(GameScript.SetupControlsKey, "1");
        }
        if (state != null || fixture != null || !sound)
        {
            var mm = MainManager.Instance;
            Host.RunFrames(1);
            if (state != null) mm.m_GameState = state.Value;
            if (fixture != null) mm.m_MyMatch = fixture;
            mm.bSound = sound;
        }
        beforeLoad?.Invoke(Runtime);
        Host.LoadScene(GameScene.Name);
        // Built and set up, before the first step of play.
        afterLoad?.Invoke(Runtime);
        // Calm: the computer cars stand still, so only the test moves the ball.
        if (calm)
            foreach (var name in new[] { ArenaObjects.ChaseCar, ArenaObjects.ChaseCar2 })
                if (Host.Find(name)?.GetComponent<ComputerDriver>() is { } driver) driver.Enabled = false;
        Host.RunFrames(1);
    }

    public float Elapsed => (float)Runtime.Time.TimeSinceSceneLoad;

    /// <summary>Runs until the match clock has counted <paramref name="seconds"/> since kickoff, or time stands still.</summary>
    public void RunToMatchTime(float seconds)
    {
        while (Elapsed < seconds - 1e-4f && Runtime.Time.TimeScale > 0f) Host.RunFrames(1);
    }

    public MainManager Manager => MainManager.Instance;
    public GameScript Game => Host.Find(ArenaObjects.GameScript)!.GetComponent<GameScript>()!;
    public IReadOnlyList<string> Log => Host.LogLines;

    public GameObject Obj(string name) => Host.Find(name) ?? throw new Xunit.Sdk.XunitException("no active object " + name);
    public bool IsActive(string name) => Host.Find(name) != null;
    public string LabelText(string name) => Obj(name).GetComponent<Label>()!.Text;

    public void Click(string name)
    {
        Assert.True(Host.Click(name), "could not click " + name);
        Host.RunFrames(1);
    }

    public static Types.Match Fixture(int team1 = 4, int team2 = 13)
    {
        Types.Team T(int i) => new() { idx = i, name = Constants.Teams_en[i], flag = Voltaro.Game.Art.ArtCatalog.FlagSpriteName(i) };
        return new Types.Match(-1, T(team1), T(team2));
    }

    /// <summary>Puts the ball just past the goal line of one goal, as if it rolled in.</summary>
    public void BallInto(bool opponentsGoal)
    {
        var ball = Obj(ArenaObjects.CurrentBall);
        float line = opponentsGoal ? GameScene.OpponentGoalLine : GameScene.PlayerGoalLine;
        float dir = opponentsGoal ? 1f : -1f;
        ball.Transform.Position = new System.Numerics.Vector3(GameScene.PitchCenterX, GameScene.BallRadius, line + dir * (GameScene.GoalDepth - 1.4f));
        ball.GetComponent<Voltaro.Engine.Physics.RigidBody>()!.Velocity = System.Numerics.Vector3.Zero;
        Host.RunFrames(3);
    }

    public void AssertNoFaults() => Host.AssertNoFaults();

    /// <summary>The fault of the menu's start-up when a match handed over by this host goes back to it with no groups drawn.</summary>
    public const string MenuWithoutGroups = "MenuScript.OnStart on 'MenuScript': System.ArgumentOutOfRangeException";

    /// <summary>A fault this test provokes on purpose (see <see cref="TestHost.ExpectFault"/>).</summary>
    public void ExpectFault(string part) => Host.ExpectFault(part);

    public void Dispose() => Host.Dispose();
}
