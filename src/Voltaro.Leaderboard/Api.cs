/*
 * Serves three HTTP endpoints: registering a player, posting a score and reading a leaderboard.
 * Map binds the routes. Each handler passes through Gate, where the store applies the rate limits
 * and looks up the token's hash, and any verdict but Pass goes to Refused. The two POST handlers
 * do this before ReadObject takes in the body, so a refused request is never parsed; Board checks
 * its id, scope and top first. No state is kept here: counts, players and scores are reached
 * through Store.
 */
using System.Text.Json;

namespace Voltaro.Leaderboard;

/// <summary>
/// The one answer that carries the token itself. AddPlayer gives the store only its hash, so the
/// client has to keep this value.
/// </summary>
public sealed record PlayerCreated(Guid PlayerId, string Token, string Alias);
public sealed record ScoreStored(bool Duplicate, long Score);
public sealed record BoardRow(long Rank, Guid PlayerId, string Alias, long Score, DateTimeOffset ReportedAt);
/// <summary>
/// Me is null when the store returns no row for the caller. Scope repeats the requested text, or
/// "all" when none was given.
/// </summary>
public sealed record BoardView(string Leaderboard, string Scope, List<BoardRow> Entries, BoardRow? Me);

/// <summary>The HTTP endpoints. Bodies are read by hand so a wrong type is a 400 with a reason, never a silent default.</summary>
public static class Api
{
    public const string IdempotencyHeader = "Idempotency-Key";
    private const int MaxBodyBytes = 4096;

    // The kinds of request the shared limits count apart.
    private const string PostsKind = "posts", ReadsKind = "reads", AnonymousReadsKind = "anon-reads", RegistrationsKind = "players";

    public static void Map(WebApplication app)
    {
        app.MapPost("/players", AddPlayer);
        app.MapPost("/scores", AddScore);
        app.MapGet("/leaderboards/{id}", Board);
    }

    private static async Task<IResult> AddPlayer(HttpContext http, Store store, LeaderboardOptions opts, ILoggerFactory logs, CancellationToken ct)
    {
        // The null hash tells the store that no token is expected here, unlike the empty hash that
        // stands for a missing one.
        var gate = await Gate(http, store, opts, null, RegistrationsKind, opts.RegistrationsPerMinute, ct);
        if (gate.Verdict != GateVerdict.Pass) return Refused(http, gate, logs);
        var (body, bad) = await ReadObject(http.Request, ct);
        if (bad != null) return bad;
        if (!body!.Value.TryGetProperty("alias", out var a) || a.ValueKind != JsonValueKind.String) return Bad("alias must be a string");
        string? raw = Rules.TextOf(a);
        if (raw == null) return Bad("alias is not valid Unicode");
        string? alias = Rules.NormaliseAlias(raw, out string reason);
        if (alias == null) return Bad(reason);
        string token = Tokens.NewToken();
        var id = await store.AddPlayerAsync(alias, Tokens.Hash(token), ct);
        logs.CreateLogger("Voltaro.Leaderboard.Players").PlayerRegistered(id);
        return Results.Created($"/players/{id}", new PlayerCreated(id, token, alias));
    }

    private static async Task<IResult> AddScore(HttpContext http, Store store, LeaderboardOptions opts, ILoggerFactory logs, CancellationToken ct)
    {
        var log = logs.CreateLogger("Voltaro.Leaderboard.Scores");
        var request = http.Request;
        var token = Tokens.FromRequest(request);
        // No token is looked up as an unknown one: it counts against the address all the same.
        var gate = await Gate(http, store, opts, token == null ? [] : Tokens.Hash(token), PostsKind, opts.ScorePostsPerMinute, ct);
        if (gate.Verdict != GateVerdict.Pass) return Refused(http, gate, logs, token == null);
        // Relies on a Pass for a non-null hash always bringing a player. The score is stored under
        // this id, not under one named in the body.
        var player = gate.Player!.Value;
        string? key = request.Headers[IdempotencyHeader];
        if (!Rules.IsIdempotencyKey(key)) return Bad($"{IdempotencyHeader} must be 8 to 64 letters, digits, '-' or '_'");
        var (body, bad) = await ReadObject(request, ct);
        if (bad != null) return bad;
        var o = body!.Value;
        // playerId is optional, but if present it must be a string holding the token owner's GUID.
        // A number, null or malformed text gets the same 403 as another player's id.
        if (o.TryGetProperty("playerId", out var pid) && !(pid.ValueKind == JsonValueKind.String && Guid.TryParse(Rules.TextOf(pid), out var claimed) && claimed == player))
        {
            log.ScoreForAnotherPlayer(player);
            return Results.Json(new { error = "the token belongs to another player" }, statusCode: StatusCodes.Status403Forbidden);
        }
        string? board = o.TryGetProperty("leaderboard", out var b) && b.ValueKind == JsonValueKind.String ? Rules.TextOf(b) : null;
        if (!Rules.IsBoardId(board)) return Bad("leaderboard must be 1 to 64 letters, digits, '.', '-' or '_'");
        if (!opts.BoardIds.Contains(board!)) return Bad("unknown leaderboard id");
        // The kind is tested first because TryGetInt64 throws on anything but a number. It returns
        // false for 12.5 and for values outside the long range, so nothing is rounded or wrapped.
        if (!o.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long score))
            return Bad("score must be an integer");
        if (!Rules.IsScore(score)) return Bad($"score must be from {Rules.MinScore} to {Rules.MaxScore}");
        var outcome = await store.AddScoreAsync(player, board!, score, key!, ct);
        if (outcome == PostOutcome.KeyReused)
            return Results.Json(new { error = "this idempotency key was used for another score" }, statusCode: StatusCodes.Status409Conflict);
        log.ScorePosted(score, board!, player, outcome);
        // A first post answers 201. A repeat answers 200 with Duplicate set, so a client can retry
        // with the same key after a lost reply.
        return outcome == PostOutcome.Accepted
            ? Results.Created($"/leaderboards/{board}", new ScoreStored(false, score))
            : Results.Ok(new ScoreStored(true, score));
    }

    private static async Task<IResult> Board(string id, string? scope, int? top, HttpContext http, Store store, LeaderboardOptions opts, ILoggerFactory logs, CancellationToken ct)
    {
        if (!Rules.IsBoardId(id) || !opts.BoardIds.Contains(id)) return Bad("unknown leaderboard id");
        if (!Rules.TryScope(scope, DateTimeOffset.UtcNow, out var code, out var since)) return Bad("scope must be all, week or day");
        int n = top ?? Rules.DefaultTop;
        if (n < 1 || n > Rules.MaxTop) return Bad($"top must be from 1 to {Rules.MaxTop}");
        var token = Tokens.FromRequest(http.Request);
        // An Authorization header that yields no token still counts as a player's read. It goes to
        // the gate with an empty hash instead of quietly falling back to an anonymous read.
        bool asPlayer = token != null || http.Request.Headers.Authorization.Count > 0;
        var gate = asPlayer
            ? await Gate(http, store, opts, token == null ? [] : Tokens.Hash(token), ReadsKind, opts.BoardReadsPerMinute, ct)
            : await Gate(http, store, opts, null, AnonymousReadsKind, opts.AnonymousReadsPerMinute, ct);
        if (gate.Verdict != GateVerdict.Pass) return Refused(http, gate, logs, token == null);
        var (rows, mine) = await store.BoardAsync(id, code, since, n, gate.Player, ct);
        return Results.Ok(new BoardView(id, scope ?? "all", rows.ConvertAll(Row), mine == null ? null : Row(mine)));
    }

    private static BoardRow Row(BoardEntry e) => new(e.Rank, e.PlayerId, e.Alias, e.Score, e.ReportedAt);

    private static Task<GateResult> Gate(HttpContext http, Store store, LeaderboardOptions opts, byte[]? tokenHash, string kind, int limit, CancellationToken ct) =>
        store.GateAsync(Clients.AddressKey(http.Connection.RemoteIpAddress), opts.AddressRequestsPerMinute, opts.UnknownTokensPerMinute,
            tokenHash, kind, limit, ct);

    /// <summary>
    /// noToken only chooses which log line is written; the client sees the same 401 either way.
    /// </summary>
    private static IResult Refused(HttpContext http, GateResult gate, ILoggerFactory logs, bool noToken = false)
    {
        if (gate.Verdict == GateVerdict.UnknownToken)
        {
            var log = logs.CreateLogger("Voltaro.Leaderboard.Auth");
            if (noToken) log.NoBearerToken(http.Request.Path.Value);
            else log.UnknownToken(http.Request.Path.Value);
            return Results.Unauthorized();
        }
        logs.CreateLogger("Voltaro.Leaderboard.RateLimit").RateLimitReached(http.Request.Method, http.Request.Path.Value, gate.Verdict);
        // Clients are told to wait at least one second: 0 left in the window is sent as "1".
        http.Response.Headers.RetryAfter = Math.Max(1, gate.RetryAfterSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.Json(new { error = "too many requests" }, statusCode: StatusCodes.Status429TooManyRequests);
    }

    /// <summary>
    /// Exactly one of the pair is set, so callers return Bad when it is not null and may then use
    /// Body without another check.
    /// </summary>
    private static async Task<(JsonElement? Body, IResult? Bad)> ReadObject(HttpRequest request, CancellationToken ct)
    {
        // ContentLength is null for a chunked body and the comparison is then false, so the count
        // after the loop has to enforce the limit too.
        if (request.ContentLength > MaxBodyBytes) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        // The spare byte tells a full body from an oversized one: 4096 bytes pass, while a 4097th
        // fills the buffer, ends the loop and gives 413.
        var buffer = new byte[MaxBodyBytes + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = await request.Body.ReadAsync(buffer.AsMemory(read), ct)) > 0) read += n;
        if (read > MaxBodyBytes) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        try
        {
            using var doc = JsonDocument.Parse(buffer.AsMemory(0, read));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, Bad("the body must be a JSON object"));
            // Clone detaches the element from doc, which is disposed on return; without it callers
            // would read a disposed document.
            return (doc.RootElement.Clone(), null);
        }
        catch (JsonException)
        {
            // An empty body ends up here as well, since parsing zero bytes throws JsonException.
            return (null, Bad("the body is not JSON"));
        }
    }

    private static IResult Bad(string reason) => Results.BadRequest(new { error = reason });
}
