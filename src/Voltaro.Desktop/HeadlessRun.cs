using System.Diagnostics;
using Voltaro.Engine;

namespace Voltaro.Desktop;

/// <summary>The game without window or sound: fixed 1/60 s frames, as fast as possible or at X times real time.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions o, RuntimeOptions runtimeOptions, string scene)
    {
        using var host = new HeadlessHost(runtimeOptions, HeadlessHost.DefaultFrameTime);
        var runtime = host.Runtime;
        runtime.Audio.DeviceAvailable = false;
        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            Launcher.Install(runtime);
            // The dump's rectangles are in a window of this size, so the HUD keeps to its corners.
            runtime.Ui.SetWindowSize(o.Width, o.Height);
            host.LoadScene(scene);
            int limit = o.Frames ?? int.MaxValue;
            var clock = Stopwatch.StartNew();
            double frameSeconds = host.FrameTime / (o.Speed ?? 1f);
            for (int frame = 0; frame < limit && !runtime.Quit && !interrupted; frame++)
            {
                host.RunFrames(1);
                // The memory log is for tests; a long run must not hoard it.
                if (host.LogLines.Count > 1000) host.ClearLog();
                if (o.Speed is not null)
                {
                    double due = (frame + 1) * frameSeconds - clock.Elapsed.TotalSeconds;
                    if (due > 0.001) Thread.Sleep(TimeSpan.FromSeconds(due));
                }
            }
            if (o.DumpScene != null && !SceneDump.TryWrite(runtime, o.DumpScene, CanvasScaler.For(o.Width, o.Height), Console.Error))
                return CommandLine.ExitFailure;
            return CommandLine.ExitOk;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
