using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Voltaro.Desktop.Audio;
using Voltaro.Desktop.Input;
using Voltaro.Desktop.Rendering;
using Voltaro.Engine;
using Voltaro.Engine.Platform;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Voltaro.Desktop;

/// <summary>The window and its loop: devices into the engine, one engine frame, sound out, the picture.</summary>
internal sealed class DesktopHost
{
    // The smallest window the canvas still reads in.
    private const int MinWindowWidth = 320;
    private const int MinWindowHeight = 180;
    // Longest frame the engine is told about, so a stall (a drag, a breakpoint) does not become a jump.
    private const float MaxFrameDelta = 0.1f;
    // Bench: frames left out at the start while caches and drivers warm up.
    private const int BenchWarmupFrames = 60;

    private static readonly Color StartupBackdrop = new(18, 22, 34, 255);

    private readonly LaunchOptions _o;
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;
    private volatile bool _interrupted;

    public DesktopHost(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        _o = options;
        _stdout = stdout;
        _stderr = stderr;
    }

    public int Run(RuntimeOptions runtimeOptions, string scene)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            _stderr.WriteLine($"voltaro: cannot open a window: {problem}; use --headless, or run under xvfb-run");
            return CommandLine.ExitFailure;
        }
        bool bench = _o.BenchFrames != null;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);

        using var runtime = new Runtime(runtimeOptions);
        // Art and sound are built in code; that overlaps with the window opening.
        var install = Task.Run(() => Launcher.Install(runtime));

        string shotDir = Path.Combine(runtimeOptions.DataDir, DataDirectory.ScreenshotsFolder);
        OpenWindow(shotDir);
        if (!Raylib.IsWindowReady())
        {
            install.Wait();
            _stderr.WriteLine("voltaro: could not open a window (no display?); use --headless, or run under xvfb-run");
            return CommandLine.ExitFailure;
        }
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (bench) Raylib.SetTargetFPS(0);
        if (_o.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // Show the window at once; building art and sound takes a moment.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(StartupBackdrop);
        Raylib.EndDrawing();

        Console.CancelKeyPress += OnCancel;
        install.GetAwaiter().GetResult();
        runtime.Log.Write($"Window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, data dir {runtimeOptions.DataDir}");
        var audio = AudioOut.TryOpen(runtime.Audio, runtime.Log);
        var fonts = new FontSet(runtime.Log);
        var renderer = new Renderer(runtime, fonts);
        var input = new DesktopInput();
        var shots = new BuiltInScreenshots(shotDir);
        var platform = PlatformServices.Of(runtime);
        platform.CaptureScreen = Screenshots.Read;
        platform.SetClipboard = Raylib.SetClipboardText;

        runtime.Scenes.Load(scene);
        runtime.Ui.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.Frame(0f);

        int limit = _o.BenchFrames ?? _o.Frames ?? int.MaxValue;
        var times = bench ? new double[limit] : null;
        double engineMs = 0, drawMs = 0, presentMs = 0;
        long allocStart = 0;
        var sw = new Stopwatch();
        Scene? seenScene = null;
        bool shotTaken = false, shotFailed = false;
        int frame = 0;
        while (frame < limit && !Raylib.WindowShouldClose() && !runtime.Quit && !_interrupted)
        {
            sw.Restart();
            if (bench && frame == BenchWarmupFrames) allocStart = GC.GetAllocatedBytesForCurrentThread();
            var view = CanvasScaler.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameDelta);
            input.Poll();
            // The autoplayer holds the pointer and the pedals itself; the devices would let go of them.
            if (!runtimeOptions.Autoplay) input.Update(runtime.Input, runtime.Bindings, view, dt);
            if (input.Pressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            bool f12 = input.Pressed(KeyboardKey.F12);

            runtime.Ui.SetWindowSize(view.WindowWidth, view.WindowHeight);
            double t0 = sw.Elapsed.TotalMilliseconds;
            runtime.Frame(dt);
            if (!ReferenceEquals(seenScene, runtime.ActiveScene))
            {
                seenScene = runtime.ActiveScene;
                PrecollectText(runtime, renderer.Ui.Text);
                fonts.EndFrame(force: true);
            }
            audio?.Update(runtime.Audio);

            view = CanvasScaler.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            double t1 = sw.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            renderer.Draw(runtime, view);
            double t2 = sw.Elapsed.TotalMilliseconds;
            frame++;
            shots.DuringDraw(f12, runtime.Log);
            if (_o.Screenshot != null && frame == limit)
            {
                shotTaken = true;
                shotFailed = !SaveScreenshot(runtime, _o.Screenshot);
            }
            Raylib.EndDrawing();
            shots.AfterFrame(runtime.Log);
            fonts.EndFrame();
            if (frame == 1)
                runtime.Log.Write(string.Create(CultureInfo.InvariantCulture,
                    $"First frame of '{runtime.Scenes.ActiveSceneName}' shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start"));
            if (times != null)
            {
                double t3 = sw.Elapsed.TotalMilliseconds;
                times[frame - 1] = t3;
                engineMs += t1 - t0;
                drawMs += t2 - t1;
                presentMs += t3 - t2;
            }
        }

        long allocEnd = GC.GetAllocatedBytesForCurrentThread();
        if (_o.Screenshot != null && !shotTaken)
        {
            // Quit before the frame count: the picture of the state we quit in.
            var view = CanvasScaler.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            renderer.Draw(runtime, view);
            shotFailed = !SaveScreenshot(runtime, _o.Screenshot);
            Raylib.EndDrawing();
        }
        if (_o.DumpScene != null
            && !SceneDump.TryWrite(runtime, _o.DumpScene, CanvasScaler.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), _stderr))
            shotFailed = true;
        if (times != null)
        {
            PrintBench(times, frame);
            int n = Math.Max(1, frame);
            long measured = frame - BenchWarmupFrames;
            if (measured > 0)
                _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"managed_alloc_bytes_per_frame={(allocEnd - allocStart) / (double)measured:F1} (after {BenchWarmupFrames} warm-up frames)"));
            _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"mean_ms engine={engineMs / n:F3} draw_calls={drawMs / n:F3} present={presentMs / n:F3}"));
        }

        Console.CancelKeyPress -= OnCancel;
        audio?.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return shotFailed ? CommandLine.ExitFailure : CommandLine.ExitOk;
    }

    /// <summary>
    /// raylib saves its own F12 screenshots where the working directory was when the window opened: point that
    /// at our screenshots folder, then put the working directory back.
    /// </summary>
    private void OpenWindow(string shotDir)
    {
        string cwd = Directory.GetCurrentDirectory();
        try
        {
            Directory.CreateDirectory(shotDir);
            Directory.SetCurrentDirectory(shotDir);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        try
        {
            Raylib.InitWindow(_o.Width, _o.Height, "VOLTARO");
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
        }
    }

    private bool SaveScreenshot(Runtime runtime, string path)
    {
        bool ok;
        try { ok = Screenshots.Capture(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { ok = false; }
        if (ok) runtime.Log.Write($"Screenshot saved: {path}");
        else _stderr.WriteLine($"voltaro: --screenshot: could not write {path}");
        return ok;
    }

    private static void PrecollectText(Runtime runtime, TextRenderer text)
    {
        var labels = new List<Label>();
        foreach (var root in runtime.ActiveScene.RootObjects) root.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var root in runtime.KeptScene.RootObjects) root.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var l in labels)
            if (!string.IsNullOrEmpty(l.Text)) text.Prepare(l.Text);
        // The platform's overlays are built when first shown; their captions are known now.
        foreach (var caption in PlatformTexts.For(runtime.Language).All) text.Prepare(caption);
        if (PlatformServices.Of(runtime).HouseAd is { } ad)
        {
            text.Prepare(ad.Headline);
            text.Prepare(ad.CallToAction);
        }
    }

    private void PrintBench(double[] times, int frames)
    {
        int skip = Math.Min(BenchWarmupFrames, frames / 10);
        var kept = times.AsSpan(skip, Math.Max(0, frames - skip)).ToArray();
        if (kept.Length == 0) return;
        Array.Sort(kept);
        double median = kept[kept.Length / 2];
        double p99 = kept[Math.Min(kept.Length - 1, (int)(kept.Length * 0.99))];
        _stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={kept.Length} median_ms={median:F3} p99_ms={p99:F3}"));
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _interrupted = true;
    }
}
