/*
 * Pins down the small rules the tournament rests on: how a team's record becomes a ranking value,
 * what unplayed records hold, and how names, fixtures and scores are shown or stored. The tests
 * build Team and Match objects directly or call static helpers of MainManager, so they need no
 * host or scene.
 */
using Types;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Tournament;

public class RecordsTests
{
    /// <summary>
    /// A win gives 3 points and a draw 1, and value is 100 * point + adv: 2 wins, 1 draw and goals
    /// 7-3 give 7 points, +4 and 704.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]
    [InlineData(2, 1, 7, 3, 7, 4, 704)]
    [InlineData(0, 1, 1, 6, 1, -5, 95)]
    [InlineData(1, 0, 0, 0, 3, 0, 300)]
    public void CalculatePoint_ranks_points_before_goal_difference(int win, int draw, int gf, int ga, int point, int adv, int value)
    {
        var t = new Team { win = win, draw = draw, gf = gf, ga = ga };
        t.CalculatePoint();
        Assert.Equal((point, adv, value), (t.point, t.adv, t.value));
    }

    [Fact]
    public void Fresh_records_are_unplayed_and_undrawn()
    {
        var t = new Team();
        Assert.Equal((-1, 0, 0, ""), (t.group, t.value, t.point, t.name));
        var m = new Match(3, t, new Team());
        Assert.Equal((3, -1, -1), (m.group, m.team1_goal, m.team2_goal));
        Assert.Same(t, m.team1);
    }

    [Fact]
    public void Team_tables_have_one_unique_name_per_team_in_each_language()
    {
        Assert.Equal(32, Constants.TEAM_COUNT);
        // Eight groups of four play six fixtures each: 32 * 6 / 4 = 48.
        Assert.Equal(Constants.TEAM_COUNT * 6 / 4, Constants.MATCH_COUNT);
        foreach (var list in new[] { Constants.Teams_en, Constants.Teams_tr, Constants.uniforms })
        {
            Assert.Equal(Constants.TEAM_COUNT, list.Count);
            Assert.Equal(list.Count, list.Distinct(StringComparer.Ordinal).Count());
        }
        // The car-body textures must exist in the art under exactly these names.
        Assert.Equal(Voltaro.Game.Art.ArtCatalog.Uniforms, Constants.uniforms);
        Assert.All(Constants.Teams_tr, n => Assert.True(n.All(c => c < 128), n + " is not plain ASCII"));
    }

    /// <summary>
    /// "Australia" has nine characters and stays whole; "Costa Rica" has ten and loses its last
    /// letter to the stop.
    /// </summary>
    [Theory]
    [InlineData("Australia", "Australia")]
    [InlineData("Costa Rica", "Costa Ric.")]
    [InlineData("United States", "United St.")]
    [InlineData("Iran", "Iran")]
    [InlineData("", "")]
    public void LimitString_cuts_ten_or_more_characters_to_nine_and_a_stop(string name, string shown) =>
        Assert.Equal(shown, MainManager.LimitString(name));

    /// <summary>
    /// Only -1 marks a fixture as unplayed; 0-0 is a real result and must be printed.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "Brazil   -   Ghana")]
    [InlineData(2, 1, "Brazil  2-1  Ghana")]
    [InlineData(0, 0, "Brazil  0-0  Ghana")]
    public void A_fixture_line_leaves_unplayed_goals_blank(int g1, int g2, string line)
    {
        var m = new Match(0, new Team { name = "Brazil" }, new Team { name = "Ghana" }) { team1_goal = g1, team2_goal = g2 };
        Assert.Equal(line, MainManager.FixtureLine(m));
    }

    /// <summary>
    /// A plain unchecked cast would wrap 5,000,000,000 to 705,032,704, which would pass for a real
    /// score.
    /// </summary>
    [Theory]
    [InlineData(5_000_000_000L, int.MaxValue)]
    [InlineData(-5_000_000_000L, int.MinValue)]
    [InlineData(1460L, 1460)]
    public void Scores_narrowed_to_32_bits_are_clamped_not_wrapped(long score, int stored) =>
        Assert.Equal(stored, MainManager.ClampToInt(score));
}
