using System.Globalization;
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Autoplay;

/// <summary>
/// The built-in player (<c>--autoplay</c>): plays a whole tournament as a person would, by looking at the
/// active scene and what is on screen each frame and pressing it through the pointer (<c>Input.SetPointer</c>)
/// and the driving keys, with human pauses between presses. It ends the run (<c>Runtime.Quit</c>) on the
/// tournament's end popup, or when it finds no way on.
/// </summary>
public sealed class AutoPlayer : IFrameSystem
{
    // Human pacing (real seconds): between two presses, how long a press is held, and a first look at a new screen.
    public const float MinPause = 0.3f;
    public const float MaxPause = 0.8f;
    public const float MinHold = 0.06f;
    public const float MaxHold = 0.14f;
    public const float LookAtNewScene = 0.6f;
    // How long to look at the final score before leaving.
    public const float LookAtEnd = 1.5f;
    // The arena's control hints go away 2 s after kickoff; only then is the pause button worth pressing.
    public const float SettleInMatch = 2.5f;
    // Real seconds without a press (and not driving) before the run is given up.
    public const float GiveUpAfter = 240f;
    // Real seconds of driving without the score changing before the run is given up: a golden goal has no
    // clock, so a match in which nobody can score would otherwise never end the run.
    public const float GiveUpInMatch = 600f;
    // How far off the centre of a button a finger lands, as a share of its half-size.
    public const float Jitter = 0.35f;

    // Scene objects read here (the contract with the scenes).
    private const string MenuEndPopup = MenuObjects.Endpopup;
    private const string TeamPanel = MenuObjects.Teams;
    private const string TeamPrefix = "Team";
    private const string NextMatchPanel = MenuObjects.Match;
    private const string SettingsPanel = MenuObjects.Settings;
    private const string StartButton = MenuObjects.BtnStart;
    private const string PlayButton = MenuObjects.BtnPlay;
    private const string EndScore = MenuObjects.LabelEndScore;
    private const string ScoreLabel = ArenaObjects.LabelMatch1;
    private const string GameEndPopup = ArenaObjects.Endpopup;
    private const string Chooser = ArenaObjects.ControlsPanel;
    private const string PauseOverlay = ArenaObjects.Black;
    private const string PauseButton = ArenaObjects.Pause;
    private const string ControlsButton = ArenaObjects.BtnControls;
    private const string ResumeButton = ArenaObjects.BtnPlay;
    private const string ControlTypeKey = "MobileControlType";
    private const string WheelScheme = "Wheel";
    private const string NextBehaviour = "NextClick";
    private const string SettingsCloseBehaviour = "SettingsCloseClick";
    private const string ResumeBehaviour = "ResumeClick";

    // Full-screen platform overlays (ads, alerts, leaderboard, share sheet, review prompt): the buttons that
    // close them, best first; an ad's close or skip shows up only once it may be used.
    private static readonly string[] OverlayExits =
    {
        "Platform Ad Skip", "Platform Ad Close", "Platform Review Later", "Platform Alert Button",
        "Platform Leaderboard Close", "Platform Share Cancel", "Platform Share Done",
    };

    private readonly Voltaro.Engine.Timing.GameRandom _rng;
    private readonly AutoDriver _driver = new();
    private readonly int _team;
    private ClickPhase _phase;
    private Vector2 _pressAt;
    private string _pressName = "";
    private double _releaseAt, _nextActionAt, _sceneSince, _idleSince;
    private string _scene = "";
    private bool _driving, _schemeTried, _ended;
    private long _clicksSeen;
    private string _scoreSeen = "";

    private enum ClickPhase { Idle, Holding }

    /// <param name="seed">Seeds the player's own choices (team, pauses, finger jitter), apart from the game's random draw.</param>
    /// <param name="team">Team button number 1..32, or 0 for a seeded pick.</param>
    public AutoPlayer(int seed, int team = 0)
    {
        // Mixed like the game's own seed, so neighbouring seeds pick unrelated teams.
        _rng = new Voltaro.Engine.Timing.GameRandom(seed).Derive("autoplayer");
        _team = team >= 1 && team <= Tournament.Constants.TEAM_COUNT ? team : _rng.Range(1, Tournament.Constants.TEAM_COUNT + 1);
    }

    /// <summary>Adds a player to a runtime, seeded by the run's seed.</summary>
    public static AutoPlayer Install(Runtime runtime, int team = 0)
    {
        var player = new AutoPlayer(runtime.Options.Seed ?? 0, team);
        runtime.AddSystem(player);
        runtime.Log.Write("Autoplay: on, team button " + player.TeamButton);
        return player;
    }

    /// <summary>The team button this player will press.</summary>
    public string TeamButton => TeamPrefix + _team.ToString(CultureInfo.InvariantCulture);

    public bool Finished { get; private set; }
    /// <summary>True when the run ended because no way on was found.</summary>
    public bool Failed { get; private set; }
    public int Clicks { get; private set; }
    public AutoDriver Driver => _driver;

    /// <summary>Off: the player lets go of everything and stops looking at the screen.</summary>
    public bool Enabled { get; set; } = true;

    public void Update(Runtime runtime)
    {
        if (_ended) return;
        if (!Enabled)
        {
            if (_driving || _phase == ClickPhase.Holding) AutoDriver.Release(runtime.Input);
            if (_phase == ClickPhase.Holding) runtime.Input.SetPointer(_pressAt, false);
            _driving = false;
            _phase = ClickPhase.Idle;
            return;
        }
        double now = runtime.Time.UnscaledTime;
        string scene = runtime.Scenes.ActiveSceneName;
        if (scene != _scene)
        {
            _scene = scene;
            _sceneSince = now;
            _idleSince = now;
            _schemeTried = false;
            _driver.Reset();
            _nextActionAt = Math.Max(_nextActionAt, now + LookAtNewScene);
        }
        if (runtime.Ui.ClickCount != _clicksSeen)
        {
            _clicksSeen = runtime.Ui.ClickCount;
            _idleSince = now;
        }

        DriveOrRelease(runtime, scene);

        if (_phase == ClickPhase.Holding)
        {
            if (now < _releaseAt) return;
            runtime.Input.SetPointer(_pressAt, false);
            _phase = ClickPhase.Idle;
            _nextActionAt = now + Range(MinPause, MaxPause);
            return;
        }
        if (now < _nextActionAt) return;

        if (Finished)
        {
            End(runtime, failed: false, "Autoplay: tournament over, score " + (runtime.Find(EndScore)?.GetComponent<Label>()?.Text ?? "?"));
            return;
        }

        var target = Choose(runtime, scene, now);
        if (target != null) Press(runtime, target, now);
        else if (_driving)
        {
            string score = runtime.Find(ScoreLabel)?.GetComponent<Label>()?.Text ?? "";
            if (score != _scoreSeen)
            {
                _scoreSeen = score;
                _idleSince = now;
            }
            else if (now - _idleSince > GiveUpInMatch)
                End(runtime, failed: true, $"Autoplay: no goal in '{scene}' for {GiveUpInMatch:0} s");
        }
        else if (now - _idleSince > GiveUpAfter)
            End(runtime, failed: true, $"Autoplay: no way on in '{scene}' after {GiveUpAfter:0} s");
    }

    private void DriveOrRelease(Runtime runtime, string scene)
    {
        bool play = scene == ArenaNames.GameScene && runtime.Time.TimeScale > 0f
            && !ScreenQuery.IsActive(runtime, GameEndPopup) && !ScreenQuery.IsActive(runtime, Chooser)
            && !ScreenQuery.IsActive(runtime, PauseOverlay);
        if (play && _driver.Drive(runtime))
        {
            _driving = true;
            return;
        }
        if (_driving) AutoDriver.Release(runtime.Input);
        _driving = false;
    }

    /// <summary>What to press next on this screen, or null to wait.</summary>
    private GameObject? Choose(Runtime runtime, string scene, double now)
    {
        var overlay = OverlayExit(runtime);
        if (overlay != null) return overlay;

        if (scene == ArenaNames.MenuScene) return ChooseInMenu(runtime);
        if (scene == ArenaNames.GameScene) return ChooseInMatch(runtime, now);
        return null;
    }

    private GameObject? ChooseInMenu(Runtime runtime)
    {
        var popup = runtime.Find(MenuEndPopup);
        if (popup != null)
        {
            // The tournament is over: look at the score, then leave.
            Finished = true;
            _nextActionAt = runtime.Time.UnscaledTime + LookAtEnd;
            return null;
        }
        var settings = runtime.Find(SettingsPanel);
        if (settings != null) return ScreenQuery.FindPressableWith(runtime, settings, SettingsCloseBehaviour);
        // The next-match panel: the arena loads by itself; pressing play now would skip a step.
        if (runtime.Find(NextMatchPanel) != null) return null;
        if (runtime.Find(TeamPanel) != null)
        {
            var team = runtime.Find(TeamButton);
            return ScreenQuery.PressPoint(runtime, team) != null ? team : null;
        }
        return Pressable(runtime, PlayButton) ?? Pressable(runtime, StartButton);
    }

    private GameObject? ChooseInMatch(Runtime runtime, double now)
    {
        var popup = runtime.Find(GameEndPopup);
        if (popup != null)
            return ScreenQuery.FindPressableWith(runtime, popup, NextBehaviour) ?? ScreenQuery.FindAnyPressable(runtime, popup);

        var chooser = runtime.Find(Chooser);
        if (chooser != null)
            return ScreenQuery.FindPressableNamed(runtime, chooser, WheelScheme) ?? ScreenQuery.FindAnyPressable(runtime, chooser);

        bool wheel = runtime.Settings.GetString(ControlTypeKey) == WheelScheme;
        if (runtime.Find(PauseOverlay) != null)
        {
            // Paused (by the pause button or by losing focus): change to the wheel once, else play on.
            if (!wheel && !_schemeTried)
            {
                var controls = Pressable(runtime, ControlsButton);
                if (controls != null)
                {
                    _schemeTried = true;
                    return controls;
                }
            }
            return Pressable(runtime, ResumeButton) ?? ScreenQuery.FindPressableWith(runtime, ResumeBehaviour);
        }

        // Steering keys reach the car only with the wheel scheme, so a stored other scheme is changed through
        // the pause overlay, as a person would, once the kickoff hints are gone.
        if (!wheel && !_schemeTried && runtime.Time.TimeScale > 0f && now - _sceneSince > SettleInMatch)
            return Pressable(runtime, PauseButton);
        return null;
    }

    private static GameObject? Pressable(Runtime runtime, string name)
    {
        var go = runtime.Find(name);
        return ScreenQuery.PressPoint(runtime, go) != null ? go : null;
    }

    private static GameObject? OverlayExit(Runtime runtime)
    {
        for (int i = 0; i < OverlayExits.Length; i++)
        {
            var go = Pressable(runtime, OverlayExits[i]);
            if (go != null) return go;
        }
        return null;
    }

    private void Press(Runtime runtime, GameObject target, double now)
    {
        var rect = UiSystem.RectOf(target);
        var centre = rect.Center;
        var p = centre + new Vector2(Range(-Jitter, Jitter) * rect.Width / 2f, Range(-Jitter, Jitter) * rect.Height / 2f);
        // A finger off the centre may land on a neighbour on top; then press the centre.
        if (runtime.Ui.HitTest(p) != target) p = centre;
        _pressAt = p;
        _pressName = target.Name;
        runtime.Input.SetPointer(p, true);
        _phase = ClickPhase.Holding;
        _releaseAt = now + Range(MinHold, MaxHold);
        Clicks++;
        runtime.Log.Write("Autoplay: press " + _pressName);
    }

    private void End(Runtime runtime, bool failed, string line)
    {
        _ended = true;
        Failed = failed;
        Finished = true;
        AutoDriver.Release(runtime.Input);
        runtime.Log.Write(line);
        runtime.Quit = true;
    }

    private float Range(float min, float max) => _rng.Range(min, max);
}
