/*
 * Drives tournaments from the title to the end popup by pressing the menu's buttons and checking
 * panels, labels, stored settings and log lines. StartTournament picks Brazil, PlayGroupStage
 * plays the three matchdays, and knockout tests then press play once to show a round and let
 * MenuHost.PlayMatch press it again to start the fixture. The player's results are fixed by the
 * test while the other fixtures are simulated from the seed, so the assertions rest on outcomes
 * the player's own results decide.
 */
using System.Globalization;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;
using static Voltaro.Game.Tournament.MainManager;

namespace Voltaro.Game.Tests.Tournament;

/// <summary>Whole tournaments through the menu's buttons, with stand-in match results.</summary>
public class TournamentFlowTests
{
    /// <summary>
    /// Zero-based team index; the buttons count from one, so the one pressed is "Team5".
    /// </summary>
    private const int Brazil = 4;

    private static void StartTournament(MenuHost h)
    {
        h.Click(MenuObjects.BtnStart);
        Assert.Equal("Teams", h.ActivePanels());
        h.Click("Team" + (Brazil + 1));
        Assert.Equal("Groups", h.ActivePanels());
        Assert.Equal("Brazil", h.Manager.strSelectedTeam);
        Assert.Equal(GameState.Groups, h.Manager.m_GameState);
    }

    /// <summary>
    /// Leaves the host on the last group results, with the state already at Round16 but the bracket
    /// not yet shown. The results array needs three entries, one per matchday.
    /// </summary>
    private static void PlayGroupStage(MenuHost h, (int mine, int theirs)[] results)
    {
        for (int day = 0; day < 3; day++)
        {
            // Choosing a team already leaves the first fixture pending. On later days one press
            // turns the last results into the next matches, and PlayMatch makes the second press
            // that starts the fixture.
            if (day > 0)
            {
                h.Click(MenuObjects.BtnPlay);
                Assert.Equal("NEXT MATCHES", h.LabelOf(MenuObjects.LabelNext).Text);
                Assert.Equal(2 * day, h.Manager.iMatchIndex);
            }
            h.PlayMatch(results[day].mine, results[day].theirs);
            Assert.Equal("Groups", h.ActivePanels());
            Assert.Equal("LAST RESULTS", h.LabelOf(MenuObjects.LabelNext).Text);
            Assert.False(h.IsActive(MenuObjects.BtnHome));
        }
        Assert.Equal(GameState.Round16, h.Manager.m_GameState);
    }

    /// <summary>
    /// Three wins give 9 points, and a rival beaten by Brazil can reach only 6, so Brazil tops its
    /// group whatever the simulated fixtures bring.
    /// </summary>
    private static readonly (int, int)[] WinAll = { (4, 0), (4, 0), (4, 0) };
    /// <summary>
    /// Three defeats leave 0 points while each rival has at least 3, so Brazil finishes last for
    /// any seed.
    /// </summary>
    private static readonly (int, int)[] LoseAll = { (0, 4), (0, 4), (0, 4) };

    /// <summary>
    /// In playing order. The same strings serve as panel names and as the round names in the
    /// SetView log lines.
    /// </summary>
    private static readonly string[] Rounds = { MenuObjects.Round16, MenuObjects.Quarter, MenuObjects.Semi, MenuObjects.Final };

    [Fact]
    public void A_team_out_in_the_groups_ends_on_the_next_play_without_a_bracket()
    {
        using var h = new MenuHost();
        StartTournament(h);
        PlayGroupStage(h, LoseAll);
        // Confirms the premise: the player's value lies below that of the runner-up, the last
        // place that goes through.
        Assert.True(h.Manager.m_MyTeam!.value < h.Manager.Groups[h.Manager.m_MyTeam.group].team2!.value);

        int mark = h.Mark;
        h.Click(MenuObjects.BtnPlay);
        // SetView is among the prefixes though no such line is expected, so opening a bracket view
        // here would fail the test.
        Assert.Equal(new[] { "PlayNext: 4", "SetRound16", "GameOver!" }, h.LinesSince(mark, "PlayNext", "SetRound16", "GameOver", "SetView"));
        Assert.True(h.IsActive(MenuObjects.Endpopup));
        Assert.Equal("YOU LOST", h.LabelOf(MenuObjects.LabelEndResult).Text);
        // -120 shows as 0, nothing is stored and there is no best score to show.
        Assert.Equal("0", h.LabelOf(MenuObjects.LabelEndScore).Text);
        Assert.False(h.Runtime.Settings.HasKey(HighScoreKey));
        Assert.False(h.IsActive(MenuObjects.LabelBestScore));
        // The popup is up at once, but the panels behind it are checked only after a short wait.
        h.Host.RunSeconds(0.2f);
        Assert.Equal("", h.ActivePanels());
        h.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_knockout_defeat_shows_the_rounds_results_then_the_end_popup(int lostRound)
    {
        using var h = new MenuHost(seed: 30 + lostRound);
        StartTournament(h);
        PlayGroupStage(h, WinAll);
        // Wins each round 1-0 until lostRound, which is lost 0-1. With lostRound 2 the round of 16
        // and the quarter-final are won and the semi-final is lost.
        for (int r = 0; r <= lostRound; r++)
        {
            h.Click(MenuObjects.BtnPlay);
            Assert.Equal(Rounds[r], h.ActivePanels());
            Assert.True(h.Manager.bPlayMatch);
            bool lose = r == lostRound;
            h.PlayMatch(lose ? 0 : 1, lose ? 1 : 0);
            Assert.Equal(Rounds[r], h.ActivePanels());
        }
        // The defeat is already recorded here while the popup is still pending, which lets the
        // round's results be seen first.
        Assert.True(h.Manager.bEndGame);
        Assert.False(h.IsActive(MenuObjects.Endpopup));

        // During the second before the popup, play only clicks.
        var state = h.Manager.m_GameState;
        // A press in this gap must not move the tournament on, so the state is compared before and
        // after it.
        h.Click(MenuObjects.BtnPlay);
        Assert.Equal(state, h.Manager.m_GameState);

        // Runs just past the one-second delay before the popup.
        h.Host.RunSeconds(1.2f);
        Assert.True(h.IsActive(MenuObjects.Endpopup));
        Assert.Equal("YOU LOST", h.LabelOf(MenuObjects.LabelEndResult).Text);
        Assert.False(h.IsActive(MenuObjects.FxEffect));
        Assert.Equal("", h.ActivePanels());
        Assert.False(h.IsActive(MenuObjects.BtnPlay));
        // The group stage gives 3 * 300 for the wins plus ten times the running goal difference
        // after each match: 40 + 80 + 120, together 1140.
        long expected = 1140;
        // Each 1-0 win raises the goal difference from 12 by one, so the round of 16 adds 300 +
        // 130 and the quarter-final 300 + 140.
        for (int r = 0; r < lostRound; r++) expected += 300 + 10 * (13 + r);
        // The defeat earns no win bonus but still adds ten times the lowered goal difference. For
        // lostRound 1 the total is 1140 + 430 + 120 = 1690.
        expected += 10 * (12 + lostRound - 1);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), h.LabelOf(MenuObjects.LabelEndScore).Text);
        Assert.Equal((int)expected, h.Runtime.Settings.GetInt(HighScoreKey));
        h.AssertNoExceptions();
    }

    [Fact]
    public void A_champion_walks_every_state_with_the_log_in_order()
    {
        using var h = new MenuHost(seed: 99);
        int mark = h.Mark;
        StartTournament(h);
        PlayGroupStage(h, WinAll);
        Assert.Equal(1140, h.Manager.iScore);
        for (int r = 0; r < 4; r++)
        {
            h.Click(MenuObjects.BtnPlay);
            Assert.Equal(Rounds[r], h.ActivePanels());
            h.PlayMatch(1, 0);
        }
        // No wait is needed here: after a won final the popup is up as soon as the menu is back,
        // unlike after a defeat.
        Assert.True(h.IsActive(MenuObjects.Endpopup));
        Assert.True(h.IsActive(MenuObjects.FxEffect));
        Assert.Equal("YOU WIN!", h.LabelOf(MenuObjects.LabelEndResult).Text);
        // 1140 from the groups, then 430, 440, 450 and 460 for the four wins, and 1000 for the
        // title.
        Assert.Equal("3920", h.LabelOf(MenuObjects.LabelEndScore).Text);
        Assert.Equal(3920, h.Runtime.Settings.GetInt(HighScoreKey));
        Assert.False(h.IsActive(MenuObjects.LabelBestScore));

        // In the SetView lines, True comes from the press that starts a fixture, and False from
        // showing a table or round, both before the match and on return. The PlayNext number is
        // still the old one on the press that moves to the next matchday, hence "PlayNext: 0" just
        // before "PlayNext: 2".
        var expected = new List<string>
        {
            "PlayNext: 0", "SetView: ChooseTeam False",
            "PlayNext: 0", "SetView: Groups False",
            "PlayNext: 0", "SetView: Groups True",
            "SetView: Groups False", "PlayNext: 0",
            "PlayNext: 0",
            "PlayNext: 2", "SetView: Groups True",
            "SetView: Groups False", "PlayNext: 2",
            "PlayNext: 2",
            "PlayNext: 4", "SetView: Groups True",
            "SetView: Groups False", "PlayNext: 4", "END OF GROUP MATCHES",
        };
        // The matchday counter stays at 4 through the knockout rounds, and only the round of 16
        // logs a line of its own when it is built.
        foreach (var round in Rounds)
        {
            expected.Add("PlayNext: 4");
            if (round == "Round16") expected.Add("SetRound16");
            expected.AddRange(new[] { $"SetView: {round} False", "PlayNext: 4", $"SetView: {round} True", $"SetView: {round} False", "PlayNext: 4" });
        }
        // "GameOver!" is filtered for but not expected, so a champion's run that logs it fails.
        Assert.Equal(expected, h.LinesSince(mark, "PlayNext: ", "SetView: ", "END OF GROUP MATCHES", "SetRound16", "GameOver!"));
        h.AssertNoExceptions();
    }

    [Fact]
    public void The_players_fixture_is_shown_with_the_player_first_and_played_by_reference()
    {
        using var h = new MenuHost(seed: 5);
        StartTournament(h);
        var m = h.Manager;
        var fixture = m.m_MyMatch!;
        Assert.Contains(fixture, m.Matches);
        Assert.True(fixture.team1.name == "Brazil" || fixture.team2.name == "Brazil");
        // Each group owns six consecutive fixtures, and its first matchday is the first two. For
        // group 2 these are indexes 12 and 13, shown on the Match1 and Match2 labels.
        var mine = fixture == m.Matches[6 * m.m_MyTeam!.group] ? "Label -  Match1" : "Label -  Match2";
        var other = mine == "Label -  Match1" ? "Label -  Match2" : "Label -  Match1";
        Assert.Equal((MyTeamColor, NormalColor), (h.LabelOf(mine).Color, h.LabelOf(other).Color));

        // PlayMatch is not used here because the Match panel must be inspected between the press
        // and the scene change.
        h.Click(MenuObjects.BtnPlay);
        Assert.Equal("Match", h.ActivePanels());
        // Read through the reference taken before the press: the sides are put in order inside the
        // same object, not in a copy.
        Assert.Equal("Brazil", fixture.team1.name);
        Assert.StartsWith("Brazil   -   ", h.LabelOf(MenuObjects.LabelMatch1).Text);
        Assert.Equal(m.Teams.First(t => t.name == "Brazil").flag, h.Host.Find(MenuObjects.Match1Flag1)!.GetComponent<Voltaro.Engine.Ui.Sprite>()!.SpriteName);

        h.Host.RunSeconds(1.1f);
        Assert.Equal(GameSceneName, h.Runtime.Scenes.ActiveSceneName);
        // Written into the reference held since the draw; the 3 points below show that the manager
        // counts this very object.
        fixture.team1_goal = 2;
        fixture.team2_goal = 1;
        h.Runtime.Scenes.Load(MenuSceneName);
        h.Host.RunFrames(2);
        // Brazil's fixture may stand on either line, so the label is found by its text, which now
        // starts with the player's team.
        var line = h.LabelOf(MenuObjects.LabelMatch1).Text.StartsWith("Brazil", StringComparison.Ordinal) ? h.LabelOf(MenuObjects.LabelMatch1) : h.LabelOf(MenuObjects.LabelMatch2);
        Assert.StartsWith("Brazil  2-1  ", line.Text);
        Assert.Equal(MyTeamColor, line.Color);
        Assert.Equal(3, m.m_MyTeam!.point);
    }

    [Fact]
    public void Home_mid_tournament_starts_over_at_the_title_with_the_best_score_untouched()
    {
        // The best score is stored before the menu loads, as if an earlier run had left it.
        using var h = new MenuHost(beforeLoad: rt => rt.Settings.SetInt(HighScoreKey, 777));
        StartTournament(h);
        Assert.True(h.IsActive(MenuObjects.BtnHome));
        h.Click(MenuObjects.BtnHome);
        Assert.Equal("Menu", h.ActivePanels());
        Assert.Equal((GameState.Menu, 0L, 777L), (h.Manager.m_GameState, h.Manager.iScore, h.Manager.iHighScore));
        Assert.Equal(777, h.Runtime.Settings.GetInt(HighScoreKey));
        // And a new tournament can be started at once.
        StartTournament(h);
        h.AssertNoExceptions();
    }

    [Fact]
    public void Restart_from_the_end_popup_gives_a_playable_new_tournament()
    {
        using var h = new MenuHost(seed: 3);
        StartTournament(h);
        PlayGroupStage(h, LoseAll);
        h.Click(MenuObjects.BtnPlay);
        h.Host.RunSeconds(0.2f);
        h.Click(MenuObjects.BtnRestart);
        Assert.False(h.IsActive(MenuObjects.Endpopup));
        Assert.Equal("Menu", h.ActivePanels());
        StartTournament(h);
        // The end popup hides the play button, so a restart has to bring it back before a match
        // can be started.
        Assert.True(h.IsActive(MenuObjects.BtnPlay));
        h.PlayMatch(1, 0);
        h.AssertNoExceptions();
    }
}
