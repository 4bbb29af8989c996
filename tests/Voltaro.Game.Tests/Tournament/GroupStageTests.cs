/*
 * Tests the tournament's group stage through a MenuHost and its Manager: the draw, the fixture
 * list, scoring, table order and the simulated matches. Tests of the draw and fixtures reach that
 * state by clicking through the menu with a fixed seed. Scoring and sorting tests skip the clicks
 * and hand small teams and matches straight to the manager. Groups, fixtures and teams are tied by
 * position: group g owns four teams from 4 * g and six matches from 6 * g, two per matchday.
 */
using Types;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Tournament;

public class GroupStageTests
{
    /// <summary>
    /// Starts a game and picks a team, which sets off the draw. Button names count from 1, so the
    /// default index 4 clicks "Team5", the one the draw test expects to be Brazil. The caller owns
    /// the host and must dispose it.
    /// </summary>
    private static MenuHost Drawn(int seed, int teamIndex = 4)
    {
        var h = new MenuHost(seed);
        h.Click(MenuObjects.BtnStart);
        h.Click("Team" + (teamIndex + 1));
        return h;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_draw_puts_every_team_in_exactly_one_slot_of_eight_groups_of_four(int seed)
    {
        using var h = Drawn(seed);
        var m = h.Manager;
        Assert.Equal(8, m.Groups.Count);
        var seen = new List<Team>();
        for (int g = 0; g < 8; g++)
        {
            var slots = new[] { m.Groups[g].team1, m.Groups[g].team2, m.Groups[g].team3, m.Groups[g].team4 };
            Assert.All(slots, t => Assert.Equal(g, t!.group));
            seen.AddRange(slots!);
        }
        // Eight groups of four give 32 slots, so 32 distinct teams means that none was drawn
        // twice.
        Assert.Equal(32, seen.Distinct().Count());
        Assert.All(seen, t => Assert.Contains(t, m.Teams));
        Assert.Equal("Brazil", m.m_MyTeam!.name);
        // The player's team must be the very object in the slot, not an equal copy, or results
        // entered for one would not show in the other. Single also throws if the name turns up
        // twice.
        Assert.Same(m.m_MyTeam, seen.Single(t => t.name == "Brazil"));
    }

    /// <summary>
    /// The idx values in list order act as a fingerprint of the draw. Repeating seed 5 shows that
    /// the order depends on the seed alone.
    /// </summary>
    [Fact]
    public void Different_seeds_give_different_draws()
    {
        string Order(int seed)
        {
            using var h = Drawn(seed);
            return string.Join(",", h.Manager.Teams.Select(t => t.idx));
        }
        Assert.NotEqual(Order(1), Order(2));
        Assert.Equal(Order(5), Order(5));
    }

    [Fact]
    public void Each_group_plays_every_pair_once_and_each_team_once_per_matchday()
    {
        using var h = Drawn(11);
        var m = h.Manager;
        Assert.Equal(48, m.Matches.Count);
        for (int g = 0; g < 8; g++)
        {
            var fixtures = m.Matches.Skip(6 * g).Take(6).ToList();
            // Goals of -1 mark a match that has not been played; 0 would look like a real score.
            Assert.All(fixtures, f => Assert.Equal((g, -1, -1), (f.group, f.team1_goal, f.team2_goal)));
            // Sorting the two names makes A-B and B-A the same pair. Four teams form six pairs, so
            // six distinct ones cover them all.
            var pairs = fixtures.Select(f => string.Join("|", new[] { f.team1.name, f.team2.name }.Order())).ToList();
            Assert.Equal(6, pairs.Distinct().Count());
            for (int day = 0; day < 3; day++)
            {
                var teams = new[] { fixtures[2 * day].team1, fixtures[2 * day].team2, fixtures[2 * day + 1].team1, fixtures[2 * day + 1].team2 };
                Assert.Equal(4, teams.Distinct().Count());
            }
            // The schedule follows the draw order A, B, C, D: AB CD / AC DB / DA BC.
            var a = m.Teams[4 * g]; var b = m.Teams[4 * g + 1]; var c = m.Teams[4 * g + 2]; var d = m.Teams[4 * g + 3];
            var expected = new[] { (a, b), (c, d), (a, c), (d, b), (d, a), (b, c) };
            // Also fixes which side is team1: the fourth match is D against B, not B against D.
            Assert.Equal(expected, fixtures.Select(f => (f.team1, f.team2)));
        }
    }

    /// <summary>
    /// Goals are laid out as own, other, own, other; scores[i] is the total after match i. A match
    /// adds 300 for a win, 100 for a draw or nothing for a defeat, plus ten times the goal
    /// difference over all matches so far. That difference is added afresh every time, so an early
    /// big win keeps paying.
    /// </summary>
    public static TheoryData<int[], long[]> ScoreSequences => new()
    {
        // A 0-2 defeat then a 2-0 win: -20, then -20 + 300 + 0.
        { new[] { 0, 2, 2, 0 }, new[] { -20L, 280L } },
        // A 3-0 win then a 1-1 draw: 300 + 30, then 100 + 30 more.
        { new[] { 3, 0, 1, 1 }, new[] { 330L, 460L } },
        { new[] { 1, 1, 0, 0 }, new[] { 100L, 200L } },
    };

    [Theory]
    [MemberData(nameof(ScoreSequences))]
    public void SetMatchScore_adds_result_points_and_the_running_goal_difference(int[] goals, long[] scores)
    {
        using var h = new MenuHost();
        var m = h.Manager;
        // The manager recognises the player's side by name, so this must equal the team's name
        // below.
        m.strSelectedTeam = "Me";
        var me = new Team { name = "Me" };
        for (int i = 0; i < scores.Length; i++)
        {
            var match = new Match(0, me, new Team { name = "Them" + i }) { team1_goal = goals[2 * i], team2_goal = goals[2 * i + 1] };
            m.SetMatchScore(match);
            Assert.Equal(scores[i], m.iScore);
        }
        Assert.Contains("SCORE: " + scores[^1], h.Log);
    }

    [Fact]
    public void SetMatchScore_counts_both_teams_and_scores_nothing_for_others()
    {
        using var h = new MenuHost();
        var m = h.Manager;
        m.strSelectedTeam = "Me";
        var x = new Team { name = "X" };
        var y = new Team { name = "Y" };
        m.SetMatchScore(new Match(0, x, y) { team1_goal = 1, team2_goal = 3 });
        m.SetMatchScore(new Match(0, x, y) { team1_goal = 2, team2_goal = 2 });
        Assert.Equal(0, m.iScore);
        // X loses 1-3 and draws 2-2: 3 goals for, 5 against, 1 point. The key is 100 * points +
        // difference, so 100 - 2 = 98 for X and 400 + 2 = 402 for Y.
        Assert.Equal((0, 1, 1, 3, 5, -2, 1, 98), (x.win, x.draw, x.lose, x.gf, x.ga, x.adv, x.point, x.value));
        Assert.Equal((1, 1, 0, 5, 3, 2, 4, 402), (y.win, y.draw, y.lose, y.gf, y.ga, y.adv, y.point, y.value));
    }

    /// <summary>
    /// Builds a table row without playing matches; CalculatePoint fills in the derived figures. The
    /// lose count stays 0 even for a beaten side, so the expected orders do not rest on it.
    /// </summary>
    private static Team T(string name, int win, int draw, int gf, int ga)
    {
        var t = new Team { name = name, win = win, draw = draw, gf = gf, ga = ga };
        t.CalculatePoint();
        return t;
    }

    /// <summary>
    /// In the last row the keys are -5, 100, 301 and 304, the exact reverse of the wanted order. In
    /// the third, a and b both have 301 despite b's five goals, so a stays ahead.
    /// </summary>
    public static TheoryData<Team[], string> Tables => new()
    {
        // Level on points and goal difference: the earlier slot stays ahead.
        { new[] { T("a", 1, 0, 1, 0), T("b", 1, 0, 1, 0), T("c", 0, 0, 0, 1), T("d", 0, 0, 0, 1) }, "a,b,c,d" },
        { new[] { T("a", 0, 0, 0, 1), T("b", 1, 0, 1, 0), T("c", 0, 0, 0, 1), T("d", 1, 0, 1, 0) }, "b,d,a,c" },
        // More goals scored with the same points and difference does not lift a team.
        { new[] { T("a", 1, 0, 1, 0), T("b", 1, 0, 5, 4), T("c", 0, 1, 2, 2), T("d", 0, 0, 0, 3) }, "a,b,c,d" },
        // Points first, then goal difference; a full reversal needs all three passes.
        { new[] { T("a", 0, 0, 0, 5), T("b", 0, 1, 1, 1), T("c", 1, 0, 1, 0), T("d", 1, 0, 4, 0) }, "d,c,b,a" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void SortGroup_orders_by_key_and_keeps_ties_in_their_previous_order(Team[] slots, string order)
    {
        using var h = new MenuHost();
        var g = new Group { team1 = slots[0], team2 = slots[1], team3 = slots[2], team4 = slots[3] };
        // Sorts in place by moving teams between the group's four slots, which are read again
        // below.
        h.Manager.SortGroup(g);
        Assert.Equal(order, string.Join(",", new[] { g.team1, g.team2, g.team3, g.team4 }.Select(t => t!.name)));
    }

    [Fact]
    public void The_other_fixtures_get_random_goals_from_0_to_4_and_the_players_is_left_alone()
    {
        using var h = Drawn(21);
        var m = h.Manager;
        var mine = m.m_MyMatch!;
        // A set result of 1-1 shows whether the simulation overwrites the player's match.
        mine.team1_goal = 1;
        mine.team2_goal = 1;
        int mark = h.Mark;
        m.PlayOtherTeams();
        Assert.Equal((1, 1), (mine.team1_goal, mine.team2_goal));
        for (int g = 0; g < 8; g++)
        {
            // The first two fixtures of a group are matchday one. Only those get goals; the later
            // four must still read -1.
            var fixtures = m.Matches.Skip(6 * g).Take(6).ToList();
            Assert.All(fixtures.Take(2), f => Assert.InRange(f.team1_goal, 0, 4));
            Assert.All(fixtures.Take(2), f => Assert.InRange(f.team2_goal, 0, 4));
            Assert.All(fixtures.Skip(2), f => Assert.Equal(-1, f.team1_goal));
        }
        var lines = h.LinesSince(mark, "GROUP: ", "Match1: ", "Match2: ");
        // Eight group headings, and a line for each of the 16 matchday matches except the player's
        // own.
        Assert.Equal(8 + 15, lines.Count);
        Assert.Equal("GROUP: 0", lines[0]);
        // The player's match is not logged, so if it opens the list the first result line belongs
        // to the second match.
        var first = m.Matches[0] == mine ? m.Matches[1] : m.Matches[0];
        Assert.Contains($"{first.team1.name} {first.team1_goal}-{first.team2_goal} {first.team2.name}", lines[1]);
    }
}
