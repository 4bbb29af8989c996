using Voltaro.Engine;
using Voltaro.Game;

namespace Voltaro.Desktop;

/// <summary>The game's loop on the headless back-end: fixed 1/60 s frames, as fast as possible or at X times real time.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions o, RuntimeOptions runtimeOptions, string scene)
    {
        // No screen and no sound device: art and sound are made only when the rules ask.
        using var resources = GameResources.OnDemand(runtimeOptions.DataDir);
        using var runtime = new Runtime(runtimeOptions);
        runtime.Audio.DeviceAvailable = false;
        var loop = new GameLoop(runtime, new HeadlessBackend(HeadlessBackend.DefaultFrameTime, o.Speed)) { FrameLimit = o.Frames };
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            loop.Stop();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            var player = Launcher.Install(runtime, resources);
            // The dump's rectangles are in a window of this size, so the HUD keeps to its corners.
            runtime.Ui.SetWindowSize(o.Width, o.Height);
            loop.Load(scene);
            loop.Run();
            if (o.DumpScene != null && !SceneDump.TryWrite(runtime, o.DumpScene, CanvasScaler.For(o.Width, o.Height), Console.Error))
                return CommandLine.ExitFailure;
            // A built-in player that found no way on is a failed run, not a finished one.
            return player?.Failed == true ? CommandLine.ExitFailure : CommandLine.ExitOk;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
