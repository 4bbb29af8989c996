using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Voltaro.Bench -- --filter '*'
// dotnet run -c Release --project bench/Voltaro.Bench -- startup
if (args.Length == 1 && args[0] == "startup") Voltaro.Bench.StartupBreakdown.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
