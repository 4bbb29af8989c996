using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Voltaro.Game;
using Voltaro.Game.Tournament;
using Voltaro.Platform;

namespace Voltaro.Bench;

/// <summary>
/// A tournament's end (a new best score: the local board's write and the online board's queue) while another
/// process holds platform.db with BEGIN IMMEDIATE and an online board is set: the worst frame around it.
/// </summary>
internal static class LockedEnd
{
    private const int FramesAfter = 600;

    public static void Run(bool locked, bool online)
    {
        using var game = new BenchGame(seed: 5, prepare: dir =>
        {
            // Nothing listens there: the sender's tries fail at once, off the frame.
            if (online) File.WriteAllText(Path.Combine(dir, ServicesConfig.FileName), "{\"leaderboardUrl\": \"http://127.0.0.1:9/\"}");
        });
        var lines = new Voltaro.Engine.Diagnostics.MemoryLogSink();
        game.Runtime.Log.AddSink(lines);
        game.Load("Menu");
        // Signed in, the first online call made (the client and its queue exist), the runtime warm.
        game.Frames(180);
        var mm = MainManager.Instance;
        mm.iScore = 1000;
        mm.GameOver(false);
        game.Frames(120);

        using var locker = locked ? Locker.Hold(Path.Combine(game.DataDir, PlatformStore.FileName)) : null;
        var times = new List<double>(FramesAfter + 1);
        mm.iScore = 2990;
        var sw = Stopwatch.StartNew();
        mm.GameOver(true);
        game.Frames(1);
        times.Add(sw.Elapsed.TotalMilliseconds);
        for (int i = 0; i < FramesAfter; i++)
        {
            sw.Restart();
            game.Frames(1);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var sorted = times.OrderDescending().ToList();
        Console.WriteLine($"tournament end, platform.db {(locked ? "locked by another process" : "free")}, online board {(online ? "set" : "not set")}: "
            + $"worst frame {sorted[0]:0.0} ms (the end's own {times[0]:0.0} ms), next worst {sorted[1]:0.0} and {sorted[2]:0.0} ms over {times.Count} frames");
        foreach (var line in lines.Lines.Where(l => l.Contains("eaderboard", StringComparison.Ordinal)).Take(8))
            Console.WriteLine("  log: " + line);
    }

    /// <summary>The child process side: holds the database's write lock until its input closes.</summary>
    public static int HoldLock(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "BEGIN IMMEDIATE";
            cmd.ExecuteNonQuery();
        }
        Console.WriteLine("locked");
        Console.In.ReadToEnd();
        return 0;
    }

    private sealed class Locker : IDisposable
    {
        private readonly Process _p;

        private Locker(Process p) => _p = p;

        public static Locker Hold(string db)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (!Environment.ProcessPath!.EndsWith("Voltaro.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(LockedEnd).Assembly.Location);
            psi.ArgumentList.Add("hold-lock");
            psi.ArgumentList.Add(db);
            var p = Process.Start(psi)!;
            if (p.StandardOutput.ReadLine() != "locked") throw new InvalidOperationException("the lock holder did not start");
            return new Locker(p);
        }

        public void Dispose()
        {
            _p.StandardInput.Close();
            _p.WaitForExit();
            _p.Dispose();
        }
    }
}
