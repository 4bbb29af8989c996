// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Collections;
using System.Globalization;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Timing;
using Voltaro.Engine.Ui;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Scenes;
using Voltaro.Game.Services;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Play;

/// <summary>
/// The controller of one match: stage set-up, the clock, the score, whistles and crowd, the golden goal and
/// the end popup. The result leaves only through the fixture's goal counters.
/// </summary>
public partial class GameScript : Behaviour, IFrameStep
{
    private MainManager? m_MainManager;
    public bool bGoldenGoal;
    public string strWin = "";
    public string strLost = "";
    public string strDraw = "";
    public string strGoldenGoal = "";
    public GameObject? m_Goal;
    public GameObject? m_EndPopup;
    public Label? lblResult;
    public Label? lblTime;
    public GameObject? m_Gas, m_Brake, m_Respawn, m_Tilt, m_Nitro;
    // Hints beyond the five: the hand brake, and the steering of the touch and wheel schemes.
    public GameObject? HandbrakeHint { get; set; }
    public GameObject? SteerTouchHint { get; set; }
    public GameObject? SteerWheelHint { get; set; }
    public GameObject? controlsPanel, touchPanel, tiltPanel, wheelPanel, wheelCanvas;
    public MobileInputGet? mobileInputGet;
    public static float gameTimer { get => ClassWide.gameTimer; set => ClassWide.gameTimer = value; }
    private string remainingTime = "";
    private int seconds;
    private int minutes;
    private static int playerGoals { get => ClassWide.playerGoals; set => ClassWide.playerGoals = value; }
    private static int opponentGoals { get => ClassWide.opponentGoals; set => ClassWide.opponentGoals = value; }
    public AudioClip? startWistle;
    public AudioClip? finishWistle;
    public List<AudioClip> goalSfx = new();
    public List<AudioClip> goalHappenedSfx = new();
    public List<AudioClip> crowdChants = new();
    private bool canPlayCrowdChants;
    public static bool goalHappened { get => ClassWide.goalHappened; set => ClassWide.goalHappened = value; }
    public static bool gameIsFinished { get => ClassWide.gameIsFinished; set => ClassWide.gameIsFinished = value; }

    // The class-wide match state, one per run: the statics above reach the match of the runtime running here.
    private sealed class MatchState
    {
        public float gameTimer = MatchLength;
        public int playerGoals, opponentGoals;
        public bool goalHappened, gameIsFinished;
    }

    private static MatchState ClassWide => Voltaro.Engine.Runtime.Current.ClassState<MatchState>();

    // Match length in seconds.
    public const float MatchLength = 90f;

    // Opponent speed factors by knockout stage; the group stage keeps the scene's value (see OpponentSkill).
    public const float Round16Speed = 0.4f;
    public const float QuarterSpeed = 0.5f;
    public const float SemiSpeed = 0.6f;
    public const float FinalSpeed = 0.5f;

    // Seconds after kickoff before the hints go (and, on a first match, the chooser opens).
    public const float TutorialTime = 2f;

    // Crowd chants start this many whole seconds apart, inclusive bounds.
    public const int ChantGapMin = 15;
    public const int ChantGapMax = 34;

    private AudioSource? _source;
    private Chants? _chants;

    /// <summary>Goals of the player and the opponent in the match now playing.</summary>
    public static int PlayerGoals => playerGoals;
    public static int OpponentGoals => opponentGoals;

    /// <summary>The last clock text written (for the HUD and tests).</summary>
    public string RemainingTime => remainingTime;

    protected override void OnCreate()
    {
        bGoldenGoal = false;
        goalHappened = false;
        gameIsFinished = false;
        playerGoals = 0;
        opponentGoals = 0;
        seconds = 0;
        minutes = 0;
        canPlayCrowdChants = true;
        _source = GameObject.GetComponent<AudioSource>();
        // Made with the scene, so the match's first goal and chant build none.
        _chants ??= new Chants(this);
        _postGoal ??= new PostGoal(this);
        _postGoalSpare ??= new PostGoal(this);

        var state = MainManager.Instance.m_GameState;
        var chase = Find(ArenaObjects.ChaseCar)?.GetComponent<ComputerDriver>();
        var chase2 = Find(ArenaObjects.ChaseCar2);
        // Speed and skill by stage (the group stage keeps the scene's speed); only the final brings the second car.
        var row = OpponentSkill.For(state);
        if (row.Speed is float speed) SetSpeed(chase, speed);
        if (state != MainManager.GameState.Final) chase2?.SetActive(false);
        // Each driver gets this match's own small differences, from the match's own draws.
        var football = chase?.GameObject.GetComponent<FootballDriver>();
        if (football != null) football.Skill = OpponentSkill.Draw(state, Runtime.Random);
        var football2 = chase2 != null && chase2.ActiveSelf ? chase2.GetComponent<FootballDriver>() : null;
        if (football2 != null) football2.Skill = OpponentSkill.Vary(OpponentSkill.SecondCar, Runtime.Random);

        gameTimer = MatchLength;
    }

    private static void SetSpeed(ComputerDriver? driver, float factor)
    {
        if (driver != null) driver.SpeedFactor = factor;
    }

    protected override void OnStart()
    {
        m_MainManager = MainManager.Instance;
        var mm = m_MainManager;
        ApplyVolume();

        var match = mm.m_MyMatch;
        if (match != null)
        {
            SetFlag(ArenaObjects.Match1Flag1, match.team1.flag);
            SetFlag(ArenaObjects.Match1Flag2, match.team2.flag);
            SetUniform("CarMiniBody", match.team1.idx);
            SetUniform("CarMiniBody2", match.team2.idx);
            if (Find(ArenaObjects.ChaseCar2) != null) SetUniform("CarMiniBody3", match.team2.idx);
        }

        mm.m_Canvas = Find(ArenaObjects.Canvas);
        mm.btnPause = Find(ArenaObjects.Pause);
        mm.m_Black = Find(ArenaObjects.Black);
        mm.btnPlay = Find(ArenaObjects.BtnPlay);
        mm.m_Black?.SetActive(false);
        mm.btnPlay?.SetActive(false);

        m_Goal = Find(ArenaObjects.LabelGoal);
        lblTime = Find(ArenaObjects.LabelTime)?.GetComponent<Label>();

        strWin = "You Win!";
        strLost = "You Lost!";
        strDraw = "Draw!";
        strGoldenGoal = "GOLDEN GOAL";
        if (mm.strLang == "Turkish")
        {
            var banner = m_Goal?.GetComponent<Label>();
            if (banner != null) banner.Text = "GOOL!!!";
            strWin = "KAZANDIN!";
            strLost = "KAYBETTIN!";
            strDraw = "BERABERE!";
            strGoldenGoal = "ALTIN GOL";
        }
        m_Goal?.SetActive(false);

        if (match != null)
        {
            match.team1_goal = 0;
            match.team2_goal = 0;
        }

        m_EndPopup = Find(ArenaObjects.Endpopup);
        lblResult = Find(ArenaObjects.LabelResult)?.GetComponent<Label>();
        m_EndPopup?.SetActive(false);

        mm.btnControls = Find(ArenaObjects.BtnControls);
        mm.btnControls?.SetActive(false);
        mm.m_WheelCanvas = Find(ArenaObjects.WheelCanvas);
        mm.m_WheelCanvas?.SetActive(false);
        mm.m_RacePanel = Find(ArenaObjects.RacePanel);
        mm.m_ControlsPanel = Find(ArenaObjects.ControlsPanel);
        mm.m_ControlsPanel?.SetActive(false);

        ShowScore();
        playSfx(startWistle);
        if (Runtime.Settings.HasKey(SetupControlsKey)) SetupControls();
        Invoke(nameof(HideTutorial), TutorialTime);
    }

    private void SetFlag(string name, string? flag)
    {
        var sprite = Find(name)?.GetComponent<Sprite>();
        if (sprite != null) sprite.SpriteName = flag;
    }

    private void SetUniform(string name, int teamIndex)
    {
        var renderer = Find(name)?.GetComponent<MeshRenderer>();
        if (renderer == null || teamIndex < 0 || teamIndex >= Constants.uniforms.Count) return;
        renderer.Material.MainTexture = Constants.uniforms[teamIndex];
    }

    /// <summary>Master volume from the sound switch: full when on, silent when off.</summary>
    private void ApplyVolume()
    {
        Runtime.Audio.MasterVolume = 1f;
        if (!(m_MainManager ?? MainManager.Instance).bSound) Runtime.Audio.MasterVolume = 0f;
    }

    public void OnFrame()
    {
        if (!gameIsFinished && !bGoldenGoal) manageGameStatus();
        // Starting the sequence only when it would chant keeps idle frames free of allocations.
        if (canPlayCrowdChants) RunSequence(playCrowdChants());
    }

    public void manageGameStatus()
    {
        int r = (int)Math.Ceiling(gameTimer - Time.TimeSinceSceneLoad);
        // A long frame can step past zero: any remaining time at or below zero ends regulation time.
        if (r <= 0)
        {
            r = 0;
            gameIsFinished = true;
        }
        seconds = r % 60;
        minutes = r / 60;
        if (gameIsFinished) manageGameFinishState();
        remainingTime = ClockText(minutes, seconds);
        if (lblTime != null) lblTime.Text = remainingTime;
        if (bGoldenGoal && lblTime != null) lblTime.Text = strGoldenGoal;
    }

    public void manageGameFinishState()
    {
        var mm = m_MainManager ??= MainManager.Instance;
        if (mm.m_GameState != MainManager.GameState.Groups && playerGoals == opponentGoals)
        {
            if (lblTime != null) lblTime.Text = strGoldenGoal;
            bGoldenGoal = true;
            gameIsFinished = false;
            goalHappened = false;
            playSfx(startWistle);
            return;
        }

        playSfx(finishWistle);
        Runtime.Log.Write("GAME IS FINISHED.");
        if (playerGoals > opponentGoals)
        {
            MCGameServicesManager.Instance.AskForReview();
            if (lblResult != null) lblResult.Text = strWin;
        }
        else if (playerGoals == opponentGoals)
        {
            if (lblResult != null) lblResult.Text = strDraw;
        }
        else if (lblResult != null)
        {
            lblResult.Text = strLost;
        }

        Time.TimeScale = 0f;
        if (lblTime != null) lblTime.Text = "";
        mm.btnPause?.SetActive(false);
        m_EndPopup?.SetActive(true);
        Find(ArenaObjects.Canvas)?.SetActive(false);
        Find(ArenaObjects.Canvas2)?.SetActive(false);
        Find(ArenaObjects.Match)?.SetActive(false);
    }

    public void ShowScore()
    {
        var match = (m_MainManager ??= MainManager.Instance).m_MyMatch;
        if (match == null) return;
        var label = Find(ArenaObjects.LabelMatch1)?.GetComponent<Label>();
        if (label == null) return;
        label.Text = ScoreTexts.For(match).Hud(match.team1_goal, match.team2_goal);
    }

    public void playSfx(AudioClip? _clip)
    {
        var source = _source ??= GameObject.GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = _clip;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>One chant, then a wait of 15 to 34 whole seconds before the next may start (the steps are in <see cref="Chants"/>).</summary>
    public IEnumerator playCrowdChants()
    {
        var routine = _chants ??= new Chants(this);
        if (routine.Busy) routine = new Chants(this);
        return routine.Start();
    }

    private sealed class Chants : ReusableRoutine
    {
        private readonly GameScript _g;

        public Chants(GameScript game) => _g = game;

        public IEnumerator Start() => Begin();

        protected override bool Run(int step, out object? wait)
        {
            wait = null;
            var g = _g;
            if (step != 0)
            {
                if (step == 1) g.canPlayCrowdChants = true;
                return false;
            }
            if (!g.canPlayCrowdChants) return false;
            g.canPlayCrowdChants = false;
            if (g.crowdChants.Count > 0)
            {
                var clip = g.crowdChants[g.Runtime.Random.Range(0, g.crowdChants.Count)];
                (g._source ??= g.GameObject.GetComponent<AudioSource>())?.PlayOneShot(clip, 1f);
            }
            wait = Wait.Seconds(g.Runtime.Random.Range(ChantGapMin, ChantGapMax + 1));
            return true;
        }
    }

    // "00 : 00" texts made once each, so the clock label allocates nothing per frame; a match's own are made
    // with the type, so its first pass through each second builds none either.
    private static readonly string?[] ClockTexts = new string?[100 * 60];

    static GameScript()
    {
        for (int r = 0; r <= (int)MatchLength; r++) ClockText(r / 60, r % 60);
    }

    public static string ClockText(int minutes, int seconds)
    {
        int index = minutes * 60 + seconds;
        if (index < 0 || index >= ClockTexts.Length)
            return string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);
        return ClockTexts[index] ??= string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);
    }
}
