using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Voltaro.Bench -- --filter '*'
// dotnet run -c Release --project bench/Voltaro.Bench -- startup
// dotnet run -c Release --project bench/Voltaro.Bench -- matches [--per-stage 200] [--workers 12]
if (args.Length == 1 && args[0] == "startup") Voltaro.Bench.StartupBreakdown.Run();
else if (args.Length >= 1 && args[0] == "matches") return Voltaro.Bench.MatchHarness.Run(args[1..]);
else if (args.Length == 2 && args[0] == "matches-trace") return Voltaro.Bench.MatchHarness.Trace(args[1]);
else if (args.Length >= 1 && args[0] == "matches-worker") return Voltaro.Bench.MatchHarness.Worker(args[1..]);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
