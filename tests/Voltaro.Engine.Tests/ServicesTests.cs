/*
 * Runs the settings store, the seeded random source, the language lookup and the log file sink on
 * fixed inputs. The settings and log tests each work in a temp folder with a fresh GUID in its
 * name; xUnit builds a new instance of the class for every case, so no two cases share files, and
 * Dispose deletes the folder. Settings are checked by opening another store on the same path, so
 * the values come from disk and not from the first store's memory. The random and language tests
 * use no folder and compare results with fixed expectations or with a second generator.
 */
using System.Text.Json;
using Voltaro.Engine;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Storage;
using Voltaro.Engine.Timing;

namespace Voltaro.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voltaro-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // Attached before a test builds its store, so a line logged while the store is loading its
        // file is already caught in _lines.
        _log.AddSink(_lines);
    }

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_reload_from_disk_with_their_types()
    {
        var s = new SettingsStore(FilePath, _log);
        s.SetInt("HIGHSCORE", 460);
        s.SetString("MobileControlType", "TiltToSteer");
        s.SetInt("MUSIC", 1);
        // Set and then deleted, so the reload also shows that a removal reaches the file and not
        // just the memory of s.
        s.DeleteKey("MUSIC");

        var again = new SettingsStore(FilePath, _log);
        Assert.Equal(460, again.GetInt("HIGHSCORE"));
        Assert.Equal("TiltToSteer", again.GetString("MobileControlType"));
        Assert.False(again.HasKey("MUSIC"));
        // The raw JSON is checked too, because GetInt alone could not tell a stored 460 from a
        // stored "460".
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("HIGHSCORE").ValueKind);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("MobileControlType").ValueKind);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_read_of_the_wrong_type_gives_the_default()
    {
        var s = new SettingsStore(FilePath, _log);
        s.SetString("SOUND", "loud");
        s.SetInt("SetupControls", 3);
        // The key exists but holds text, so the caller's 7 comes back; without a default argument,
        // as for "missing" below, the result is 0.
        Assert.Equal(7, s.GetInt("SOUND", 7));
        Assert.Equal("none", s.GetString("SetupControls", "none"));
        Assert.Equal(0, s.GetInt("missing"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_logged_and_defaults_used(string content)
    {
        // The cases cover broken syntax, sound JSON whose root is an array or a string, and an
        // empty file: only an object is accepted as the root.
        File.WriteAllText(FilePath, content);
        var s = new SettingsStore(FilePath, _log);
        Assert.False(s.HasKey("HIGHSCORE"));
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".bad-*"));
        Assert.Contains(_lines.Lines, l => l.Contains("moved aside"));
        s.SetInt("HIGHSCORE", 5);
        Assert.Equal(5, new SettingsStore(FilePath, _log).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void Integers_beyond_32_bits_and_odd_types_are_ignored_not_fatal()
    {
        // 99999999999 is above int.MaxValue (2147483647), so that key counts as absent, while
        // REVIEW beside it still loads and the file stays where it is.
        File.WriteAllText(FilePath, "{\"HIGHSCORE\": 99999999999, \"REVIEW\": 1, \"X\": [1], \"Y\": true}");
        var s = new SettingsStore(FilePath, _log);
        Assert.False(s.HasKey("HIGHSCORE"));
        Assert.Equal(1, s.GetInt("REVIEW"));
        Assert.Empty(Directory.GetFiles(_dir, "*.bad-*"));
    }
}

public sealed class RandomAndLanguageTests
{
    [Fact]
    public void Integer_range_is_half_open_and_float_range_inclusive()
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 4));
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, seen);
        // An empty integer range gives its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void One_seed_reproduces_the_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void Neighbouring_seeds_give_unrelated_first_draws()
    {
        // Consecutive small seeds must not put one team in the same shuffle slot far more often than chance:
        // over 2,000 seeds the first draw of 0..31 should spread like 2,000 fair draws.
        var counts = new int[32];
        for (int seed = 1; seed <= 2000; seed++) counts[new GameRandom(seed).Range(0, 32)]++;
        // A fair spread puts 62.5 draws in each slot. A slot with 80 adds 17.5 * 17.5 / 62.5 = 4.9
        // to the sum, so a few crowded slots are enough to pass the limit.
        double expected = 2000.0 / 32, chi2 = counts.Sum(c => (c - expected) * (c - expected) / expected);
        // 31 degrees of freedom: above 61.1 happens by chance one time in a thousand.
        Assert.True(chi2 < 61.1, $"chi-squared {chi2:0.0} over the first draws of seeds 1..2000");
        Assert.NotEqual(new GameRandom(1).Range(0, 1_000_000), new GameRandom(2).Range(0, 1_000_000));
    }

    [Fact]
    public void A_derived_stream_does_not_move_with_the_draws_of_the_shared_one()
    {
        var quiet = new GameRandom(7);
        var busy = new GameRandom(7);
        // Moves busy 37 draws ahead of quiet; equal derived streams then show that Derive depends
        // on the seed and the name, not on the position.
        for (int i = 0; i < 37; i++) busy.Range(0, 100);
        var a = quiet.Derive("tournament");
        var b = busy.Derive("tournament");
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        // A stream of another name, or of the same name under another seed, draws differently.
        Assert.NotEqual(Draws(new GameRandom(7).Derive("tournament")), Draws(new GameRandom(7).Derive("match")));
        Assert.NotEqual(Draws(new GameRandom(7).Derive("tournament")), Draws(new GameRandom(8).Derive("tournament")));
    }

    /// <summary>
    /// Eight draws are joined into one text because two different streams may well agree on a
    /// single draw.
    /// </summary>
    private static string Draws(GameRandom r) => string.Join(",", Enumerable.Range(0, 8).Select(_ => r.Range(0, 1000)));

    [Theory]
    [InlineData("tr_TR.UTF-8", null, null, "Turkish")]
    [InlineData(null, "ja_JP.UTF-8", "en_US.UTF-8", "Japanese")]
    [InlineData(null, null, "de_DE.UTF-8", "German")]
    [InlineData("C", null, "tr_TR.UTF-8", "English")]
    [InlineData(null, null, "fr_FR@euro", "French")]
    [InlineData(null, null, "xx_YY", "English")]
    public void Locale_variables_are_read_in_posix_order(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // A variable given as null counts as unset and the next is asked. "C" in LC_ALL is set, so
        // it gives English even though LANG says Turkish.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData("turkish", "Turkish")]
    [InlineData("ja", "Japanese")]
    [InlineData("German", "German")]
    public void An_override_wins_in_any_spelling(string given, string expected) =>
        Assert.Equal(expected, DeviceLanguage.Resolve(given));
}

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Not created here: the sink has to make the folder itself, or its first write and the Delete
    /// in Dispose would fail.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "voltaro-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_file_sink_keeps_this_run_and_the_previous_one()
    {
        // Each sink is closed before the next opens. Every start shifts the current log to the
        // previous name, so the third drops "first run".
        using (var first = new FileLogSink(_dir)) first.Write("first run");
        using (var second = new FileLogSink(_dir)) second.Write("second run");
        using (var third = new FileLogSink(_dir)) third.Write("third run");
        Assert.Equal("third run", File.ReadAllText(Path.Combine(_dir, FileLogSink.FileName)).Trim());
        Assert.Equal("second run", File.ReadAllText(Path.Combine(_dir, FileLogSink.PreviousFileName)).Trim());
    }
}
