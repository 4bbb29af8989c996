using Voltaro.Engine;
using Voltaro.Engine.Diagnostics;

namespace Voltaro.Testing;

/// <summary>
/// A headless run for one test, in a fresh temp data dir with a fixed seed. At its end (Dispose) it fails
/// the test on any fault the log took that the test did not declare with <see cref="ExpectFault"/>; a declared
/// fault that never came fails it too. Faults are kept apart from the memory log, so clearing that hides none.
/// </summary>
public class TestHost : HeadlessHost
{
    private readonly FaultWatch _faults;

    /// <summary>A run in a fresh temp data dir (removed at the end), or in <paramref name="dataDir"/>, which outlives it.</summary>
    public TestHost(int seed = 1, string? language = "English", string? dataDir = null)
        : this(new RuntimeOptions { DataDir = dataDir ?? NewTempDir(), Seed = seed, LanguageOverride = language, LogToFile = false },
            ownsDataDir: dataDir == null)
    {
    }

    public TestHost(RuntimeOptions options, bool ownsDataDir = false) : base(options)
    {
        OwnsDataDir = ownsDataDir;
        _faults = new FaultWatch(Runtime.Log);
    }

    /// <summary>Every fault line logged so far.</summary>
    public IReadOnlyList<string> Faults => _faults.Lines;

    /// <summary>A fault containing <paramref name="part"/> is this test's own; it must be logged before the end.</summary>
    public void ExpectFault(string part) => _faults.Expect(part);

    /// <summary>Fails now on an undeclared fault (the end of the test checks again, expected ones included).</summary>
    public void AssertNoFaults() => _faults.ThrowIfUnexpected();

    public static string NewTempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    protected override void Dispose(bool disposing)
    {
        var problem = disposing ? _faults.Problem() : null;
        base.Dispose(disposing);
        if (problem != null) throw new FaultLoggedException(problem);
    }
}

/// <summary>A test's run logged a fault it did not declare, or missed one it did.</summary>
public sealed class FaultLoggedException(string message) : Exception(message);

/// <summary>
/// Collects the fault lines of a log and judges them against the faults a test declared. Also reads a log
/// file written by a whole run of the game (<see cref="Check"/>).
/// </summary>
public sealed class FaultWatch : ILogSink
{
    private readonly List<string> _lines = new();
    private readonly List<string> _expected = new();

    public FaultWatch() { }

    public FaultWatch(Log log) => log.AddSink(this);

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        if (IsFault(line)) _lines.Add(line);
    }

    public static bool IsFault(string line) => line.StartsWith(Log.FaultPrefix, StringComparison.Ordinal);

    public void Expect(string part) => _expected.Add(part);

    /// <summary>What is wrong at the end of a test, or null.</summary>
    public string? Problem()
    {
        var unexpected = _lines.Where(l => !_expected.Any(e => l.Contains(e, StringComparison.Ordinal))).Take(3).ToList();
        if (unexpected.Count > 0) return "the log took a fault the test did not expect:\n" + string.Join("\n", unexpected);
        var missing = _expected.Where(e => !_lines.Any(l => l.Contains(e, StringComparison.Ordinal))).ToList();
        if (missing.Count > 0) return "an expected fault was never logged: " + string.Join(", ", missing);
        return null;
    }

    public void ThrowIfUnexpected()
    {
        var unexpected = _lines.FirstOrDefault(l => !_expected.Any(e => l.Contains(e, StringComparison.Ordinal)));
        if (unexpected != null) throw new FaultLoggedException("the log took a fault the test did not expect:\n" + unexpected);
    }

    /// <summary>Fails on any fault in lines written elsewhere (a run's log file), unless declared in <paramref name="expected"/>.</summary>
    public static void Check(IEnumerable<string> lines, params string[] expected)
    {
        var watch = new FaultWatch();
        foreach (var e in expected) watch.Expect(e);
        foreach (var l in lines) watch.Write(l);
        if (watch.Problem() is { } problem) throw new FaultLoggedException(problem);
    }
}
