/*
 * Checks that the game stays playable when its SQLite driver fails to load. Two tests inject a
 * connect function that fails, one playing a whole tournament in process and one opening the
 * leaderboard from its button. The third removes the native library from a copy of the build and
 * runs that as a process, so the failure comes from the real loader. They judge by log lines, the
 * screen and the files left in the data directory.
 */
using Voltaro.Platform;
using Voltaro.Game.Autoplay;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Services;

namespace Voltaro.Game.Tests.Whole;

/// <summary>The game on a machine whose database driver cannot load: it plays on without its leaderboard store.</summary>
public sealed class MissingDriverTests
{
    /// <summary>
    /// Put together from the game's own error constant and the injected cause, because the tests
    /// compare the whole line.
    /// </summary>
    private const string SignInFailed = "Sign-In Failed with error " + GameServicesSdk.StoreUnavailableError + ": the SQLite driver could not be loaded (" + MissingDriver.Cause + ")";

    /// <summary>
    /// Only the two ends are compared, as the quoted part between them varies with the host's data
    /// directory.
    /// </summary>
    private static bool IsDriverLine(string l) =>
        l.StartsWith("Platform store '", StringComparison.Ordinal) && l.EndsWith("cannot be used: the SQLite driver could not be loaded (" + MissingDriver.Cause + "); running without it", StringComparison.Ordinal);

    [Fact]
    public void A_whole_tournament_is_played_to_its_end_popup_with_sign_in_failed_and_nothing_stored()
    {
        using var host = new TestHost(5);
        // The services are made with the failing connection before the game is installed and its
        // first scene loads, so sign-in meets the failure from the start.
        PlatformServices.Make(host.Runtime, MissingDriver.Connect);
        GameSetup.Install(host.Runtime, GameResources.OnDemand());
        host.LoadScene(GameSetup.FirstScene);
        var player = AutoPlayer.Install(host.Runtime);
        host.RunUntil(() => host.Runtime.Quit, AutoplayRun.MaxSeconds);

        var log = host.LogLines.ToList();
        Assert.True(host.Runtime.Quit && !player.Failed, "the player did not finish: " + log.LastOrDefault(l => l.StartsWith("Autoplay", StringComparison.Ordinal)));
        Assert.NotNull(host.Find(MenuObjects.Endpopup));
        // Exactly one line: the failure is reported once, not again at each later use of the
        // store.
        Assert.Single(log, IsDriverLine);
        // The inner check returns the only sign-in line, so a second attempt or a later success
        // would fail here too.
        Assert.Equal(SignInFailed, Assert.Single(log, l => l.StartsWith("Sign-In", StringComparison.Ordinal)));
        // Each match ends and the next fixture follows, up to the tournament's end.
        Assert.InRange(log.Count(l => l == "GAME IS FINISHED."), 3, 7);
        Assert.StartsWith("Autoplay: tournament over", log.Last(l => l.StartsWith("Autoplay", StringComparison.Ordinal)));
        Assert.DoesNotContain(log, l => l.StartsWith("Request to report score", StringComparison.Ordinal));
        // The wildcard also catches files SQLite puts beside a database, such as a journal.
        Assert.Empty(Directory.GetFiles(host.Runtime.DataDir, PlatformStore.FileName + "*"));
    }

    [Fact]
    public void The_leaderboard_button_says_the_service_is_unavailable()
    {
        using var s = new ServicesHost(connect: MissingDriver.Connect);
        // Sign-in has to have failed before the click, or the alert would not be showing the
        // outcome under test.
        Assert.True(s.RunUntilLogged(SignInFailed));
        Assert.True(s.Host.Click(ServicesHost.ScoreButton));
        s.Host.RunFrames(1);
        Assert.Equal("Game Center Unavailable", s.Text("Platform Alert Title"));
        Assert.Equal("Player is not signed in", s.Text("Platform Alert Message"));
        Assert.Null(s.Runtime.Find("Platform Leaderboard"));
    }

    [Fact]
    public async Task A_copy_of_the_game_without_the_native_library_finishes_its_headless_tournament()
    {
        string root = Path.Combine(Path.GetTempPath(), "voltaro-nodriver-" + Guid.NewGuid().ToString("N"));
        string app = Path.Combine(root, "app"), data = Path.Combine(root, "data");
        try
        {
            Copy(AppContext.BaseDirectory, app);
            Directory.CreateDirectory(data);
            var log = await HeadlessProcess.RunTournament(Path.Combine(app, OperatingSystem.IsWindows() ? "Voltaro.exe" : "Voltaro"), data);
            // Only the exception's type is matched, since the loader's message after it differs
            // between systems.
            Assert.Contains(log, l => l.StartsWith("Platform store '", StringComparison.Ordinal) && l.Contains("the SQLite driver could not be loaded (DllNotFoundException: ", StringComparison.Ordinal));
            Assert.Contains(log, l => l.StartsWith("Sign-In Failed with error " + GameServicesSdk.StoreUnavailableError, StringComparison.Ordinal));
            Assert.Contains(log, l => l.StartsWith("Autoplay: tournament over", StringComparison.Ordinal));
        }
        finally
        {
            // A file still held must not turn a finished test into a failure, so an IOException
            // during clean-up is dropped.
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    // The build's layout as it is, less the database driver's native library wherever it sits.
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(file);
            // The library's file name has a lib prefix on Unix-like systems and none on Windows;
            // matching the start covers either with any extension.
            if (name.StartsWith("libe_sqlite3", StringComparison.Ordinal) || name.StartsWith("e_sqlite3", StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(to, name));
        }
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
