using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Voltaro.Bench -- --filter '*'
// dotnet run -c Release --project bench/Voltaro.Bench -- startup
// dotnet run -c Release --project bench/Voltaro.Bench -- physics   (a quick PhysicsStepBench without BenchmarkDotNet)
// dotnet run -c Release --project bench/Voltaro.Bench -- cars      (the physics step with 3 to 12 cars, both sides)
// dotnet run -c Release --project bench/Voltaro.Bench -- match     (a quick MatchFrameBench likewise)
// dotnet run -c Release --project bench/Voltaro.Bench -- matchevents [seed] [matches] (managed bytes per frame of whole matches)
// dotnet run -c Release --project bench/Voltaro.Bench -- firstmatch (a fresh process's first headless match)
// dotnet run -c Release --project bench/Voltaro.Bench -- matches [--per-stage 200] [--workers 12] [--in-a-row] [--dump FILE]
// dotnet run -c Release --project bench/Voltaro.Bench -- matches-report FILE... (the tables of dumps, pooled)
// dotnet run -c Release --project bench/Voltaro.Bench -- lockedend [--free] [--no-url] (the worst frame of a tournament's end, platform.db locked)
if (args.Length == 1 && args[0] == "startup") Voltaro.Bench.StartupBreakdown.Run();
else if (args.Length == 1 && args[0] == "physics") Voltaro.Bench.QuickRuns.Physics();
else if (args.Length == 1 && args[0] == "cars") Voltaro.Bench.QuickRuns.Cars();
else if (args.Length == 1 && args[0] == "match") Voltaro.Bench.QuickRuns.Match();
else if (args.Length is >= 1 and <= 3 && args[0] == "matchevents")
    Voltaro.Bench.QuickRuns.MatchEvents(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
else if (args.Length == 1 && args[0] == "firstmatch") Voltaro.Bench.QuickRuns.FirstMatch();
else if (args.Length >= 1 && args[0] == "matches") return Voltaro.Bench.MatchHarness.Run(args[1..]);
else if (args.Length >= 2 && args[0] == "matches-report") return Voltaro.Bench.MatchHarness.Report(args[1..]);
else if (args.Length == 2 && args[0] == "matches-trace") return Voltaro.Bench.MatchHarness.Trace(args[1]);
else if (args.Length >= 1 && args[0] == "matches-worker") return Voltaro.Bench.MatchHarness.Worker(args[1..]);
else if (args.Length >= 1 && args[0] == "lockedend")
    Voltaro.Bench.LockedEnd.Run(locked: !args.Contains("--free"), online: !args.Contains("--no-url"));
else if (args.Length == 2 && args[0] == "hold-lock") return Voltaro.Bench.LockedEnd.HoldLock(args[1]);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
