using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Data.Sqlite;

namespace Voltaro.Platform;

/// <summary>The online board as the service answered it: the top rows and the local player's own row.</summary>
public sealed record OnlineBoard(List<LeaderboardEntry> Top, LeaderboardEntry? Mine, string PlayerId);

/// <summary>
/// The client of the shared online leaderboard. It registers the player once (the id and token live in the
/// data dir, readable by the user only), sends queued score reports from a background task with backoff,
/// and reads boards. Nothing here runs on, or waits on, the frame; log lines reach the log on the main loop.
/// </summary>
public sealed partial class OnlineLeaderboard : IDisposable
{
    public const string IdentityFile = "leaderboard-identity.json";

    // Resending: the first retry after a couple of seconds, doubling up to a few minutes; a new run starts over.
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(5);
    // A board the player is waiting to see: give up and show the local one soon.
    public static readonly TimeSpan BoardTimeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

    private readonly Uri _base;
    private readonly string _identityPath;
    private readonly string _alias;
    private readonly Action<string> _log;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _identityGate = new(1, 1);
    private readonly Task _sender;
    private Identity? _identity;
    private int _sent;

    public OnlineLeaderboard(Uri baseUrl, string dataDir, string alias, OnlineOutbox queue, Action<string> log, HttpMessageHandler? handler = null)
    {
        _base = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
        _identityPath = Path.Combine(dataDir, IdentityFile);
        _alias = alias;
        Queue = queue;
        _log = log;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = Timeout.InfiniteTimeSpan; // each call sets its own
        _sender = Task.Run(SendLoop);
    }

    public OnlineOutbox Queue { get; }
    public Uri BaseUrl => _base;

    /// <summary>Reports accepted by the service in this run (replays included).</summary>
    public int Sent => Volatile.Read(ref _sent);

    /// <summary>Queues a score and wakes the sender; the queue write is local, the send happens off the frame.</summary>
    public void Report(string board, long score)
    {
        Queue.Add(board, score, DateTimeOffset.UtcNow);
        _wake.Release();
    }

    /// <summary>Reads a board (with the player's rank once registered); throws when the service cannot be reached or answers wrongly.</summary>
    public async Task<OnlineBoard> FetchAsync(string board, TimeScope scope, int top, CancellationToken ct = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct, _stop.Token);
        cts.CancelAfter(BoardTimeout);
        var id = await GetIdentityAsync(cts.Token).ConfigureAwait(false);
        string scopeName = scope switch { TimeScope.Today => "day", TimeScope.Week => "week", _ => "all" };
        using var req = new HttpRequestMessage(HttpMethod.Get,
            new Uri(_base, $"leaderboards/{Uri.EscapeDataString(board)}?scope={scopeName}&top={top.ToString(CultureInfo.InvariantCulture)}"));
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", id.Token);
        using var res = await _http.SendAsync(req, cts.Token).ConfigureAwait(false);
        if (res.StatusCode == HttpStatusCode.Unauthorized) ForgetIdentity();
        res.EnsureSuccessStatusCode();
        var view = await res.Content.ReadFromJsonAsync(Wire.Default.BoardView, cts.Token).ConfigureAwait(false)
            ?? throw new HttpRequestException("the service sent an empty board");
        var rows = new List<LeaderboardEntry>(view.Entries?.Count ?? 0);
        foreach (var e in view.Entries ?? []) rows.Add(Entry(e));
        return new OnlineBoard(rows, view.Me == null ? null : Entry(view.Me), id.PlayerId);
    }

    private static LeaderboardEntry Entry(BoardRow r) =>
        new((int)Math.Min(r.Rank, int.MaxValue), r.PlayerId ?? "", r.Alias ?? "", r.Score, r.ReportedAt);

    // ------------------------------------------------------------------ sending

    private async Task SendLoop()
    {
        var ct = _stop.Token;
        var wait = FirstRetry;
        while (!ct.IsCancellationRequested)
        {
            bool failed = false;
            try
            {
                foreach (var report in Queue.Pending())
                {
                    if (ct.IsCancellationRequested) return;
                    if (!await SendAsync(report, ct).ConfigureAwait(false))
                    {
                        failed = true;
                        break;
                    }
                }
            }
            catch (SqliteException ex)
            {
                failed = true;
                _log("Online leaderboard: the report queue could not be read (" + ex.Message + ")");
            }
            if (!failed) wait = FirstRetry;
            try
            {
                // Idle until a new report, or retry after the backoff.
                if (failed)
                {
                    await _wake.WaitAsync(wait, ct).ConfigureAwait(false);
                    wait = wait * 2 > LongestRetry ? LongestRetry : wait * 2;
                }
                else await _wake.WaitAsync(ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Sends one report; false when it must wait for a later try.</summary>
    private async Task<bool> SendAsync(QueuedReport report, CancellationToken stop)
    {
        string score = report.Score.ToString(CultureInfo.InvariantCulture);
        HttpStatusCode? status = null;
        string reason;
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
            cts.CancelAfter(SendTimeout);
            var id = await GetIdentityAsync(cts.Token).ConfigureAwait(false);
            using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(_base, "scores"))
            {
                Content = JsonContent.Create(new ScorePost(report.Board, report.Score, id.PlayerId), Wire.Default.ScorePost),
            };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", id.Token);
            req.Headers.Add("Idempotency-Key", report.Key);
            using var res = await _http.SendAsync(req, cts.Token).ConfigureAwait(false);
            status = res.StatusCode;
            if (res.IsSuccessStatusCode)
            {
                Queue.Remove(report.Id);
                Interlocked.Increment(ref _sent);
                _log($"Online leaderboard: score {score} sent");
                return true;
            }
            if (res.StatusCode == HttpStatusCode.Unauthorized) ForgetIdentity();
            reason = ((int)res.StatusCode).ToString(CultureInfo.InvariantCulture);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { return false; }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or JsonException or IOException or UnauthorizedAccessException)
        {
            reason = ex is OperationCanceledException ? "timed out" : ex.Message;
        }
        // A report the service will never take (a bad score, a key it met with another score) would block the rest.
        if (status is HttpStatusCode.BadRequest or HttpStatusCode.Forbidden or HttpStatusCode.Conflict or HttpStatusCode.RequestEntityTooLarge)
        {
            Queue.Remove(report.Id);
            _log($"Online leaderboard: score {score} refused ({reason}); dropped");
            return true;
        }
        Queue.CountAttempt(report.Id);
        _log($"Online leaderboard: score {score} kept for a later try ({reason})");
        return false;
    }

    // ------------------------------------------------------------------ identity

    private async Task<Identity> GetIdentityAsync(CancellationToken ct)
    {
        var known = Volatile.Read(ref _identity);
        if (known != null) return known;
        await _identityGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (_identity != null) return _identity;
            var stored = ReadIdentity();
            if (stored != null && stored.Url == _base.AbsoluteUri) return _identity = stored;
            using var res = await _http.PostAsJsonAsync(new Uri(_base, "players"), new PlayerPost(_alias), Wire.Default.PlayerPost, ct).ConfigureAwait(false);
            res.EnsureSuccessStatusCode();
            var made = await res.Content.ReadFromJsonAsync(Wire.Default.PlayerCreated, ct).ConfigureAwait(false);
            if (made?.PlayerId == null || made.Token == null) throw new HttpRequestException("the service sent no player");
            var id = new Identity(_base.AbsoluteUri, made.PlayerId, made.Token);
            WriteIdentity(id);
            _log("Online leaderboard: registered as " + id.PlayerId);
            return _identity = id;
        }
        finally { _identityGate.Release(); }
    }

    // The service no longer knows the token (its database was reset): register again on the next call.
    private void ForgetIdentity()
    {
        Volatile.Write(ref _identity, null);
        try { File.Delete(_identityPath); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private Identity? ReadIdentity()
    {
        try
        {
            if (!File.Exists(_identityPath)) return null;
            var id = JsonSerializer.Deserialize(File.ReadAllText(_identityPath), Wire.Default.Identity);
            return id is { Url: not null, PlayerId: not null, Token: not null } ? id : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _log("Online leaderboard: '" + _identityPath + "' could not be read (" + ex.Message + "); registering again");
            return null;
        }
    }

    /// <summary>Written to a temp file made readable by the user only, then moved over the old one.</summary>
    private void WriteIdentity(Identity id)
    {
        string tmp = _identityPath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, options))
        {
            JsonSerializer.Serialize(f, id, Wire.Default.Identity);
            f.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, _identityPath, overwrite: true);
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _sender.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _http.Dispose();
        _stop.Dispose();
    }

    private sealed record Identity(string Url, string PlayerId, string Token);
    private sealed record PlayerCreated(string? PlayerId, string? Token);
    private sealed record BoardRow(long Rank, string? PlayerId, string? Alias, long Score, DateTimeOffset ReportedAt);
    private sealed record BoardView(List<BoardRow>? Entries, BoardRow? Me);
    private sealed record PlayerPost(string Alias);
    private sealed record ScorePost(string Leaderboard, long Score, string PlayerId);

    // What goes over the wire and into the identity file, in the web's JSON conventions (camelCase names),
    // made at build time.
    [JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
    [JsonSerializable(typeof(Identity))]
    [JsonSerializable(typeof(PlayerCreated))]
    [JsonSerializable(typeof(BoardView))]
    [JsonSerializable(typeof(PlayerPost))]
    [JsonSerializable(typeof(ScorePost))]
    private sealed partial class Wire : JsonSerializerContext;
}
