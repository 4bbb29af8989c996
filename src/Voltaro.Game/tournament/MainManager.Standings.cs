// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using Types;
using Voltaro.Engine;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Tournament;

// The player's group table, the bracket panels and the next-match panel; they also pick m_MyMatch.
public partial class MainManager
{
    public static readonly Color NormalColor = Color.FromBytes(75, 75, 75);
    public static readonly Color MyTeamColor = Color.FromBytes(55, 110, 181);

    // Names of this length or more are cut to LimitKeep characters and a full stop.
    public const int LimitLength = 10;
    /// <summary>
    /// One less than LimitLength, so a cut name with its full stop is exactly 10 characters long. A
    /// value above LimitLength would make the slice in LimitString throw for a name of just 10
    /// characters.
    /// </summary>
    public const int LimitKeep = 9;

    /// <summary>
    /// "Argentina" has 9 characters and is returned unchanged; "Costa Rica" has 10 and becomes
    /// "Costa Ric.".
    /// </summary>
    public static string LimitString(string value) =>
        value.Length < LimitLength ? value : string.Concat(value.AsSpan(0, LimitKeep), ".");

    /// <summary>
    /// -1 is the unplayed mark that Match starts with. It prints as a blank, so a fixture without a
    /// result reads " - " between the names.
    /// </summary>
    private static string Goals(int goals) => goals == -1 ? " " : Num(goals);

    public static string FixtureLine(Match match) =>
        LimitString(match.team1.name) + "  " + Goals(match.team1_goal) + "-" + Goals(match.team2_goal) + "  " + LimitString(match.team2.name);

    /// <summary>
    /// Compares names, not references, with the selection that ChooseTeamClick stores, so two teams
    /// sharing a name would both count as the player's.
    /// </summary>
    private bool IsMine(Team team) => team.name == strSelectedTeam;

    private bool IsMine(Match match) => IsMine(match.team1) || IsMine(match.team2);

    /// <summary>
    /// Needs m_MyTeam set and its group to be a valid index into Groups and Constants.Groups; a new
    /// Team starts with group -1, which would throw here.
    /// </summary>
    public void ShowGroups()
    {
        var myTeam = m_MyTeam!;
        var group = Groups[myTeam.group];
        if (lblGroup != null) lblGroup.Text = strGroup + Constants.Groups[myTeam.group];

        // These log lines dereference all four rows, so an incomplete group throws before any row
        // is drawn.
        Log("Team1: " + group.team1!.name);
        Log("Team2: " + group.team2!.name);
        Log("Team3: " + group.team3!.name);
        Log("Team4: " + group.team4!.name);

        ShowRow(group.team1, lblTeam1, lblPoint1, lblWin1, lblDraw1, lblLose1, lblAdv1, sFlag1);
        ShowRow(group.team2, lblTeam2, lblPoint2, lblWin2, lblDraw2, lblLose2, lblAdv2, sFlag2);
        ShowRow(group.team3, lblTeam3, lblPoint3, lblWin3, lblDraw3, lblLose3, lblAdv3, sFlag3);
        ShowRow(group.team4, lblTeam4, lblPoint4, lblWin4, lblDraw4, lblLose4, lblAdv4, sFlag4);

        // Counts just the fixtures of the player's group, in Matches order. With iMatchIndex 2,
        // the group's third and fourth fixtures fill the two lines, so reordering Matches changes
        // what is shown.
        int count = 0;
        for (int m = 0; m < Matches.Count; m++)
        {
            var match = Matches[m];
            if (match.group != myTeam.group) continue;
            if (count == iMatchIndex)
                ShowGroupFixture(match, "Match1: ", sMatch1_Flag1, sMatch1_Flag2, lblMatch1);
            else if (count == iMatchIndex + 1)
                ShowGroupFixture(match, "Match2: ", sMatch2_Flag1, sMatch2_Flag2, lblMatch2);
            count++;
        }

        // Without a match picked yet, the null-conditional names join as empty text instead of
        // throwing.
        Log("My Match: " + m_MyMatch?.team1.name + " " + m_MyMatch?.team2.name);
    }

    private void ShowRow(Team t, Label? name, Label? point, Label? win, Label? draw, Label? lose, Label? adv, Sprite? flag)
    {
        if (name != null)
        {
            name.Text = LimitString(t.name);
            // The colour is reset on every draw because teams move between rows: a label that held
            // the player's team would otherwise keep its highlight.
            name.Color = NormalColor;
            if (IsMine(t)) name.Color = MyTeamColor;
        }
        if (point != null) point.Text = Num(t.point);
        if (win != null) win.Text = Num(t.win);
        if (draw != null) draw.Text = Num(t.draw);
        if (lose != null) lose.Text = Num(t.lose);
        if (adv != null) adv.Text = Num(t.adv);
        if (flag != null) flag.SpriteName = t.flag;
    }

    private void ShowGroupFixture(Match match, string logPrefix, Sprite? flag1, Sprite? flag2, Label? line)
    {
        Log(logPrefix + match.team1.name + " " + match.team2.name);
        bool mine = IsMine(match);
        // Drawing also selects: this is the match ShowMatch will present. If neither shown fixture
        // involves the player, m_MyMatch keeps its earlier value.
        if (mine) m_MyMatch = match;
        if (flag1 != null) flag1.SpriteName = match.team1.flag;
        if (flag2 != null) flag2.SpriteName = match.team2.flag;
        if (line != null)
        {
            line.Text = FixtureLine(match);
            line.Color = mine ? MyTeamColor : NormalColor;
        }
    }

    public void ShowRound16() => ShowBracket(strRound16, 8, final: false);

    public void ShowQuarter() => ShowBracket(strQuarter, 4, final: false);

    public void ShowSemi() => ShowBracket(strSemi, 2, final: false);

    public void ShowFinal() => ShowBracket(strFinal, 1, final: true);

    /// <summary>
    /// Expects the round's fixtures at the start of Matches. Widgets are looked up by name at call
    /// time, and the panels share names, so the round's own panel should be the active one.
    /// </summary>
    private void ShowBracket(string title, int lines, bool final)
    {
        // Replaces the group panel's label that InitGUI bound to this field.
        lblGroup = Find(MenuObjects.LabelGroup)?.GetComponent<Label>();
        if (lblGroup != null) lblGroup.Text = title;

        // Widget names count from 1 and the list from 0, so k = 3 draws Matches[2]. A list shorter
        // than the round leaves the remaining lines untouched.
        for (int k = 1; k <= lines && k <= Matches.Count; k++)
        {
            var match = Matches[k - 1];
            // The final has a single fixture, so it is picked and highlighted without comparing
            // team names.
            bool mine = final || IsMine(match);
            if (mine) m_MyMatch = match;

            string n = Num(k);
            var flag1 = Find(MenuObjects.Match + n + "_Flag1")?.GetComponent<Sprite>();
            var flag2 = Find(MenuObjects.Match + n + "_Flag2")?.GetComponent<Sprite>();
            if (flag1 != null) flag1.SpriteName = match.team1.flag;
            if (flag2 != null) flag2.SpriteName = match.team2.flag;
            var line = Find(MenuObjects.LabelMatch + n)?.GetComponent<Label>();
            if (line != null)
            {
                line.Text = FixtureLine(match);
                line.Color = mine ? MyTeamColor : NormalColor;
            }
        }
    }

    /// <summary>
    /// Needs m_MyMatch, which ShowGroups or ShowBracket picks. The panel is activated first because
    /// its widgets are then found by names the group panel also uses.
    /// </summary>
    public void ShowMatch()
    {
        m_Match?.SetActive(true);
        var match = m_MyMatch!;
        // Puts the player's team first. The swap changes the fixture held in Matches too, and the
        // goal counts stay where they are, so it belongs before the match is played, while both
        // are -1.
        if (IsMine(match.team2)) (match.team1, match.team2) = (match.team2, match.team1);

        var flag1 = Find(MenuObjects.Match1Flag1)?.GetComponent<Sprite>();
        var flag2 = Find(MenuObjects.Match1Flag2)?.GetComponent<Sprite>();
        if (flag1 != null) flag1.SpriteName = match.team1.flag;
        if (flag2 != null) flag2.SpriteName = match.team2.flag;
        var line = Find(MenuObjects.LabelMatch1)?.GetComponent<Label>();
        if (line != null) line.Text = LimitString(match.team1.name) + "   -   " + LimitString(match.team2.name);

        Invoke(nameof(LoadGame), LoadGameDelay);
    }
}
