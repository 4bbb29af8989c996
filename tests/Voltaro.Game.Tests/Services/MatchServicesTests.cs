using Voltaro.Engine.Platform;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Tests.Play;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Tests.Services;

/// <summary>The services as a match meets them: the review prompt after a win, the interstitial after the next button.</summary>
public sealed class MatchServicesTests
{
    /// <summary>Plays a match to the whistle with the computer cars parked, so the score is the test's.</summary>
    private static void PlayTo(MatchHost m, int mine, int theirs)
    {
        var drivers = new List<ComputerDriver>();
        m.Runtime.FindObjectsOfType(drivers);
        foreach (var d in drivers) d.Enabled = false;
        m.Host.RunSeconds(2f);
        for (int i = 0; i < mine; i++) { m.BallInto(opponentsGoal: true); m.Host.RunSeconds(4f); }
        for (int i = 0; i < theirs; i++) { m.BallInto(opponentsGoal: false); m.Host.RunSeconds(4f); }
        Assert.True(m.Host.RunUntil(() => m.Log.Contains("GAME IS FINISHED."), 100f));
        Assert.Equal((mine, theirs), (GameScript.PlayerGoals, GameScript.OpponentGoals));
        m.Host.RunSeconds(1f);
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, false)]
    public void Only_a_won_match_requests_the_review_prompt(int mine, int theirs, bool review)
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture());
        PlayTo(m, mine, theirs);
        Assert.Equal(review ? 1 : 0, m.Runtime.Settings.GetInt("REVIEW"));
        Assert.Equal(review, m.IsActive("Platform Review Panel"));
        m.AssertNoFaults();
    }

    [Fact]
    public void The_next_button_loads_the_menu_and_opens_an_interstitial_over_it_with_the_game_stopped()
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture());
        PlayTo(m, 1, 0);
        // The prompt takes every press until it is answered.
        m.Host.Click("btn_next");
        Assert.Equal("Game", m.Runtime.Scenes.ActiveSceneName);
        m.Click("Platform Review Later");

        int mark = m.Log.Count;
        m.Click("btn_next");
        m.Host.RunFrames(1);
        Assert.Equal("Menu", m.Runtime.Scenes.ActiveSceneName);
        var after = m.Log.Skip(mark).ToList();
        Assert.Equal(["NextClick", "ShowFullAd"], after.Take(2));
        Assert.Contains("ADSTREAM: HandleOnInterstitialAdOpened event received", after);
        Assert.True(PlatformServices.Of(m.Runtime).OverlayShown);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        Assert.True(m.Host.RunUntil(() => m.IsActive("Platform Ad Close"), 10f));
        m.Click("Platform Ad Close");
        m.Host.RunFrames(1);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
    }
}
