/*
 * Drives the game's sign-in, leaderboard, score and review calls against a simulated platform
 * configured by a services JSON string, and judges them by the log and by the overlays on screen.
 * Many tests note the log's length in mark and compare just the lines added after it, so start-up
 * messages have to be over before mark is taken. Reports count only once sign-in has succeeded,
 * which is why tests wait for that line first. Where data must outlive a run, two hosts open the
 * same folder in turn, the first disposed before the second starts.
 */
using Voltaro.Engine.Input;
using Voltaro.Game.Services;

namespace Voltaro.Game.Tests.Services;

public sealed class GameServicesTests
{
    /// <summary>
    /// Each row pairs a configuration with the log lines due, in order. An unavailable service is
    /// due two lines, so a sign-in attempt there would break the count.
    /// </summary>
    public static TheoryData<string, string[]> SignInRows => new()
    {
        {
            "{}",
            ["MCGameServicesManager isAvailable: True", "MCGameServicesManager isAuthenticated: False", "Sign-In Successfully", "Local User Details : LocalPlayer alias=Player"]
        },
        {
            """{ "gameServices": { "signIn": "failure", "signInError": "The player cancelled the sign-in" } }""",
            ["MCGameServicesManager isAvailable: True", "MCGameServicesManager isAuthenticated: False", "Sign-In Failed with error The player cancelled the sign-in"]
        },
        {
            """{ "gameServices": { "available": false } }""",
            ["MCGameServicesManager isAvailable: False", "MCGameServicesManager isAuthenticated: False"]
        },
    };

    [Theory]
    [MemberData(nameof(SignInRows))]
    public void Start_up_logs_the_service_state_and_signs_in_once(string json, string[] expected)
    {
        using var s = new ServicesHost(json);
        s.Host.RunSeconds(2f);
        // Starting at the first expected line skips what start-up logged before it.
        int at = s.IndexOf(expected[0]);
        Assert.True(at >= 0);
        // Filtering by prefix lets other messages fall in between, while a second sign-in would
        // still add a line and fail the count below.
        var lines = s.Log.Skip(at).Where(l => l.StartsWith("MCGameServicesManager", StringComparison.Ordinal) || l.StartsWith("Sign-In", StringComparison.Ordinal) || l.StartsWith("Local User", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected.Length, lines.Count);
        // Comparing beginnings leaves room for further text, such as more user details after the
        // alias.
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], lines[i], StringComparison.Ordinal);
    }

    /// <summary>
    /// The German row expects the English wording, so the rows cover two translated languages and
    /// one that falls back to English.
    /// </summary>
    [Theory]
    [InlineData("Turkish", "Game Center hatası", "Oyuncu giriş yapmadı")]
    [InlineData("German", "Game Center Unavailable", "Player is not signed in")]
    [InlineData("Japanese", "Game Centerは利用できません", "プレーヤーがサインインしていません")]
    public void Without_a_signed_in_player_every_tap_on_the_leaderboard_button_shows_the_alert_of_the_device_language(string language, string title, string message)
    {
        using var s = new ServicesHost("""{ "gameServices": { "signIn": "failure" } }""", language);
        // The JSON sets no error text, so the default wording is what this waits for.
        Assert.True(s.RunUntilLogged("Sign-In Failed with error The player cancelled the sign-in"));
        s.Host.RunSeconds(3f); // the ads settle, so only the taps log
        for (int tap = 0; tap < 2; tap++)
        {
            // Taken anew for each tap, so the comparison at the end of the loop sees three lines
            // and not six. The second tap proves that closing the alert does not use it up.
            int mark = s.Log.Count;
            Assert.True(s.Host.Click(ServicesHost.ScoreButton));
            s.Host.RunFrames(1);
            Assert.Equal("Score Click", s.Log[mark]);
            Assert.Equal(title, s.Text("Platform Alert Title"));
            Assert.Equal(message, s.Text("Platform Alert Message"));
            Assert.Equal("OK", s.Text("Platform Alert Button Label"));
            Assert.True(s.Host.Click("Platform Alert Button"));
            s.Host.RunFrames(1);
            // The last two lines come from pressing OK; before that, the tap had logged its own
            // line first.
            Assert.Equal(["Score Click", "Alert dialog closed", "ButtonPressed=OK"], s.Log.Skip(mark));
        }
        Assert.False(s.Runtime.Find("Platform Leaderboard") != null);
    }

    /// <summary>
    /// With no error configured, the closing line carries the word NULL in place of a message.
    /// </summary>
    [Theory]
    [InlineData("{}", "Error= NULL.")]
    [InlineData("""{ "gameServices": { "leaderboardError": "The view lost its connection" } }""", "Error= The view lost its connection.")]
    public void A_signed_in_player_gets_the_all_time_leaderboard_and_its_close_is_logged(string json, string errorLine)
    {
        using var s = new ServicesHost(json);
        Assert.True(s.RunUntilLogged("Sign-In Successfully"));
        s.Host.Click(ServicesHost.ScoreButton);
        s.Host.RunFrames(1);
        Assert.Equal("All time", s.Text("Platform Leaderboard Scope"));
        Assert.Equal("Leaderboard", s.Text("Platform Leaderboard Title"));
        // Marked after the view has opened, so just the lines caused by closing it are compared.
        int mark = s.Log.Count;
        Assert.True(s.Host.Click("Platform Leaderboard Close"));
        s.Host.RunFrames(1);
        Assert.Equal(["Leaderboard view dismissed.", errorLine], s.Log.Skip(mark));
    }

    [Fact]
    public void A_report_while_signed_out_writes_nothing_and_while_signed_in_logs_its_outcome()
    {
        using (var s = new ServicesHost("""{ "gameServices": { "signIn": "failure" } }"""))
        {
            // Two seconds let the start-up lines land; a late one would change the count and look
            // like output from the reports.
            s.Host.RunSeconds(2f);
            int mark = s.Log.Count;
            MCGameServicesManager.Instance.ReportScore(1370);
            MCGameServicesManager.Instance.ReportProgressWithGlobalID("goals", 3);
            s.Host.RunSeconds(1f);
            Assert.Equal(mark, s.Log.Count);
        }
        // The configured goal target is 12, so reporting 3 gives 3 / 12 = 25 percent in the last
        // expected line.
        using (var s = new ServicesHost("""{ "gameServices": { "achievements": { "goals": 12 } } }"""))
        {
            Assert.True(s.RunUntilLogged("Sign-In Successfully"));
            int mark = s.Log.Count;
            MCGameServicesManager.Instance.ReportScore(1370);
            MCGameServicesManager.Instance.ReportProgressWithGlobalID("goals", 3);
            s.Host.RunFrames(1);
            Assert.Equal([
                "Request to report score to leaderboard with GID= Leaderboard finished successfully.",
                "New score= 1370.",
                "Request to report progress of achievement with GID= goals finished successfully.",
                "Percentage completed= 25.",
            ], s.Log.Skip(mark));
        }
        // Sign-in still succeeds under reportFails, so the failure belongs to the report itself:
        // an error line stands where the new score would be.
        using (var s = new ServicesHost("""{ "gameServices": { "reportFails": true } }"""))
        {
            Assert.True(s.RunUntilLogged("Sign-In Successfully"));
            int mark = s.Log.Count;
            MCGameServicesManager.Instance.ReportScore(1370);
            s.Host.RunFrames(1);
            Assert.Equal(["Request to report score to leaderboard with GID= Leaderboard failed.", "Error= The network connection was lost."], s.Log.Skip(mark));
        }
    }

    [Fact]
    public void Reported_scores_are_on_the_leaderboard_after_a_restart_with_the_players_own_highlighted()
    {
        // A fresh GUID gives the test its own folder, so scores left by another run cannot add
        // rows.
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new ServicesHost(dataDir: dir))
            {
                Assert.True(s.RunUntilLogged("Sign-In Successfully"));
                MCGameServicesManager.Instance.ReportScore(1370);
                MCGameServicesManager.Instance.ReportScore(2950);
                // Waiting for the second score's outcome keeps the host from being disposed while
                // that report is still under way.
                Assert.True(s.RunUntilLogged("New score= 2950."));
            }
            using (var s = new ServicesHost(dataDir: dir))
            {
                Assert.True(s.RunUntilLogged("Sign-In Successfully"));
                s.Host.Click(ServicesHost.ScoreButton);
                s.Host.RunFrames(1);
                // The higher score was reported last yet must stand first, which shows ordering by
                // value. Both reports keep their own row, and the missing third row shows that
                // nothing else was stored.
                Assert.Equal("2950", s.Text("Platform Leaderboard Row1 Score"));
                Assert.Equal("1370", s.Text("Platform Leaderboard Row2 Score"));
                Assert.Equal("Player (you)", s.Text("Platform Leaderboard Row1 Name"));
                Assert.Null(s.Host.Find("Platform Leaderboard Row3"));
            }
        }
        finally
        {
            // An exception leaving a finally block replaces the one already in flight, so a delete
            // that fails on a held file is swallowed to keep the test's own failure visible.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_review_prompt_is_requested_once_per_installation_across_runs()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new ServicesHost(dataDir: dir))
            {
                s.Host.RunSeconds(1f);
                s.Runtime.Time.TimeScale = 0f; // a match ends frozen
                MCGameServicesManager.Instance.AskForReview();
                // The flag is stored by the request itself, before a prompt has been seen.
                Assert.Equal(1, s.Runtime.Settings.GetInt("REVIEW"));
                // Frozen is no moment for a prompt; it comes once the game runs again.
                s.Host.RunSeconds(3f);
                Assert.False(s.Shown("Platform Review Panel"));
                s.Runtime.Time.TimeScale = 1f;
                Assert.True(s.Host.RunUntil(() => s.Shown("Platform Review Panel"), 1f));
                Assert.True(s.Host.Click("Platform Review Later"));
                s.Host.RunFrames(1);
                // REVIEW is already 1 here, so this request must bring up nothing, even with the
                // game running and the first prompt answered.
                MCGameServicesManager.Instance.AskForReview();
                s.Host.RunSeconds(2f);
                Assert.False(s.Shown("Platform Review Panel"));
            }
            // The second host shares nothing with the first but the folder, so the stored REVIEW
            // value is what has to hold the prompt back.
            using (var s = new ServicesHost(dataDir: dir))
            {
                MCGameServicesManager.Instance.AskForReview();
                s.Host.RunSeconds(2f);
                Assert.False(s.Shown("Platform Review Panel"));
                Assert.Equal(1, s.Runtime.Settings.GetInt("REVIEW"));
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Keys from the prompt's opening; the stars the answer gives (0: put off).
    public static TheoryData<string[], int> ReviewKeys => new()
    {
        { [InputNames.UiAccept], 0 },
        { [InputNames.UiCancel], 0 },
        { [InputNames.Pause], 0 },
        // Shift+Tab from "Not now" reaches the fifth star; Return lights it and the prompt stays; Tab twice to Submit.
        { [InputNames.UiPrevious, InputNames.UiAccept, InputNames.UiNext, InputNames.UiNext, InputNames.UiAccept], 5 },
        // No star picked: Submit cannot be pressed, so Esc is still the way out.
        { [InputNames.UiNext, InputNames.UiAccept, InputNames.UiCancel], 0 },
    };

    [Theory]
    [MemberData(nameof(ReviewKeys))]
    public void The_review_prompt_opens_on_not_now_and_is_answered_by_keys(string[] keys, int stars)
    {
        using var s = new ServicesHost();
        s.Host.RunSeconds(3f); // the ads have loaded and said so
        // The review client is used directly instead of through AskForReview, because the launch
        // result is where the star count can be read. Preparing has to finish first: its result is
        // the argument of the launch.
        var client = s.Platform.CreateReviewClient();
        var prepared = client.RequestReviewFlow();
        Assert.True(s.Host.RunUntil(() => prepared.IsDone, 2f));
        var launched = client.LaunchReviewFlow(prepared.Result!);
        Assert.True(s.Host.RunUntil(() => s.Shown("Platform Review Panel"), 2f));
        s.Host.RunFrames(2);
        var focus = s.Runtime.Ui.Focus;
        Assert.Equal("Platform Review Later", focus.Current?.Name);
        int mark = s.Log.Count;
        foreach (var key in keys)
        {
            // The keys depend on where the earlier ones left the focus, so each gets three frames
            // to take effect before the next.
            s.Host.TapButton(key);
            s.Host.RunFrames(3);
        }
        Assert.False(s.Shown("Platform Review Panel"));
        // The panel can be gone before the launch operation reports done, so its result is read
        // after a short wait.
        Assert.True(s.Host.RunUntil(() => launched.IsDone, 1f));
        Assert.Equal(stars, launched.Result!.Stars);
        // The prompt writes no log line of its own, by key as by click.
        Assert.Empty(s.Log.Skip(mark));
    }

    [Fact]
    public void A_review_request_that_fails_to_prepare_shows_nothing_and_is_still_spent()
    {
        using var s = new ServicesHost("""{ "review": { "prepareError": "networkError" } }""");
        int mark = s.Log.Count;
        MCGameServicesManager.Instance.AskForReview();
        s.Host.RunSeconds(2f);
        Assert.False(s.Shown("Platform Review Panel"));
        // The request counts as used although preparing failed, so a later AskForReview finds the
        // flag set.
        Assert.Equal(1, s.Runtime.Settings.GetInt("REVIEW"));
        Assert.DoesNotContain(s.Log.Skip(mark), l => l.Contains("review", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Each row plants something SQLite cannot open as a database: a file of 4096 equal bytes,
    /// which lacks the SQLite header, or a folder bearing the file's name.
    /// </summary>
    public static TheoryData<string, Action<string>> BrokenStores => new()
    {
        { "garbage", dir => File.WriteAllBytes(Path.Combine(dir, "platform.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray()) },
        { "a folder", dir => Directory.CreateDirectory(Path.Combine(dir, "platform.db")) },
    };

    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void Sign_in_logs_its_outcome_and_scores_are_stored_whatever_platform_db_held(string name, Action<string> plant)
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-db-" + Guid.NewGuid().ToString("N"));
        // The folder must exist before the row plants its obstacle, and the obstacle must be there
        // before the host opens its store.
        Directory.CreateDirectory(dir);
        plant(dir);
        try
        {
            using var s = new ServicesHost(dataDir: dir);
            Assert.True(s.RunUntilLogged("Sign-In Successfully"), name);
            Assert.Contains(s.Log, l => l.StartsWith("Platform store", StringComparison.Ordinal) && l.Contains("moved aside", StringComparison.Ordinal));
            // A stored score after the move shows that a working store took the old one's place,
            // not just that the start survived.
            MCGameServicesManager.Instance.ReportScore(1234);
            Assert.True(s.RunUntilLogged("New score= 1234."), name);
            Assert.DoesNotContain(s.Log, l => l.StartsWith("EXCEPTION", StringComparison.Ordinal));
        }
        finally
        {
            // Pooled connections can hold the database file open after the host is disposed, and
            // Windows refuses to delete an open file, so the pools are emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Null_sections_and_endless_ads_in_services_json_start_the_game_on_defaults_and_name_each_field()
    {
        // 1e30 is a valid JSON number, so parsing alone does not stop it. The ad offering its
        // close button within ten seconds below shows that the value was not used as given.
        using var s = new ServicesHost("""{ "primary": { "interstitial": { "showSeconds": 1e30 } }, "gameServices": null, "review": null }""");
        Assert.True(s.RunUntilLogged("Sign-In Successfully"));
        Assert.Contains(s.Log, l => l.Contains("services.json", StringComparison.Ordinal) && l.Contains("'primary.interstitial.showSeconds'", StringComparison.Ordinal));
        Assert.Contains(s.Log, l => l.Contains("services.json", StringComparison.Ordinal) && l.Contains("'gameServices'", StringComparison.Ordinal));
        // Gives the interstitial time to load before it is asked for.
        s.Host.RunSeconds(2f);
        s.Main.ShowFullAd();
        Assert.True(s.Host.RunUntil(() => s.Host.Find("Platform Ad Close") != null, 10f));
        s.Host.Click("Platform Ad Close");
        s.Host.RunFrames(1);
        // Closing the ad must hand the game back at normal speed.
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
        Assert.DoesNotContain(s.Log, l => l.StartsWith("EXCEPTION", StringComparison.Ordinal));
    }
}
