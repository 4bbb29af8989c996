// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Types;
using Voltaro.Engine;
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Tournament;

/// <summary>
/// Owner of the tournament from the title menu to the end popup. Lives on a kept object so its state
/// carries over while the game switches between "Menu" and "Game"; everything reaches it through <see cref="Instance"/>.
/// </summary>
public partial class MainManager : Behaviour
{
    public enum GameState
    {
        Menu = 0,
        ChooseTeam = 1,
        Groups = 2,
        Round16 = 3,
        Quarter = 4,
        Semi = 5,
        Final = 6,
        End = 7,
    }

    public const string ObjectName = "Main Manager";

    public bool bForJapan;
    public string strLang = "";
    public string strShare = "";
    public string strScore = "";
    public string strBestScore = "";
    public string strGroup = "";
    public string strRound16 = "";
    public string strQuarter = "";
    public string strSemi = "";
    public string strFinal = "";
    public string strWin = "";
    public string strLost = "";
    public string strResult = "";
    public string strResults = "";
    public string strLastResult = "";
    public string strNextMatches = "";

    // Stored here by the match scene when a match starts.
    public GameObject? m_Black;
    public GameObject? btnPause;
    public GameObject? btnPlay;
    public GameObject? m_Canvas;

    public AudioClip? m_ClickSound;
    public AudioClip? m_EndSound;
    public AudioSource? m_MusicSource;
    public AudioSource? m_SoundSource;

    public long iScore;
    public long iHighScore;

    public GameObject? btnControls;
    public GameObject? m_RacePanel;
    public GameObject? m_ControlsPanel;
    public GameObject? m_WheelCanvas;

    public bool bMusic;
    public bool bSound;

    public GameObject? m_Title;
    public GameObject? btnStart;
    public GameObject? m_Settings;
    public GameObject? btnMore;
    public GameObject? btnSettings;

    public GameObject? m_Menu;
    public GameObject? m_Teams;

    public List<string> TeamFlags = new();

    public GameObject? m_Groups;
    public GameObject? m_Round16;
    public GameObject? m_Quarter;
    public GameObject? m_Semi;
    public GameObject? m_Final;
    public GameObject? m_Match;

    public GameObject? m_Endpopup;
    public GameObject? m_BestscoreObject;
    public GameObject? m_EndEffectObject;

    public Label? lblEndScore;
    public Label? lblEndResult;
    public Label? lblBestScore;

    public Label? lblGroup;
    public Label? lblTeam1;
    public Label? lblTeam2;
    public Label? lblTeam3;
    public Label? lblTeam4;
    public Sprite? sFlag1;
    public Sprite? sFlag2;
    public Sprite? sFlag3;
    public Sprite? sFlag4;
    public Label? lblPoint;
    public Label? lblPoint1;
    public Label? lblPoint2;
    public Label? lblPoint3;
    public Label? lblPoint4;
    public Label? lblWin;
    public Label? lblWin1;
    public Label? lblWin2;
    public Label? lblWin3;
    public Label? lblWin4;
    public Label? lblDraw;
    public Label? lblDraw1;
    public Label? lblDraw2;
    public Label? lblDraw3;
    public Label? lblDraw4;
    public Label? lblLose;
    public Label? lblLose1;
    public Label? lblLose2;
    public Label? lblLose3;
    public Label? lblLose4;
    public Label? lblAdv;
    public Label? lblAdv1;
    public Label? lblAdv2;
    public Label? lblAdv3;
    public Label? lblAdv4;
    public Label? lblNext;
    public Sprite? sMatch1_Flag1;
    public Sprite? sMatch1_Flag2;
    public Label? lblMatch1;
    public Sprite? sMatch2_Flag1;
    public Sprite? sMatch2_Flag2;
    public Label? lblMatch2;

    public int iSelectedTeam;
    public string strSelectedTeam = "";

    public List<Team> Teams = new();
    public List<Match> Matches = new();
    public List<Group> Groups = new();

    public int iMatchIndex;
    public Team? m_MyTeam;
    public Match? m_MyMatch;

    public bool bShowResults;
    public bool bPlayMatch;
    public bool bPlayoff;
    public bool bEndGame;
    public GameState m_GameState;

    // Raised by the advertising managers; the tournament flow does not read them.
    public bool isVideoCompleted;
    public bool isVideoFailed;

    private static MainManager? _instance;

    // The platform services, in MainManager.Services.cs.
    // Start-up: MCPrimaryAdsManager Init, MCFallbackAdsManager Setup, MCGameServicesManager Init, in this order.
    partial void InitPlatformServices();
    // GameOver: the new best score to the leaderboard.
    partial void ReportBestScore(int score);

    public MainManager()
    {
        bMusic = true;
        bSound = true;
        bShowResults = true;
        m_GameState = GameState.Menu;
    }

    /// <summary>
    /// The shared controller: the recorded one, else one found among the loaded objects, else a new kept
    /// "Main Manager". A recorded instance of a destroyed object or of an earlier runtime counts as none.
    /// </summary>
    public static MainManager Instance => Singleton.Resolve(ref _instance, ObjectName);

    /// <summary>The recorded instance without creating one (for code that must not bring the manager into being).</summary>
    public static MainManager? Existing => Singleton.Existing(_instance);
}
