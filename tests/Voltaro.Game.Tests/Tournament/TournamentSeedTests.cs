namespace Voltaro.Game.Tests.Tournament;

/// <summary>What a seed replays: the draw and every simulated fixture, whatever happens in the player's matches.</summary>
public class TournamentSeedTests
{
    private static List<string> GroupStage(int seed, int team, (int mine, int theirs) result, int sharedDrawsPerMatch)
    {
        using var h = new MenuHost(seed: seed);
        int mark = h.Log.Count;
        h.Click("btn_start");
        h.Click("Team" + team);
        for (int day = 0; day < 3; day++)
        {
            if (day > 0) h.Click("btn_play");
            // A match draws from the shared generator as much as it likes (chants, sounds, drivers).
            for (int i = 0; i < sharedDrawsPerMatch; i++) h.Runtime.Random.Range(0, 100);
            h.PlayMatch(result.mine, result.theirs);
        }
        h.AssertNoExceptions();
        return h.LinesSince(mark, "Match1: ", "Match2: ", "GROUP: ");
    }

    [Fact]
    public void The_simulated_fixtures_of_a_seed_are_the_same_whatever_the_players_matches_did()
    {
        var wins = GroupStage(7, team: 5, (4, 0), sharedDrawsPerMatch: 0);
        var losses = GroupStage(7, team: 5, (0, 3), sharedDrawsPerMatch: 53);
        // Fifteen simulated fixtures on each of the three matchdays at least.
        Assert.True(wins.Count(l => l.StartsWith("Match", StringComparison.Ordinal)) >= 3 * 15, string.Join("\n", wins));
        Assert.Equal(wins, losses);
        // Another seed draws another tournament.
        Assert.NotEqual(wins, GroupStage(8, team: 5, (4, 0), sharedDrawsPerMatch: 0));
    }
}
