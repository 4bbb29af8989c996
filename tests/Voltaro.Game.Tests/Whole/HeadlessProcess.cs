using System.Diagnostics;

namespace Voltaro.Game.Tests.Whole;

/// <summary>The built game run as a process: a seeded headless autoplay tournament into a data dir.</summary>
internal static class HeadlessProcess
{
    /// <summary>Runs it to its end (two minutes at most), checks it exited 0 with no fault line, and returns its log.</summary>
    public static async Task<string[]> RunTournament(string exe, string dataDir)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--headless", "--autoplay", "--seed", "5", "--data-dir", dataDir }) start.ArgumentList.Add(arg);
        using var p = Process.Start(start)!;
        var drain = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        await drain;
        Assert.Equal(0, p.ExitCode);
        var log = await File.ReadAllLinesAsync(Path.Combine(dataDir, "voltaro.log"));
        FaultWatch.Check(log);
        return log;
    }
}
