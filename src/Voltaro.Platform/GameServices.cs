using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Tweening;
using Voltaro.Engine.Ui;

namespace Voltaro.Platform;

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
