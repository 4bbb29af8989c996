using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Data.Sqlite;
using Voltaro.Engine.Storage;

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
    // An id, a token and the address: well under a kilobyte.
    public const long MaxIdentityBytes = 16 * 1024;
    /// <summary>Reports that platform.db could not take before the run ended (another program held it), for the next run.</summary>
    public const string PendingFile = "leaderboard-pending.json";
    // A report is about a hundred bytes: room for hundreds, far more than one run makes.
    public const long MaxPendingBytes = 64 * 1024;

    // Resending: the first retry after a couple of seconds, doubling up to a few minutes; a new run starts over.
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(5);
    // A board the player is waiting to see: give up and show the local one soon.
    public static readonly TimeSpan BoardTimeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

    private readonly Uri _base;
    private readonly string _identityPath;
    private readonly string _pendingPath;
    private readonly string _alias;
    private readonly Action<string> _log;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _identityGate = new(1, 1);
    private readonly Task _sender;
    private readonly System.Collections.Concurrent.ConcurrentQueue<FreshReport> _fresh = new();
    private bool _toldWaiting;
    private string? _lockedBecause;
    private Identity? _identity;
    private int _sent;

    public OnlineLeaderboard(Uri baseUrl, string dataDir, string alias, OnlineOutbox queue, Action<string> log, HttpMessageHandler? handler = null)
    {
        _base = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
        _identityPath = Path.Combine(dataDir, IdentityFile);
        _pendingPath = Path.Combine(dataDir, PendingFile);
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

    /// <summary>
    /// Hands a score to the sender, which queues it in platform.db and sends it, both off the frame: a file
    /// locked by another program holds up neither the frame nor the report, which is queued once the lock goes.
    /// </summary>
    public void Report(string board, long score)
    {
        _fresh.Enqueue(new FreshReport(OnlineOutbox.NewKey(), board, score, DateTimeOffset.UtcNow));
        // Queued at once on a worker, even while the sender waits on a slow service; the sender then sends it.
        _ = Task.Run(() =>
        {
            QueueFresh();
            _wake.Release();
        });
    }

    /// <summary>Reports handed over but not yet queued in the file.</summary>
    public int Waiting => _fresh.Count;

    /// <summary>Moves the reports handed over into the file's queue, oldest first; false while the file is locked.</summary>
    private bool QueueFresh()
    {
        lock (_fresh)
            return QueueFreshLocked();
    }

    private bool QueueFreshLocked()
    {
        // An earlier run's reports first: they are older.
        if (!QueueKept()) return false;
        while (_fresh.TryPeek(out var r))
        {
            try { Queue.Add(r.Board, r.Score, r.At, r.Key); }
            catch (SqliteException ex)
            {
                Waits(r.Score, ex);
                return false;
            }
            _fresh.TryDequeue(out _);
            _toldWaiting = false;
        }
        return true;
    }

    private void Waits(long score, SqliteException ex)
    {
        if (!_toldWaiting)
            _log($"Online leaderboard: score {score.ToString(CultureInfo.InvariantCulture)} waits to be queued ({ex.Message}); trying again later");
        _toldWaiting = true;
        _lockedBecause = ex.Message;
    }

    /// <summary>Queues what the pending file holds, then removes the file; false while platform.db is locked.</summary>
    private bool QueueKept()
    {
        var kept = ReadKept(out var read);
        if (kept == null) return true;
        foreach (var r in kept)
        {
            // By its key: one already queued stays as it is, and one queued and sent before counts once at the service.
            try { Queue.Add(r.Board, r.Score, r.At, r.Key); }
            catch (SqliteException ex)
            {
                Waits(r.Score, ex);
                return false;
            }
        }
        // Another copy of the game may have kept reports there meanwhile: then the file stays for a later pass.
        if (SafeFile.ReadRegular(_pendingPath, MaxPendingBytes, out var now, out _) == ReadOutcome.Read && now.AsSpan().SequenceEqual(read))
        {
            try { File.Delete(_pendingPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return true;
    }

    /// <summary>The pending file's reports; null when there is none, or it was bad and has been moved aside.</summary>
    private List<FreshReport>? ReadKept(out byte[] read)
    {
        read = [];
        var kind = SafeFile.KindOfEntry(_pendingPath);
        if (kind == SafeFile.Entry.Missing) return null;
        // The game writes a regular file only; a link there is someone else's, never followed.
        string? why = kind == SafeFile.Entry.Regular ? null : kind == SafeFile.Entry.Link ? "it is a link" : "it is not a regular file";
        if (why == null)
        {
            var outcome = SafeFile.ReadRegular(_pendingPath, MaxPendingBytes, out read, out why);
            if (outcome == ReadOutcome.Missing) return null;
            if (outcome == ReadOutcome.Read)
            {
                List<FreshReport>? kept = null;
                try { kept = JsonSerializer.Deserialize(read, Wire.Default.ListFreshReport); }
                catch (JsonException ex) { why = ex.Message; }
                if (why == null && (kept == null || kept.Exists(r => r is not { Key: not null, Board: not null } || !IsPlainAscii(r.Key))))
                    why = "it holds a report the game did not write";
                if (why == null) return kept;
            }
        }
        try
        {
            string aside = SafeFile.MoveAside(_pendingPath);
            _log($"Online leaderboard: '{_pendingPath}' could not be read ({why}); moved aside to '{aside}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Online leaderboard: '{_pendingPath}' could not be read ({why}) nor moved aside ({ex.Message})");
        }
        return null;
    }

    /// <summary>
    /// The reports platform.db could not take before the end of the run go into the pending file (merged with
    /// what it holds already), which the next run queues; written new and renamed into place, never through a link.
    /// </summary>
    private void KeepForNextRun()
    {
        lock (_fresh)
        {
            if (_fresh.IsEmpty) return;
            var all = ReadKept(out _) ?? [];
            var keys = new HashSet<string>(all.ConvertAll(r => r.Key), StringComparer.Ordinal);
            foreach (var r in _fresh)
                if (keys.Add(r.Key)) all.Add(r);
            byte[] bytes;
            int dropped = 0;
            // Past the cap the next run would refuse the file: the lowest scores give way, they matter least on a board.
            while ((bytes = JsonSerializer.SerializeToUtf8Bytes(all, Wire.Default.ListFreshReport)).Length > MaxPendingBytes && all.Count > 1)
            {
                all.Remove(all.MinBy(r => r.Score)!);
                dropped++;
            }
            string scores = (all.Count == 1 ? "score " : "scores ") + string.Join(", ", all.ConvertAll(r => r.Score.ToString(CultureInfo.InvariantCulture)));
            try
            {
                SafeFile.WriteAtomic(_pendingPath, s => s.Write(bytes), _pendingPath + ".tmp");
                _fresh.Clear();
                _log($"Online leaderboard: {scores} kept in '{_pendingPath}' for the next run ({_lockedBecause})"
                    + (dropped > 0 ? $"; {dropped.ToString(CultureInfo.InvariantCulture)} lower dropped, the file is full" : ""));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log($"Online leaderboard: {scores} could not be kept for the next run ({ex.Message}); lost");
            }
        }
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
            bool failed = !QueueFresh();
            try
            {
                foreach (var report in failed ? [] : Queue.Pending())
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
        var outcome = SafeFile.ReadRegular(_identityPath, MaxIdentityBytes, out var bytes, out var why);
        if (outcome == ReadOutcome.Missing) return null;
        Identity? id = null;
        if (outcome == ReadOutcome.Read)
        {
            // An editor may have saved it with a byte-order mark, which the parser refuses.
            var text = bytes.AsSpan();
            if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            try { id = JsonSerializer.Deserialize(text, Wire.Default.Identity); }
            catch (JsonException ex) { why = ex.Message; }
            if (why == null && id is not { Url: not null, PlayerId: not null, Token: not null }) why = "it names no player";
            // The token goes into a request header, which takes plain ASCII only.
            else if (why == null && !(IsPlainAscii(id!.PlayerId) && IsPlainAscii(id.Token))) why = "its player id or token is not plain ASCII";
            if (why == null) return id;
        }
        // Whatever it is (a link to a device, a pipe, a folder, a damaged file), it goes aside and a new player
        // is registered, so the queued reports go out.
        try
        {
            string aside = SafeFile.MoveAside(_identityPath);
            _log($"Online leaderboard: '{_identityPath}' could not be read ({why}); moved aside to '{aside}', registering again");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Online leaderboard: '{_identityPath}' could not be read ({why}) nor moved aside ({ex.Message}); registering again");
        }
        return null;
    }

    private static bool IsPlainAscii(string s)
    {
        foreach (char c in s)
            if (c is < '!' or > '~') return false;
        return s.Length > 0;
    }

    /// <summary>A new file readable by the user only (never written through a link), moved over the old one.</summary>
    private void WriteIdentity(Identity id) =>
        SafeFile.WriteAtomic(_identityPath, f => JsonSerializer.Serialize(f, id, Wire.Default.Identity), _identityPath + ".tmp",
            UnixFileMode.UserRead | UnixFileMode.UserWrite);

    public void Dispose()
    {
        _stop.Cancel();
        try { _sender.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        // What the sender had no chance to queue goes into platform.db now, or, while that is still locked, into
        // the pending file: either way the next run sends it.
        if (!QueueFresh()) KeepForNextRun();
        _http.Dispose();
        _stop.Dispose();
    }

    private sealed record FreshReport(string Key, string Board, long Score, DateTimeOffset At);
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
    [JsonSerializable(typeof(List<FreshReport>), TypeInfoPropertyName = "ListFreshReport")]
    [JsonSerializable(typeof(PlayerCreated))]
    [JsonSerializable(typeof(BoardView))]
    [JsonSerializable(typeof(PlayerPost))]
    [JsonSerializable(typeof(ScorePost))]
    private sealed partial class Wire : JsonSerializerContext;
}
