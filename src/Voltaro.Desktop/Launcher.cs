using Microsoft.Data.Sqlite;
using Voltaro.Desktop.Showcase;
using Voltaro.Engine;
using Voltaro.Game;
using Voltaro.Game.Art;
using Voltaro.Game.Autoplay;
using Voltaro.Game.Sound;

namespace Voltaro.Desktop;

/// <summary>From the command line to a run: export, headless loop or window.</summary>
internal static class Launcher
{
    /// <summary>The scenes of the game plus the host's own.</summary>
    public static IReadOnlyCollection<string> SceneNames() =>
        GameSetup.SceneNames.Append(ShowcaseScene.Name).Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The game, the host's own scenes and, when asked for, the built-in player into a runtime, with the run's
    /// art and sound. A run whose player gives up (<see cref="AutoPlayer.Failed"/>) has failed.
    /// </summary>
    public static AutoPlayer? Install(Runtime runtime, GameResources resources)
    {
        GameSetup.Install(runtime, resources, [new ShowcaseScene()]);
        return runtime.Options.Autoplay ? AutoPlayer.Install(runtime) : null;
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        Voltaro.Desktop.Loop.StartupTrace.Mark("Main");
        var o = CommandLine.Parse(args, SceneNames(), Environment.GetEnvironmentVariable, stdout, stderr, out int exit);
        if (o == null) return exit;
        // Outputs are checked before the run, so a long run never ends in a file that cannot be written.
        string? bad = OutputPaths.Check(o);
        if (bad != null)
        {
            stderr.WriteLine(bad);
            return CommandLine.ExitFailure;
        }
        if (o.ExportAssets != null) return Export(o.ExportAssets, stdout, stderr);

        string? why = DataDirectory.CheckWritable(o.DataDir);
        if (why != null)
        {
            stderr.WriteLine($"voltaro: the data dir {o.DataDir} cannot be written to: {why}");
            return CommandLine.ExitFailure;
        }
        // The platform's store opens its database on the main thread while the first scene is set up; the
        // driver's first open (its native library and provider) is paid meanwhile on another.
        _ = Task.Run(WarmDatabaseDriver);
        var runtimeOptions = ToRuntimeOptions(o);
        string scene = o.Scene ?? GameSetup.FirstScene;
        return o.Headless
            ? HeadlessRun.Run(o, runtimeOptions, scene)
            : new DesktopHost(o, stdout, stderr).Run(runtimeOptions, scene);
    }

    private static void WarmDatabaseDriver()
    {
        try
        {
            using var c = new SqliteConnection("Data Source=:memory:");
            c.Open();
        }
        catch (Exception ex) when (ex is SqliteException or DllNotFoundException or TypeInitializationException)
        {
            // The store reports its own faults when it opens its file.
        }
    }

    internal static RuntimeOptions ToRuntimeOptions(LaunchOptions o) => new()
    {
        DataDir = o.DataDir,
        Seed = o.Seed,
        LanguageOverride = o.Language,
        LogToFile = true,
        LogToConsole = o.LogToConsole,
        Autoplay = o.Autoplay,
        Speed = o.Speed ?? 1f,
    };

    internal static int Export(string dir, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var images = ArtCatalog.ExportAll(dir);
            var sounds = SoundBank.ExportAll(dir);
            var icons = AppIcon.ExportAll(dir);
            stdout.WriteLine($"Exported {images.Count} images (PNG), {sounds.Count} sounds (WAV) and {icons.Count} program icon files to {dir}");
            return CommandLine.ExitOk;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"voltaro: --export-assets: could not write to {dir}: {ex.Message}");
            return CommandLine.ExitFailure;
        }
    }
}
