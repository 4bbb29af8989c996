using System.Text.RegularExpressions;

namespace Voltaro.Game.Tests.Whole;

/// <summary>
/// One seed, two processes: a whole autoplayed tournament must write the same log. In one process the
/// physics repeated itself even when its contact order hung on something each process sets afresh, so only
/// separate processes show it.
/// </summary>
public sealed partial class ProcessDeterminismTests
{
    [GeneratedRegex("id=[A-Z0-9]+")]
    private static partial Regex PlayerId();

    [Fact]
    public async Task The_same_seed_plays_the_same_tournament_in_two_processes()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Voltaro.exe" : "Voltaro");
        Assert.True(File.Exists(exe), "the game is built next to the tests: " + exe);
        var runs = await Task.WhenAll(Run(exe), Run(exe));
        // The local player's id is made once per install, so it differs on purpose.
        var a = runs[0].Select(l => PlayerId().Replace(l, "id=*")).ToList();
        var b = runs[1].Select(l => PlayerId().Replace(l, "id=*")).ToList();
        Assert.Contains(a, l => l.StartsWith("GOALLL", StringComparison.Ordinal));
        int first = Enumerable.Range(0, Math.Min(a.Count, b.Count)).FirstOrDefault(i => a[i] != b[i], -1);
        Assert.True(first < 0 && a.Count == b.Count,
            first < 0 ? $"{a.Count} lines against {b.Count}" : $"line {first + 1}: '{a[first]}' against '{b[first]}'");
    }

    private static async Task<string[]> Run(string exe)
    {
        string dir = Path.Combine(Path.GetTempPath(), "voltaro-det-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            return await HeadlessProcess.RunTournament(exe, dir);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
