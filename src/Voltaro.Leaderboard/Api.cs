/*
 * Serves player registration, score posting and board reading over HTTP, each handler turning a
 * request into calls on Store and a status code. A handler checks its input in order and returns
 * at the first failure, so the statement that does the work sees only values that Rules accepted.
 * Where a caller must be known, the bearer token is hashed and looked up, and a score is stored
 * under the player found that way, not under an id from the body. Both POST handlers read their
 * body through one size-limited JSON reader.
 */
using System.Text.Json;

namespace Voltaro.Leaderboard;

public sealed record PlayerCreated(Guid PlayerId, string Token, string Alias);
public sealed record ScoreStored(bool Duplicate, long Score);
public sealed record BoardRow(long Rank, Guid PlayerId, string Alias, long Score, DateTimeOffset ReportedAt);
public sealed record BoardView(string Leaderboard, string Scope, List<BoardRow> Entries, BoardRow? Me);

/// <summary>The HTTP endpoints. Bodies are read by hand so a wrong type is a 400 with a reason, never a silent default.</summary>
public static class Api
{
    /// <summary>
    /// Start-up registers a rate limiter under each of these names. An endpoint that requires an
    /// unregistered name throws when it is requested, so add both together.
    /// </summary>
    public const string ScoresPolicy = "scores", ReadsPolicy = "reads", PlayersPolicy = "players";
    public const string IdempotencyHeader = "Idempotency-Key";
    private const int MaxBodyBytes = 4096;

    public static void Map(WebApplication app)
    {
        app.MapPost("/players", AddPlayer).RequireRateLimiting(PlayersPolicy);
        app.MapPost("/scores", AddScore).RequireRateLimiting(ScoresPolicy);
        app.MapGet("/leaderboards/{id}", Board).RequireRateLimiting(ReadsPolicy);
    }

    private static async Task<IResult> AddPlayer(HttpRequest request, Store store, ILoggerFactory logs, CancellationToken ct)
    {
        // ReadObject fills exactly one of the two, which is why body can be used without a null
        // check once bad is ruled out.
        var (body, bad) = await ReadObject(request, ct);
        if (bad != null) return bad;
        if (!body!.Value.TryGetProperty("alias", out var a) || a.ValueKind != JsonValueKind.String) return Bad("alias must be a string");
        string? alias = Rules.NormaliseAlias(a.GetString(), out string reason);
        if (alias == null) return Bad(reason);
        // The plain token leaves only in this response. The store receives its hash, so a lost
        // token cannot be read back.
        string token = Tokens.NewToken();
        var id = await store.AddPlayerAsync(alias, Tokens.Hash(token), ct);
        logs.CreateLogger("Voltaro.Leaderboard.Players").PlayerRegistered(id);
        return Results.Created($"/players/{id}", new PlayerCreated(id, token, alias));
    }

    private static async Task<IResult> AddScore(HttpRequest request, Store store, ILoggerFactory logs, CancellationToken ct)
    {
        var log = logs.CreateLogger("Voltaro.Leaderboard.Scores");
        // The caller is identified before the body is read, so a request without a known token
        // gets 401 whatever it carries.
        var player = await Authenticate(request, store, log, ct);
        if (player == null) return Results.Unauthorized();
        string? key = request.Headers[IdempotencyHeader];
        // A missing header gives null and fails here, which allows key! below. Repeated headers
        // are joined with a comma, which the pattern does not admit.
        if (!Rules.IsIdempotencyKey(key)) return Bad($"{IdempotencyHeader} must be 8 to 64 letters, digits, '-' or '_'");
        var (body, bad) = await ReadObject(request, ct);
        if (bad != null) return bad;
        var o = body!.Value;
        // The field is optional, but when present it must be a string holding the token owner's
        // id. A number, a null or a malformed id ends in the same 403 as another player's id.
        if (o.TryGetProperty("playerId", out var pid) && !(pid.ValueKind == JsonValueKind.String && Guid.TryParse(pid.GetString(), out var claimed) && claimed == player.Value))
        {
            log.ScoreForAnotherPlayer(player.Value);
            return Results.Json(new { error = "the token belongs to another player" }, statusCode: StatusCodes.Status403Forbidden);
        }
        if (!o.TryGetProperty("leaderboard", out var b) || b.ValueKind != JsonValueKind.String || !Rules.IsBoardId(b.GetString()))
            return Bad("leaderboard must be 1 to 64 letters, digits, '.', '-' or '_'");
        // The kind is tested first because TryGetInt64 throws on anything but a number. It answers
        // false for a fraction such as 12.5 or a value beyond 64 bits.
        if (!o.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long score))
            return Bad("score must be an integer");
        if (!Rules.IsScore(score)) return Bad($"score must be from {Rules.MinScore} to {Rules.MaxScore}");
        string board = b.GetString()!;
        var outcome = await store.AddScoreAsync(player.Value, board, score, key!, ct);
        if (outcome == PostOutcome.KeyReused)
            return Results.Json(new { error = "this idempotency key was used for another score" }, statusCode: StatusCodes.Status409Conflict);
        log.ScorePosted(score, board, player.Value, outcome);
        // A first post answers 201. Sending the same score again under the same key answers 200
        // with Duplicate set, so a client can retry after a lost reply.
        return outcome == PostOutcome.Accepted
            ? Results.Created($"/leaderboards/{board}", new ScoreStored(false, score))
            : Results.Ok(new ScoreStored(true, score));
    }

    private static async Task<IResult> Board(string id, string? scope, int? top, HttpRequest request, Store store, ILoggerFactory logs, CancellationToken ct)
    {
        if (!Rules.IsBoardId(id)) return Bad("unknown leaderboard id");
        if (!Rules.TryScope(scope, DateTimeOffset.UtcNow, out var since)) return Bad("scope must be all, week or day");
        int n = top ?? Rules.DefaultTop;
        // Out-of-range values are refused, not clamped: 0 and 101 both give 400, while a missing
        // top becomes 10.
        if (n < 1 || n > Rules.MaxTop) return Bad($"top must be from 1 to {Rules.MaxTop}");
        Guid? me = null;
        // Boards can be read anonymously. An Authorization header that yields no known player is
        // answered with 401 instead of being treated as anonymous.
        if (Tokens.FromRequest(request) != null || request.Headers.Authorization.Count > 0)
        {
            me = await Authenticate(request, store, logs.CreateLogger("Voltaro.Leaderboard.Boards"), ct);
            if (me == null) return Results.Unauthorized();
        }
        var (rows, mine) = await store.BoardAsync(id, since, n, me, ct);
        return Results.Ok(new BoardView(id, scope ?? "all", rows.ConvertAll(Row), mine == null ? null : Row(mine)));
    }

    private static BoardRow Row(BoardEntry e) => new(e.Rank, e.PlayerId, e.Alias, e.Score, e.ReportedAt);

    /// <summary>
    /// Null stands for both a missing or unusable token and an unknown one. Callers answer 401
    /// either way, and only the log tells them apart.
    /// </summary>
    private static async Task<Guid?> Authenticate(HttpRequest request, Store store, ILogger log, CancellationToken ct)
    {
        var token = Tokens.FromRequest(request);
        if (token == null)
        {
            log.NoBearerToken(request.Path.Value);
            return null;
        }
        var player = await store.PlayerByTokenAsync(Tokens.Hash(token), ct);
        if (player == null) log.UnknownToken(request.Path.Value);
        return player;
    }

    private static async Task<(JsonElement? Body, IResult? Bad)> ReadObject(HttpRequest request, CancellationToken ct)
    {
        // ContentLength is null for a chunked body, and the comparison is then false, so such a
        // body is judged by the counted read below.
        if (request.ContentLength > MaxBodyBytes) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        // The spare byte tells a full body from one too long: 4096 bytes read pass, while a 4097th
        // proves the excess without reading the rest.
        var buffer = new byte[MaxBodyBytes + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = await request.Body.ReadAsync(buffer.AsMemory(read), ct)) > 0) read += n;
        if (read > MaxBodyBytes) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        try
        {
            using var doc = JsonDocument.Parse(buffer.AsMemory(0, read));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, Bad("the body must be a JSON object"));
            // The document is disposed on return and its elements become unusable with it, so the
            // caller gets a detached copy.
            return (doc.RootElement.Clone(), null);
        }
        catch (JsonException)
        {
            // An empty body lands here too, since parsing zero bytes throws.
            return (null, Bad("the body is not JSON"));
        }
    }

    private static IResult Bad(string reason) => Results.BadRequest(new { error = reason });
}
