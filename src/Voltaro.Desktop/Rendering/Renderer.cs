using Raylib_cs;
using Voltaro.Engine;
using Color = Raylib_cs.Color;

namespace Voltaro.Desktop.Rendering;

/// <summary>One frame's picture: sky, world through the scene's camera, then the UI canvases on top.</summary>
internal sealed class Renderer : IDisposable
{
    // Behind screens that have no camera and no full-screen backdrop.
    private static readonly Color EmptyBackdrop = new(18, 22, 34, 255);

    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;

    public Renderer(Runtime runtime, FontSet fonts)
    {
        _world = new WorldRenderer(runtime.Resources);
        _ui = new UiRenderer(runtime.Resources, fonts);
        if (!_world.ShaderOk) runtime.Log.Write("Renderer: the world shader did not compile; meshes may look flat");
    }

    public UiRenderer Ui => _ui;

    public void Draw(Runtime runtime, CanvasScaler view)
    {
        bool hasCamera = _world.Collect(runtime, out var sky);
        Raylib.ClearBackground(hasCamera ? Convert.ToRay(sky with { A = 1f }) : EmptyBackdrop);
        if (hasCamera) _world.Draw(view.WindowWidth, view.WindowHeight);
        _ui.Draw(runtime, view);
    }

    public void Dispose()
    {
        _world.Dispose();
        _ui.Dispose();
    }
}
