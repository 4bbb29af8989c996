/*
 * Puts the settings store, the log sink, the online leaderboard and the platform store in front of
 * planted links, locked databases, a second running copy and a failing disk, and checks what is
 * left on disk afterwards. Writers pairs file names with actions that write them, and one theory
 * runs each against a link to a victim file. Locks are held by separate unpooled SQLite
 * connections. Usings are disposed in reverse order, so the order in which a locker and a
 * leaderboard are declared decides whether the leaderboard closes while the lock is still held.
 * Waits for background work have a time limit, so a lost report fails the test instead of hanging
 * it.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Voltaro.Engine.Diagnostics;
using Voltaro.Platform;
using Voltaro.Engine.Storage;
using Voltaro.Engine.Tests.Platform;

namespace Voltaro.Engine.Tests.Storage;

/// <summary>Writes under a planted link, a second copy of the game, a full disk and a locked database.</summary>
public sealed class StorageFaultTests : TempStorage
{
    public StorageFaultTests() : base("voltaro-faults-") { }

    private string SettingsPath => Path.Combine(TempDir, SettingsStore.FileName);

    // Up to the cap a file is read whole, byte for byte; one byte past it is refused.
    [Theory]
    [InlineData(0, ReadOutcome.Read)]
    [InlineData(1, ReadOutcome.Read)]
    [InlineData(999, ReadOutcome.Read)]
    [InlineData(1000, ReadOutcome.Read)]
    [InlineData(1001, ReadOutcome.TooLarge)]
    public void A_regular_file_is_read_whole_up_to_its_cap(int length, ReadOutcome expected)
    {
        string path = Path.Combine(TempDir, "small.bin");
        var data = new byte[length];
        // The cast wraps, for example i = 37 gives 262 and so 6. As 7 is odd, 256 bytes in a row
        // all differ, and a shifted or repeated stretch would show in the comparison.
        for (int i = 0; i < length; i++) data[i] = (byte)(i * 7 + 3);
        File.WriteAllBytes(path, data);

        var outcome = SafeFile.ReadRegular(path, 1000, out var bytes, out var error);

        Assert.Equal(expected, outcome);
        // A refused file must give an empty array, not the first 1000 bytes, so a caller cannot
        // take a part for the whole.
        if (expected == ReadOutcome.Read)
        {
            Assert.Equal(data, bytes);
            Assert.Null(error);
        }
        else Assert.Empty(bytes);
    }

    [Fact]
    public void Values_of_another_type_stay_in_the_file_as_written_while_the_default_is_used()
    {
        // 1500.0 is refused as an integer for the way it is written although its value is whole,
        // and 3000000000 because it is above int.MaxValue (2147483647).
        File.WriteAllText(SettingsPath, "{\"HIGHSCORE\": 1500.0, \"REVIEW\": 3000000000, \"MUSIC\": true, \"SOUND\": null, \"X\": [1, {\"a\": 2}]}");
        var s = new SettingsStore(SettingsPath, TestLog);
        Assert.Equal(0, s.GetInt("HIGHSCORE"));
        Assert.False(s.HasKey("MUSIC"));
        // One line in all, although several values were not taken.
        Assert.Single(Sink.Lines);

        // Saving an unrelated key rewrites the file, which is the moment when values the store
        // could not take might be lost.
        s.SetString("SetupControls", "done");

        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var root = doc.RootElement;
        Assert.Equal("1500.0", root.GetProperty("HIGHSCORE").GetRawText());
        Assert.Equal("3000000000", root.GetProperty("REVIEW").GetRawText());
        Assert.Equal(JsonValueKind.True, root.GetProperty("MUSIC").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("SOUND").ValueKind);
        Assert.Equal(2, root.GetProperty("X").GetArrayLength());
        Assert.Equal("done", root.GetProperty("SetupControls").GetString());
        // A value of the right type written over one of another type replaces it.
        s.SetInt("HIGHSCORE", 20);
        Assert.Equal(20, new SettingsStore(SettingsPath, new Log()).GetInt("HIGHSCORE"));
    }

    // What the file held, the scores of three tournaments in a row, what the file holds after each.
    [Theory]
    [InlineData("900000.0", 1990, 5000, 12, "900000.0", "900000.0", "900000.0")]
    [InlineData("3000000000", 1990, int.MaxValue, 12, "3000000000", "3000000000", "3000000000")]
    [InlineData("\"5000\"", 1990, 6000, 12, "\"5000\"", "6000", "6000")]
    [InlineData("1e4", 1990, 20000, 12, "1e4", "20000", "20000")]
    [InlineData("true", 1990, 6000, 12, "true", "true", "true")]
    [InlineData("4000", 1990, 4000, 4001, "4000", "4000", "4001")]
    [InlineData(null, 1990, 1000, 2500, "1990", "1990", "2500")]
    public void A_best_score_is_never_lowered_whatever_the_file_held(string? held, int first, int second, int third,
        string afterFirst, string afterSecond, string afterThird)
    {
        // null stands for a file without the key, where the first score, 1990, is simply stored.
        File.WriteAllText(SettingsPath, held == null ? "{\"MUSIC\": 0}" : "{\"HIGHSCORE\": " + held + ", \"MUSIC\": 0}");
        var s = new SettingsStore(SettingsPath, TestLog);

        string[] after = [afterFirst, afterSecond, afterThird];
        int[] scores = [first, second, third];
        for (int i = 0; i < 3; i++)
        {
            // In the "5000" row, 1990 is lower and the quoted text stays, 6000 replaces it with a
            // plain number, and 12 changes nothing. Text and decimals are thus compared by their
            // value, but true has none and stays whatever the score. Even int.MaxValue does not
            // replace 3000000000.
            s.RaiseInt("HIGHSCORE", scores[i]);
            using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
            Assert.Equal(after[i], doc.RootElement.GetProperty("HIGHSCORE").GetRawText());
            // MUSIC is checked after each raise, because a raise must not cost the file its other
            // keys.
            Assert.Equal(0, doc.RootElement.GetProperty("MUSIC").GetInt32());
            // A later start reads the same and keeps it too.
            s = new SettingsStore(SettingsPath, TestLog);
        }
        // Nothing of the old file was moved aside or lost on the way.
        Assert.Empty(Directory.GetFileSystemEntries(TempDir, SettingsStore.FileName + ".bad-*"));
    }

    [Fact]
    public void A_link_planted_as_the_temporary_file_or_the_settings_file_is_replaced_never_written_through()
    {
        string victim = Path.Combine(TempDir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A save that simply opened the temporary path for writing would follow this link and
        // overwrite the victim.
        File.CreateSymbolicLink(SettingsPath + ".tmp", victim);
        var s = new SettingsStore(SettingsPath, TestLog);
        s.SetInt("HIGHSCORE", 10);
        Assert.Equal("keep me", File.ReadAllText(victim));

        string other = Path.Combine(TempDir, "other.json");
        File.WriteAllText(other, "{}");
        // Now the settings path itself becomes a link while s is still in use, so its next save
        // meets a link that was not there when it loaded.
        File.Delete(SettingsPath);
        File.CreateSymbolicLink(SettingsPath, other);
        s.SetInt("HIGHSCORE", 11);
        Assert.Equal("{}", File.ReadAllText(other));
        // LinkTarget is null for a plain file: the save replaced the link itself, not the file it
        // points to.
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(11, new SettingsStore(SettingsPath, new Log()).GetInt("HIGHSCORE"));
        Assert.False(SafeFile.Exists(SettingsPath + ".tmp"));
    }

    /// <summary>Each file the game writes in its data dir, and a run of the code that writes it.</summary>
    public static TheoryData<string, Action<string, Log>> Writers => new()
    {
        { SettingsStore.FileName, (dir, log) => new SettingsStore(Path.Combine(dir, SettingsStore.FileName), log).SetInt("HIGHSCORE", 10) },
        { SettingsStore.FileName + ".tmp", (dir, log) => new SettingsStore(Path.Combine(dir, SettingsStore.FileName), log).SetInt("HIGHSCORE", 10) },
        { OnlineLeaderboard.IdentityFile, Register },
        { OnlineLeaderboard.IdentityFile + ".tmp", Register },
        { FileLogSink.FileName, (dir, _) => { using var sink = new FileLogSink(dir); sink.Write("a line"); } },
        { FileLogSink.PreviousFileName, (dir, _) =>
            {
                // Opening the sink renames an existing log to the previous name, so there has to
                // be one for that name to be written at all.
                File.WriteAllText(Path.Combine(dir, FileLogSink.FileName), "the last run's log");
                using var sink = new FileLogSink(dir);
                sink.Write("a line");
            } },
        { SettingsStore.FileName + SettingsStore.LockSuffix, (dir, log) => new SettingsStore(Path.Combine(dir, SettingsStore.FileName), log).SetInt("HIGHSCORE", 10) },
        { DataDirLock.FileName, (dir, log) => DataDirLock.Take(dir, log)?.Dispose() },
        { OnlineLeaderboard.PendingFile, KeepPending },
        { OnlineLeaderboard.PendingFile + ".tmp", KeepPending },
        { PlatformStore.FileName, UseStore },
        { PlatformStore.FileName + "-journal", UseStore },
    };

    /// <summary>
    /// With no usable identity file the leaderboard registers and saves a new one. Waiting for the
    /// score makes sure that registration has happened before the caller looks at the folder.
    /// </summary>
    private static void Register(string dir, Log log)
    {
        var service = new FakeLeaderboardService();
        using var online = new OnlineLeaderboard(new Uri("http://leaderboard.test/"), dir, "Ada",
            new OnlineOutbox(Path.Combine(dir, PlatformStore.FileName)), log.Write, service);
        online.Report("Leaderboard", 10);
        Assert.True(service.WaitForScores(1, TimeSpan.FromSeconds(20)));
    }

    // A report made while platform.db is locked to the end of the run goes into the pending file.
    private static void KeepPending(string dir, Log log)
    {
        string db = Path.Combine(dir, PlatformStore.FileName);
        // online is declared second and so is disposed first, with the lock still held. With the
        // order reversed the report could reach the database, and the pending file would not be
        // needed.
        using (var locker = Lock(db))
        using (var online = new OnlineLeaderboard(new Uri("http://leaderboard.test/"), dir, "Ada", new OnlineOutbox(db), log.Write, new FakeLeaderboardService()))
            online.Report("Leaderboard", 10);
        // Shows that the pending file was really written; otherwise the link test could pass
        // because nothing touched the path.
        Assert.Equal(SafeFile.Entry.Regular, SafeFile.KindOfEntry(Path.Combine(dir, OnlineLeaderboard.PendingFile)));
    }

    /// <summary>Another program's connection holding platform.db's write lock until it is disposed.</summary>
    private static SqliteConnection Lock(string db)
    {
        // Without pooling, disposing the connection really closes it and gives up the lock; a
        // pooled one could keep it open.
        var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // IMMEDIATE takes the write lock at once, whereas a plain BEGIN would wait until the first
        // write and lock nothing here.
        cmd.CommandText = "BEGIN IMMEDIATE";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>
    /// Serves for platform.db and for its -journal name. The score is added so that a write
    /// transaction takes place and not merely an open.
    /// </summary>
    private static void UseStore(string dir, Log log)
    {
        var store = new PlatformStore(Path.Combine(dir, PlatformStore.FileName), log);
        Assert.True(store.OpenAndCheck());
        store.AddScore("Leaderboard", store.LocalPlayerId(), "Ada", 10, DateTimeOffset.UtcNow);
    }

    [Theory]
    [MemberData(nameof(Writers))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_link_planted_as_a_file_the_game_writes_is_never_written_through(string file, Action<string, Log> write)
    {
        // Kept beside TempDir and not in it, so that a file turning up here can only have come
        // through the link.
        string outside = TempDir + "-outside";
        Directory.CreateDirectory(outside);
        try
        {
            string victim = Path.Combine(outside, "victim.txt");
            File.WriteAllText(victim, "keep me");
            // The mode is set outright so that it does not depend on the umask, and compared
            // later: a change of permissions that followed the link would alter the victim even
            // with its text intact.
            File.SetUnixFileMode(victim, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            string path = Path.Combine(TempDir, file);
            File.CreateSymbolicLink(path, victim);

            write(TempDir, TestLog);

            Assert.Equal("keep me", File.ReadAllText(victim));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(victim));
            // The path may now hold a plain file or nothing, but no longer the link.
            Assert.NotEqual(SafeFile.Entry.Link, SafeFile.KindOfEntry(path));
            // Only victim.txt may be here; a second file would mean that something was created
            // next to the link's target.
            Assert.Single(Directory.GetFiles(outside));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    [Fact]
    public void Two_copies_on_one_data_dir_never_lower_a_best_score_nor_undo_each_others_keys()
    {
        var first = new SettingsStore(SettingsPath, TestLog);
        // Both stores load before either writes, so each holds values in memory that the other's
        // saves make stale.
        var second = new SettingsStore(SettingsPath, TestLog);
        first.RaiseInt("HIGHSCORE", 5000);
        first.SetInt("MUSIC", 0);

        // The second copy read the file before the first wrote: its score is lower and its MUSIC stale.
        Assert.Equal(5000, second.RaiseInt("HIGHSCORE", 3000));
        // Saving SOUND must merge with the file as it is now; writing out all that second
        // remembers would drop the MUSIC that first saved.
        second.SetInt("SOUND", 0);
        first.RaiseInt("HIGHSCORE", 4000);

        var disk = new SettingsStore(SettingsPath, new Log());
        // The keys were stored as 0 and are read with a default of 1, so a lost key shows as 1 and
        // is not mistaken for the stored value.
        Assert.Equal((5000, 0, 0), (disk.GetInt("HIGHSCORE"), disk.GetInt("MUSIC", 1), disk.GetInt("SOUND", 1)));
        // RaiseInt returns the best score that stands afterwards: 5000 when 3000 was offered
        // above, 6000 here.
        Assert.Equal(6000, second.RaiseInt("HIGHSCORE", 6000));
        Assert.Equal(6000, new SettingsStore(SettingsPath, new Log()).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void The_second_copy_on_a_data_dir_is_told_once_that_another_holds_it()
    {
        // Does not log to a file, so the log read below holds only the second host's lines.
        using var first = new TestHost(new RuntimeOptions { DataDir = TempDir, LogToFile = false });
        using (var second = new TestHost(new RuntimeOptions { DataDir = TempDir, LogToFile = true }))
        {
            var log = File.ReadAllLines(Path.Combine(TempDir, FileLogSink.FileName));
            var told = Assert.Single(log, l => l.StartsWith(DataDirLock.HeldMessage, StringComparison.Ordinal));
            Assert.Contains(TempDir, told);
        }
        // Once the other copy has gone, a new start is told nothing.
        first.Dispose();
        // A new start begins a new log file, so the second host's message is no longer in the one
        // read here.
        using var third = new TestHost(new RuntimeOptions { DataDir = TempDir, LogToFile = true });
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(TempDir, FileLogSink.FileName)), l => l.StartsWith(DataDirLock.HeldMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_costs_the_log_its_lines_and_a_vanished_data_dir_is_said_once()
    {
        // The writer sits on a stream that refuses every byte; the path is only a name given to
        // the sink.
        var sink = new FileLogSink(new StreamWriter(new FullDisk()), "/full/voltaro.log");
        // 10,000 characters are more than StreamWriter's default buffer holds, so the stream is
        // reached during this call and not only on closing.
        sink.Write(new string('x', 10000));
        Assert.NotNull(sink.WriteError);
        // Closing a StreamWriter flushes it and meets the same error again, which must not escape
        // from Dispose.
        sink.Dispose();

        // The host has to start while the folder exists, so that the log and the settings are
        // already open when it vanishes.
        using var host = new TestHost(new RuntimeOptions { DataDir = TempDir, LogToFile = true });
        Directory.Delete(TempDir, recursive: true);
        // The data dir comes back as a plain file: nothing can be saved below it.
        File.WriteAllText(TempDir, "");
        try
        {
            host.Runtime.Log.Write("after the data dir went");
            host.Runtime.Settings.SetInt("HIGHSCORE", 1);
            host.Runtime.Settings.SetInt("MUSIC", 0);
            // Both SetInt calls fail to save, yet the message comes once. The value set is still
            // served from memory, as the next line shows.
            Assert.Single(host.LogLines, l => l.StartsWith(SaveFaults.Message, StringComparison.Ordinal));
            Assert.Equal(1, host.Runtime.Settings.GetInt("HIGHSCORE"));
        }
        finally
        {
            // The host is closed while the plain file still stands in the folder's place; only
            // then is the folder put back, so that TempDir exists again after the test.
            host.Dispose();
            File.Delete(TempDir);
            Directory.CreateDirectory(TempDir);
        }
    }

    [Fact]
    public void A_score_report_that_meets_a_locked_database_is_tried_again_later_off_the_frame()
    {
        using var host = PlatformFixture.Host(dataDir: TempDir);
        var gs = PlatformServices.Of(host.Runtime).GameServices;
        gs.Authenticate((_, _) => { });
        // Sign-in finishes while frames run, not inside Authenticate, so a second of frames has to
        // pass before it can be asserted.
        host.RunSeconds(1f);
        Assert.True(gs.IsAuthenticated());

        var results = new List<bool>();
        using (var locker = new SqliteConnection($"Data Source={Path.Combine(TempDir, PlatformStore.FileName)};Pooling=False"))
        {
            locker.Open();
            using (var cmd = locker.CreateCommand())
            {
                // EXCLUSIVE keeps other connections from writing and, with a rollback journal,
                // from reading too.
                cmd.CommandText = "BEGIN EXCLUSIVE";
                cmd.ExecuteNonQuery();
            }
            gs.ReportScore(777, "Leaderboard", (ok, _) => results.Add(ok));
            host.RunFrames(5);
            // No answer yet, not even false: a locked database delays the report and does not fail
            // it.
            Assert.Empty(results);
        }
        // The retry runs on a worker in real time while the frames go on.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Each pass runs ten frames and leaves the worker a moment. The deadline ends the loop if
        // no answer comes, and the assertion after it then fails.
        while (results.Count == 0 && DateTime.UtcNow < deadline)
        {
            host.RunFrames(10);
            Thread.Sleep(1);
        }
        // One success exactly: the tries that met the lock are not reported to the callback.
        Assert.Equal([true], results);
        var store = new PlatformStore(Path.Combine(TempDir, PlatformStore.FileName));
        Assert.Equal(777, store.BestOf("Leaderboard", gs.LocalPlayer.Id)!.Value.Score);
    }

    [Fact]
    public void An_online_report_that_meets_a_locked_database_waits_off_the_frame_and_goes_out_once_the_lock_is_gone()
    {
        string db = Path.Combine(TempDir, PlatformStore.FileName);
        var service = new FakeLeaderboardService();
        // Has no using, because Waiting is read after the lock has gone and the dispose must come
        // before the outbox is checked.
        var online = new OnlineLeaderboard(new Uri("http://leaderboard.test/"), TempDir, "Ada", new OnlineOutbox(db), TestLog.Write, service);
        using (var locker = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            locker.Open();
            using (var cmd = locker.CreateCommand())
            {
                cmd.CommandText = "BEGIN IMMEDIATE";
                cmd.ExecuteNonQuery();
            }
            // The hand-over itself touches no file: the frame that reports never meets the lock.
            online.Report("Leaderboard", 4321);
            // Held longer than the sender waits on it (a second), so its first try fails and is tried again.
            Assert.False(service.WaitForScores(1, TimeSpan.FromSeconds(2.5)));
            // The report is neither sent nor dropped: it still counts as waiting.
            Assert.Equal(1, online.Waiting);
        }
        Assert.True(service.WaitForScores(1, TimeSpan.FromSeconds(20)));
        Assert.Equal(0, online.Waiting);
        online.Dispose();
        Assert.Equal([4321], service.Scores);
        Assert.Empty(new OnlineOutbox(db).Pending());
        // The lock caused several failed tries, but only one line is logged for the report.
        Assert.Single(Sink.Lines, l => l.Contains("waits to be queued", StringComparison.Ordinal));

        // Locked to the end of the run: the report is in the queue for the next run.
        var second = new OnlineLeaderboard(new Uri("http://leaderboard.test/"), TempDir, "Ada", new OnlineOutbox(db), TestLog.Write, service);
        using (var locker = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            locker.Open();
            using var cmd = locker.CreateCommand();
            cmd.CommandText = "BEGIN IMMEDIATE";
            cmd.ExecuteNonQuery();
            second.Report("Leaderboard", 5000);
            Thread.Sleep(300);
            // The lock is given up before second is disposed, so the report can still be queued or
            // sent while it closes.
            cmd.CommandText = "ROLLBACK";
            cmd.ExecuteNonQuery();
        }
        second.Dispose();
        // Timing decides between two valid ends: 5000 was sent, or it is the one report in the
        // outbox. Single throws if the outbox is empty or holds more.
        Assert.True(service.Scores.Count == 2 || new OnlineOutbox(db).Pending().Single().Score == 5000);
    }

    [Fact]
    public void Online_reports_that_meet_a_lock_held_past_the_end_of_their_runs_are_sent_once_by_the_next_free_run()
    {
        string db = Path.Combine(TempDir, PlatformStore.FileName);
        string pending = Path.Combine(TempDir, OnlineLeaderboard.PendingFile);
        var service = new FakeLeaderboardService();
        // Each call is a new run on the same folder and service, so the service's scores add up
        // across runs.
        OnlineLeaderboard Run() => new(new Uri("http://leaderboard.test/"), TempDir, "Ada", new OnlineOutbox(db), TestLog.Write, service);

        // Two runs in a row end with the file still locked: the second keeps the first one's report as well.
        foreach (long score in new long[] { 5000, 6000 })
        {
            // Declared before online and so released after it: the leaderboard has to close with
            // the database still locked.
            using var locker = Lock(db);
            using var online = Run();
            online.Report("Leaderboard", score);
        }
        Assert.True(File.Exists(pending));
        // The reports never reached the database; they are in the pending file alone, and service
        // has received none.
        Assert.Empty(new OnlineOutbox(db).Pending());
        Assert.Empty(service.Scores);
        Assert.Single(Sink.Lines, l => l.Contains("scores 5000, 6000 kept in '" + pending + "' for the next run", StringComparison.Ordinal));

        // The next run with the file free sends both, each once, and removes the pending file.
        using (var online = Run())
            Assert.True(service.WaitForScores(2, TimeSpan.FromSeconds(20)));
        // Oldest first, and each one once, although 5000 was carried through two runs.
        Assert.Equal([5000, 6000], service.Scores);
        Assert.False(File.Exists(pending));
        Assert.Empty(new OnlineOutbox(db).Pending());

        // One more run with a new report shows that the earlier two are not sent again: the total
        // is three scores and not five.
        using (var online = Run())
        {
            online.Report("Leaderboard", 7000);
            Assert.True(service.WaitForScores(3, TimeSpan.FromSeconds(20)));
        }
        Assert.Equal([5000, 6000, 7000], service.Scores);
    }

    /// <summary>
    /// CanWrite must be true, as StreamWriter's constructor rejects a stream that cannot be
    /// written. Write and Flush both throw, so the error comes up whichever of them the writer
    /// reaches first.
    /// </summary>
    private sealed class FullDisk : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() => throw new IOException("No space left on device");
        public override int Read(byte[] buffer, int offset, int count) => 0;
        public override long Seek(long offset, SeekOrigin origin) => 0;
        public override void SetLength(long value) { }
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }
}
