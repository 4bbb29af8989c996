/*
 * Runs the game's headless runtime against a leaderboard address and follows a reported score from
 * the game's log, through the pending queue, to the rows in the service's database. A GameHost is
 * one run of the game; opening another over the same data directory stands for a later run, which
 * is how kept reports and the saved identity are tested. Sending happens in the background, so the
 * tests pump frames with RunUntilReal until a condition holds before they assert. Each host is
 * disposed before the next one opens the directory, and the directory is deleted at the end.
 */
using System.Net;
using System.Net.Sockets;
using Voltaro.Platform;

namespace Voltaro.Leaderboard.Tests;

/// <summary>The game's headless runtime against the real service over loopback, and against one that does not answer.</summary>
[Collection(PostgresCollection.Name)]
public sealed class GameAgainstServiceTests(PostgresFixture pg)
{
    /// <summary>
    /// Name of the scene object that holds the one-line notice; GameHost looks it up by this exact
    /// text.
    /// </summary>
    private const string Notice = "Platform Leaderboard Notice";
    /// <summary>
    /// Compared as a whole line, so the spacing must stay exactly as the game logs it.
    /// </summary>
    private const string Reported = "Request to report score to leaderboard with GID= Leaderboard finished successfully.";

    [Fact]
    public async Task A_new_best_reaches_the_shared_board_once_and_the_view_shows_the_online_top_with_the_players_rank()
    {
        // The game connects to a real address, so the service has to listen on Kestrel and not
        // only on the in-memory test server.
        using var app = pg.NewApp(kestrel: true);
        using var http = app.CreateClient();
        // Eleven rivals score 5000 to 5010, so Rival 10 leads with 5010 and the player's 1500
        // comes twelfth.
        for (int i = 0; i < 11; i++)
        {
            var rival = await app.RegisterAsync("Rival " + i);
            await http.SendAsync(LeaderboardApp.Post("/scores", rival.Token, $$"""{"leaderboard":"Leaderboard","score":{{5000 + i}}}""", $"rival-key-{i:D4}"));
        }
        string dir = GameHost.NewDataDir(app.Address);
        try
        {
            using (var game = new GameHost(dir))
            {
                // Remembers where the log stood, so that the start-up lines are skipped in the
                // comparison below.
                int mark = game.Log.Count;
                game.Services.ReportScore(1500);
                // The report's own lines are as they always were (a store write that meets the sender's lock comes a little later).
                Assert.True(game.RunUntilReal(() => game.Logged("New score= 1500.")));
                // Lines starting with "Online" come from the background sender at no fixed moment,
                // so they are left out and only the order of the report's own lines is checked.
                Assert.Equal([Reported, "New score= 1500."], game.Log.Skip(mark).Where(l => !l.StartsWith("Online", StringComparison.Ordinal)));
                // Sent belongs to one run: the second host below also waits for 1, not 2.
                Assert.True(game.RunUntilReal(() => game.Platform.Online!.Sent == 1), "the score never reached the service");
                Assert.Empty(game.Platform.Online!.Queue.Pending());

                game.Services.ShowLeaderboards();
                game.Host.RunFrames(1);
                // The notice covers the wait, so its disappearance is the sign that the online
                // rows are in place.
                Assert.True(game.RunUntilReal(() => game.Host.Find(Notice) == null), "the online board never came");
                Assert.Equal("Rival 10", game.Text("Platform Leaderboard Row1 Name"));
                Assert.Equal("5010", game.Text("Platform Leaderboard Row1 Score"));
                Assert.Equal("12", game.Text("Platform Leaderboard Mine Rank"));
                Assert.Equal("Player (you)", game.Text("Platform Leaderboard Mine Name"));
                Assert.Equal("1500", game.Text("Platform Leaderboard Mine Score"));
                Assert.True(game.Host.Click("Platform Leaderboard Close"));
                game.Host.RunFrames(1);
                Assert.Contains("Leaderboard view dismissed.", game.Log);
            }
            string identity = Path.Combine(dir, OnlineLeaderboard.IdentityFile);
            // The file must be readable and writable by its owner alone. Windows has no Unix file
            // modes, and asking for one there throws.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(identity));
            // Read after the first run has closed, to show later that the second run left the
            // identity untouched.
            string firstIdentity = File.ReadAllText(identity);

            // A later run with a new best: the same player, no second registration.
            using (var game = new GameHost(dir))
            {
                game.Services.ReportScore(2500);
                Assert.True(game.RunUntilReal(() => game.Platform.Online!.Sent == 1));
                Assert.DoesNotContain(game.Log, l => l.StartsWith("Online leaderboard: registered", StringComparison.Ordinal));
            }
            Assert.Equal(firstIdentity, File.ReadAllText(identity));
            // Eleven rivals and one player: a second registration would make it 13.
            Assert.Equal(12, await app.ScalarAsync("SELECT count(*) FROM players"));
            // 1500 + 2500. A lost or repeated report would change the sum.
            Assert.Equal(4000, await app.ScalarAsync("SELECT sum(score) FROM scores s JOIN players p ON p.id = s.player_id WHERE p.alias = 'Player'"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_service_that_never_answers_holds_no_frame_and_its_reports_arrive_once_on_a_later_run()
    {
        // Accepts connections and never answers: the worst a network can do to a frame.
        var blackHole = new TcpListener(IPAddress.Loopback, 0);
        blackHole.Start();
        // Keeps a reference to each accepted connection, so that it stays open and silent until
        // the test disposes it.
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () =>
        {
            // Stopping the listener makes the pending accept throw one of these two, which is the
            // normal way out of the loop and lets the test await the task.
            try { while (true) held.Add(await blackHole.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        int port = ((IPEndPoint)blackHole.LocalEndpoint).Port;
        string url = $"http://127.0.0.1:{port}/";
        string dir = GameHost.NewDataDir(url);
        try
        {
            using (var game = new GameHost(dir))
            {
                int mark = game.Log.Count;
                game.Services.ReportScore(1800);
                // The service holds every connection open: the frames and the completion go on regardless.
                Assert.True(game.RunUntilReal(() => game.Logged("New score= 1800.")));
                // Nothing is filtered here, so a line about the stalled connection at this point
                // would fail the test.
                Assert.Equal([Reported, "New score= 1800."], game.Log.Skip(mark));
                game.Services.ReportScore(2100);
                Assert.True(game.RunUntilReal(() => game.Logged("New score= 2100.")));

                game.Services.ShowLeaderboards();
                game.Host.RunFrames(1);
                Assert.Equal("Connecting to the online leaderboard…", game.Text(Notice));
                // The local board under the one-line notice once the service has had its chance.
                Assert.True(game.RunUntilReal(() => game.Text(Notice) != "Connecting to the online leaderboard…", 10));
                Assert.Equal("Online leaderboard unreachable: showing this computer's scores", game.Text(Notice));
                Assert.Equal("2100", game.Text("Platform Leaderboard Row1 Score"));
                Assert.Equal("1800", game.Text("Platform Leaderboard Row2 Score"));
                // Neither report got an answer, so both must still be queued when this run ends.
                Assert.Equal(2, game.Platform.Online!.Queue.Pending().Count);
            }
            // From here nothing listens on the port, so the next run meets refused connections
            // instead of silent ones.
            blackHole.Stop();
            foreach (var c in held) c.Dispose();
            await accepting;

            // A run while the service is down altogether keeps them too.
            using (var game = new GameHost(dir))
            {
                // This line shows that the run did try to send and kept the score; checking the
                // queue before it would prove nothing.
                Assert.True(game.RunUntilReal(() => game.Log.Any(l => l.StartsWith("Online leaderboard: score 1800 kept", StringComparison.Ordinal))));
                Assert.Equal(2, game.Platform.Online!.Queue.Pending().Count);
            }

            using var server = pg.NewApp(kestrel: true);
            // Only the address in the data directory changes; the queue from the earlier runs
            // stays beside it.
            GameHost.SetUrl(dir, server.Address);
            using (var game = new GameHost(dir))
            {
                Assert.True(game.RunUntilReal(() => game.Platform.Online!.Sent == 2), "the queued reports did not arrive");
                Assert.Empty(game.Platform.Online!.Queue.Pending());
            }
            using (var game = new GameHost(dir))
            {
                // The condition is never true, so this simply runs frames for half a second,
                // enough time for a wrongly repeated send to show up.
                game.RunUntilReal(() => false, 0.5);
                Assert.Equal(0, game.Platform.Online!.Sent);
            }
            Assert.Equal(2, await server.ScalarAsync("SELECT count(*) FROM scores"));
            // 1800 + 2100, each stored once although three runs held them.
            Assert.Equal(3900, await server.ScalarAsync("SELECT sum(score) FROM scores"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_report_made_while_platform_db_is_locked_to_the_end_of_the_run_reaches_the_board_in_the_next_run()
    {
        using var app = pg.NewApp(kestrel: true);
        string dir = GameHost.NewDataDir(app.Address);
        string pending = Path.Combine(dir, OnlineLeaderboard.PendingFile);
        try
        {
            // Without pooling, disposing the connection really closes the file, which releases the
            // lock for the next run and lets the directory be deleted.
            using (var locker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, PlatformStore.FileName)};Pooling=False"))
            {
                // Started before the lock is taken, so that sign-in can finish. It is declared
                // outside a using block because its log is read after it has been disposed.
                var game = new GameHost(dir);
                try
                {
                    locker.Open();
                    using (var cmd = locker.CreateCommand())
                    {
                        // Takes SQLite's write lock at once instead of at the first write. The
                        // transaction is left open, so the game cannot write to its store until
                        // the locker is disposed.
                        cmd.CommandText = "BEGIN IMMEDIATE";
                        cmd.ExecuteNonQuery();
                    }
                    game.Services.ReportScore(1700);
                    Assert.True(game.RunUntilReal(() => game.Log.Any(l => l.StartsWith("Online leaderboard: score 1700 waits to be queued", StringComparison.Ordinal))));
                    // Gives the sender a further 60 frames: a report that could not be queued must
                    // not be sent either.
                    game.Host.RunFrames(60);
                    Assert.Equal(0, game.Platform.Online!.Sent);
                }
                // The run ends with the lock still held.
                finally { game.Dispose(); }
                // Looked up after Dispose, so that lines written while the run closes are
                // included.
                Assert.Contains(game.Log, l => l.StartsWith($"Online leaderboard: score 1700 kept in '{pending}' for the next run", StringComparison.Ordinal));
                Assert.True(File.Exists(pending));
            }

            // The locker is gone by now, so this run can move the report from the pending file to
            // the queue and send it.
            using (var game = new GameHost(dir))
            {
                Assert.True(game.RunUntilReal(() => game.Platform.Online!.Sent == 1), "the kept report did not arrive");
                Assert.Empty(game.Platform.Online!.Queue.Pending());
                // If the file stayed, a later run could take the same report in again.
                Assert.False(File.Exists(pending));
            }
            using (var game = new GameHost(dir))
            {
                game.RunUntilReal(() => false, 0.5);
                Assert.Equal(0, game.Platform.Online!.Sent);
            }
            Assert.Equal(1, await app.ScalarAsync("SELECT count(*) FROM scores"));
            Assert.Equal(1700, await app.ScalarAsync("SELECT sum(score) FROM scores"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A null url writes no config file and expects no complaint; the other two cases must each log
    /// their line.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("ftp://example.invalid/", "Platform services: leaderboardUrl 'ftp://example.invalid/' is not an http or https address; using the local leaderboard")]
    [InlineData("not a url", "Platform services: leaderboardUrl 'not a url' is not an http or https address; using the local leaderboard")]
    public void Without_a_usable_address_the_board_stays_on_this_computer(string? url, string? line)
    {
        string dir = GameHost.NewDataDir(url);
        try
        {
            using var game = new GameHost(dir);
            Assert.Null(game.Platform.Online);
            // Counts by prefix, so a second complaint with other wording would be caught as well.
            Assert.Equal(line == null ? 0 : 1, game.Log.Count(l => l.StartsWith("Platform services: leaderboardUrl", StringComparison.Ordinal)));
            if (line != null) Assert.Contains(line, game.Log);
            game.Services.ReportScore(700);
            Assert.True(game.RunUntilReal(() => game.Logged("New score= 700.")));
            game.Services.ShowLeaderboards();
            // Two frames are enough because the local board waits for no network.
            game.Host.RunFrames(2);
            Assert.Equal("700", game.Text("Platform Leaderboard Row1 Score"));
            // GameHost.Text returns this when the object or its label cannot be found, so no
            // notice is on show.
            Assert.Equal("(hidden)", game.Text(Notice));
            // The identity file belongs to the online board, so a run that stays local must not
            // leave one.
            Assert.False(File.Exists(Path.Combine(dir, OnlineLeaderboard.IdentityFile)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
