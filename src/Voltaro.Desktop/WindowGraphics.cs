using Raylib_cs;
using Voltaro.Desktop.Rendering;
using Voltaro.Engine;
using Voltaro.Game.Ui;

namespace Voltaro.Desktop;

/// <summary>
/// The player's graphics settings applied to the window: multisampling, vsync and fullscreen as it opens, then
/// the world's render scale, vsync, the frame cap and fullscreen whenever one of them changes. F11 goes
/// through here too, so the settings screen always shows what the window does.
/// </summary>
internal sealed class WindowGraphics
{
    private readonly bool _bench;
    private int _applied = -1;
    private bool _vsync;
    private int _cap = -1;
    private bool _fullscreen;

    private WindowGraphics(bool bench, bool vsync, bool fullscreen)
    {
        _bench = bench;
        _vsync = vsync;
        _fullscreen = fullscreen;
    }

    /// <summary>Sets the window's opening flags from the stored settings (the benchmark runs with vsync off).</summary>
    public static WindowGraphics BeforeOpening(string dataDir, bool bench)
    {
        var (antiAliasing, vsync, fullscreen) = GraphicsSettings.AtOpening(dataDir);
        var flags = ConfigFlags.ResizableWindow;
        if (antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        if (vsync && !bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        return new WindowGraphics(bench, vsync && !bench, fullscreen);
    }

    /// <summary>Once the window is open: fullscreen if stored or asked for on the command line.</summary>
    public void AfterOpening(bool fullscreenOption)
    {
        if (_bench) Raylib.SetTargetFPS(0);
        if (_fullscreen || fullscreenOption)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = true;
        }
    }

    /// <summary>Each frame: whatever changed since the last.</summary>
    public void Apply(Runtime runtime, Renderer renderer)
    {
        var g = GraphicsSettings.Of(runtime);
        if (g.Version == _applied) return;
        _applied = g.Version;
        renderer.WorldScale = g.RenderScale / 100f;
        if (_bench) return;
        if (g.VSync != _vsync)
        {
            if (g.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = g.VSync;
        }
        if (g.FrameCap != _cap)
        {
            Raylib.SetTargetFPS(g.FrameCap);
            _cap = g.FrameCap;
        }
        if (g.Fullscreen != _fullscreen) ToggleFullscreen(runtime);
    }

    /// <summary>F11, or the setting: into or out of fullscreen, kept in the settings.</summary>
    public void ToggleFullscreen(Runtime runtime)
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        var g = GraphicsSettings.Of(runtime);
        g.Fullscreen = _fullscreen;
        _applied = g.Version;
    }
}
