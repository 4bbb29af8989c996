using Raylib_cs;
using Voltaro.Desktop.Audio;
using Voltaro.Desktop.Input;
using Voltaro.Desktop.Rendering;
using Voltaro.Engine;

namespace Voltaro.Desktop.Loop;

/// <summary>The window's devices in the game's loop: keyboard, mouse and pads in; sound, the picture and F12 out.</summary>
internal sealed class RaylibBackend : ILoopBackend
{
    private readonly DesktopInput _input = new();
    private readonly Renderer _renderer;
    private readonly FontSet _fonts;
    private readonly AudioOut? _audio;
    private readonly BuiltInScreenshots _shots;
    private readonly bool _autoplay;
    private readonly WindowGraphics? _graphics;
    private bool _f12;

    public RaylibBackend(Renderer renderer, FontSet fonts, AudioOut? audio, BuiltInScreenshots shots, bool autoplay, WindowGraphics? graphics = null)
    {
        _graphics = graphics;
        _renderer = renderer;
        _fonts = fonts;
        _audio = audio;
        _shots = shots;
        _autoplay = autoplay;
    }

    // VOLTARO_FIXED_FRAME_TIME=1 steps every frame by 1/60 s as the headless host does, so two builds can be
    // compared by screenshot at the same moment of the same seeded match.
    private static readonly bool FixedFrameTime = Environment.GetEnvironmentVariable("VOLTARO_FIXED_FRAME_TIME") == "1";

    public float FrameTime => FixedFrameTime ? 1f / 60f : Raylib.GetFrameTime();
    public bool CloseRequested => Raylib.WindowShouldClose();

    public static CanvasScaler View => CanvasScaler.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void ReadInput(Runtime runtime, float frameTime)
    {
        var view = View;
        _input.Poll();
        // The autoplayer holds the pointer and the pedals itself; the devices would let go of them.
        if (!_autoplay) _input.Update(runtime.Input, runtime.Bindings, view, frameTime);
        if (_input.Pressed(KeyboardKey.F11))
        {
            if (_graphics != null) _graphics.ToggleFullscreen(runtime);
            else Raylib.ToggleBorderlessWindowed();
        }
        _graphics?.Apply(runtime, _renderer);
        _f12 = _input.Pressed(KeyboardKey.F12);
        runtime.Ui.SetWindowSize(view.WindowWidth, view.WindowHeight);
    }

    public void Draw(Runtime runtime)
    {
        _audio?.Update(runtime.Audio);
        Raylib.BeginDrawing();
        _renderer.Draw(runtime, View);
        _shots.DuringDraw(_f12, runtime.Log);
    }

    public void Present(Runtime runtime)
    {
        Raylib.EndDrawing();
        _shots.AfterFrame(runtime.Log);
        _fonts.EndFrame();
    }

    /// <summary>One more picture outside the loop (the state a run quit in), with work to do before it is shown.</summary>
    public void DrawExtra(Runtime runtime, Action beforeShown)
    {
        Raylib.BeginDrawing();
        _renderer.Draw(runtime, View);
        beforeShown();
        Raylib.EndDrawing();
    }
}
