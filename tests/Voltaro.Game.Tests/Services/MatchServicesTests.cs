using Voltaro.Platform;
using Voltaro.Engine.Vehicles;
using Voltaro.Game.Play;
using Voltaro.Game.Scenes;
using Voltaro.Game.Services;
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
    public void Only_a_won_match_requests_the_review_prompt_and_stores_it_at_once(int mine, int theirs, bool review)
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture());
        PlayTo(m, mine, theirs);
        Assert.Equal(review ? 1 : 0, m.Runtime.Settings.GetInt("REVIEW"));
        Assert.False(m.IsActive("Platform Review Panel"));
        m.AssertNoFaults();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_review_prompt_waits_for_the_menu_after_the_match_and_for_the_interstitial_to_close(bool adFills)
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture(), beforeLoad: rt =>
        {
            var cfg = PlatformServices.Of(rt).Config;
            cfg.Primary.Interstitial.Fill = adFills;
            cfg.Fallback.Video.Fill = adFills;
            // The first interstitial was asked for at start-up; ask again under this configuration.
            MCPrimaryAdsManager.Instance.SetupInterstitialAd();
        });
        m.ExpectFault(MatchHost.MenuWithoutGroups);
        PlayTo(m, 1, 0);
        // Seconds of real time with the match frozen: the end popup stays on top and keeps its next button.
        m.Host.RunSeconds(4f);
        Assert.False(m.IsActive("Platform Review Panel"));
        Assert.False(PlatformServices.Of(m.Runtime).OverlayShown);

        m.Click(ArenaObjects.BtnNext);
        m.Host.RunFrames(1);
        Assert.Equal("Menu", m.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(adFills, PlatformServices.Of(m.Runtime).ShownOverlays.Any(o => o.Name == "Platform Ad"));
        if (adFills)
        {
            Assert.False(m.IsActive("Platform Review Panel"));
            Assert.True(m.Host.RunUntil(() => m.IsActive("Platform Ad Close"), 10f));
            Assert.False(m.IsActive("Platform Review Panel"));
            m.Click("Platform Ad Close");
        }
        // The menu is bound and shows the matchday: now the prompt comes up, over no popup of the game's.
        Assert.True(m.Host.RunUntil(() => m.IsActive("Platform Review Panel"), 2f));
        Assert.True(m.IsActive(MenuObjects.Groups));
        Assert.False(m.IsActive(MenuObjects.Endpopup));
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        m.Click("Platform Review Later");
        m.Host.RunFrames(2);
        Assert.False(m.IsActive("Platform Review Panel"));
        Assert.Equal(1, m.Runtime.Settings.GetInt("REVIEW"));
    }

    [Fact]
    public void The_next_button_loads_the_menu_and_opens_an_interstitial_over_it_with_the_game_stopped()
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture());
        // A match entered without the menu has no groups drawn: the menu it goes back to cannot play the day on.
        m.ExpectFault(MatchHost.MenuWithoutGroups);
        PlayTo(m, 1, 0);
        int mark = m.Log.Count;
        m.Click(ArenaObjects.BtnNext);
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_after_a_match_keeps_the_menu_still_and_silent_and_its_close_gives_the_menu_its_volume(bool soundOn)
    {
        using var m = new MatchHost(state: MainManager.GameState.Groups, fixture: MatchHost.Fixture());
        m.ExpectFault(MatchHost.MenuWithoutGroups);
        PlayTo(m, 0, 1);
        // The match mutes the listener when the player's sound switch is off.
        m.Runtime.Settings.SetInt("SOUND", soundOn ? 1 : 0);
        m.Runtime.Audio.MasterVolume = soundOn ? 1f : 0f;

        m.Click(ArenaObjects.BtnNext);
        m.Host.RunFrames(3);
        Assert.Equal("Menu", m.Runtime.Scenes.ActiveSceneName);
        Assert.True(PlatformServices.Of(m.Runtime).OverlayShown);
        Assert.Equal((0f, 0f), (m.Runtime.Audio.MasterVolume, m.Runtime.Time.TimeScale));
        var music = m.Runtime.Find(MenuObjects.MusicSource)!.GetComponent<Voltaro.Engine.Audio.AudioSource>()!;
        Assert.True(music.IsPlaying);

        Assert.True(m.Host.RunUntil(() => m.IsActive("Platform Ad Close"), 10f));
        Assert.Equal(0f, m.Runtime.Audio.MasterVolume);
        m.Click("Platform Ad Close");
        m.Host.RunFrames(1);
        // The menu's sources carry the switches; the listener is the menu's, whatever the match left.
        Assert.Equal((1f, 1f), (m.Runtime.Audio.MasterVolume, m.Runtime.Time.TimeScale));
        Assert.Equal(0.5f, music.Volume);
    }
}
