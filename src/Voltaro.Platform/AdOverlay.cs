using System.Globalization;
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>One showing of a full-screen ad: how long it runs and what its buttons do.</summary>
internal sealed class AdSession
{
    public required string Badge { get; init; }
    public required float Seconds { get; init; }
    /// <summary>"Close in {0} s", "Reward in {0} s": what the countdown counts towards, {0} for the seconds.</summary>
    public required string CountdownCaption { get; init; }
    /// <summary>The close button is there from the start (a rewarded ad can be left early).</summary>
    public bool CloseFromStart { get; init; }
    /// <summary>Seconds after which a skip button shows; negative for none.</summary>
    public float SkipAfter { get; init; } = -1f;
    public bool TestMode { get; init; }
    public Action? Elapsed { get; init; }
    public required Action Closed { get; init; }
    public Action? Skipped { get; init; }
    public Action? Action { get; init; }
}

/// <summary>The full-screen ad both networks show: the game's own house ad with a countdown and a close button.</summary>
internal sealed class AdOverlay : Overlay
{
    public const string CloseName = "Platform Ad Close", SkipName = "Platform Ad Skip", ActionName = "Platform Ad Action";

    private AdSession? _session;
    private float _elapsed;
    private int _shownSecond;
    private bool _ended;
    private string[] _countdown = [];
    private Sprite _backdrop = null!, _logo = null!, _progress = null!;
    private Label _badge = null!, _headline = null!, _timer = null!, _test = null!;
    private GameObject _close = null!, _skip = null!, _action = null!, _timerBack = null!;

    public AdOverlay(PlatformServices platform) : base(platform, "Platform Ad") { }

    protected override Color BlockerColor => Color.FromBytes(12, 14, 20);

    protected override void Build(GameObject root)
    {
        const float W = UiSystem.CanvasWidth, H = UiSystem.CanvasHeight;
        // The picture and its shade fill the whole window at any aspect; the corner items keep to its corners.
        var backdrop = OverlayUi.Panel(root, "Platform Ad Backdrop", W / 2f, H / 2f, W, H, Color.White, PlatformArt.White);
        backdrop.Add(new CoverWindow { KeepAspect = true });
        _backdrop = backdrop.GetComponent<Sprite>()!;
        OverlayUi.Panel(root, "Platform Ad Shade", W / 2f, H / 2f, W, H, new Color(0f, 0f, 0f, 0.35f), PlatformArt.White).Add(new CoverWindow());
        var logo = OverlayUi.Panel(root, "Platform Ad Logo", W / 2f, 250f, 620f, 260f, Color.White);
        _logo = logo.GetComponent<Sprite>()!;
        _logo.PreserveAspect = true;
        _headline = OverlayUi.Text(root, "Platform Ad Headline", W / 2f, 440f, 1000f, 60f, "", 40f, Color.White, bold: true);
        _headline.Outline = Color.FromBytes(0, 0, 0, 200);
        _action = OverlayUi.Button(root, ActionName, W / 2f, 540f, 360f, 86f, "", Look.Primary, OnAction, 32f);

        var badgeBack = OverlayUi.Panel(root, "Platform Ad Badge Back", 74f, 34f, 108f, 38f, Color.FromBytes(255, 204, 0));
        _badge = OverlayUi.Text(root, "Platform Ad Badge", 74f, 34f, 100f, 34f, "", 20f, OverlayUi.Ink, bold: true);
        _test = OverlayUi.Text(root, "Platform Ad Test", 230f, 34f, 180f, 34f, Texts.TestAd, 20f, Color.FromBytes(255, 204, 0), bold: true);
        _timerBack = OverlayUi.Panel(root, "Platform Ad Timer Back", W - 290f, 40f, 220f, 38f, new Color(0f, 0f, 0f, 0.6f));
        _timer = OverlayUi.Text(_timerBack, "Platform Ad Timer", 0f, 0f, 210f, 34f, "", 20f, Color.White);
        _close = OverlayUi.Button(root, CloseName, W - 84f, 40f, 148f, 62f, Texts.Close, Look.Secondary, OnClose, 24f);
        _skip = OverlayUi.Button(root, SkipName, W - 130f, H - 90f, 220f, 70f, Texts.SkipVideo, Look.Secondary, OnSkip, 24f);
        foreach (var go in new[] { badgeBack, _badge.GameObject, _test.GameObject }) PinTo(go, 0f, 0f);
        PinTo(_timerBack, 1f, 0f);
        PinTo(_close, 1f, 0f);
        PinTo(_skip, 1f, 1f);

        // The progress bar runs along the window's bottom edge, its whole width.
        OverlayUi.Panel(root, "Platform Ad Track", W / 2f, H - 6f, W, 12f, new Color(1f, 1f, 1f, 0.25f), PlatformArt.White).Add(new WindowWide());
        var progress = OverlayUi.Panel(root, "Platform Ad Progress", W / 2f, H - 6f, W, 12f, Color.FromBytes(255, 204, 0), PlatformArt.White);
        progress.Add(new WindowWide());
        _progress = progress.GetComponent<Sprite>()!;
    }

    public void Show(AdSession session)
    {
        _ = Root;
        _session = session;
        _elapsed = 0f;
        _ended = false;
        _shownSecond = -1;
        var ad = Platform.HouseAd;
        _backdrop.SpriteName = ad.BackdropSprite ?? PlatformArt.White;
        _backdrop.Color = ad.BackdropSprite != null ? Color.White : Color.FromBytes(30, 60, 120);
        _logo.SpriteName = ad.LogoSprite;
        _logo.GameObject.SetActive(ad.LogoSprite != null);
        _headline.Text = ad.Headline;
        _badge.Text = session.Badge;
        _test.GameObject.SetActive(session.TestMode);
        _action.SetActive(session.Action != null);
        OverlayUi.SetCaption(_action, ad.CallToAction);
        // Countdown texts are made once per showing so the per-frame update allocates nothing.
        int whole = (int)MathF.Ceiling(Length(session));
        _countdown = new string[whole + 1];
        for (int i = 0; i <= whole; i++)
            _countdown[i] = PlatformTexts.Fill(session.CountdownCaption, i);
        _close.SetActive(session.CloseFromStart);
        _timerBack.SetActive(true);
        _skip.SetActive(false);
        _progress.FillAmount = 0f;
        ShowOverlay();
        Tick(0f);
    }

    /// <summary>Takes the ad down without any event (the ad object was destroyed).</summary>
    public void Dismiss()
    {
        _session = null;
        HideOverlay();
    }

    internal override void Tick(float unscaledDelta)
    {
        var s = _session;
        if (s == null) return;
        _elapsed += unscaledDelta;
        float length = Length(s);
        _progress.FillAmount = length > 0f ? Math.Clamp(_elapsed / length, 0f, 1f) : 1f;
        if (!_ended)
        {
            int left = (int)MathF.Ceiling(Math.Max(0f, length - _elapsed));
            if (left != _shownSecond && left < _countdown.Length)
            {
                _shownSecond = left;
                _timer.Text = _countdown[left];
            }
            if (s.SkipAfter >= 0f && _elapsed >= s.SkipAfter && !_skip.ActiveSelf) _skip.SetActive(true);
            if (_elapsed >= length)
            {
                _ended = true;
                _skip.SetActive(false);
                _timerBack.SetActive(false);
                _close.SetActive(true);
                s.Elapsed?.Invoke();
            }
        }
    }

    public bool HasEnded => _ended;

    /// <summary>The session's running time, kept to what a countdown can show (the configuration may say anything).</summary>
    private static float Length(AdSession s) =>
        float.IsFinite(s.Seconds) ? Math.Clamp(s.Seconds, 0f, ServicesConfig.MaxSeconds) : ServicesConfig.MaxSeconds;

    private void OnClose()
    {
        var s = _session;
        if (s == null) return;
        _session = null;
        HideOverlay();
        s.Closed();
    }

    private void OnSkip()
    {
        var s = _session;
        if (s == null || s.Skipped == null) return;
        _session = null;
        HideOverlay();
        s.Skipped();
    }

    private void OnAction() => _session?.Action?.Invoke();

    private static void PinTo(GameObject go, float ax, float ay)
    {
        var lp = go.Transform.LocalPosition;
        go.Add(new SafeAreaAnchor
        {
            Anchor = new Vector2(ax, ay),
            Offset = new Vector2(lp.X - UiSystem.CanvasWidth * ax, lp.Y - UiSystem.CanvasHeight * ay),
        });
    }

    /// <summary>Keeps a bar on the window's bottom edge, as wide as the window.</summary>
    private sealed class WindowWide : Behaviour, ILateFrameStep
    {
        protected override void OnActivated() => OnLateFrame();

        public void OnLateFrame()
        {
            var sprite = GameObject.GetComponent<Sprite>();
            if (sprite == null) return;
            var area = Runtime.Ui.SafeArea;
            sprite.Size = new Vector2(area.Width, sprite.Size.Y);
            Transform.LocalPosition = new Vector3(area.X + area.Width / 2f, area.Y + area.Height - sprite.Size.Y / 2f, 0f);
        }
    }
}
