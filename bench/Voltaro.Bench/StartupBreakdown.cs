using System.Diagnostics;
using System.Globalization;
using Voltaro.Engine;
using Voltaro.Game;
using Voltaro.Game.Art;
using Voltaro.Game.Sound;

namespace Voltaro.Bench;

/// <summary>
/// Where the time to the first menu frame goes, in a fresh process without a window: runtime start, the art,
/// the sound, the menu scene's build and its first frame. Run: <c>dotnet run -c Release --project bench/Voltaro.Bench -- startup</c>.
/// </summary>
internal static class StartupBreakdown
{
    public static void Run()
    {
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var sw = Stopwatch.StartNew();
        var lap = new List<(string, double)>();
        void Lap(string what) { lap.Add((what, sw.Elapsed.TotalMilliseconds)); sw.Restart(); }

        string dir = Path.Combine(Path.GetTempPath(), "voltaro-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var art = Task.Run(() => ArtCatalog.Shared);
        var sound = Task.Run(SoundBank.Build);
        using var runtime = new Runtime(new RuntimeOptions { DataDir = dir, Seed = 1, LanguageOverride = "English", LogToFile = false });
        Lap("runtime");
        sound.Wait();
        Lap("sound bank (in parallel with the art)");
        art.Wait();
        Lap("art catalogue (rest of it)");
        var resources = GameResources.Build(dir);
        GameSetup.Install(runtime, resources);
        Lap("install");
        runtime.Scenes.Load("Menu");
        runtime.Frame(0f);
        Lap("menu scene: build, create, start");
        runtime.Frame(1f / 60f);
        Lap("first menu frame");
        // Again, warm: how much of the cold build was the synthesis itself rather than first-time compiling.
        SoundBank.Build();
        Lap("(warm) whole sound bank");

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"process start to Main: {sinceStart:F0} ms"));
        foreach (var (what, ms) in lap) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {ms:F0} ms"));
        // The build writes into the data dir until it has ended.
        resources.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
