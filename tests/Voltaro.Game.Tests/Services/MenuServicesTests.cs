/*
 * Runs the menu scene in a MenuHost and judges the service managers by the lines they log, the
 * addresses handed to OpenUrl and the panels that become active. Each test makes its own host and
 * lets it run for two or three seconds first, so start-up has passed before a button is clicked or
 * a tournament is ended.
 */
using Voltaro.Platform;
using Voltaro.Game.Scenes;
using Voltaro.Game.Services;
using Voltaro.Game.Tests.Tournament;

namespace Voltaro.Game.Tests.Services;

/// <summary>The services as the menu scene meets them: start-up, its buttons, the best score at the end.</summary>
public sealed class MenuServicesTests
{
    [Fact]
    public void The_first_menu_starts_all_three_services_once_after_the_tournament_is_reset()
    {
        using var m = new MenuHost();
        m.Host.RunSeconds(3f);
        int highscore = m.Log.ToList().FindIndex(l => l.StartsWith("Highscore: ", StringComparison.Ordinal));
        int available = m.Log.ToList().IndexOf("MCGameServicesManager isAvailable: True");
        // A line that was never logged has index -1, and that fails this range whichever of the
        // two is missing.
        Assert.InRange(highscore, 0, available - 1);
        Assert.Equal(1, m.Log.Count(l => l == "MCGameServicesManager isAvailable: True"));
        Assert.Equal(1, m.Log.Count(l => l == "ADSTREAM: HandleOnInterstitialAdLoaded event received"));
        Assert.Contains("OnAdsReady: video", m.Log);
        Assert.Contains("Sign-In Successfully", m.Log);
        Assert.True(PlatformServices.Of(m.Runtime).ReelCast.IsInitialized);
    }

    [Fact]
    public void The_title_menus_leaderboard_and_more_games_buttons_reach_the_services()
    {
        var opened = new List<string>();
        using var m = new MenuHost(language: "Turkish", beforeLoad: rt => rt.OpenUrl = opened.Add);
        m.Host.RunSeconds(3f);
        // Taken before the click, so that Log[mark] is the first line the click itself writes.
        int mark = m.Mark;
        m.Click(MenuObjects.BtnLeaderboard);
        Assert.Equal("Score Click", m.Log[mark]);
        Assert.True(m.IsActive("Platform Leaderboard Panel"));
        m.Click("Platform Leaderboard Close");
        m.Host.RunFrames(1);
        m.Click(MenuObjects.BtnMore);
        Assert.Equal([PlatformSettings.Current.MoreGames.Turkish], opened);
    }

    [Theory]
    [InlineData(1370L, "New score= 1370.")]
    [InlineData(5_000_000_000L, "New score= 2147483647.")]
    public void A_new_best_at_the_end_of_a_tournament_is_reported_clamped_to_32_bits(long score, string line)
    {
        using var m = new MenuHost();
        m.Host.RunSeconds(2f);
        // The expected line holds only if GameOver(true) brings the score up by 1000: 370 becomes
        // 1370. The second case ends at 5,000,000,000 and is reported as int.MaxValue.
        m.Manager.iScore = score - 1000;
        m.Manager.GameOver(true);
        m.Host.RunFrames(1);
        Assert.Contains("Request to report score to leaderboard with GID= Leaderboard finished successfully.", m.Log);
        Assert.Contains(line, m.Log);
    }
}
