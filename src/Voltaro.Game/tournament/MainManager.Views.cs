// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Game.Tournament;

// Binding of the freshly loaded menu scene and the one-panel-at-a-time view switching.
public partial class MainManager
{
    private GameObject? Obj(string name) => Find(name);
    private Label? Lbl(string name) => Find(name)?.GetComponent<Label>();
    private Sprite? Spr(string name) => Find(name)?.GetComponent<Sprite>();

    public void InitGUI()
    {
        m_MusicSource = Find("MusicSource")?.GetComponent<AudioSource>();
        m_SoundSource = Find("MenuScript")?.GetComponent<AudioSource>();
        CheckSound();
        Find("toggle_on")?.SendMessage("UpdateButton");
        Find("toggle_on2")?.SendMessage("UpdateButton");

        m_Menu = Obj("Menu");
        m_Teams = Obj("Teams");
        m_Round16 = Obj("Round16");
        m_Quarter = Obj("Quarter");
        m_Semi = Obj("Semi");
        m_Final = Obj("Final");
        m_Match = Obj("Match");

        // The brackets reuse the group panel's names: off while the group panel is bound.
        SetBracketsActive(false);

        m_Endpopup = Obj("Endpopup");
        lblEndScore = Lbl("Label - End Score");
        if (lblEndScore != null) lblEndScore.Text = "0";
        lblBestScore = Lbl("Label - Best Score");
        lblEndResult = Lbl("Label - End Result");
        m_BestscoreObject = Obj("Label - Best Score");
        m_BestscoreObject?.SetActive(false);
        m_EndEffectObject = Obj("fx_effect");
        m_EndEffectObject?.SetActive(false);

        m_Groups = Obj("Groups");
        lblGroup = Lbl("Label - Group");
        lblTeam1 = Lbl("Label - Team1");
        lblTeam2 = Lbl("Label - Team2");
        lblTeam3 = Lbl("Label - Team3");
        lblTeam4 = Lbl("Label - Team4");
        sFlag1 = Spr("Flag1");
        sFlag2 = Spr("Flag2");
        sFlag3 = Spr("Flag3");
        sFlag4 = Spr("Flag4");
        lblPoint = Lbl("Label - Point");
        lblPoint1 = Lbl("Label - Point1");
        lblPoint2 = Lbl("Label - Point2");
        lblPoint3 = Lbl("Label - Point3");
        lblPoint4 = Lbl("Label - Point4");
        lblWin = Lbl("Label - Win");
        lblWin1 = Lbl("Label - Win1");
        lblWin2 = Lbl("Label - Win2");
        lblWin3 = Lbl("Label - Win3");
        lblWin4 = Lbl("Label - Win4");
        lblDraw = Lbl("Label - Draw");
        lblDraw1 = Lbl("Label - Draw1");
        lblDraw2 = Lbl("Label - Draw2");
        lblDraw3 = Lbl("Label - Draw3");
        lblDraw4 = Lbl("Label - Draw4");
        lblLose = Lbl("Label - Lose");
        lblLose1 = Lbl("Label - Lose1");
        lblLose2 = Lbl("Label - Lose2");
        lblLose3 = Lbl("Label - Lose3");
        lblLose4 = Lbl("Label - Lose4");
        lblAdv = Lbl("Label - Adv");
        lblAdv1 = Lbl("Label - Adv1");
        lblAdv2 = Lbl("Label - Adv2");
        lblAdv3 = Lbl("Label - Adv3");
        lblAdv4 = Lbl("Label - Adv4");
        lblNext = Lbl("Label - Next");
        sMatch1_Flag1 = Spr("Match1_Flag1");
        sMatch1_Flag2 = Spr("Match1_Flag2");
        lblMatch1 = Lbl("Label -  Match1");
        sMatch2_Flag1 = Spr("Match2_Flag1");
        sMatch2_Flag2 = Spr("Match2_Flag2");
        lblMatch2 = Lbl("Label -  Match2");

        SetBracketsActive(true);

        m_Title = Obj("title");
        btnStart = Obj("btn_start");
        m_Settings = Obj("Settings");
        btnMore = Obj("btn_more");
        btnSettings = Obj("btn_settings");

        DoLocalization();

        m_Endpopup?.SetActive(false);
        m_Settings?.SetActive(false);
    }

    private void SetBracketsActive(bool active)
    {
        m_Round16?.SetActive(active);
        m_Quarter?.SetActive(active);
        m_Semi?.SetActive(active);
        m_Final?.SetActive(active);
    }

    private static bool Live(GameObject? go) => go != null && !go.IsDestroyed;

    private static void Hide(GameObject? go)
    {
        if (Live(go)) go!.SetActive(false);
    }

    public void SetView()
    {
        Log("SetView: " + StateName(m_GameState) + " " + (bPlayMatch ? "True" : "False"));

        if (Live(m_Menu) && m_GameState != GameState.Menu) m_Menu!.SetActive(false);
        Hide(m_Teams);
        Hide(m_Groups);
        Hide(m_Round16);
        Hide(m_Quarter);
        Hide(m_Semi);
        Hide(m_Final);
        Hide(m_Match);

        if (bPlayMatch) return;

        var panel = m_GameState switch
        {
            GameState.Menu => m_Menu,
            GameState.ChooseTeam => m_Teams,
            GameState.Groups => m_Groups,
            GameState.Round16 => m_Round16,
            GameState.Quarter => m_Quarter,
            GameState.Semi => m_Semi,
            GameState.Final => m_Final,
            _ => null,
        };
        if (Live(panel)) panel!.SetActive(true);
    }

    public void HideLater()
    {
        Hide(m_Groups);
        Hide(m_Round16);
        Hide(m_Quarter);
        Hide(m_Semi);
        Hide(m_Final);
        Find("btn_play")?.SetActive(false);
    }

    // Enum names without the boxing and reflection of Enum.ToString.
    public static string StateName(GameState state) => state switch
    {
        GameState.Menu => "Menu",
        GameState.ChooseTeam => "ChooseTeam",
        GameState.Groups => "Groups",
        GameState.Round16 => "Round16",
        GameState.Quarter => "Quarter",
        GameState.Semi => "Semi",
        GameState.Final => "Final",
        GameState.End => "End",
        _ => ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
