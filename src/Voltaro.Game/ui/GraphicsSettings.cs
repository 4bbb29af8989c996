using Voltaro.Engine;
using Voltaro.Engine.Storage;

namespace Voltaro.Game.Ui;

/// <summary>
/// The player's graphics choices, kept in settings.json: quality (anti-aliasing and the crowd's detail), the
/// share of the window the 3D world is drawn at, vsync, a frame cap and fullscreen. The defaults are the game
/// as it always looked. The window reads them (<see cref="Version"/> tells it when one changed); the arena
/// reads the crowd's detail when it is built.
/// </summary>
public sealed class GraphicsSettings : IFrameSystem
{
    public const string QualityKey = "GraphicsQuality", RenderScaleKey = "GraphicsRenderScale", VSyncKey = "GraphicsVSync",
        FrameCapKey = "GraphicsFrameCap", FullscreenKey = "GraphicsFullscreen";

    public enum Level
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    /// <summary>What each setting can be, in the order a row steps through them.</summary>
    public static readonly int[] RenderScales = [50, 60, 70, 80, 90, 100];
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144];

    private readonly SettingsStore _store;

    private GraphicsSettings(SettingsStore store) => _store = store;

    /// <summary>The run's settings, made on first use.</summary>
    public static GraphicsSettings Of(Runtime runtime)
    {
        var s = runtime.FindSystem<GraphicsSettings>();
        if (s != null) return s;
        s = new GraphicsSettings(runtime.Settings);
        runtime.AddSystem(s);
        return s;
    }

    /// <summary>Counts the changes, so the window applies them once.</summary>
    public int Version { get; private set; }

    public Level Quality
    {
        get => (Level)Math.Clamp(_store.GetInt(QualityKey, (int)Level.High), (int)Level.Low, (int)Level.High);
        set => Set(QualityKey, (int)value);
    }

    /// <summary>High quality smooths edges (4× multisampling, from the window's next opening).</summary>
    public bool AntiAliasing => Quality == Level.High;

    /// <summary>Low quality draws the stands' crowd as plain terraces.</summary>
    public bool CrowdDetail => Quality != Level.Low;

    /// <summary>Percent of the window's pixels the world is drawn at (the menus and the HUD always at full size).</summary>
    public int RenderScale
    {
        get => Nearest(RenderScales, _store.GetInt(RenderScaleKey, 100));
        set => Set(RenderScaleKey, Nearest(RenderScales, value));
    }

    public bool VSync
    {
        get => _store.GetInt(VSyncKey, 1) != 0;
        set => Set(VSyncKey, value ? 1 : 0);
    }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap
    {
        get => Nearest(FrameCaps, _store.GetInt(FrameCapKey, 0));
        set => Set(FrameCapKey, Nearest(FrameCaps, value));
    }

    public bool Fullscreen
    {
        get => _store.GetInt(FullscreenKey, 0) != 0;
        set => Set(FullscreenKey, value ? 1 : 0);
    }

    private void Set(string key, int value)
    {
        if (_store.HasKey(key) && _store.GetInt(key) == value) return;
        _store.SetInt(key, value);
        Version++;
    }

    // A stored value that is not one of the choices (edited by hand) counts as the nearest one.
    private static int Nearest(int[] choices, int value)
    {
        int best = choices[0];
        for (int i = 1; i < choices.Length; i++)
            if (Math.Abs(choices[i] - value) < Math.Abs(best - value)) best = choices[i];
        return best;
    }

    /// <summary>
    /// What the window must know before it opens (multisampling, vsync, fullscreen), read straight from the data
    /// dir's settings.json without touching it: the run's own settings store is made while the window opens.
    /// Anything unreadable gives the defaults; the store deals with a bad file when it loads.
    /// </summary>
    public static (bool AntiAliasing, bool VSync, bool Fullscreen) AtOpening(string dataDir)
    {
        int quality = (int)Level.High, vsync = 1, fullscreen = 0;
        try
        {
            var file = new FileInfo(Path.Combine(dataDir, SettingsStore.FileName));
            if (file.Exists && file.Length <= SettingsStore.MaxFileBytes)
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file.FullName));
                if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object)
                {
                    quality = Read(doc.RootElement, QualityKey, quality);
                    vsync = Read(doc.RootElement, VSyncKey, vsync);
                    fullscreen = Read(doc.RootElement, FullscreenKey, fullscreen);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException) { }
        return (quality >= (int)Level.High, vsync != 0, fullscreen != 0);
    }

    private static int Read(System.Text.Json.JsonElement root, string key, int fallback) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    /// <summary>Steps one setting to its next (+1) or previous (−1) choice, wrapping round.</summary>
    public void Step(Choice option, int by)
    {
        switch (option)
        {
            case Choice.Quality: Quality = (Level)Wrap((int)Quality + by, 3); break;
            case Choice.RenderScale: RenderScale = RenderScales[Wrap(Array.IndexOf(RenderScales, RenderScale) + by, RenderScales.Length)]; break;
            case Choice.VSync: VSync = !VSync; break;
            case Choice.FrameCap: FrameCap = FrameCaps[Wrap(Array.IndexOf(FrameCaps, FrameCap) + by, FrameCaps.Length)]; break;
            case Choice.Fullscreen: Fullscreen = !Fullscreen; break;
        }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    public enum Choice
    {
        Quality,
        RenderScale,
        VSync,
        FrameCap,
        Fullscreen,
    }

    public void Update(Runtime runtime) { }
}
