using System.Numerics;
using Voltaro.Engine.Resources;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>What the ads advertise: the game's own artwork, never anything fetched.</summary>
public sealed record HouseAd(string? BackdropSprite, string? LogoSprite, string Headline, string CallToAction, string Link);

/// <summary>
/// The stand-ins for the platform SDKs of one runtime: the two ad networks, game services, the share sheet
/// and the store review. Their timers run on unscaled time (ads open at time scale 0) and their events reach
/// the game from <see cref="Update"/>, on the main loop. Overlays are kept UI above every scene.
/// </summary>
public sealed class PlatformServices : IFrameSystem, IDisposable
{
    private readonly List<Timer> _timers = new();
    private readonly List<Timer> _dueTimers = new();
    private readonly Queue<Action> _events = new();
    private readonly List<Overlay> _shown = new();
    private OverlayLayer? _layer;
    private AdStreamSdk? _adStream;
    private ReelCastSdk? _reelCast;
    private GameServicesSdk? _gameServices;
    private PlatformStore? _store;
    private OnlineLeaderboard? _online;
    private bool _onlineChecked;
    private bool _closing;
    private ShareOverlay? _shareOverlay;
    private ReviewOverlay? _reviewOverlay;

    private readonly Func<string, Microsoft.Data.Sqlite.SqliteConnection>? _connect;

    private PlatformServices(Runtime runtime, Func<string, Microsoft.Data.Sqlite.SqliteConnection>? connect)
    {
        Runtime = runtime;
        _connect = connect;
        Config = ServicesConfig.Load(runtime.DataDir, runtime.Log);
        PlatformArt.Install(runtime.Resources);
        CaptureScreen = GeneratedScreen;
        SetClipboard = text => ClipboardText = text;
    }

    /// <summary>The runtime's platform, made on first use.</summary>
    public static PlatformServices Of(Runtime runtime) => runtime.FindSystem<PlatformServices>() ?? Make(runtime, null);

    /// <summary>
    /// Makes the runtime's platform with its store's connections made by <paramref name="connect"/> (a host
    /// that runs the game over a database driver of its own, or one that cannot load). Before any first use.
    /// </summary>
    public static PlatformServices Make(Runtime runtime, Func<string, Microsoft.Data.Sqlite.SqliteConnection>? connect)
    {
        if (runtime.FindSystem<PlatformServices>() != null) throw new InvalidOperationException("The runtime's platform is already made");
        var p = new PlatformServices(runtime, connect);
        // Kept before the store is checked, so a fault there cannot leave every later call making it again.
        runtime.AddSystem(p);
        // Checked at start, so a broken file is replaced before the first sign-in or report meets it.
        _ = p.Store;
        return p;
    }

    public Runtime Runtime { get; }
    public ServicesConfig Config { get; set; }

    /// <summary>The platform's own captions in the device language.</summary>
    public PlatformTexts Texts => PlatformTexts.For(Runtime.Language);

    /// <summary>The game's name as the store shows it (the review prompt's title).</summary>
    public string AppName { get; set; } = "";
    public HouseAd HouseAd { get; set; } = new(null, null, "", "Learn more", "");

    /// <summary>
    /// The app's word on when a system prompt (the rating) may come up without covering play or a popup of
    /// its own; unset, any moment with no overlay up is calm.
    /// </summary>
    public Func<bool>? CalmMoment { get; set; }

    /// <summary>How the dialogs are drawn: the app's own panels and buttons, set before the first is shown.</summary>
    public OverlayLook Look { get; set; } = OverlayLook.Plain;

    /// <summary>The app's word on where a toast may come up now (the bottom when unset).</summary>
    public Func<ToastPlace>? ToastPlace { get; set; }

    /// <summary>
    /// Called with each overlay's root once it is built, for the app to put its focus order on it; unset, every
    /// button of the overlay takes the focus in the order it was built, the first one first.
    /// </summary>
    public Action<GameObject>? OverlayBuilt { get; set; }

    /// <summary>The last drawn frame; the desktop host reads the screen, headless it is a small generated image.</summary>
    public Func<ImageData?> CaptureScreen { get; set; }
    /// <summary>Puts text on the system clipboard; the desktop host sets it, headless it keeps <see cref="ClipboardText"/>.</summary>
    public Action<string> SetClipboard { get; set; }
    public string? ClipboardText { get; private set; }

    public AdStreamSdk AdStream => _adStream ??= new AdStreamSdk(this);
    public ReelCastSdk ReelCast => _reelCast ??= new ReelCastSdk(this);
    public GameServicesSdk GameServices => _gameServices ??= new GameServicesSdk(this);
    internal PlatformStore Store => _store ??= OpenStore();

    private PlatformStore OpenStore()
    {
        var store = new PlatformStore(Path.Combine(Runtime.DataDir, PlatformStore.FileName), Runtime.Log, _connect);
        store.OpenAndCheck();
        return store;
    }

    /// <summary>The online leaderboard's client when services.json names one, made on first use; null otherwise.</summary>
    public OnlineLeaderboard? Online
    {
        get
        {
            if (_onlineChecked) return _online;
            _onlineChecked = true;
            var uri = Config.LeaderboardUri;
            if (uri == null) return null;
            var queue = new OnlineOutbox(Path.Combine(Runtime.DataDir, PlatformStore.FileName));
            // Once the run is closing no main loop is left to take a posted line: those the sender's last work writes go straight in.
            _online = new OnlineLeaderboard(uri, Runtime.DataDir, Config.GameServices.PlayerName, queue,
                line => { if (Volatile.Read(ref _closing)) Runtime.Log.Write(line); else Post(() => Runtime.Log.Write(line)); });
            return _online;
        }
    }

    public void Dispose()
    {
        Volatile.Write(ref _closing, true);
        _online?.Dispose();
        _online = null;
    }

    public ShareSheet CreateShareSheet() => new(this);
    public StoreReviewClient CreateReviewClient() => new(this);

    /// <summary>True while a platform overlay that takes every press is on screen (a banner does not count).</summary>
    public bool OverlayShown
    {
        get
        {
            for (int i = 0; i < _shown.Count; i++) if (_shown[i].TakesInput) return true;
            return false;
        }
    }

    public IReadOnlyList<Overlay> ShownOverlays => _shown;

    // ---------------------------------------------------------------- main-loop delivery

    /// <summary>Runs an SDK event on the main loop, in this frame's platform update (or the next one); safe from any thread.</summary>
    internal void Post(Action action)
    {
        lock (_events) _events.Enqueue(action);
    }

    /// <summary>Runs after unscaled seconds, on the main loop.</summary>
    internal Timer After(float seconds, Action action)
    {
        var t = new Timer(Runtime.Time.UnscaledTime + Math.Max(0f, seconds), action);
        _timers.Add(t);
        return t;
    }

    public void Update(Runtime runtime)
    {
        if (_timers.Count > 0)
        {
            double now = runtime.Time.UnscaledTime;
            for (int i = _timers.Count - 1; i >= 0; i--)
            {
                var t = _timers[i];
                if (t.Cancelled) _timers.RemoveAt(i);
                else if (now >= t.At - 1e-9)
                {
                    _timers.RemoveAt(i);
                    _dueTimers.Add(t);
                }
            }
            // Oldest first, so timers due in one frame fire in the order they were set.
            for (int i = _dueTimers.Count - 1; i >= 0; i--) Run(_dueTimers[i].Action);
            _dueTimers.Clear();
        }
        // Events posted while these run wait for the next frame.
        int count;
        lock (_events) count = _events.Count;
        for (int i = 0; i < count; i++)
        {
            Action next;
            lock (_events) next = _events.Dequeue();
            Run(next);
        }
        _reviewOverlay?.PresentWhenCalm();
        // Backwards: a tick may take its own overlay down.
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (i < _shown.Count) _shown[i].Tick(runtime.Time.UnscaledDeltaTime);
    }

    private void Run(Action action)
    {
        try { action(); }
        catch (Exception ex) { Runtime.Faults.Report("platform event", ex); }
    }

    // ---------------------------------------------------------------- overlays

    internal ShareOverlay ShareOverlay => _shareOverlay ??= new ShareOverlay(this);
    internal ReviewOverlay ReviewOverlay => _reviewOverlay ??= new ReviewOverlay(this);

    internal GameObject LayerRoot => (_layer ??= new OverlayLayer(Runtime)).Root;

    internal void OnShown(Overlay overlay)
    {
        _shown.Remove(overlay);
        _shown.Add(overlay);
        // The newest overlay draws on top: move it to the end of the layer.
        var t = overlay.Root.Transform;
        t.SetParent(null);
        t.SetParent(LayerRoot.Transform);
        LayerRoot.SetActive(true);
    }

    internal void OnHidden(Overlay overlay)
    {
        _shown.Remove(overlay);
        if (_shown.Count == 0 && _layer != null) _layer.Root.SetActive(false);
    }

    /// <summary>A small picture of the canvas for a host that cannot read its screen.</summary>
    private static ImageData GeneratedScreen()
    {
        const int W = 160, H = 90;
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int o = (y * W + x) * 4;
                bool stripe = (x / 16) % 2 == 0;
                px[o] = (byte)(stripe ? 70 : 60);
                px[o + 1] = (byte)(stripe ? 150 : 135);
                px[o + 2] = (byte)(stripe ? 70 : 60);
                px[o + 3] = 255;
            }
        return new ImageData("platform_generated_screen", W, H, px);
    }

    internal sealed class Timer(double at, Action action)
    {
        public double At { get; } = at;
        public Action Action { get; } = action;
        public bool Cancelled { get; private set; }
        public void Cancel() => Cancelled = true;
    }

    /// <summary>The kept root every overlay hangs from: a canvas above every scene, inactive while nothing shows.</summary>
    private sealed class OverlayLayer
    {
        public const int SortOrder = 1000;

        public OverlayLayer(Runtime runtime)
        {
            Root = runtime.CreateObject("Platform Overlay");
            Root.Add(new Canvas { SortOrder = SortOrder });
            runtime.Keep(Root);
            Root.SetActive(false);
        }

        public GameObject Root { get; }
    }
}
