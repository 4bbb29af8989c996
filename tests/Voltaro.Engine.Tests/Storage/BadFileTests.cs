/*
 * Drives one theory from a table in which each row holds a label, a file name, an action that
 * plants the file and the outcome expected. Check then opens the code that owns the file, asserts
 * the values it gives and that it can still be used, and collects the log lines; a second switch,
 * on the outcome, checks those lines and whether a .bad- entry lies beside the file. Lines empties
 * the shared Sink as it copies, so the moment it is called decides which messages are counted.
 * Streams that must stay open during a case are kept in Held and released when the case ends.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Voltaro.Engine.Diagnostics;
using Voltaro.Platform;
using Voltaro.Engine.Storage;
using Voltaro.Engine.Tests.Platform;

namespace Voltaro.Engine.Tests.Storage;

/// <summary>
/// Every file the game reads at start, planted bad in every way seen so far. Each case must start on defaults
/// (or the good part of the file), log one line naming the file, and leave a store that works.
/// </summary>
public sealed class BadFileTests : TempStorage
{
    public BadFileTests() : base("voltaro-bad-") { }

    /// <summary>What the game must make of the planted file.</summary>
    public enum Outcome
    {
        /// <summary>Read as it is: no log line.</summary>
        Read,
        /// <summary>Moved aside beside the fresh file, one line, defaults.</summary>
        MovedAside,
        /// <summary>Left where it is (never opened), one line, defaults.</summary>
        LeftInPlace,
        /// <summary>Read; the fields named take their defaults, one line each.</summary>
        FieldsDefaulted,
        /// <summary>Read; a value the game cannot take is kept in the file as written, one line; a best score below it never replaces it.</summary>
        KeptAsWritten,
    }

    /// <summary>
    /// The UTF-8 byte-order mark. Fixtures put it before sound JSON, which must then be read as if
    /// the mark were not there.
    /// </summary>
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    /// <summary>
    /// The planted identity names the same address that Check connects to, so a differing address
    /// cannot be why it is refused.
    /// </summary>
    private const string OnlineUrl = "http://leaderboard.test/";
    // One report an earlier run kept because platform.db was locked to its end.
    private const string KeptReport = "[{\"key\": \"k77\", \"board\": \"Leaderboard\", \"score\": 77, \"at\": \"2025-05-01T10:00:00+00:00\"}]";

    /// <summary>
    /// The actions run only when the theory calls them with the full path. Oversized files pass the
    /// cap narrowly: the settings text is MaxFileBytes letters plus 9 bytes of JSON around them,
    /// the pending one the cap plus 2. Both are well-formed, so size alone can be the reason for
    /// refusal. KeptReport[..30] ends inside the board name, after "Lead. The header-only database
    /// has the 16 bytes of SQLite's signature and 84 zeros, the full 100-byte header with no page
    /// content behind it.
    /// </summary>
    public static TheoryData<string, string, Action<string>, Outcome> Fixtures => new()
    {
        { "settings: invalid UTF-8", SettingsStore.FileName, p => File.WriteAllBytes(p, [.. "{\"HIGHSCORE\": \""u8, 0xFF, 0xFE, .. "\"}"u8]), Outcome.MovedAside },
        { "settings: byte-order mark", SettingsStore.FileName, p => File.WriteAllBytes(p, [.. Bom, .. "{\"HIGHSCORE\": 4321}"u8]), Outcome.Read },
        { "settings: truncated", SettingsStore.FileName, p => File.WriteAllText(p, "{\"HIGHSCORE\": 43"), Outcome.MovedAside },
        { "settings: larger than the cap", SettingsStore.FileName, p => File.WriteAllText(p, "{\"X\": \"" + new string('a', (int)SettingsStore.MaxFileBytes) + "\"}"), Outcome.MovedAside },
        { "settings: a folder", SettingsStore.FileName, p => Directory.CreateDirectory(p), Outcome.MovedAside },
        { "settings: a named pipe", SettingsStore.FileName, MakeFifo, Outcome.LeftInPlace },
        { "settings: a link to /dev/zero", SettingsStore.FileName, p => File.CreateSymbolicLink(p, "/dev/zero"), Outcome.LeftInPlace },
        { "settings: best score 900000.0", SettingsStore.FileName, p => File.WriteAllText(p, "{\"HIGHSCORE\": 900000.0}"), Outcome.KeptAsWritten },
        { "settings: best score 3000000000", SettingsStore.FileName, p => File.WriteAllText(p, "{\"HIGHSCORE\": 3000000000}"), Outcome.KeptAsWritten },
        { "settings: best score \"5000\"", SettingsStore.FileName, p => File.WriteAllText(p, "{\"HIGHSCORE\": \"5000\"}"), Outcome.KeptAsWritten },
        { "settings: bytes after the object", SettingsStore.FileName, p => File.WriteAllText(p, "{\"HIGHSCORE\": 4321}\n{\"HIGHSCORE\": 5}"), Outcome.MovedAside },
        { "settings: cannot be read (mode 000)", SettingsStore.FileName, MakeUnreadable, Outcome.MovedAside },
        { "services: null section and field", ServicesConfig.FileName, p => File.WriteAllText(p, "{\"primary\": null, \"gameServices\": {\"playerName\": null}}"), Outcome.FieldsDefaulted },
        { "services: durations out of range", ServicesConfig.FileName, p => File.WriteAllText(p, "{\"primary\": {\"interstitial\": {\"showSeconds\": 1e30}}, \"fallback\": {\"videoSeconds\": -1}}"), Outcome.FieldsDefaulted },
        { "services: byte-order mark", ServicesConfig.FileName, p => File.WriteAllBytes(p, [.. Bom, .. "{\"gameServices\": {\"playerName\": \"Ada\"}}"u8]), Outcome.Read },
        { "services: invalid UTF-8", ServicesConfig.FileName, p => File.WriteAllBytes(p, [.. "{\"gameServices\": {\"playerName\": \""u8, 0xFF, .. "\"}}"u8]), Outcome.LeftInPlace },
        { "services: a named pipe", ServicesConfig.FileName, MakeFifo, Outcome.LeftInPlace },
        { "identity: a link to /dev/zero", OnlineLeaderboard.IdentityFile, p => File.CreateSymbolicLink(p, "/dev/zero"), Outcome.MovedAside },
        { "identity: a named pipe", OnlineLeaderboard.IdentityFile, MakeFifo, Outcome.MovedAside },
        { "identity: a folder", OnlineLeaderboard.IdentityFile, p => Directory.CreateDirectory(p), Outcome.MovedAside },
        { "identity: a token with non-ASCII bytes", OnlineLeaderboard.IdentityFile, p => File.WriteAllText(p, "{\"url\": \"" + OnlineUrl + "\", \"playerId\": \"P0\", \"token\": \"tök\u00e9n\"}"), Outcome.MovedAside },
        { "identity: larger than the cap", OnlineLeaderboard.IdentityFile, p => File.WriteAllText(p, new string(' ', (int)OnlineLeaderboard.MaxIdentityBytes + 1)), Outcome.MovedAside },
        { "pending reports: as the game writes them", OnlineLeaderboard.PendingFile, p => File.WriteAllText(p, KeptReport), Outcome.Read },
        { "pending reports: truncated", OnlineLeaderboard.PendingFile, p => File.WriteAllText(p, KeptReport[..30]), Outcome.MovedAside },
        { "pending reports: a key with non-ASCII bytes", OnlineLeaderboard.PendingFile, p => File.WriteAllText(p, KeptReport.Replace("k77", "ké77", StringComparison.Ordinal)), Outcome.MovedAside },
        { "pending reports: a report without a board", OnlineLeaderboard.PendingFile, p => File.WriteAllText(p, "[{\"key\": \"k77\", \"score\": 77}]"), Outcome.MovedAside },
        { "pending reports: larger than the cap", OnlineLeaderboard.PendingFile, p => File.WriteAllText(p, "[" + new string(' ', (int)OnlineLeaderboard.MaxPendingBytes) + "]"), Outcome.MovedAside },
        { "pending reports: a link to a good file elsewhere", OnlineLeaderboard.PendingFile, p => { File.WriteAllText(p + ".elsewhere", KeptReport); File.CreateSymbolicLink(p, p + ".elsewhere"); }, Outcome.MovedAside },
        { "pending reports: a link to /dev/zero", OnlineLeaderboard.PendingFile, p => File.CreateSymbolicLink(p, "/dev/zero"), Outcome.MovedAside },
        { "pending reports: a named pipe", OnlineLeaderboard.PendingFile, MakeFifo, Outcome.MovedAside },
        { "pending reports: a folder", OnlineLeaderboard.PendingFile, p => Directory.CreateDirectory(p), Outcome.MovedAside },
        { "platform.db: garbage", PlatformStore.FileName, p => File.WriteAllBytes(p, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray()), Outcome.MovedAside },
        { "platform.db: header only", PlatformStore.FileName, p => File.WriteAllBytes(p, [.. "SQLite format 3\0"u8, .. new byte[84]]), Outcome.MovedAside },
        { "platform.db: truncated", PlatformStore.FileName, p => WriteTruncatedDatabase(p), Outcome.MovedAside },
        { "platform.db: a folder", PlatformStore.FileName, p => Directory.CreateDirectory(p), Outcome.MovedAside },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_bad_file_gives_defaults_one_line_and_a_store_that_works(string name, string file, Action<string> plant, Outcome outcome)
    {
        string path = Path.Combine(TempDir, file);
        // Set before planting, so that MakeUnreadable adds its stream to this very list and the
        // finally block below finds it.
        Held.Value = [];
        plant(path);
        // The streams stay open through Check, since the lock they hold is part of the case, and
        // are released even when an assertion fails.
        try { Check(name, file, path, outcome); }
        finally { foreach (var h in Held.Value) h.Dispose(); }
    }

    /// <summary>
    /// Works in two steps: the first switch exercises the file's owner and fills lines, the second
    /// compares lines and the folder with the outcome. name serves only as the message of a failing
    /// assertion.
    /// </summary>
    private void Check(string name, string file, string path, Outcome outcome)
    {

        List<string> lines;
        switch (file)
        {
            case SettingsStore.FileName:
                var settings = new SettingsStore(path, TestLog);
                // Taken straight after the load, before the writes below can log anything of their
                // own.
                lines = Lines();
                // 4321 stands in the byte-order-mark fixture, the one settings row expected to be
                // read; under the other outcomes the key must look unset and give 0.
                Assert.Equal(outcome == Outcome.Read ? 4321 : 0, settings.GetInt("HIGHSCORE"));
                settings.SetInt("REVIEW", 1);
                // The store must still save after a bad load. The second store gets a Log of its
                // own, so its messages do not reach Sink and upset the count.
                Assert.Equal(1, new SettingsStore(path, new Log()).GetInt("REVIEW"));
                Assert.Equal(outcome == Outcome.Read ? 4321 : 0, new SettingsStore(path, new Log()).GetInt("HIGHSCORE"));
                if (outcome == Outcome.KeptAsWritten)
                {
                    // Read after REVIEW was saved, so the file has already been rewritten once
                    // with the odd value in it.
                    string held = File.ReadAllText(path);
                    // A tournament's new best: 1990 is below every one of these.
                    settings.RaiseInt("HIGHSCORE", 1990);
                    // Adds what the writes logged, so the single line demanded below covers the
                    // load, the save and the raise together.
                    lines.AddRange(Lines());
                    using var before = JsonDocument.Parse(held);
                    using var after = JsonDocument.Parse(File.ReadAllText(path));
                    // Raw text is compared, not the number: 900000.0 must not come back as 900000,
                    // nor "5000" without its quotes.
                    Assert.Equal(before.RootElement.GetProperty("HIGHSCORE").GetRawText(), after.RootElement.GetProperty("HIGHSCORE").GetRawText());
                }
                break;
            case ServicesConfig.FileName:
                var config = ServicesConfig.Load(TempDir, TestLog);
                lines = Lines();
                // "primary": null must still give a usable section, since callers reach through it
                // without a null check, as the next line does.
                Assert.NotNull(config.Primary.Interstitial);
                // Compared with a newly built config instead of a literal, so the test follows
                // when a default is changed.
                Assert.Equal(new AdKindConfig().ShowSeconds, config.Primary.Interstitial.ShowSeconds);
                Assert.Equal(new FallbackAdsConfig().VideoSeconds, config.Fallback.VideoSeconds);
                Assert.Equal(outcome == Outcome.Read ? "Ada" : "Player", config.GameServices.PlayerName);
                break;
            case OnlineLeaderboard.IdentityFile:
                // The game registers anew and the report queued meanwhile goes out.
                var service = new FakeLeaderboardService();
                var outbox = new OnlineOutbox(Path.Combine(TempDir, PlatformStore.FileName));
                using (var online = new OnlineLeaderboard(new Uri(OnlineUrl), TempDir, "Ada", outbox, TestLog.Write, service))
                {
                    online.Report("Leaderboard", 1234);
                    Assert.True(service.WaitForScores(1, TimeSpan.FromSeconds(20)), name);
                }
                Assert.Equal([1234], service.Scores);
                // One registration: the refused identity is replaced once, and the new one serves
                // for the report.
                Assert.Equal(1, service.Registrations);
                // Other messages may be logged while the leaderboard runs; only lines naming the
                // identity file count towards the outcome. They are taken after the dispose, so
                // closing is covered as well.
                lines = Lines().Where(l => l.Contains(OnlineLeaderboard.IdentityFile, StringComparison.Ordinal)).ToList();
                // Where a link, pipe or folder was planted, a plain file must now stand, which
                // shows that the new identity was saved.
                Assert.Equal(SafeFile.Entry.Regular, SafeFile.KindOfEntry(path));
                break;
            case OnlineLeaderboard.PendingFile:
                // A good file's report goes out before the new one and the file goes; a bad one costs only itself.
                var board = new FakeLeaderboardService();
                // The order matters, as Assert.Equal compares the sequences item by item: the kept
                // 77 has to go out before the new 1234.
                long[] sent = outcome == Outcome.Read ? [77, 1234] : [1234];
                var queue = new OnlineOutbox(Path.Combine(TempDir, PlatformStore.FileName));
                using (var online = new OnlineLeaderboard(new Uri(OnlineUrl), TempDir, "Ada", queue, TestLog.Write, board))
                {
                    online.Report("Leaderboard", 1234);
                    Assert.True(board.WaitForScores(sent.Length, TimeSpan.FromSeconds(20)), name);
                }
                Assert.Equal(sent, board.Scores);
                // Nothing may stay queued after sending, or the next run would send it again.
                Assert.Empty(queue.Pending());
                lines = Lines().Where(l => l.Contains(OnlineLeaderboard.PendingFile, StringComparison.Ordinal)).ToList();
                Assert.False(SafeFile.Exists(path));
                break;
            default:
                // platform.db is the one file name of Fixtures without a case of its own.
                var store = new PlatformStore(path, TestLog);
                // True is expected even for garbage: the bad database is moved aside and a new one
                // opened in the same call, so the score below can be stored.
                Assert.True(store.OpenAndCheck(), name);
                lines = Lines();
                string id = store.LocalPlayerId();
                store.AddScore("Leaderboard", id, "Player", 900, DateTimeOffset.UtcNow);
                Assert.Equal(900, store.BestOf("Leaderboard", id)!.Value.Score);
                break;
        }

        // Entries and not only files are listed, because a planted folder is still a folder after
        // it has been moved aside.
        var aside = Directory.GetFileSystemEntries(TempDir, file + ".bad-*");
        switch (outcome)
        {
            case Outcome.Read:
                Assert.Empty(lines);
                Assert.Empty(aside);
                break;
            case Outcome.MovedAside:
                Assert.Single(lines);
                Assert.Contains(path, lines[0]);
                Assert.Contains("moved aside", lines[0]);
                Assert.Single(aside);
                break;
            case Outcome.LeftInPlace:
                // The line must name the path, but no .bad- entry may appear: the file is reported
                // and not touched.
                Assert.Single(lines);
                Assert.Contains(path, lines[0]);
                Assert.Empty(aside);
                break;
            case Outcome.KeptAsWritten:
                Assert.Single(lines);
                Assert.Contains(path, lines[0]);
                Assert.Contains("'HIGHSCORE'", lines[0]);
                Assert.Empty(aside);
                break;
            case Outcome.FieldsDefaulted:
                // Both fixtures with this outcome hold two faults, for example showSeconds 1e30
                // and videoSeconds -1, and each is reported on its own line.
                Assert.Equal(2, lines.Count);
                Assert.All(lines, l => Assert.Contains(path, l));
                // The quote is left open on purpose of the match: it fits 'primary' alone as well
                // as a longer path that begins with it.
                Assert.Contains(lines, l => l.Contains("'primary", StringComparison.Ordinal));
                Assert.Empty(aside);
                break;
        }
    }

    /// <summary>
    /// Returns what was logged since the last call and empties Sink, so two calls in one case never
    /// count the same line twice.
    /// </summary>
    private List<string> Lines()
    {
        var copy = Sink.Lines.ToList();
        Sink.Clear();
        return copy;
    }

    // Files a fixture holds open for the length of its test.
    private static readonly AsyncLocal<List<IDisposable>> Held = new();

    /// <summary>Mode 000; root reads through that, so the file is also held locked by "another program".</summary>
    private static void MakeUnreadable(string path)
    {
        // The content is sound, so a store that managed to read it would give 4321 where Check
        // expects 0.
        File.WriteAllText(path, "{\"HIGHSCORE\": 4321, \"MUSIC\": 0}");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        // An effective user id of 0 is root, whom mode 000 does not stop. FileShare.None then
        // makes another open from .NET fail, so the case holds for root as well.
        if (geteuid() == 0)
            (Held.Value ??= []).Add(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>
    /// Runs the mkfifo program, as the File class has no call for it. Opening a pipe that has no
    /// writer blocks, so code that does not look at the kind of entry first would hang here instead
    /// of failing.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Builds a real database beside path and writes its first half to path. The names alone take
    /// 200 * 200 = 40,000 bytes, so the cut falls well behind the header, which stays intact: the
    /// damage shows only when the content is checked.
    /// </summary>
    private static void WriteTruncatedDatabase(string path)
    {
        string whole = path + ".whole";
        var store = new PlatformStore(whole);
        for (int i = 0; i < 200; i++) store.AddScore("Leaderboard", "P" + i, new string('n', 200), i, DateTimeOffset.UtcNow);
        // Closes the pooled connections that would otherwise keep the file open while it is read
        // and deleted.
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(whole);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        File.Delete(whole);
    }
}
