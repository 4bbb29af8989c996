using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

/// <summary>The leaderboard view: the top scores of a scope, the local player's rows highlighted.</summary>
internal sealed class LeaderboardOverlay : Overlay
{
    public const int Rows = 10;
    public const string CloseName = "Platform Leaderboard Close";
    // The full board, and the smaller card of an empty one: its picture and its two lines of text.
    private const float PanelW = 780f, PanelH = 660f, EmptyH = 470f, RowH = 40f, RowsTop = 165f;
    private const float EmptyIconSize = 130f, EmptyIconY = -5f, EmptyTextY = 120f;

    private readonly Row[] _rows = new Row[Rows];
    private Row _mine = null!;
    private Label _title = null!, _scope = null!, _empty = null!, _footer = null!, _notice = null!;
    private GameObject _panel = null!, _close = null!, _emptyIcon = null!, _gap = null!;
    private Action? _closed;
    private int _request;

    public LeaderboardOverlay(PlatformServices platform) : base(platform, "Platform Leaderboard") { }

    protected override void Build(GameObject root)
    {
        _panel = OverlayUi.Dialog(root, "Platform Leaderboard Panel", UiSystem.CanvasWidth / 2f, UiSystem.CanvasHeight / 2f, PanelW, PanelH, Look);
        var panel = _panel;
        _title = OverlayUi.Text(panel, "Platform Leaderboard Title", 0f, 0f, PanelW - 360f, 56f, "", 40f, Look.Title, bold: true);
        _scope = OverlayUi.Text(panel, "Platform Leaderboard Scope", 0f, 0f, PanelW - 360f, 30f, "", 23f, Look.Muted, bold: true);
        _close = OverlayUi.Button(panel, CloseName, 0f, 0f, 160f, 70f, Texts.Done, Look.Primary, Close, 28f);
        float rowW = PanelW - 2 * Look.PanelMargin - 60f;
        for (int i = 0; i < Rows; i++)
            _rows[i] = new Row(panel, "Platform Leaderboard Row" + (i + 1).ToString(CultureInfo.InvariantCulture), -PanelH / 2f + RowsTop + i * RowH, rowW,
                i % 2 == 0 ? Look.RowTint : Look.RowAltTint, Texts.You, Look);
        _gap = OverlayUi.Text(panel, "Platform Leaderboard Gap", 0f, -PanelH / 2f + RowsTop + Rows * RowH - 8f, 100f, 24f, "···", 22f, Look.Muted, bold: true).GameObject;
        _mine = new Row(panel, "Platform Leaderboard Mine", -PanelH / 2f + RowsTop + (Rows + 0.6f) * RowH, rowW, Look.RowTint, Texts.You, Look);
        // An empty board is a card of its own: the picture, and what to do to get on it.
        _emptyIcon = OverlayUi.Panel(panel, "Platform Leaderboard Empty Icon", 0f, EmptyIconY, EmptyIconSize, EmptyIconSize, Look.EmptyIconTint, Look.EmptyIcon);
        _emptyIcon.GetComponent<Sprite>()!.PreserveAspect = true;
        _empty = OverlayUi.Text(panel, "Platform Leaderboard Empty", 0f, EmptyTextY, PanelW - 2 * Look.PanelMargin - 100f, 80f, "", 26f, Look.Text, bold: true);
        _footer = OverlayUi.Text(panel, "Platform Leaderboard Footer", 0f, PanelH / 2f - Look.PanelMargin - 34f, PanelW - 100f, 32f, "", 24f, Look.Own, bold: true);
        // Under the time range, so the footer keeps the player's standing.
        _notice = OverlayUi.Text(panel, NoticeName, 0f, 0f, PanelW - 80f, 24f, "", 19f, Look.Muted, bold: true);
        Arrange(PanelH);
    }

    // The header follows the card's top edge, whichever of the two heights it has.
    private void Arrange(float h)
    {
        _panel.GetComponent<Sprite>()!.Size = new System.Numerics.Vector2(PanelW, h);
        float top = -h / 2f + Look.PanelMargin;
        Put(_title.GameObject, 0f, top + 46f);
        Put(_scope.GameObject, 0f, top + 88f);
        Put(_notice.GameObject, 0f, top + 116f);
        Put(_close, PanelW / 2f - Look.PanelMargin - 105f, top + 52f);
    }

    private static void Put(GameObject go, float x, float y) => go.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0f);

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
        _empty.Text = empty != null ? TwoLines(empty) : "";
        _empty.GameObject.SetActive(empty != null);
        _emptyIcon.SetActive(empty != null);
        Arrange(empty != null ? EmptyH : PanelH);
        _footer.Text = footer ?? "";
        _footer.GameObject.SetActive(footer != null);
    }

    /// <summary>The first sentence on a line of its own.</summary>
    internal static string TwoLines(string text)
    {
        int dot = text.IndexOf(". ", StringComparison.Ordinal);
        if (dot > 0) return text[..(dot + 1)] + "\n" + text[(dot + 2)..];
        int ja = text.IndexOf('。');
        return ja > 0 && ja < text.Length - 1 ? text[..(ja + 1)] + "\n" + text[(ja + 1)..] : text;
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
        private readonly Color _tint;
        private readonly OverlayLook _look;

        public Row(GameObject panel, string name, float y, float w, Color tint, string you, OverlayLook look)
        {
            _you = you;
            _tint = tint;
            _look = look;
            _back = OverlayUi.Panel(panel, name, 0f, y, w, RowH - 4f, tint, look.Row);
            _rank = OverlayUi.Text(_back, name + " Rank", -w / 2f + 50f, 0f, 70f, RowH - 6f, "", 25f, look.Muted, bold: true, align: TextAlign.Right);
            _name = OverlayUi.Text(_back, name + " Name", -20f, 0f, 400f, RowH - 6f, "", 25f, look.Text, bold: true, align: TextAlign.Left);
            _score = OverlayUi.Text(_back, name + " Score", w / 2f - 120f, 0f, 200f, RowH - 6f, "", 25f, look.Text, bold: true, align: TextAlign.Right);
        }

        public bool IsOwn { get; private set; }
        public string ScoreText => _score.Text;

        public void Fill(LeaderboardEntry e, bool own)
        {
            IsOwn = own;
            _back.SetActive(true);
            _back.GetComponent<Sprite>()!.Color = own ? _look.RowOwnTint : _tint;
            _name.Color = own ? _look.Own : _look.Text;
            _rank.Text = e.Rank.ToString(CultureInfo.InvariantCulture);
            _name.Text = own ? PlatformTexts.Fill(_you, e.PlayerName) : e.PlayerName;
            _score.Text = e.Score.ToString(CultureInfo.InvariantCulture);
        }

        public void Hide() => _back.SetActive(false);
    }
}
