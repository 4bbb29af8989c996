using System.Diagnostics;

namespace Voltaro.Bench;

/// <summary>Stopwatch runs of a benchmark's sides in alternation, for the figures script (seconds, not minutes).</summary>
internal static class QuickRuns
{
    private const int WarmRounds = 5;
    private const int Rounds = 25;

    /// <summary>PhysicsStepBench with 3 and 4 cars, both sides, round after round: the step and one more car's cost.</summary>
    public static void Physics()
    {
        var three = new PhysicsStepBench { Cars = 3 };
        var four = new PhysicsStepBench { Cars = 4 };
        three.Setup();
        four.Setup();
        Action[] sides = [three.EngineStep, three.BareJitterStep, four.EngineStep, four.BareJitterStep];
        var times = sides.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < WarmRounds + Rounds; r++)
            for (int s = 0; s < sides.Length; s++)
            {
                double t = PerStep(sides[s]);
                if (r >= WarmRounds) times[s].Add(t);
            }
        var (ce, cb) = three.ActiveContacts();
        three.Cleanup();
        four.Cleanup();
        double e3 = Median(times[0]), b3 = Median(times[1]), e4 = Median(times[2]), b4 = Median(times[3]);
        Console.WriteLine($"physics step, 3 cars: engine {e3:0.0} µs ({Range(times[0])}), bare {b3:0.0} µs ({Range(times[1])}), ratio {e3 / b3:0.00}; "
            + $"active contacts per step engine {ce:0.00}, bare {cb:0.00}");
        Console.WriteLine($"physics step, 4 cars: engine {e4:0.0} µs ({Range(times[2])}), bare {b4:0.0} µs ({Range(times[3])}), ratio {e4 / b4:0.00}");
        Console.WriteLine($"one more car per step: engine {e4 - e3:0.0} µs, bare {b4 - b3:0.0} µs, ratio {(e4 - e3) / (b4 - b3):0.00}");
    }

    /// <summary>
    /// PhysicsStepBench with 3, 6, 9 and 12 cars, both sides, round after round: what each car costs a step,
    /// the slope of a line through the four medians.
    /// </summary>
    public static void Cars()
    {
        int[] counts = [3, 6, 9, PhysicsStepBench.MaxCars];
        var benches = counts.Select(n => new PhysicsStepBench { Cars = n }).ToArray();
        foreach (var b in benches) b.Setup();
        var sides = benches.SelectMany(b => new Action[] { b.EngineStep, b.BareJitterStep }).ToArray();
        var times = sides.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < WarmRounds + Rounds; r++)
            for (int s = 0; s < sides.Length; s++)
            {
                // Each round starts with the other side, so neither always follows the same work.
                int k = r % 2 == 0 ? s : s ^ 1;
                double t = PerStep(sides[k]);
                if (r >= WarmRounds) times[k].Add(t);
            }
        foreach (var b in benches) b.Cleanup();
        var engine = new double[counts.Length];
        var bare = new double[counts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            engine[i] = Median(times[2 * i]);
            bare[i] = Median(times[2 * i + 1]);
            Console.WriteLine($"cars {counts[i]}: engine {engine[i]:0.0} µs ({Range(times[2 * i])}), bare {bare[i]:0.0} µs ({Range(times[2 * i + 1])}), ratio {engine[i] / bare[i]:0.00}");
        }
        double se = Slope(counts, engine), sb = Slope(counts, bare);
        Console.WriteLine($"each car from 3 to {PhysicsStepBench.MaxCars}: engine {se:0.00} µs, bare {sb:0.00} µs, ratio {se / sb:0.00}");
    }

    // Least squares through (x, y).
    private static double Slope(int[] x, double[] y)
    {
        double mx = x.Average(), my = y.Average(), num = 0, den = 0;
        for (int i = 0; i < x.Length; i++)
        {
            num += (x[i] - mx) * (y[i] - my);
            den += (x[i] - mx) * (x[i] - mx);
        }
        return num / den;
    }

    /// <summary>MatchFrameBench's frame in blocks of 1,000 after a warm-up: the median block's µs per frame.</summary>
    public static void Match()
    {
        const int Block = 1000;
        var bench = new MatchFrameBench();
        bench.Setup();
        for (int i = 0; i < WarmRounds * Block; i++) bench.Frame();
        var times = new List<double>();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Block; i++) bench.Frame();
            times.Add(sw.Elapsed.TotalMicroseconds / Block);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        bench.Cleanup();
        double m = Median(times);
        Console.WriteLine($"match frame: {m:0.0} µs ({Range(times)}), {1e6 / 60 / m:0}× real time, {bytes / (double)(Rounds * Block):0.0} managed bytes per frame");
    }

    /// <summary>
    /// The first match of this process, as the headless host plays it (built-in player, seed 5): start-up (art,
    /// sound, install, the arena's build) and the 90 s of frames timed apart. Run in a fresh process each time.
    /// </summary>
    public static void FirstMatch()
    {
        const int Frames = 5400;
        var sw = Stopwatch.StartNew();
        var game = new BenchGame(seed: 5);
        Voltaro.Game.Autoplay.AutoPlayer.Install(game.Runtime);
        game.Load("Game");
        double startMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        game.Frames(Frames);
        double playMs = sw.Elapsed.TotalMilliseconds;
        long heap = GC.GetTotalMemory(forceFullCollection: true) >> 20;
        long peak = Process.GetCurrentProcess().PeakWorkingSet64 >> 20;
        game.Dispose();
        Console.WriteLine($"first match: start-up {startMs:0} ms, {Frames} frames {playMs:0} ms = {Frames / 60.0 * 1000 / playMs:0}× real time "
            + $"({Frames / 60.0 * 1000 / (startMs + playMs):0}× with start-up); managed heap after it {heap} MB, peak working set {peak} MB");
    }

    /// <summary>
    /// Whole headless matches with the built-in player, one after another in this process (the first warms the
    /// caches up): the main thread's managed bytes per frame from the end of each match's first second to its end
    /// popup (goals, banners, kickoffs, chants, the clock, the final whistle; the scene change after it is left out).
    /// </summary>
    public static void MatchEvents(int seed, int matches)
    {
        const int FirstSecond = 60;
        const int MaxFrames = 60 * 60 * 5;
        using var game = new BenchGame(seed);
        game.Runtime.Settings.SetString("SetupControls", "1");
        game.Runtime.Settings.SetString("MobileControlType", "Wheel");
        Voltaro.Game.Autoplay.AutoPlayer.Install(game.Runtime);
        for (int m = 0; m < matches; m++)
        {
            game.Load("Game");
            long total = 0;
            int counted = 0, allocating = 0;
            for (int f = 0; f < MaxFrames && game.Runtime.Scenes.ActiveSceneName == "Game" && !game.Runtime.Quit; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Runtime.Frame(BenchGame.FrameTime);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (f < FirstSecond || game.Runtime.Scenes.ActiveSceneName != "Game") continue;
                counted++;
                total += bytes;
                if (bytes > 0) allocating++;
            }
            Console.WriteLine($"match {m + 1} (seed {seed}): {counted} frames after the first second, {total} managed bytes = "
                + $"{total / (double)Math.Max(1, counted):0.00} per frame, {allocating} frames allocated");
        }
    }

    // One call replays 250 steps.
    private static double PerStep(Action run)
    {
        var sw = Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalMicroseconds / 250;
    }

    private static string Range(List<double> xs) => $"{xs.Min():0.0}–{xs.Max():0.0}";

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s[s.Count / 2];
    }
}
