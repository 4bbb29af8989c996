using Raylib_cs;
using Voltaro.Desktop.Audio;
using Voltaro.Desktop.Loop;
using Voltaro.Desktop.Rendering;
using Voltaro.Engine;
using Voltaro.Platform;
using Voltaro.Game;
using Color = Raylib_cs.Color;

namespace Voltaro.Desktop;

/// <summary>The window: opens it, puts its devices and the run's observers on the game's loop, closes it.</summary>
internal sealed class DesktopHost
{
    // The smallest window the canvas still reads in.
    private const int MinWindowWidth = 320;
    private const int MinWindowHeight = 180;

    // How long a closed window's process may go on to keep a fresh start's build.
    private static readonly TimeSpan KeepLimit = TimeSpan.FromSeconds(15);

    private static readonly Color StartupBackdrop = new(18, 22, 34, 255);

    private readonly LaunchOptions _o;
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;
    private volatile bool _interrupted;
    private GameLoop? _loop;

    public DesktopHost(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        _o = options;
        _stdout = stdout;
        _stderr = stderr;
    }

    public int Run(RuntimeOptions runtimeOptions, string scene)
    {
        if (DisplayCheck.Problem(out var displayHold) is { } problem)
        {
            displayHold.Dispose();
            _stderr.WriteLine($"voltaro: cannot open a window: {problem}; use --headless, or run under xvfb-run");
            return CommandLine.ExitFailure;
        }
        bool bench = _o.BenchFrames != null;
        var graphics = WindowGraphics.BeforeOpening(runtimeOptions.DataDir, bench);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        StartupTrace.Mark("command line and checks");

        // Art and sound are built in code; that overlaps with the window opening and the renderer's set-up.
        var resources = GameResources.Build(runtimeOptions.DataDir);
        StartupTrace.Mark("art and sound started");
        // Opening the window holds this thread for a few hundred milliseconds; the runtime needs no window, so it
        // is made meanwhile (its log's first line still follows the window's).
        var made = Task.Run(() => new Runtime(runtimeOptions));

        string shotDir = Path.Combine(runtimeOptions.DataDir, DataDirectory.ScreenshotsFolder);
        // The check's connection is let go only once the window has its own (see DisplayCheck).
        using (displayHold) OpenWindow(shotDir);
        StartupTrace.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            made.GetAwaiter().GetResult().Dispose();
            // What the build had not kept yet ends with the process, as a start that failed asks nothing more.
            _stderr.WriteLine("voltaro: could not open a window (no display?); use --headless, or run under xvfb-run");
            return CommandLine.ExitFailure;
        }
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        graphics.AfterOpening(_o.Fullscreen);
        // Show the window at once; building art and sound takes a moment.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(StartupBackdrop);
        Raylib.EndDrawing();
        StartupTrace.Mark("first clear shown");

        using var runtime = made.GetAwaiter().GetResult();
        StartupTrace.Mark("runtime made");
        Console.CancelKeyPress += OnCancel;
        runtime.Log.Write($"Window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, data dir {runtimeOptions.DataDir}");
        var audio = AudioOut.TryOpen(runtime.Audio, runtime.Log);
        StartupTrace.Mark("sound device");
        var fonts = new FontSet(runtime.Log);
        StartupTrace.Mark("font file");
        var renderer = new Renderer(runtime, fonts);
        StartupTrace.Mark("renderer");
        var platform = PlatformServices.Of(runtime);
        // Drawn afresh without the focus ring: a share pressed by keyboard shows the game as a mouse share does.
        platform.CaptureScreen = () =>
        {
            renderer.DrawForCapture(runtime, RaylibBackend.View);
            return Screenshots.Read();
        };
        platform.SetClipboard = Raylib.SetClipboardText;
        // Waits for the art the first frame needs; the sound goes on being built behind the first frames.
        var player = Launcher.Install(runtime, resources);
        StartupTrace.Mark("install (the first scene's art)");

        var window = new RaylibBackend(renderer, fonts, audio, new BuiltInScreenshots(shotDir), runtimeOptions.Autoplay, graphics);
        var loop = new GameLoop(runtime, window) { FrameLimit = _o.BenchFrames ?? _o.Frames };
        loop.Add(new TextPreload(renderer.Ui.Text, fonts));
        loop.Add(new FirstFrameLog());
        loop.Add(new FirstFramesSignal(resources));
        if (StartupTrace.On) loop.Add(new StartupTrace());
        if (bench) loop.Add(new BenchReport(_o.BenchFrames!.Value, _stdout));
        var shot = _o.Screenshot != null ? new FinalScreenshot(_o.Screenshot, window, _stderr) : null;
        if (shot != null) loop.Add(shot);
        _loop = loop;
        if (_interrupted) loop.Stop();

        runtime.Ui.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        loop.Load(scene);
        StartupTrace.Mark("scene loaded");
        loop.Run();
        // However the loop ended (the quit button, the window's close box, Ctrl+C), the settings reach disk first.
        runtime.Settings.Save();
        bool dumpFailed = _o.DumpScene != null && !SceneDump.TryWrite(runtime, _o.DumpScene, RaylibBackend.View, _stderr);

        Console.CancelKeyPress -= OnCancel;
        audio?.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        // A first start closed within its first seconds still keeps its art and sound for the next; a build
        // that takes longer than that ends with the process.
        if (resources.WaitUntilKept(KeepLimit)) resources.Dispose();
        // A built-in player that found no way on is a failed run, not a finished one.
        return shot?.Failed == true || dumpFailed || player?.Failed == true ? CommandLine.ExitFailure : CommandLine.ExitOk;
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

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _interrupted = true;
        _loop?.Stop();
    }
}
