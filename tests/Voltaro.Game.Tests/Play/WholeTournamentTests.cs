/*
 * Plays one tournament through the real scenes, from the menu's start button to the end popup,
 * with an autopilot driving the player's car. A single loop looks at what is on screen and answers
 * it: overlays first, then the match, then the menu. Finished matches go into a list, which the
 * checks after the loop compare with the fixtures, the log and the team's tally.
 */
using Voltaro.Engine;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Play;

public class WholeTournamentTests
{
    // Buttons of the platform overlays (ads, the review prompt) that let the game go on.
    private static readonly string[] OverlayExits = { "Platform Ad Skip", "Platform Ad Close", "Platform Review Later", "Platform Alert Button" };

    [Fact]
    public void A_tournament_plays_from_the_team_choice_to_the_end_popup_with_real_matches()
    {
        using var host = new TestHost(seed: 9);
        GameSetup.Install(host.Runtime, GameResources.OnDemand());
        var rt = host.Runtime;
        host.LoadScene("Menu");
        host.RunFrames(2);
        Assert.True(host.Click(MenuObjects.BtnStart));
        host.RunFrames(1);
        Assert.True(host.Click("Team5"));
        host.RunFrames(1);

        // Goals are copied beside the fixture reference, so the later comparison notices a fixture
        // changed after its match.
        var played = new List<(Types.Match fixture, int mine, int theirs)>();
        GameScript? piloted = null;
        bool ended = false;
        // The step limit makes a stuck tournament fail below instead of looping forever.
        for (int step = 0; step < 20000 && !ended; step++)
        {
            if (Exit(host)) continue;
            if (rt.Scenes.ActiveSceneName == "Game")
            {
                var game = host.Find(ArenaObjects.GameScript)?.GetComponent<GameScript>();
                // An unfamiliar GameScript means a newly loaded match, whose car needs its own
                // autopilot; comparing instances avoids installing it again each step.
                if (game != null && game != piloted)
                {
                    // Driven simply: at the ball, from the side away from the opponent's goal.
                    Autopilot.Install(host.Find(ArenaObjects.MyCar)!, 0.8f, simple: false);
                    piloted = game;
                }
                if (host.Find(ArenaObjects.ControlsPanel) != null) host.Click("btn_touch");
                else if (host.Find(ArenaObjects.Endpopup) != null)
                {
                    var fixture = MainManager.Instance.m_MyMatch!;
                    Assert.Equal((GameScript.PlayerGoals, GameScript.OpponentGoals), (fixture.team1_goal, fixture.team2_goal));
                    played.Add((fixture, fixture.team1_goal, fixture.team2_goal));
                    host.Click(ArenaObjects.BtnNext);
                }
                host.RunFrames(30);
                continue;
            }
            // Both scenes are searched for the same popup name, so the scene name tells the
            // tournament's end from a match's.
            if (rt.Scenes.ActiveSceneName == "Menu" && host.Find(ArenaObjects.Endpopup) != null) ended = true;
            else if (host.Find(ArenaObjects.BtnPlay) != null) host.Click(ArenaObjects.BtnPlay);
            host.RunFrames(10);
        }

        Assert.True(ended, "the tournament did not reach its end popup");
        host.AssertNoFaults();
        // Three group matches, then at most four knockout ties: 3 + 4 = 7.
        Assert.InRange(played.Count, 3, 7);
        Assert.Equal(played.Count, host.LogLines.Count(l => l == "GAME IS FINISHED."));
        // Every result went back through the fixture and the menu kept it as played.
        var mm = MainManager.Instance;
        foreach (var (fixture, mine, theirs) in played)
        {
            Assert.Equal((mine, theirs), (fixture.team1_goal, fixture.team2_goal));
            Assert.Equal(mm.strSelectedTeam, fixture.team1.name);
        }
        // Each recorded result adds to the team's goal tally.
        Assert.Equal(played.Sum(p => p.mine), mm.m_MyTeam!.gf);
        Assert.Equal(played.Sum(p => p.theirs), mm.m_MyTeam.ga);
        // Knockout ties always have a winner.
        Assert.All(played.Skip(3), p => Assert.NotEqual(p.mine, p.theirs));
    }

    private static bool Exit(TestHost host)
    {
        // A button that is present but refuses the click does not end the search; the next name is
        // tried.
        foreach (var name in OverlayExits)
            if (host.Find(name) != null && host.Click(name))
            {
                host.RunFrames(2);
                return true;
            }
        return false;
    }
}
