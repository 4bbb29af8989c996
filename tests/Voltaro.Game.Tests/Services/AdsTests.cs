/*
 * Checks how the game chooses between its two ad networks and what an ad does to the running game.
 * ServicesHost takes a JSON text that scripts each network's behaviour, such as no fill, a failed
 * show or a skipped video. The tests then request an ad through Main.ShowFullAd or
 * Primary.ShowRewardedAd and judge the outcome by the log, the time scale, the master volume and
 * the two video flags. Most of them note the log's length first, so that only lines written after
 * the request count.
 */
using Voltaro.Game.Services;

namespace Voltaro.Game.Tests.Services;

/// <summary>
/// An ad needs time to load, so the tests wait for readiness, for a log line or for a few seconds
/// before they make a request.
/// </summary>
public sealed class AdsTests
{
    /// <summary>
    /// The log line is the evidence of which network opened an ad, so these texts must match what
    /// the handlers write.
    /// </summary>
    private const string PrimaryOpened = "ADSTREAM: HandleOnInterstitialAdOpened event received";
    private const string PrimaryLoaded = "ADSTREAM: HandleOnInterstitialAdLoaded event received";
    private const string FallbackStarted = "OnAdsDidStart: video";

    /// <summary>
    /// Six requests show the primary three times. With the one loaded at the start and one more
    /// after each of its three closes, that makes 1 + 3 = 4 loads.
    /// </summary>
    [Fact]
    public void Interstitial_requests_alternate_primary_and_fallback_while_the_primary_keeps_one_loaded()
    {
        using var s = new ServicesHost();
        var served = new List<string>();
        for (int request = 0; request < 6; request++)
        {
            // Both networks ready before each request, so the order comes from the manager alone.
            Assert.True(s.Host.RunUntil(() => s.Primary.interstitialAd!.IsLoaded() && s.Platform.ReelCast.IsReady("video"), 10f));
            // The log's length now is the index of the next line written, so a search from here
            // cannot find the events of earlier requests.
            int mark = s.Log.Count;
            s.Main.ShowFullAd();
            s.Host.RunFrames(1);
            Assert.Equal("ShowFullAd", s.Log[mark]);
            // The value "none" makes a request that opened nothing appear in the sequence at its
            // own place.
            served.Add(s.IndexOf(PrimaryOpened, mark) >= 0 ? "primary" : s.IndexOf(FallbackStarted, mark) >= 0 ? "fallback" : "none");
            // The ad must be closed before the next round, as closing is what starts the primary's
            // next load.
            s.CloseAd();
        }
        Assert.Equal(["primary", "fallback", "primary", "fallback", "primary", "fallback"], served);
        // Each close of a primary interstitial loads a fresh one.
        Assert.Equal(4, s.Count(PrimaryLoaded));
    }

    /// <summary>
    /// Turns do not matter when the primary has nothing loaded: three requests in a row go to the
    /// fallback. With both networks empty, the request leaves its own log line and nothing else.
    /// </summary>
    [Fact]
    public void A_failed_primary_load_sends_every_request_to_the_fallback_and_nothing_shows_when_neither_has_an_ad()
    {
        using (var s = new ServicesHost("""{ "primary": { "interstitial": { "fill": false } } }"""))
        {
            Assert.True(s.RunUntilLogged("ADSTREAM: HandleOnInterstitialAdFailedToLoad event received with message: No fill."));
            for (int i = 0; i < 3; i++)
            {
                Assert.True(s.Host.RunUntil(() => s.Platform.ReelCast.IsReady("video"), 5f));
                int mark = s.Log.Count;
                s.Main.ShowFullAd();
                s.Host.RunFrames(1);
                Assert.True(s.IndexOf(FallbackStarted, mark) >= 0);
                Assert.False(s.Primary.isPrimaryInterstitialShown);
                s.CloseAd();
            }
        }

        using (var s = new ServicesHost("""{ "primary": { "interstitial": { "fill": false } }, "fallback": { "video": { "fill": false } } }"""))
        {
            s.Host.RunSeconds(3f);
            // A value other than the usual 1 makes a wrong restore to full volume visible.
            s.Runtime.Audio.MasterVolume = 0.3f;
            int mark = s.Log.Count;
            s.Main.ShowFullAd();
            s.Host.RunSeconds(1f);
            // The whole tail of the log is compared, so any event from either network after the
            // request would fail the test.
            Assert.Equal(["ShowFullAd"], s.Log.Skip(mark));
            Assert.False(s.Platform.OverlayShown);
            Assert.Equal(1f, s.Runtime.Time.TimeScale);
            Assert.Equal(0.3f, s.Runtime.Audio.MasterVolume);
        }
    }

    [Theory]
    [InlineData("primary")]
    [InlineData("fallback")]
    public void An_ad_stills_and_silences_the_game_while_shown_and_gives_back_the_scale_and_volume_it_found(string network)
    {
        // The fallback row gets there by denying the primary an ad, which sends the first request
        // on to the other network.
        string json = network == "primary" ? "{}" : """{ "primary": { "interstitial": { "fill": false } } }""";
        using var s = new ServicesHost(json);
        s.Host.RunSeconds(3f);
        s.Runtime.Audio.MasterVolume = 0.3f;
        s.Main.ShowFullAd();
        s.Host.RunFrames(1);
        Assert.True(s.Platform.OverlayShown);
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
        Assert.Equal(0f, s.Runtime.Audio.MasterVolume);
        // Closing must bring back the values found at opening, here a scale of 1 and a volume of
        // 0.3, not fixed defaults.
        s.CloseAd();
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
        Assert.Equal(0.3f, s.Runtime.Audio.MasterVolume);
    }

    [Theory]
    // A failure reported with no opening before it must leave the game as it is, not at the zeros of "no pause".
    [InlineData("""{ "primary": { "rewarded": { "showFails": true } } }""", true)]
    [InlineData("""{ "fallback": { "video": { "result": "failed" } }, "primary": { "interstitial": { "fill": false } } }""", false)]
    public void A_failure_without_an_opening_leaves_the_time_scale_and_volume_alone(string json, bool rewarded)
    {
        // The settings are copied with a rewarded unit filled in, because the primary loads no
        // rewarded ad while that identifier is empty.
        var settings = PlatformSettings.Current with { RewardedAdUnitId = "adstream-rewarded-test" };
        using var s = new ServicesHost(json, settings: settings);
        s.Host.RunSeconds(3f);
        s.Runtime.Audio.MasterVolume = 0.7f;
        s.Runtime.Time.TimeScale = 1f;
        int mark = s.Log.Count;
        // The two rows take different paths: the primary's rewarded ad that fails to show, and the
        // fallback's interstitial video that ends as failed.
        if (rewarded) s.Primary.ShowRewardedAd();
        else s.Main.ShowFullAd();
        s.Host.RunFrames(2);
        Assert.True(s.IndexOf(rewarded
            ? "ADSTREAM: HandleRewardedAdFailedToShow event received with message: The ad could not be presented."
            : "REELCAST: The ad failed to be shown.", mark) >= 0);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
        Assert.Equal(0.7f, s.Runtime.Audio.MasterVolume);
        // Only the rewarded failure raises the flag; a failed interstitial owes the player nothing
        // and leaves it down.
        Assert.Equal(rewarded, s.Main.isVideoFailed);
    }

    /// <summary>
    /// Each row holds the scripted result, the line it must log, and the expected completed and
    /// failed flags. A skipped view counts as failed, just like one that could not be shown.
    /// </summary>
    public static TheoryData<string, string, bool, bool> FallbackRewardedRows => new()
    {
        { "finished", "REELCAST: The ad was successfully shown.", true, false },
        { "skipped", "REELCAST: The ad was skipped before reaching the end.", false, true },
        { "failed", "REELCAST: The ad failed to be shown.", false, true },
    };

    [Theory]
    [MemberData(nameof(FallbackRewardedRows))]
    public void A_fallback_rewarded_view_sets_the_flag_of_its_outcome(string result, string line, bool completed, bool failed)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay as they are.
        using var s = new ServicesHost($$"""{ "fallback": { "rewardedVideo": { "result": "{{result}}" } } }""");
        Assert.True(s.RunUntilLogged("OnAdsReady: rewardedVideo"));
        // The build's rewarded unit is empty: the primary never loads one, so the request goes to the fallback.
        Assert.True(s.RunUntilLogged("ADSTREAM: HandleRewardedAdFailedToLoad event received with message: The ad unit identifier is empty."));
        s.Primary.ShowRewardedAd();
        Assert.True(s.RunUntilLogged(line));
        // The outcome line must directly follow the network's finish line. That line carries the
        // result with a capital, so "skipped" is looked up as "Skipped".
        Assert.Equal(1, s.IndexOf(line) - s.IndexOf("OnAdsDidFinish: rewardedVideo " + char.ToUpperInvariant(result[0]) + result[1..]));
        Assert.Equal((completed, failed), (s.Main.isVideoCompleted, s.Main.isVideoFailed));
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The flags belong to rewarded views, so a finished interstitial raises neither of them. A
    /// rewarded request with no ad on either network reports failure within the call itself.
    /// </summary>
    [Fact]
    public void A_fallback_interstitial_that_finishes_sets_neither_flag_and_an_unready_rewarded_placement_fails_at_once()
    {
        using (var s = new ServicesHost("""{ "primary": { "interstitial": { "fill": false } }, "fallback": { "video": { "result": "finished" } } }"""))
        {
            s.Host.RunSeconds(3f);
            s.Main.ShowFullAd();
            Assert.True(s.RunUntilLogged("REELCAST: The ad was successfully shown."));
            Assert.False(s.Main.isVideoCompleted);
            Assert.False(s.Main.isVideoFailed);
        }
        using (var s = new ServicesHost("""{ "fallback": { "rewardedVideo": { "fill": false } } }"""))
        {
            s.Host.RunSeconds(3f);
            s.Primary.ShowRewardedAd();
            // No frame is run between the request and this check, so a failure reported only later
            // would not pass.
            Assert.True(s.Main.isVideoFailed);
            Assert.False(s.Platform.OverlayShown);
        }
    }

    /// <summary>
    /// The reward raises the completed flag and the close then raises the failed one as well. A
    /// raised isVideoFailed alone therefore does not mean that the view was cut short;
    /// isVideoCompleted has to be read too.
    /// </summary>
    [Fact]
    public void A_primary_rewarded_view_watched_to_the_end_and_closed_leaves_both_flags_up_and_loads_a_new_one()
    {
        var settings = PlatformSettings.Current with { RewardedAdUnitId = "adstream-rewarded-test" };
        using var s = new ServicesHost(settings: settings);
        Assert.True(s.Host.RunUntil(() => s.Primary.rewardedAd!.IsLoaded(), 5f));
        // Kept so that the object after the close can be compared by reference: a used ad is
        // replaced, not loaded again.
        var first = s.Primary.rewardedAd;
        s.Primary.ShowRewardedAd();
        Assert.True(s.RunUntilLogged("ADSTREAM: HandleRewardedAdRewarded event received for 10 coins"));
        Assert.True(s.Main.isVideoCompleted);
        s.CloseAd();
        Assert.True(s.IndexOf("ADSTREAM: HandleRewardedAdClosed event received") >= 0);
        Assert.True(s.Main.isVideoFailed);
        Assert.NotSame(first, s.Primary.rewardedAd);
        Assert.True(s.Primary.isPrimaryRewardedShown);
        Assert.False(s.Primary.isPrimaryInterstitialShown);
    }
}
