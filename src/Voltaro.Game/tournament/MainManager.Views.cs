// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Voltaro.Engine.Audio;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tournament;

// Binding of the freshly loaded menu scene and the one-panel-at-a-time view switching.
public partial class MainManager
{
    private GameObject? Obj(string name) => Find(name);
    private Label? Lbl(string name) => Find(name)?.GetComponent<Label>();
    private Sprite? Spr(string name) => Find(name)?.GetComponent<Sprite>();

    /// <summary>
    /// Call this after the menu scene loads and before SetView: the manager outlives the scene, so
    /// its fields must be pointed at the new objects. Lookups go by name, which makes the order of
    /// activation and binding below matter. A missing object leaves its field null.
    /// </summary>
    public void InitGUI()
    {
        m_MusicSource = Find(MenuObjects.MusicSource)?.GetComponent<AudioSource>();
        m_SoundSource = Find(MenuObjects.MenuScript)?.GetComponent<AudioSource>();
        // Runs once both audio sources are bound, and before the toggle buttons are told to
        // refresh.
        CheckSound();
        Find(MenuObjects.ToggleOn)?.SendMessage("UpdateButton");
        Find(MenuObjects.ToggleOn2)?.SendMessage("UpdateButton");

        // The panels are bound before any is switched off, since SetBracketsActive works through
        // these fields.
        m_Menu = Obj(MenuObjects.Menu);
        m_Teams = Obj(MenuObjects.Teams);
        m_Round16 = Obj(MenuObjects.Round16);
        m_Quarter = Obj(MenuObjects.Quarter);
        m_Semi = Obj(MenuObjects.Semi);
        m_Final = Obj(MenuObjects.Final);
        m_Match = Obj(MenuObjects.Match);

        // The brackets reuse the group panel's names: off while the group panel is bound.
        SetBracketsActive(false);

        // The popup stays active while its labels are bound and is hidden at the end of the
        // method.
        m_Endpopup = Obj(MenuObjects.Endpopup);
        lblEndScore = Lbl(MenuObjects.LabelEndScore);
        if (lblEndScore != null) lblEndScore.Text = "0";
        lblBestScore = Lbl(MenuObjects.LabelBestScore);
        lblEndResult = Lbl(MenuObjects.LabelEndResult);
        m_BestscoreObject = Obj(MenuObjects.LabelBestScore);
        // Hidden only after lblBestScore has been bound, because both lookups use the same object
        // name.
        m_BestscoreObject?.SetActive(false);
        m_EndEffectObject = Obj(MenuObjects.FxEffect);
        m_EndEffectObject?.SetActive(false);

        // From here to the second fixture's label, the names also occur in the bracket panels.
        // With those off, a name such as LabelGroup resolves to the group panel's widget.
        m_Groups = Obj(MenuObjects.Groups);
        lblGroup = Lbl(MenuObjects.LabelGroup);
        lblTeam1 = Lbl(MenuObjects.LabelTeam1);
        lblTeam2 = Lbl(MenuObjects.LabelTeam2);
        lblTeam3 = Lbl(MenuObjects.LabelTeam3);
        lblTeam4 = Lbl(MenuObjects.LabelTeam4);
        sFlag1 = Spr(MenuObjects.Flag1);
        sFlag2 = Spr(MenuObjects.Flag2);
        sFlag3 = Spr(MenuObjects.Flag3);
        sFlag4 = Spr(MenuObjects.Flag4);
        lblPoint = Lbl(MenuObjects.LabelPoint);
        lblPoint1 = Lbl(MenuObjects.LabelPoint1);
        lblPoint2 = Lbl(MenuObjects.LabelPoint2);
        lblPoint3 = Lbl(MenuObjects.LabelPoint3);
        lblPoint4 = Lbl(MenuObjects.LabelPoint4);
        lblWin = Lbl(MenuObjects.LabelWin);
        lblWin1 = Lbl(MenuObjects.LabelWin1);
        lblWin2 = Lbl(MenuObjects.LabelWin2);
        lblWin3 = Lbl(MenuObjects.LabelWin3);
        lblWin4 = Lbl(MenuObjects.LabelWin4);
        lblDraw = Lbl(MenuObjects.LabelDraw);
        lblDraw1 = Lbl(MenuObjects.LabelDraw1);
        lblDraw2 = Lbl(MenuObjects.LabelDraw2);
        lblDraw3 = Lbl(MenuObjects.LabelDraw3);
        lblDraw4 = Lbl(MenuObjects.LabelDraw4);
        lblLose = Lbl(MenuObjects.LabelLose);
        lblLose1 = Lbl(MenuObjects.LabelLose1);
        lblLose2 = Lbl(MenuObjects.LabelLose2);
        lblLose3 = Lbl(MenuObjects.LabelLose3);
        lblLose4 = Lbl(MenuObjects.LabelLose4);
        lblAdv = Lbl(MenuObjects.LabelAdv);
        lblAdv1 = Lbl(MenuObjects.LabelAdv1);
        lblAdv2 = Lbl(MenuObjects.LabelAdv2);
        lblAdv3 = Lbl(MenuObjects.LabelAdv3);
        lblAdv4 = Lbl(MenuObjects.LabelAdv4);
        lblNext = Lbl(MenuObjects.LabelNext);
        sMatch1_Flag1 = Spr(MenuObjects.Match1Flag1);
        sMatch1_Flag2 = Spr(MenuObjects.Match1Flag2);
        lblMatch1 = Lbl(MenuObjects.LabelMatch1);
        sMatch2_Flag1 = Spr(MenuObjects.Match2Flag1);
        sMatch2_Flag2 = Spr(MenuObjects.Match2Flag2);
        lblMatch2 = Lbl(MenuObjects.LabelMatch2);

        // Leaves all four brackets on together; SetView later narrows the display to one panel.
        SetBracketsActive(true);

        m_Title = Obj(MenuObjects.Title);
        btnStart = Obj(MenuObjects.BtnStart);
        m_Settings = Obj(MenuObjects.Settings);
        btnMore = Obj(MenuObjects.BtnMore);
        btnSettings = Obj(MenuObjects.BtnSettings);

        // Runs after the labels are bound and while the popup and settings panel have not yet been
        // hidden here.
        DoLocalization();

        m_Endpopup?.SetActive(false);
        m_Settings?.SetActive(false);
    }

    /// <summary>
    /// Plain null checks are enough for InitGUI, which has just looked these panels up; Hide also
    /// covers destroyed objects.
    /// </summary>
    private void SetBracketsActive(bool active)
    {
        m_Round16?.SetActive(active);
        m_Quarter?.SetActive(active);
        m_Semi?.SetActive(active);
        m_Final?.SetActive(active);
    }

    /// <summary>
    /// The manager is kept across scene switches, so a field can still refer to an object destroyed
    /// with the old menu scene. Such a reference is not null, hence the second test.
    /// </summary>
    private static bool Live(GameObject? go) => go != null && !go.IsDestroyed;

    private static void Hide(GameObject? go)
    {
        if (Live(go)) go!.SetActive(false);
    }

    /// <summary>
    /// Turns the panels off first and then at most one on, chosen by m_GameState, so callers set
    /// the state and bPlayMatch beforehand. It does not fill the panels with text; the Show methods
    /// do that.
    /// </summary>
    public void SetView()
    {
        Log("SetView: " + StateName(m_GameState) + " " + (bPlayMatch ? "True" : "False"));

        // In the Menu state the menu is left as it is instead of being switched off and on again.
        if (Live(m_Menu) && m_GameState != GameState.Menu) m_Menu!.SetActive(false);
        Hide(m_Teams);
        Hide(m_Groups);
        Hide(m_Round16);
        Hide(m_Quarter);
        Hide(m_Semi);
        Hide(m_Final);
        Hide(m_Match);

        // During a match no panel is turned on: with state Groups and bPlayMatch true, the group
        // table stays hidden although the tournament is still in that stage.
        if (bPlayMatch) return;

        // End has no panel here, so it falls to the default and leaves the stage panels hidden;
        // the popup has its own field.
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
        // A panel that was not found or has been destroyed is skipped without an error.
        if (Live(panel)) panel!.SetActive(true);
    }

    /// <summary>
    /// Clears the group table, the brackets and the play button whatever the state is. The menu,
    /// the team choice and m_Match are not touched, so a next-match panel already on stays on.
    /// </summary>
    public void HideLater()
    {
        Hide(m_Groups);
        Hide(m_Round16);
        Hide(m_Quarter);
        Hide(m_Semi);
        Hide(m_Final);
        // Looked up at call time instead of through a bound field, so it needs no destroyed check.
        Find(MenuObjects.BtnPlay)?.SetActive(false);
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
