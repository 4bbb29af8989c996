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
