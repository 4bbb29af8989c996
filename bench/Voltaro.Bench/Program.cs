using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Voltaro.Bench -- --filter '*'
// dotnet run -c Release --project bench/Voltaro.Bench -- startup
// dotnet run -c Release --project bench/Voltaro.Bench -- physics   (a quick PhysicsStepBench without BenchmarkDotNet)
// dotnet run -c Release --project bench/Voltaro.Bench -- match     (a quick MatchFrameBench likewise)
// dotnet run -c Release --project bench/Voltaro.Bench -- firstmatch (a fresh process's first headless match)
if (args.Length == 1 && args[0] == "startup") Voltaro.Bench.StartupBreakdown.Run();
else if (args.Length == 1 && args[0] == "physics") Voltaro.Bench.QuickRuns.Physics();
else if (args.Length == 1 && args[0] == "match") Voltaro.Bench.QuickRuns.Match();
else if (args.Length == 1 && args[0] == "firstmatch") Voltaro.Bench.QuickRuns.FirstMatch();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
