/*
 * Checks how the manager turns finished group tables into a knockout bracket and carries winners
 * to the final. StandGroups replaces the drawn groups with teams named by place, so a whole round
 * can be compared as one string from Pairs. SetRound16, SetQuarter, SetSemi and SetFinal must run
 * in that order, with Score filling in goals between them, because each round is built from the
 * previous fixtures in Matches.
 */
using Types;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Tournament;

public class KnockoutTests
{
    private static readonly string[] Letters = { "A", "B", "C", "D", "E", "F", "G", "H" };

    // Final tables named by place: "A1" won group A, "B2" was runner-up of B, and so on.
    private static void StandGroups(MainManager m)
    {
        m.Groups = new List<Group>();
        foreach (var l in Letters)
            m.Groups.Add(new Group
            {
                team1 = new Team { name = l + "1" },
                team2 = new Team { name = l + "2" },
                team3 = new Team { name = l + "3" },
                team4 = new Team { name = l + "4" },
            });
    }

    private static string Pairs(MainManager m) => string.Join(" ", m.Matches.Select(f => f.team1.name + "-" + f.team2.name));

    [Fact]
    public void Round_of_16_pairs_winners_with_runners_up_of_the_neighbouring_group_in_opposite_halves()
    {
        using var h = new MenuHost();
        var m = h.Manager;
        StandGroups(m);
        m.strSelectedTeam = "F2";
        m.SetRound16();
        Assert.Equal("A1-B2 C1-D2 E1-F2 G1-H2 B1-A2 D1-C2 F1-E2 H1-G2", Pairs(m));
        Assert.All(m.Matches, f => Assert.Equal((0, -1, -1), (f.group, f.team1_goal, f.team2_goal)));
        Assert.True(m.bPlayoff);
        Assert.Contains("SetRound16", h.Log);
    }

    [Theory]
    [InlineData("C3")]
    [InlineData("H4")]
    public void A_team_that_did_not_finish_in_the_top_two_misses_the_round_of_16(string player)
    {
        using var h = new MenuHost();
        var m = h.Manager;
        StandGroups(m);
        // Set beforehand so that the False below proves SetRound16 cleared the flag rather than
        // never having set it.
        m.bPlayoff = true;
        m.strSelectedTeam = player;
        m.SetRound16();
        Assert.False(m.bPlayoff);
        Assert.DoesNotContain(m.Matches, f => f.team1.name == player || f.team2.name == player);
    }

    private static void Score(MainManager m, params (int, int)[] results)
    {
        // Results go to fixtures by position, so their order must follow the bracket; more results
        // than fixtures would index past the list.
        for (int i = 0; i < results.Length; i++)
            (m.Matches[i].team1_goal, m.Matches[i].team2_goal) = results[i];
    }

    [Fact]
    public void Winners_go_through_in_bracket_order_and_a_level_tie_sends_team2()
    {
        using var h = new MenuHost();
        var m = h.Manager;
        StandGroups(m);
        m.SetRound16();
        // The 2-2 in A1-B2 sends B2 on and the 0-0 in B1-A2 sends A2, since only more goals for
        // team1 keeps team1 in.
        Score(m, (2, 2), (1, 0), (0, 3), (4, 1), (0, 0), (2, 1), (1, 2), (3, 0));
        m.SetQuarter();
        Assert.Equal("B2-C1 F2-G1 A2-D1 E2-H1", Pairs(m));
        Score(m, (1, 0), (0, 1), (2, 2), (3, 1));
        m.SetSemi();
        Assert.Equal("B2-G1 D1-E2", Pairs(m));
        Score(m, (0, 2), (1, 1));
        m.SetFinal();
        Assert.Equal("G1-E2", Pairs(m));
        Assert.Single(m.Matches);
    }

    [Fact]
    public void Winner_and_runner_up_of_one_group_can_meet_only_in_the_final()
    {
        using var h = new MenuHost();
        var m = h.Manager;
        StandGroups(m);
        m.SetRound16();
        // team1 wins every tie: A1 comes through the top half, A2 is team2 of fixture 4 and needs level scores.
        Score(m, (1, 0), (1, 0), (1, 0), (1, 0), (0, 0), (1, 0), (1, 0), (1, 0));
        // The quarter-finals are A1-C1, E1-G1, A2-D1 and F1-H1, so team1 wins lead to the
        // semi-finals A1-E1 and A2-F1.
        m.SetQuarter();
        Score(m, (1, 0), (1, 0), (1, 0), (1, 0));
        m.SetSemi();
        Score(m, (1, 0), (1, 0));
        m.SetFinal();
        Assert.Equal("A1-A2", Pairs(m));
    }
}
