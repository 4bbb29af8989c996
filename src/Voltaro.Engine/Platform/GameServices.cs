using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Engine.Platform;

public enum TimeScope
{
    Today,
    Week,
    AllTime,
}

/// <summary>The player signed in on this installation.</summary>
public sealed class LocalPlayer
{
    internal LocalPlayer(string id, string alias)
    {
        Id = id;
        Alias = alias;
    }

    public string Id { get; }
    public string Alias { get; }
    public bool IsAuthenticated { get; internal set; }

    public override string ToString() =>
        $"LocalPlayer alias={Alias} id={Id} authenticated={(IsAuthenticated ? "True" : "False")}";
}

/// <summary>
/// The game services: availability, sign-in, a leaderboard kept in the local database, achievement
/// progress and the native one-button alert. Completions reach the caller on the main loop.
/// </summary>
public sealed class GameServicesSdk
{
    public const string NotAvailableError = "Game services are not available on this device";
    public const string NotSignedInError = "The local player is not signed in";
    public const string StoreUnavailableError = "The leaderboard store is not available";

    private readonly PlatformServices _platform;
    private LocalPlayer? _player;
    private bool _signingIn;
    private LeaderboardOverlay? _board;
    private AlertOverlay? _alert;
    private BannerOverlay? _banner;

    internal GameServicesSdk(PlatformServices platform) => _platform = platform;

    private GameServicesConfig Config => _platform.Config.GameServices;

    public bool IsAvailable() => Config.Available;
    public bool IsAuthenticated() => _player is { IsAuthenticated: true };

    /// <summary>The local player (signed in or not); its identifier lasts as long as the data dir.</summary>
    public LocalPlayer LocalPlayer => _player ??= new LocalPlayer(ReadPlayerId(), Config.PlayerName);

    // Score reports that meet a lock are tried again this often, this many times, on a worker thread.
    public const float ReportRetrySeconds = 2f;
    public const int ReportTries = 5;

    private string ReadPlayerId()
    {
        try { return _platform.Store.LocalPlayerId(); }
        catch (Exception ex) when (PlatformStore.IsStoreFault(ex))
        {
            // Signed in all the same; scores of this run are kept under an identity of this run only.
            _platform.Runtime.Log.Write($"Platform store: the local player could not be read ({ex.Message}); using an identity for this run");
            return PlatformStore.NewPlayerId();
        }
    }

    /// <summary>Signs the local player in; the completion gets success and the error text.</summary>
    public void Authenticate(Action<bool, string?> completion)
    {
        if (!IsAvailable())
        {
            _platform.Post(() => completion(false, NotAvailableError));
            return;
        }
        if (IsAuthenticated())
        {
            _platform.Post(() => completion(true, null));
            return;
        }
        if (_signingIn) return;
        _signingIn = true;
        _platform.After(Config.SignInSeconds, () =>
        {
            _signingIn = false;
            // Without a store there is nowhere to keep the player's identity or scores: no sign-in then.
            string? storeFault = _platform.Store.DriverFault;
            bool ok = Config.SignIn == SignInOutcome.Success && storeFault == null;
            if (ok)
            {
                LocalPlayer.IsAuthenticated = true;
                // A signed-in player's reports left over from earlier runs start on their way now.
                _ = _platform.Online;
                (_banner ??= new BannerOverlay(_platform)).Show(PlatformTexts.Fill(_platform.Texts.Welcome, LocalPlayer.Alias));
            }
            completion(ok, ok ? null : storeFault != null ? StoreUnavailableError + ": " + storeFault : Config.SignInError);
        });
    }

    /// <summary>Opens the leaderboard view; the callback gets the view's error text (null when none) once it closes.</summary>
    public void ShowLeaderboard(string leaderboardId, TimeScope scope, Action<string?> onClosed)
    {
        string? error = !IsAvailable() ? NotAvailableError : !IsAuthenticated() ? NotSignedInError : null;
        if (error != null)
        {
            _platform.Post(() => onClosed(error));
            return;
        }
        string? viewError = Config.LeaderboardError;
        var online = _platform.Online;
        if (online != null)
        {
            ShowOnline(online, leaderboardId, scope, () => onClosed(viewError));
            return;
        }
        if (!ReadLocal(leaderboardId, scope, out var top, out var mine, out string? readError))
        {
            _platform.Post(() => onClosed(readError));
            return;
        }
        (_board ??= new LeaderboardOverlay(_platform)).Show(leaderboardId, scope, top, mine, LocalPlayer.Id,
            () => onClosed(viewError));
    }

    private bool ReadLocal(string leaderboardId, TimeScope scope, out List<LeaderboardEntry> top, out LeaderboardEntry? mine, out string? error)
    {
        error = null;
        try
        {
            var since = Since(scope);
            top = _platform.Store.TopScores(leaderboardId, LeaderboardOverlay.Rows, since);
            mine = _platform.Store.BestOf(leaderboardId, LocalPlayer.Id, since);
            return true;
        }
        catch (Exception ex) when (PlatformStore.IsStoreFault(ex))
        {
            error = "The leaderboard could not be read: " + ex.Message;
            _platform.Runtime.Log.Write("Platform store: " + error);
            top = [];
            mine = null;
            return false;
        }
    }

    // The view opens at once and fills when the service answers; a service that cannot be reached gets the
    // local board under a one-line notice. The frame never waits for the network.
    private void ShowOnline(OnlineLeaderboard online, string leaderboardId, TimeScope scope, Action closed)
    {
        var board = _board ??= new LeaderboardOverlay(_platform);
        int request = board.ShowLoading(scope, closed);
        Task.Run(async () =>
        {
            try
            {
                var answer = await online.FetchAsync(leaderboardId, scope, LeaderboardOverlay.Rows).ConfigureAwait(false);
                _platform.Post(() => board.Fill(request, answer.Top, answer.Mine, answer.PlayerId, null));
            }
            catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
            {
                string reason = ex is OperationCanceledException ? "timed out" : ex.Message;
                _platform.Post(() =>
                {
                    _platform.Runtime.Log.Write("Online leaderboard: not reachable (" + reason + "); showing this computer's scores");
                    ReadLocal(leaderboardId, scope, out var top, out var mine, out _);
                    board.Fill(request, top, mine, LocalPlayer.Id, _platform.Texts.OnlineUnreachable);
                });
            }
        });
    }

    /// <summary>Stores a score for the signed-in player; the completion gets success and the error text.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool, string?> completion)
    {
        string? error = ReportError();
        if (error != null)
        {
            _platform.Post(() => completion(false, error));
            return;
        }
        var player = LocalPlayer;
        var at = DateTimeOffset.UtcNow;
        StoreWrite(() => _platform.Store.AddScore(leaderboardId, player.Id, player.Alias, score, at), completion);
        // After the local write, so the sender it wakes does not hold the file while that write is tried.
        QueueOnline(leaderboardId, score);
    }

    /// <summary>
    /// A write tried at once without waiting on a lock; one that meets a lock is tried again later on a worker
    /// thread, so the frame never waits. The completion reaches the main loop with the final outcome.
    /// </summary>
    private void StoreWrite(Action write, Action<bool, string?> completion)
    {
        string? error = TryStore(write, out bool busy);
        if (busy) Retry(write, completion, 1);
        else _platform.Post(() => completion(error == null, error));
    }

    private void Retry(Action write, Action<bool, string?> completion, int tries) =>
        _platform.After(ReportRetrySeconds, () => Task.Run(() =>
        {
            string? error = TryStore(write, out bool busy);
            if (busy && tries + 1 < ReportTries) _platform.Post(() => Retry(write, completion, tries + 1));
            else _platform.Post(() => completion(error == null, error));
        }));

    private string? TryStore(Action write, out bool busy)
    {
        busy = false;
        try
        {
            write();
            return null;
        }
        catch (StoreBusyException ex)
        {
            busy = true;
            return "The leaderboard store is locked by another program: " + ex.Message;
        }
        catch (Exception ex) when (PlatformStore.IsStoreFault(ex))
        {
            _platform.Runtime.SaveFaults.Report($"the leaderboard store '{_platform.Store.Path}' could not be written: {ex.Message}");
            return ex.Message;
        }
    }

    // The shared board gets the score too; its own outcome is logged by the client and never changes this report's.
    private void QueueOnline(string leaderboardId, long score)
    {
        var online = _platform.Online;
        if (online == null) return;
        try { online.Report(leaderboardId, score); }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            _platform.Runtime.Log.Write("Online leaderboard: score " + score.ToString(CultureInfo.InvariantCulture) + " could not be queued (" + ex.Message + ")");
        }
    }

    /// <summary>Steps that complete a stepped achievement (0 for one the configuration does not know).</summary>
    public int GetAchievementSteps(string achievementId) =>
        Config.Achievements.TryGetValue(achievementId, out int steps) ? steps : 0;

    public double? AchievementPercent(string achievementId)
    {
        try { return _platform.Store.AchievementPercent(achievementId, LocalPlayer.Id); }
        catch (Exception ex) when (PlatformStore.IsStoreFault(ex))
        {
            _platform.Runtime.Log.Write("Platform store: achievement progress could not be read: " + ex.Message);
            return null;
        }
    }

    public void ReportAchievementProgress(string achievementId, double percent, Action<bool, string?> completion)
    {
        string? error = ReportError();
        if (error == null && !Config.Achievements.ContainsKey(achievementId)) error = $"Unknown achievement '{achievementId}'";
        if (error == null && !double.IsFinite(percent)) error = "The progress is not a number";
        if (error != null)
        {
            _platform.Post(() => completion(false, error));
            return;
        }
        var player = LocalPlayer;
        var at = DateTimeOffset.UtcNow;
        double pct = Math.Clamp(percent, 0.0, 100.0);
        StoreWrite(() => _platform.Store.SetAchievement(achievementId, player.Id, pct, at), completion);
    }

    /// <summary>A native alert with one button; the completion gets the pressed button's text.</summary>
    public void ShowAlert(string title, string message, string button, Action<string> completion) =>
        (_alert ??= new AlertOverlay(_platform)).Show(title, message, button, completion);

    private string? ReportError() =>
        !IsAvailable() ? NotAvailableError : !IsAuthenticated() ? NotSignedInError : Config.ReportFails ? Config.ReportError : null;

    private static DateTimeOffset? Since(TimeScope scope) => scope switch
    {
        TimeScope.Today => DateTimeOffset.UtcNow.AddDays(-1),
        TimeScope.Week => DateTimeOffset.UtcNow.AddDays(-7),
        _ => null,
    };
}

/// <summary>The leaderboard view: the top scores of a scope, the local player's rows highlighted.</summary>
internal sealed class LeaderboardOverlay : Overlay
{
    public const int Rows = 10;
    public const string CloseName = "Platform Leaderboard Close";
    private const float PanelW = 760f, PanelH = 640f, RowH = 40f, FirstRowY = -180f;

    private readonly Row[] _rows = new Row[Rows];
    private Row _mine = null!;
    private Label _title = null!, _scope = null!, _empty = null!, _footer = null!, _notice = null!;
    private GameObject _gap = null!;
    private Action? _closed;
    private int _request;

    public LeaderboardOverlay(PlatformServices platform) : base(platform, "Platform Leaderboard") { }

    protected override void Build(GameObject root)
    {
        var panel = OverlayUi.Panel(root, "Platform Leaderboard Panel", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, PanelW, PanelH, OverlayUi.Card);
        _title = OverlayUi.Text(panel, "Platform Leaderboard Title", 0f, -PanelH / 2f + 40f, PanelW - 200f, 44f, "", 34f, OverlayUi.Ink, bold: true);
        _scope = OverlayUi.Text(panel, "Platform Leaderboard Scope", 0f, -PanelH / 2f + 80f, PanelW - 200f, 28f, "", 22f, OverlayUi.Muted);
        OverlayUi.Button(panel, CloseName, PanelW / 2f - 70f, -PanelH / 2f + 40f, 110f, 48f, Texts.Done, OverlayUi.Accent, Color.White, Close, 22f);
        for (int i = 0; i < Rows; i++) _rows[i] = new Row(panel, "Platform Leaderboard Row" + (i + 1).ToString(CultureInfo.InvariantCulture), FirstRowY + i * RowH, Texts.You);
        _gap = OverlayUi.Text(panel, "Platform Leaderboard Gap", 0f, FirstRowY + Rows * RowH - 8f, 100f, 24f, "···", 22f, OverlayUi.Muted).GameObject;
        _mine = new Row(panel, "Platform Leaderboard Mine", FirstRowY + (Rows + 0.6f) * RowH, Texts.You);
        _empty = OverlayUi.Text(panel, "Platform Leaderboard Empty", 0f, 0f, PanelW - 80f, 40f, "", 24f, OverlayUi.Muted);
        _footer = OverlayUi.Text(panel, "Platform Leaderboard Footer", 0f, PanelH / 2f - 30f, PanelW - 80f, 30f, "", 22f, OverlayUi.Muted, bold: true);
        // Under the time range, so the footer keeps the player's standing.
        _notice = OverlayUi.Text(panel, NoticeName, 0f, -PanelH / 2f + 108f, PanelW - 60f, 24f, "", 18f, OverlayUi.Muted);
    }

    public const string NoticeName = "Platform Leaderboard Notice";

    /// <summary>Opens the view empty, with the connecting line, for the online board; answers the request number <see cref="Fill"/> takes.</summary>
    public int ShowLoading(TimeScope scope, Action closed)
    {
        Show("", scope, [], null, "", closed);
        _empty.GameObject.SetActive(false);
        _footer.GameObject.SetActive(false);
        _notice.Text = Texts.OnlineConnecting;
        _notice.GameObject.SetActive(true);
        return _request;
    }

    /// <summary>Fills an open view with the rows that came (the notice says where from, when not the online board); a stale answer is dropped.</summary>
    public void Fill(int request, List<LeaderboardEntry> top, LeaderboardEntry? mine, string playerId, string? notice)
    {
        if (request != _request || _closed == null) return;
        FillRows(top, mine, playerId);
        _notice.Text = notice ?? "";
        _notice.GameObject.SetActive(notice != null);
    }

    /// <summary>
    /// The view's word on the player's standing: an empty board, a board without the player (whose best is
    /// then 0: a 0-point tournament reports nothing), or the player's rank. Centre text first, then the footer.
    /// </summary>
    internal static (string? Empty, string? Footer) StandingTexts(PlatformTexts texts, int listed, LeaderboardEntry? mine) =>
        listed == 0 && mine == null ? (texts.NoScores, null)
        : mine == null ? (null, texts.NotRanked)
        : (null, PlatformTexts.Fill(texts.YourRank, mine.Value.Rank));

    public void Show(string boardId, TimeScope scope, List<LeaderboardEntry> top, LeaderboardEntry? mine, string playerId, Action closed)
    {
        _ = Root;
        _closed = closed;
        // The platform's screen title in the device language; the game has one board, so its id adds nothing.
        _title.Text = Texts.Leaderboard;
        _scope.Text = scope switch { TimeScope.Today => Texts.Today, TimeScope.Week => Texts.ThisWeek, _ => Texts.AllTime };
        _request++;
        _notice.GameObject.SetActive(false);
        FillRows(top, mine, playerId);
        ShowOverlay();
    }

    private void FillRows(List<LeaderboardEntry> top, LeaderboardEntry? mine, string playerId)
    {
        bool mineListed = false;
        for (int i = 0; i < Rows; i++)
        {
            if (i < top.Count)
            {
                bool own = top[i].PlayerId == playerId;
                mineListed |= own;
                _rows[i].Fill(top[i], own);
            }
            else _rows[i].Hide();
        }
        bool showMine = mine != null && !mineListed;
        _gap.SetActive(showMine);
        if (showMine) _mine.Fill(mine!.Value, own: true);
        else _mine.Hide();
        var (empty, footer) = StandingTexts(Texts, top.Count, mine);
        _empty.Text = empty ?? "";
        _empty.GameObject.SetActive(empty != null);
        _footer.Text = footer ?? "";
        _footer.GameObject.SetActive(footer != null);
    }

    private void Close()
    {
        var c = _closed;
        _closed = null;
        HideOverlay();
        if (c != null) Platform.Post(c);
    }

    private sealed class Row
    {
        private readonly GameObject _back;
        private readonly Label _rank, _name, _score;
        private readonly string _you;

        public Row(GameObject panel, string name, float y, string you)
        {
            _you = you;
            _back = OverlayUi.Panel(panel, name, 0f, y, PanelW - 60f, RowH - 4f, Color.White);
            _rank = OverlayUi.Text(_back, name + " Rank", -PanelW / 2f + 80f, 0f, 70f, RowH - 6f, "", 24f, OverlayUi.Muted, bold: true, align: TextAlign.Right);
            _name = OverlayUi.Text(_back, name + " Name", -40f, 0f, 380f, RowH - 6f, "", 24f, OverlayUi.Ink, align: TextAlign.Left);
            _score = OverlayUi.Text(_back, name + " Score", PanelW / 2f - 140f, 0f, 200f, RowH - 6f, "", 24f, OverlayUi.Ink, bold: true, align: TextAlign.Right);
        }

        public bool IsOwn { get; private set; }
        public string ScoreText => _score.Text;

        public void Fill(LeaderboardEntry e, bool own)
        {
            IsOwn = own;
            _back.SetActive(true);
            _back.GetComponent<Sprite>()!.Color = own ? OverlayUi.Highlight : Color.White;
            _rank.Text = e.Rank.ToString(CultureInfo.InvariantCulture);
            _name.Text = own ? PlatformTexts.Fill(_you, e.PlayerName) : e.PlayerName;
            _score.Text = e.Score.ToString(CultureInfo.InvariantCulture);
        }

        public void Hide() => _back.SetActive(false);
    }
}

/// <summary>The native alert: a title, a message and one button.</summary>
internal sealed class AlertOverlay : Overlay
{
    public const string ButtonName = "Platform Alert Button";
    private const float PanelW = 560f, PanelH = 250f;

    private Label _title = null!, _message = null!;
    private GameObject _button = null!;
    private string _buttonText = "";
    private Action<string>? _completion;

    public AlertOverlay(PlatformServices platform) : base(platform, "Platform Alert") { }

    protected override Color BlockerColor => new(0f, 0f, 0f, 0.4f);

    protected override void Build(GameObject root)
    {
        var panel = OverlayUi.Panel(root, "Platform Alert Panel", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, PanelW, PanelH, OverlayUi.Card);
        _title = OverlayUi.Text(panel, "Platform Alert Title", 0f, -70f, PanelW - 60f, 44f, "", 30f, OverlayUi.Ink, bold: true);
        _message = OverlayUi.Text(panel, "Platform Alert Message", 0f, -16f, PanelW - 60f, 40f, "", 24f, OverlayUi.Muted);
        OverlayUi.Panel(panel, "Platform Alert Rule", 0f, 48f, PanelW, 2f, Color.FromBytes(220, 222, 228), PlatformArt.White);
        _button = OverlayUi.Button(panel, ButtonName, 0f, 88f, PanelW - 40f, 64f, "", OverlayUi.Card, OverlayUi.Accent, Press, 28f);
    }

    public void Show(string title, string message, string button, Action<string> completion)
    {
        _ = Root;
        _title.Text = title;
        _message.Text = message;
        _buttonText = button;
        OverlayUi.SetCaption(_button, button);
        _completion = completion;
        ShowOverlay();
    }

    private void Press()
    {
        var c = _completion;
        _completion = null;
        HideOverlay();
        string pressed = _buttonText;
        if (c != null) Platform.Post(() => c(pressed));
    }
}

/// <summary>
/// A brief toast that never takes the input. It slides up from the bottom edge to sit under the menus' centre
/// buttons and between the match's corner controls, so it covers no title art and no score bar.
/// </summary>
internal sealed class BannerOverlay : Overlay
{
    internal const float ShowSeconds = 2.5f, SlideSeconds = 0.3f;
    internal const float PanelW = 420f, PanelH = 52f, BottomGap = 14f;
    internal const float RestY = UiSystem.CanvasHeight - BottomGap - PanelH / 2f, HiddenY = UiSystem.CanvasHeight + PanelH;

    private GameObject _panel = null!;
    private Label _text = null!;
    private float _shown;

    public BannerOverlay(PlatformServices platform) : base(platform, "Platform Banner") { }

    protected override bool BlocksInput => false;

    protected override void Build(GameObject root)
    {
        _panel = OverlayUi.Panel(root, "Platform Banner Panel", UiSystem.CanvasWidth / 2f, HiddenY, PanelW, PanelH, new Color(0.1f, 0.1f, 0.12f, 0.9f));
        _text = OverlayUi.Text(_panel, "Platform Banner Text", 0f, 0f, PanelW - 30f, PanelH - 8f, "", 24f, Color.White, bold: true);
    }

    public void Show(string text)
    {
        _ = Root;
        _text.Text = text;
        _shown = 0f;
        Place();
        ShowOverlay();
    }

    /// <summary>The panel's centre height after this long on screen: in, resting, out.</summary>
    internal static float HeightAt(float shown)
    {
        float inT = Math.Clamp(shown / SlideSeconds, 0f, 1f);
        float outT = Math.Clamp((ShowSeconds - shown) / SlideSeconds, 0f, 1f);
        float t = Easing.Evaluate(Ease.OutCubic, Math.Min(inT, outT));
        return HiddenY + (RestY - HiddenY) * t;
    }

    private void Place()
    {
        var p = _panel.Transform.LocalPosition;
        _panel.Transform.LocalPosition = new System.Numerics.Vector3(p.X, HeightAt(_shown), p.Z);
    }

    internal override void Tick(float unscaledDelta)
    {
        _shown += unscaledDelta;
        if (_shown >= ShowSeconds) HideOverlay();
        else Place();
    }
}
