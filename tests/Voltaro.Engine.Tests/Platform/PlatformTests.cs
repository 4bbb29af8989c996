/*
 * Drives ads, leaderboards, sharing, review prompts and alerts through a headless game host and
 * checks which callbacks fire, in which order, and what overlay is on screen. A test gets a host
 * from PlatformFixture.Host, reaches the services with PlatformServices.Of, asks for a load,
 * sign-in or show, then steps frames or seconds, because results and overlays arrive as the host
 * runs. It then presses overlay objects by name and compares the recorded events. Settings come
 * from a JSON file written before the host is built, or from changes to the live config before the
 * request. The leaderboard tests also open the store file directly, to seed scores or to look at
 * them between two hosts.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Voltaro.Platform;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Tests.Platform;

/// <summary>A scene with one button under the overlays, to see who takes the press.</summary>
internal static class PlatformFixture
{
    /// <summary>A host in a fresh temp dir, or on a given dir that outlives it (a restart).</summary>
    public static TestHost Host(string? servicesJson = null, string? dataDir = null, string language = "English")
    {
        // True only for the generated directory. A directory passed in stays the caller's, so a
        // second host can open the same data.
        bool owned = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "voltaro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // Written before the host is built, so the settings are in place whenever the platform
        // reads them.
        if (servicesJson != null) File.WriteAllText(Path.Combine(dataDir, ServicesConfig.FileName), servicesJson);
        var host = new TestHost(new RuntimeOptions { DataDir = dataDir, Seed = 1, LanguageOverride = language, LogToFile = false })
        {
            OwnsDataDir = owned,
        };
        host.Runtime.Scenes.Register("Scene", rt =>
        {
            var canvas = rt.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var button = rt.CreateObject("button", canvas);
            // Centred at 640, 360 with a size of 1280 by 720, the button spans the canvas from
            // corner to corner. A press that no overlay takes therefore lands on it, wherever it
            // falls.
            button.Transform.LocalPosition = new Vector3(640, 360, 0);
            button.Add(new Sprite { Size = new Vector2(1280, 720) });
            button.AddComponent<HitArea>();
            button.AddComponent<Clicks>();
        });
        host.LoadScene("Scene");
        return host;
    }

    public sealed class Clicks : Behaviour
    {
        /// <summary>
        /// Goes up by one for each press that reaches the scene. Tests expect 0 while an overlay is
        /// up and 1 after a press that follows its closing.
        /// </summary>
        public int Count;
        public void OnClick() => Count++;
    }
}

public sealed class PrimaryAdTests : IDisposable
{
    private readonly TestHost _host = PlatformFixture.Host();
    private PlatformServices P => PlatformServices.Of(_host.Runtime);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The sizes include one narrower than the canvas shape, one that matches it and two that are
    /// wider, so both the bars above and below and those at the sides have to be covered.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void A_full_screen_ad_covers_the_whole_window_with_its_corner_items_in_the_corners(int w, int h)
    {
        // Set before the ad is shown, so the overlay is laid out for this window.
        _host.Runtime.Ui.SetWindowSize(w, h);
        var ad = P.AdStream.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        Assert.True(_host.RunUntil(ad.IsLoaded, 5f));
        ad.Show();
        _host.RunFrames(2);
        var ui = _host.Runtime.Ui;
        // The canvas is fitted inside the window, and the window is then expressed in canvas
        // units. With a canvas of 1280 by 720, a window of 800 by 600 gives a scale of min(0.625,
        // 0.833) = 0.625, so the window is 1280 by 960 units and starts at y = (720 - 960) / 2 =
        // -120.
        float scale = MathF.Min(w / UiSystem.CanvasWidth, h / UiSystem.CanvasHeight);
        var window = new CanvasRect((UiSystem.CanvasWidth - w / scale) / 2f, (UiSystem.CanvasHeight - h / scale) / 2f, w / scale, h / scale);
        foreach (var name in new[] { "Platform Ad Backdrop", "Platform Ad Shade", "Platform Ad Blocker" })
        {
            var r = UiSystem.RectOf(_host.Runtime.FindIncludingInactive(name)!);
            // Each edge may lie beyond the window but not short of it by more than half a unit,
            // which absorbs rounding.
            Assert.True(r.X <= window.X + 0.5f && r.Y <= window.Y + 0.5f && r.X + r.Width >= window.X + window.Width - 0.5f
                && r.Y + r.Height >= window.Y + window.Height - 0.5f, $"{name} {r} covers {window}");
        }
        // The picture keeps its shape: it grows evenly.
        var pic = UiSystem.RectOf(_host.Runtime.FindIncludingInactive("Platform Ad Backdrop")!);
        // Covering a wide window must not stretch the picture. At 3440 by 1440 the window is 1720
        // by 720 units, so a 16:9 picture has to be about 967 units high and run over the top and
        // bottom.
        Assert.Equal(UiSystem.CanvasWidth / UiSystem.CanvasHeight, pic.Width / pic.Height, 0.01f);
        var area = ui.SafeArea;
        var timer = UiSystem.RectOf(_host.Runtime.FindIncludingInactive("Platform Ad Timer Back")!);
        // Y grows downwards, so the second test measures the gap at the top and the first the gap
        // at the right. Both are upper bounds, not exact positions.
        Assert.True(area.X + area.Width - (timer.X + timer.Width) < 200f && timer.Y - area.Y < 60f, $"the countdown {timer} in the top right corner of {area}");
        var track = UiSystem.RectOf(_host.Runtime.FindIncludingInactive("Platform Ad Track")!);
        Assert.Equal(area.Width, track.Width, 0.5f);
        _host.AssertNoFaults();
    }

    [Fact]
    public void An_interstitial_loads_on_unscaled_time_opens_over_the_scene_and_closes_after_its_countdown()
    {
        // Scaled time stands still at 0. A load or countdown that used it would never end, and the
        // RunUntil calls below would give up and fail the test.
        _host.Runtime.Time.TimeScale = 0f;
        var events = new List<string>();
        var ad = P.AdStream.CreateInterstitial("unit");
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.LoadAd(new AdRequest());
        Assert.True(_host.RunUntil(ad.IsLoaded, 5f));
        Assert.Equal(["loaded"], events);

        ad.Show();
        _host.RunFrames(1);
        Assert.Equal(["loaded", "opening"], events);
        // Showing uses up the loaded ad, so it no longer counts as loaded even while it is on
        // screen.
        Assert.False(ad.IsLoaded());
        // The close button comes only once the countdown is over; until then a press goes to the ad, never the scene.
        Assert.Null(_host.Find(AdOverlayNames.Close));
        // This point lies on the scene's button, so a count of 0 means that the overlay took the
        // press.
        _host.ClickAt(new Vector2(640, 700));
        Assert.Equal(0, _host.Runtime.FindIncludingInactive("button")!.GetComponent<PlatformFixture.Clicks>()!.Count);
        Assert.True(_host.RunUntil(() => _host.Find(AdOverlayNames.Close) != null, 10f));
        Assert.True(_host.Click(AdOverlayNames.Close));
        _host.RunFrames(1);
        Assert.Equal(["loaded", "opening", "closed"], events);
        Assert.False(P.OverlayShown);
        // The count must be exactly 1: the scene is reachable again, and the press made during the
        // ad was not delivered late.
        _host.Click("button");
        Assert.Equal(1, _host.Runtime.FindIncludingInactive("button")!.GetComponent<PlatformFixture.Clicks>()!.Count);
    }

    [Theory]
    [InlineData("", AdStreamSdk.EmptyUnitError)]
    [InlineData("unit", "No fill.")]
    public void A_load_fails_for_an_empty_unit_or_when_the_network_has_no_fill(string unit, string message)
    {
        // Fill stays on for the empty unit, so that case can fail only because of its name. For
        // "unit" it is off, which leaves the missing fill as the only cause.
        P.Config.Primary.Interstitial.Fill = unit.Length == 0;
        string? failed = null;
        var ad = P.AdStream.CreateInterstitial(unit);
        ad.OnAdFailedToLoad += (_, e) => failed = e.Message;
        ad.LoadAd(new AdRequest());
        _host.RunSeconds(3f);
        Assert.Equal(message, failed);
        Assert.Equal(AdState.FailedToLoad, ad.State);
        // Showing an ad whose load failed must leave no overlay behind.
        ad.Show();
        _host.RunFrames(2);
        Assert.False(P.OverlayShown);
    }

    [Fact]
    public void A_rewarded_ad_earns_its_reward_at_the_end_and_a_failing_show_reports_without_opening()
    {
        var events = new List<string>();
        var ad = P.AdStream.CreateRewarded("unit");
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnUserEarnedReward += (_, r) => events.Add($"reward {r.Amount} {r.Type}");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.OnAdFailedToShow += (_, e) => events.Add("failed " + e.Message);
        // Nothing has been loaded yet, so this show must end in the failure event with no opening
        // event before it.
        ad.Show();
        _host.RunFrames(1);
        Assert.Equal(["failed " + RewardedAd.NotReadyError], events);

        ad.LoadAd(new AdRequest());
        Assert.True(_host.RunUntil(ad.IsLoaded, 5f));
        ad.Show();
        // Eleven seconds take the ad past its end, so the reward is earned and Close is there to
        // press. The list below also fixes the order: the reward comes before the close.
        _host.RunSeconds(11f);
        Assert.True(_host.Click(AdOverlayNames.Close));
        _host.RunFrames(1);
        Assert.Equal(["failed " + RewardedAd.NotReadyError, "opening", "reward 10 coins", "closed"], events);
    }

    [Fact]
    public void A_destroyed_interstitial_never_reports_its_load()
    {
        bool loaded = false;
        var ad = P.AdStream.CreateInterstitial("unit");
        ad.OnAdLoaded += (_, _) => loaded = true;
        ad.LoadAd(new AdRequest());
        // Destroyed before a single frame has run, while the load is still pending. The three
        // seconds that follow give a load that was not dropped time to report.
        ad.Destroy();
        _host.RunSeconds(3f);
        Assert.False(loaded);
    }
}

/// <summary>
/// Object names by which the tests of both ad networks find the overlay's buttons. They have to
/// match the names the overlay gives its objects, or Find returns null.
/// </summary>
internal static class AdOverlayNames
{
    public const string Close = "Platform Ad Close", Skip = "Platform Ad Skip";
}

/// <summary>
/// The test class is itself the network's listener. Each callback adds one line of text to a shared
/// list, so a test can check the kind, placement and order of calls by comparing strings.
/// </summary>
public sealed class FallbackNetworkTests : IDisposable, IReelCastListener
{
    private readonly List<string> _calls = new();
    /// <summary>
    /// Not readonly, because a test that needs other settings swaps the host for a new one.
    /// </summary>
    private TestHost _host = PlatformFixture.Host();
    /// <summary>
    /// Looked up at each use, so it follows the host when that is replaced. A cached value would
    /// still belong to the disposed one.
    /// </summary>
    private ReelCastSdk Sdk => PlatformServices.Of(_host.Runtime).ReelCast;

    public void Dispose() => _host.Dispose();

    void IReelCastListener.OnAdsReady(string placementId) => _calls.Add("ready " + placementId);
    void IReelCastListener.OnAdsDidError(string message) => _calls.Add("error " + message);
    void IReelCastListener.OnAdsDidStart(string placementId) => _calls.Add("start " + placementId);
    void IReelCastListener.OnAdsDidFinish(string placementId, ShowResult showResult) => _calls.Add($"finish {placementId} {showResult}");

    /// <summary>
    /// Brings the network up, on a new host if settings are given and on the current one otherwise.
    /// It does not clear the recorded calls, so a test that starts twice has to do that itself.
    /// </summary>
    private void Start(string? json = null)
    {
        if (json != null)
        {
            _host.Dispose();
            _host = PlatformFixture.Host(json);
        }
        // The listener is added before Initialize so that the first ready or error calls are
        // recorded. The 1.5 seconds let initialisation finish.
        Sdk.AddListener(this);
        Sdk.Initialize("1234567", testMode: false);
        _host.RunSeconds(1.5f);
    }

    [Fact]
    public void Both_placements_are_ready_after_initialisation_and_again_after_a_view()
    {
        Start();
        Assert.Equal(["ready video", "ready rewardedVideo"], _calls);
        Sdk.Show("video");
        _host.RunFrames(1);
        // A placement stops being ready once its view starts. It reports ready again only after
        // the view has ended and a new load is done, which is the last entry in the list below.
        Assert.False(Sdk.IsReady("video"));
        Assert.True(_host.RunUntil(() => _host.Find(AdOverlayNames.Skip) != null, 5f));
        _host.Click(AdOverlayNames.Skip);
        _host.RunSeconds(1.5f);
        Assert.Equal(["ready video", "ready rewardedVideo", "start video", "finish video Skipped", "ready video"], _calls);
        Assert.True(Sdk.IsReady("video"));
    }

    [Theory]
    [InlineData("watch", "finish rewardedVideo Finished")]
    [InlineData("close early", "finish rewardedVideo Skipped")]
    public void A_rewarded_view_finishes_when_watched_to_the_end_and_is_skipped_when_closed_early(string how, string expected)
    {
        Start();
        Sdk.Show("rewardedVideo");
        // Nine seconds reach the end of the view and one second does not. Both cases then press
        // the same Close button, so only the time watched decides between Finished and Skipped.
        _host.RunSeconds(how == "watch" ? 9f : 1f);
        Assert.True(_host.Click(AdOverlayNames.Close));
        _host.RunFrames(1);
        // Counted from the end of the list, because the two ready calls from initialisation come
        // first.
        Assert.Equal(expected, _calls[^1]);
        Assert.Equal("start rewardedVideo", _calls[^2]);
    }

    [Fact]
    public void A_forced_failure_finishes_without_a_start_and_an_unsupported_network_never_starts()
    {
        Start("""{ "fallback": { "video": { "result": "failed" } } }""");
        Sdk.Show("video");
        _host.RunFrames(1);
        Assert.Equal("finish video Failed", _calls[^1]);
        Assert.DoesNotContain("start video", _calls);

        // Start adds to the same list, so calls left from the first host would break the check for
        // an empty one.
        _calls.Clear();
        Start("""{ "fallback": { "supported": false } }""");
        Assert.Empty(_calls);
        Assert.False(Sdk.IsInitialized);
        Assert.False(Sdk.IsReady("video"));
    }

    [Fact]
    public void No_fill_and_a_bad_game_identifier_are_reported_as_errors()
    {
        Start("""{ "fallback": { "video": { "fill": false } } }""");
        // Fill is set per placement: the video placement reports an error while the rewarded one
        // still becomes ready.
        Assert.Contains("error No fill for placement 'video'.", _calls);
        Assert.Contains("ready rewardedVideo", _calls);
        Assert.False(Sdk.IsReady("video"));

        _calls.Clear();
        // Done by hand because Start passes a valid identifier. The single recorded call must be
        // the error, so neither placement may report ready after a failed initialisation.
        _host.Dispose();
        _host = PlatformFixture.Host();
        Sdk.AddListener(this);
        Sdk.Initialize("abc", testMode: false);
        _host.RunSeconds(1.5f);
        Assert.Single(_calls);
        Assert.StartsWith("error Initialization failed", _calls[0]);
    }
}

public sealed class ServicesConfigTests
{
    /// <summary>
    /// Three ways to be wrong: broken syntax, a value that is not among the allowed ones, and a
    /// misspelt key. The last shows that an unknown key rejects the file instead of being skipped.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "gameServices": { "signIn": "maybe" } }""")]
    [InlineData("""{ "primry": {} }""")]
    public void A_bad_file_is_logged_and_the_defaults_are_used(string text)
    {
        using var host = PlatformFixture.Host(text);
        var p = PlatformServices.Of(host.Runtime);
        Assert.True(p.Config.GameServices.Available);
        Assert.Equal(SignInOutcome.Success, p.Config.GameServices.SignIn);
        // Only the start, the file name and the end of the line are fixed, which leaves the
        // directory and the reason in between free.
        Assert.Contains(host.LogLines, l => l.StartsWith("Platform services: '", StringComparison.Ordinal) && l.Contains("services.json") && l.EndsWith("using the defaults", StringComparison.Ordinal));
    }

    [Fact]
    public void A_partial_file_changes_only_what_it_names()
    {
        // The text also has a trailing comma, which the parser must accept, and "networkError"
        // must match NetworkError despite its small first letter. Settings the text leaves out
        // keep their defaults.
        var c = ServicesConfig.Parse("""
            // comments are allowed
            { "primary": { "interstitial": { "fill": false } }, "review": { "prepareError": "networkError" }, }
            """);
        Assert.False(c.Primary.Interstitial.Fill);
        Assert.True(c.Primary.Rewarded.Fill);
        Assert.Equal(ReviewErrorCode.NetworkError, c.Review.PrepareError);
        Assert.True(c.Fallback.Supported);
    }
}

public sealed class LeaderboardStoreTests : IDisposable
{
    /// <summary>
    /// Belongs to the test and not to a host, so that data can outlive one. The test framework
    /// makes a new instance for each test, so no two tests share a directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voltaro-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held open, or a directory that was never
        // created, must not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Reported_scores_survive_a_restart_and_the_view_lists_them_best_first_with_the_players_own_marked()
    {
        Directory.CreateDirectory(_dir);
        string firstId;
        // The block disposes the first host before the store file is opened directly and before
        // the second host starts on the same directory.
        using (var host = PlatformFixture.Host(dataDir: _dir))
        {
            var gs = PlatformServices.Of(host.Runtime).GameServices;
            // Sign-in finishes while the host runs, not inside this call, so the player's id is
            // read only after the second of frames below.
            gs.Authenticate((_, _) => { });
            host.RunSeconds(1f);
            Assert.True(gs.IsAuthenticated());
            firstId = gs.LocalPlayer.Id;
            var results = new List<bool>();
            // The cast comes before the addition, so the sum does not overflow: 2147483647 + 5 =
            // 2147483652. That value comes back only if scores are kept in more than 32 bits.
            foreach (long s in new long[] { 1200, 3400, 2100, (long)int.MaxValue + 5 })
                gs.ReportScore(s, "Leaderboard", (ok, _) => results.Add(ok));
            host.RunFrames(1);
            Assert.Equal([true, true, true, true], results);
        }

        // Another player on the same installation, after a restart.
        Assert.True(File.Exists(Path.Combine(_dir, PlatformStore.FileName)));
        var store = new PlatformStore(Path.Combine(_dir, PlatformStore.FileName));
        // The same id must come back from the file, or the view after the restart could not mark
        // the earlier scores as the player's own.
        Assert.Equal(firstId, store.LocalPlayerId());
        store.AddScore("Leaderboard", "OTHER", "Rival", 2500, DateTimeOffset.UtcNow);
        // If boards were mixed, 99999 would take second place in the list checked below.
        store.AddScore("Other board", "OTHER", "Rival", 99999, DateTimeOffset.UtcNow);

        using (var host = PlatformFixture.Host(dataDir: _dir))
        {
            var gs = PlatformServices.Of(host.Runtime).GameServices;
            gs.Authenticate((_, _) => { });
            host.RunSeconds(1f);
            // Null is what a normal close reports, so the variable starts as text. Otherwise a
            // callback that never ran would pass the last check.
            string? closedWith = "not closed";
            gs.ShowLeaderboard("Leaderboard", TimeScope.AllTime, e => closedWith = e);
            host.RunFrames(1);
            string[] scores = Enumerable.Range(1, 5).Select(i => Text(host, $"Platform Leaderboard Row{i} Score")).ToArray();
            // The player's four scores each keep a row, and the rival's 2500 falls between 3400
            // and 2100, which makes it row 3. Five scores in all means there is no row 6.
            Assert.Equal(["2147483652", "3400", "2500", "2100", "1200"], scores);
            Assert.EndsWith("(you)", Text(host, "Platform Leaderboard Row1 Name"));
            Assert.Equal("Rival", Text(host, "Platform Leaderboard Row3 Name"));
            Assert.Null(host.Find("Platform Leaderboard Row6"));
            Assert.True(host.Click("Platform Leaderboard Close"));
            host.RunFrames(1);
            Assert.Null(closedWith);
        }
    }

    [Fact]
    public void The_players_best_below_the_top_rows_is_shown_under_them()
    {
        Directory.CreateDirectory(_dir);
        var store = new PlatformStore(Path.Combine(_dir, PlatformStore.FileName));
        // The host opened later on this directory takes the same id for its player, so a score
        // stored under it counts as the player's own.
        string me = store.LocalPlayerId();
        // The rivals score 5000 down to 4989, so the player's 10 comes after all twelve and ranks
        // 13.
        for (int i = 0; i < 12; i++) store.AddScore("Leaderboard", "R" + i, "Rival " + i, 5000 - i, DateTimeOffset.UtcNow);
        store.AddScore("Leaderboard", me, "Player", 10, DateTimeOffset.UtcNow);
        Assert.Equal(13, store.BestOf("Leaderboard", me)!.Value.Rank);

        using var host = PlatformFixture.Host(dataDir: _dir);
        var gs = PlatformServices.Of(host.Runtime).GameServices;
        gs.Authenticate((_, _) => { });
        host.RunSeconds(1f);
        gs.ShowLeaderboard("Leaderboard", TimeScope.AllTime, _ => { });
        host.RunFrames(1);
        Assert.Equal("13", Text(host, "Platform Leaderboard Mine Rank"));
        Assert.Equal("10", Text(host, "Platform Leaderboard Mine Score"));
    }

    [Theory]
    // rivals on the board, the player's own score (0: none reported), centre text, footer
    [InlineData(0, 0, "No scores yet. Score points in a tournament to get on the board.", null)]
    [InlineData(3, 0, null, "Your best is 0. Score points in a tournament to get on the board.")]
    [InlineData(3, 9000, null, "Your rank: 1")]
    [InlineData(12, 10, null, "Your rank: 13")]
    public void The_view_tells_the_player_where_they_stand(int rivals, int mine, string? centre, string? footer)
    {
        Directory.CreateDirectory(_dir);
        var store = new PlatformStore(Path.Combine(_dir, PlatformStore.FileName));
        // Three rivals hold 5000, 4999 and 4998, so a score of 9000 ranks 1. With twelve rivals
        // the lowest is 4989, and a score of 10 ranks 13.
        for (int i = 0; i < rivals; i++) store.AddScore("Leaderboard", "R" + i, "Rival " + i, 5000 - i, DateTimeOffset.UtcNow);
        if (mine > 0) store.AddScore("Leaderboard", store.LocalPlayerId(), "Player", mine, DateTimeOffset.UtcNow);

        using var host = PlatformFixture.Host(dataDir: _dir);
        var gs = PlatformServices.Of(host.Runtime).GameServices;
        gs.Authenticate((_, _) => { });
        host.RunSeconds(1f);
        gs.ShowLeaderboard("Leaderboard", TimeScope.AllTime, _ => { });
        host.RunFrames(1);
        // The empty board's text runs over two lines.
        Assert.Equal(centre, host.Find("Platform Leaderboard Empty")?.GetComponent<Label>()!.Text.Replace("\n", " ", StringComparison.Ordinal));
        Assert.Equal(footer, host.Find("Platform Leaderboard Footer")?.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Names_with_quotes_are_stored_as_data()
    {
        Directory.CreateDirectory(_dir);
        var store = new PlatformStore(Path.Combine(_dir, PlatformStore.FileName));
        // The quote would end a string literal if the name were pasted into an SQL statement. The
        // second insert then shows that the table is still there, and the name must come back
        // unchanged.
        const string Name = "Robert'); DROP TABLE scores;--";
        store.AddScore("Leaderboard", "X", Name, 1, DateTimeOffset.UtcNow);
        store.AddScore("Leaderboard", "Y", "Second", 2, DateTimeOffset.UtcNow);
        var rows = store.TopScores("Leaderboard", 10);
        Assert.Equal(2, rows.Count);
        // Rows come best first, so the score of 1 is at index 1, behind the score of 2.
        Assert.Equal(Name, rows[1].PlayerName);
    }

    /// <summary>
    /// Throws if the object or its label is missing, so an absent row fails the test instead of
    /// reading as empty text.
    /// </summary>
    private static string Text(TestHost host, string name) => host.Find(name)!.GetComponent<Label>()!.Text;
}

public sealed class ShareAndReviewTests : IDisposable
{
    private readonly TestHost _host = PlatformFixture.Host();
    private PlatformServices P => PlatformServices.Of(_host.Runtime);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Sharing_copies_the_text_and_saves_the_screenshot_and_the_text()
    {
        ShareResult? result = null;
        var sheet = P.CreateShareSheet();
        sheet.Text = "I got 1370 points!";
        sheet.AttachScreenshot();
        // Close to the bottom right corner, so a panel placed to the right of or below the anchor
        // would leave the canvas.
        sheet.PopoverAnchor = new Vector2(1200, 700);
        sheet.Show(r => result = r);
        _host.RunFrames(1);
        // The popover stays on the canvas, above the low anchor.
        var rect = UiSystem.RectOf(_host.Find("Platform Share Panel")!);
        Assert.InRange(rect.X + rect.Width, 0, 1280);
        Assert.True(rect.Y + rect.Height <= 700);

        Assert.True(_host.Click("Platform Share Save"));
        Assert.Equal("I got 1370 points!", P.ClipboardText);
        string dir = Path.Combine(_host.Runtime.DataDir, "shares");
        // Assert.Single returns the one match and fails on none or several, so one press of Save
        // must write exactly one picture and one text.
        var png = Assert.Single(Directory.GetFiles(dir, "*.png"));
        var txt = Assert.Single(Directory.GetFiles(dir, "*.txt"));
        Assert.Equal("I got 1370 points!", File.ReadAllText(txt));
        var decoded = DecodePng(File.ReadAllBytes(png));
        // Compared byte for byte with the decoded file, so encoding must lose nothing, the alpha
        // channel included.
        var shot = P.CaptureScreen()!;
        Assert.Equal((shot.Width, shot.Height), (decoded.Width, decoded.Height));
        Assert.Equal(shot.Rgba, decoded.Rgba);
        // Saving leaves the sheet open. The result arrives only after Done is pressed and a frame
        // has run.
        Assert.Null(result);
        Assert.True(_host.Click("Platform Share Done"));
        _host.RunFrames(1);
        Assert.Equal(ShareResult.Closed, result);
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError, true)]
    [InlineData(ReviewErrorCode.ServiceUnavailable, false)]
    public void A_prepared_review_flow_launches_the_prompt_and_a_prepare_error_gives_no_result(ReviewErrorCode error, bool prompt)
    {
        // Set before the flow is requested, since the request is what reports this error.
        P.Config.Review.PrepareError = error;
        var client = P.CreateReviewClient();
        var prepare = client.RequestReviewFlow();
        Assert.True(_host.RunUntil(() => prepare.IsDone, 2f));
        Assert.Equal(error, prepare.Error);
        Assert.Equal(prompt, prepare.Result != null);
        // Without a result there is nothing to launch, so the error case ends here.
        if (!prompt) return;
        var launch = client.LaunchReviewFlow(prepare.Result!);
        _host.RunFrames(1);
        Assert.True(_host.Click("Platform Review Star4"));
        Assert.True(_host.Click("Platform Review Submit"));
        _host.RunFrames(1);
        Assert.True(launch.IsDone);
        Assert.Equal(4, launch.Result!.Stars);
        // A prepared flow is good for one launch only.
        var again = client.LaunchReviewFlow(prepare.Result!);
        _host.RunFrames(1);
        Assert.Equal(ReviewErrorCode.InvalidRequest, again.Error);
    }

    [Fact]
    public void A_launched_prompt_waits_for_a_calm_moment_with_no_other_overlay_up()
    {
        bool calm = false;
        // The lambda reads the local variable at each call, so setting it to true later is enough
        // to change the answer.
        P.CalmMoment = () => calm;
        var client = P.CreateReviewClient();
        var prepare = client.RequestReviewFlow();
        Assert.True(_host.RunUntil(() => prepare.IsDone, 2f));
        var launch = client.LaunchReviewFlow(prepare.Result!);
        _host.RunSeconds(3f);
        Assert.Null(_host.Find("Platform Review Panel"));

        // Calm, but an alert is up: the prompt stays queued behind it.
        P.GameServices.ShowAlert("Title", "Message", "OK", _ => { });
        calm = true;
        _host.RunSeconds(1f);
        Assert.Null(_host.Find("Platform Review Panel"));
        Assert.True(_host.Click("Platform Alert Button"));
        _host.RunFrames(2);
        Assert.NotNull(_host.Find("Platform Review Panel"));
        Assert.False(launch.IsDone);
        Assert.True(_host.Click("Platform Review Later"));
        _host.RunFrames(1);
        // Later also completes the launch with a result, and 0 stars stands for no rating given.
        Assert.Equal(0, launch.Result!.Stars);
    }

    [Fact]
    public void An_alert_reports_its_button_and_frees_the_scene_below()
    {
        string? pressed = null;
        P.GameServices.ShowAlert("Title", "Message", "OK", b => pressed = b);
        _host.RunFrames(1);
        // The same point is pressed again once the alert is closed, so the alert alone explains
        // why the count is first 0 and then 1.
        _host.ClickAt(new Vector2(100, 100));
        Assert.Equal(0, _host.Runtime.FindIncludingInactive("button")!.GetComponent<PlatformFixture.Clicks>()!.Count);
        Assert.True(_host.Click("Platform Alert Button"));
        _host.RunFrames(1);
        Assert.Equal("OK", pressed);
        _host.ClickAt(new Vector2(100, 100));
        Assert.Equal(1, _host.Runtime.FindIncludingInactive("button")!.GetComponent<PlatformFixture.Clicks>()!.Count);
    }

    /// <summary>
    /// A minimal PNG reader for comparing pixels. It takes the image to be 8-bit RGBA, not
    /// interlaced, and reads only the size from the header. Image data may be split over several
    /// chunks that form one compressed stream, so the pieces are joined before they are unpacked.
    /// </summary>
    private static ImageData DecodePng(byte[] png)
    {
        int w = 0, h = 0;
        using var idat = new MemoryStream();
        // Starts after the 8-byte signature. A chunk is a 4-byte length, a 4-byte type, the data
        // and a 4-byte checksum, hence 12 + len to the next one. The 13-byte header chunk at 8 has
        // its width at 16 and its height at 20, and the next chunk starts at 33.
        for (int at = 8; at < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8));
                h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12));
            }
            else if (type == "IDAT") idat.Write(png, at + 8, len);
            at += 12 + len;
        }
        // Writing left the position at the end, so without this the unpacking would find no data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row has one filter byte before its pixels, and 0 means they are stored as they
            // are. At a width of 2 a row takes 9 bytes, so row 1 has its filter at 9 and its
            // pixels from 10, which are copied to 8.
            Assert.Equal(0, bytes[y * (w * 4 + 1)]);
            Array.Copy(bytes, y * (w * 4 + 1) + 1, rgba, y * w * 4, w * 4);
        }
        return new ImageData("decoded", w, h, rgba);
    }
}

public sealed class PlatformSteadyStateTests
{
    [Fact]
    public void The_platform_update_allocates_nothing_while_an_ad_counts_down()
    {
        using var host = PlatformFixture.Host();
        var p = PlatformServices.Of(host.Runtime);
        var ad = p.AdStream.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        Assert.True(host.RunUntil(ad.IsLoaded, 5f));
        ad.Show();
        // Opening the overlay may allocate, so it has to be done before the first reading.
        host.RunFrames(2);
        // The counter covers this thread only. The loop calls the platform's Update directly,
        // because a whole host frame would add the allocations of other systems to the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Four seconds of countdown: the label changes every second, from texts made when the ad opened.
        for (int i = 0; i < 240; i++) p.Update(host.Runtime);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the ad was still up at the end, so the loop measured a running countdown and
        // not an idle platform.
        Assert.True(p.OverlayShown);
    }
}
