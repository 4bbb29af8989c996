using Raylib_cs;
using Voltaro.Engine;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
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
        _world = new WorldRenderer(runtime.Resources, runtime.Log);
        _ui = new UiRenderer(runtime.Resources, fonts);
    }

    public UiRenderer Ui => _ui;

    /// <summary>Share of the window's size the world is drawn at, then stretched to it (the UI stays sharp).</summary>
    public float WorldScale { get; set; } = 1f;
    private RenderTexture2D _scaled;
    private int _scaledW, _scaledH;

    public void Draw(Runtime runtime, CanvasScaler view)
    {
        if (!ReferenceEquals(runtime.ActiveScene, _scene))
        {
            _scene = runtime.ActiveScene;
            _framesInScene = 0;
        }
        if (_framesInScene == 0) MakeShownPixels(runtime);
        if (_framesInScene + 1 == UploadAllAtFrame) PrepareScene(runtime);
        bool hasCamera = _world.Collect(runtime, out var sky);
        Raylib.ClearBackground(hasCamera ? Convert.ToRay(sky with { A = 1f }) : EmptyBackdrop);
        bool count = SampleCounter.AtFrame > 0 && _framesInScene + 1 == SampleCounter.AtFrame;
        SampleCounter.CountingDraws = count && SampleCounter.ByDraw;
        count &= !SampleCounter.ByDraw;
        if (count) SampleCounter.Begin();
        if (hasCamera && WorldScale < 0.999f) DrawScaled(view.WindowWidth, view.WindowHeight, sky);
        else if (hasCamera) _world.Draw(view.WindowWidth, view.WindowHeight);
        long world = count ? SampleCounter.End() : 0;
        if (count) SampleCounter.Begin();
        _ui.Draw(runtime, view);
        SampleCounter.CountingDraws = false;
        if (count) Console.Error.WriteLine($"samples frame={SampleCounter.AtFrame} world={world} ui={SampleCounter.End()} window={view.WindowWidth}x{view.WindowHeight}");
        _framesInScene++;
    }

    /// <summary>
    /// The game as it stands, drawn again into the back buffer between frames without the focus ring, for a
    /// picture the player shares: the ring belongs to the window's keyboard use, not to the game, and a share
    /// pressed by mouse shows none. The next frame's clear wipes it.
    /// </summary>
    public void DrawForCapture(Runtime runtime, CanvasScaler view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        bool hasCamera = _world.Collect(runtime, out var sky);
        Raylib.ClearBackground(hasCamera ? Convert.ToRay(sky with { A = 1f }) : EmptyBackdrop);
        if (hasCamera && WorldScale < 0.999f) DrawScaled(view.WindowWidth, view.WindowHeight, sky);
        else if (hasCamera) _world.Draw(view.WindowWidth, view.WindowHeight);
        _ui.Draw(runtime, view, withFocus: false);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawScaled(int width, int height, Voltaro.Engine.Color sky)
    {
        int w = Math.Max(1, (int)(width * WorldScale)), h = Math.Max(1, (int)(height * WorldScale));
        if (w != _scaledW || h != _scaledH)
        {
            if (_scaledW > 0) Raylib.UnloadRenderTexture(_scaled);
            _scaled = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            (_scaledW, _scaledH) = (w, h);
        }
        Raylib.BeginTextureMode(_scaled);
        Raylib.ClearBackground(Convert.ToRay(sky with { A = 1f }));
        _world.Draw(w, h);
        Raylib.EndTextureMode();
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    // Every texture a scene's objects name, hidden ones too, goes to the GPU this many frames into the scene
    // (the first frame is not held up), every label is laid out, and every way of drawing them is drawn once:
    // a banner shown mid-match then costs no upload, no managed bytes and no compile.
    private const int UploadAllAtFrame = 2;
    private object? _scene;
    private int _framesInScene;
    private readonly List<MeshRenderer> _sceneMeshes = new();
    private readonly List<string> _sceneSprites = new();

    /// <summary>
    /// Uploads and lays out everything the scene names, then draws each of its looks once where this frame's
    /// clear wipes them: under a software rasteriser each new pipeline state is a compile of tens of
    /// milliseconds at its first draw, a hitch in the middle of a match if left until then.
    /// </summary>
    private void PrepareScene(Runtime runtime)
    {
        _sceneMeshes.Clear();
        _sceneSprites.Clear();
        int n = runtime.RootCount;
        for (int i = 0; i < n; i++) UploadAll(runtime.Resources, runtime.RootAt(i));
        Rlgl.Viewport(0, 0, 1, 1);
        _world.WarmStates(_sceneMeshes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _ui.WarmStates(_sceneSprites);
        _sceneMeshes.Clear();
        _sceneSprites.Clear();
    }

    private void UploadAll(ResourceStore resources, GameObject go)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Sprite s: UploadSprite(resources, s.SpriteName); break;
                case Slider sl:
                    UploadSprite(resources, sl.BackgroundSprite);
                    UploadSprite(resources, sl.FillSprite);
                    break;
                case MeshRenderer r:
                    if (Known(resources, r.Material.MainTexture)) _world.Upload(r.Material.MainTexture);
                    _sceneMeshes.Add(r);
                    break;
                case Label l: _ui.Warm(l); break;
            }
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) UploadAll(resources, ch[i].GameObject);
    }

    private readonly List<ImageData> _unmade = new();

    /// <summary>
    /// A scene's first frame: the pixels of every image it shows that are not made yet (a fresh start) or not
    /// read back yet (a second start) are made on every core at once, not one by one as the draw reaches them.
    /// </summary>
    private void MakeShownPixels(Runtime runtime)
    {
        _unmade.Clear();
        int n = runtime.RootCount;
        for (int i = 0; i < n; i++) CollectUnmade(runtime.Resources, runtime.RootAt(i));
        if (_unmade.Count > 1) Parallel.ForEach(_unmade, static img => _ = img.Rgba);
        _unmade.Clear();
    }

    private void CollectUnmade(ResourceStore resources, GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Sprite s when s.Enabled: Unmade(resources, s.SpriteName); break;
                case Slider sl when sl.Enabled:
                    Unmade(resources, sl.BackgroundSprite);
                    Unmade(resources, sl.FillSprite);
                    break;
                case MeshRenderer r when r.Enabled: Unmade(resources, r.Material.MainTexture); break;
            }
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) CollectUnmade(resources, ch[i].GameObject);
    }

    private void Unmade(ResourceStore resources, string? name)
    {
        if (Known(resources, name) && resources.GetImage(name) is { IsLoaded: false } img && !_unmade.Contains(img)) _unmade.Add(img);
    }

    private void UploadSprite(ResourceStore resources, string? name)
    {
        if (!Known(resources, name)) return;
        _ui.Upload(name);
        _sceneSprites.Add(name!);
    }

    // A name with no image is left to the first draw, which reports it once as it always did.
    private static bool Known(ResourceStore resources, string? name) => !string.IsNullOrEmpty(name) && resources.HasImage(name);

    public void Dispose()
    {
        if (_scaledW > 0) Raylib.UnloadRenderTexture(_scaled);
        _world.Dispose();
        _ui.Dispose();
    }
}
