using Npgsql;
using NpgsqlTypes;

namespace Voltaro.Leaderboard;

/// <summary>
/// Rank counts from 1 over each player's best score, so a player has at most one entry per board.
/// </summary>
public sealed record BoardEntry(long Rank, Guid PlayerId, string Alias, long Score, DateTimeOffset ReportedAt);

public enum PostOutcome
{
    /// <summary>
    /// This call inserted the row.
    /// </summary>
    Accepted,
    /// <summary>
    /// The key already holds the same board and score, and nothing was added.
    /// </summary>
    Duplicate,
    /// <summary>
    /// The key already holds another board or score, and the stored row is unchanged.
    /// </summary>
    KeyReused,
}

/// <summary>What the shared limits say of a request (the numbers are the database's own verdicts).</summary>
public enum GateVerdict : short
{
    Pass = 0,
    AddressLimited = 1,
    TooManyUnknownTokens = 2,
    UnknownToken = 3,
    CallerLimited = 4,
}

public readonly record struct GateResult(GateVerdict Verdict, Guid? Player, int RetryAfterSeconds);

/// <summary>Every statement the service runs, parameterised. The work of each call is in a database function, one round trip.</summary>
public sealed class Store(NpgsqlDataSource db)
{
    /// <summary>
    /// Counts the request against its address and its caller, and looks the token up, unless the address is
    /// already over its limits (then nothing is looked up). <paramref name="tokenHash"/> null is an anonymous call.
    /// </summary>
    public async Task<GateResult> GateAsync(string address, int addressLimit, int failureLimit, byte[]? tokenHash, string kind, int limit, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("SELECT verdict, player, retry_after FROM gate(@address, @address_limit, @failure_limit, @token, @kind, @limit)");
        cmd.Parameters.AddWithValue("address", address);
        cmd.Parameters.AddWithValue("address_limit", addressLimit);
        cmd.Parameters.AddWithValue("failure_limit", failureLimit);
        cmd.Parameters.Add(new NpgsqlParameter("token", NpgsqlDbType.Bytea) { Value = tokenHash ?? (object)DBNull.Value });
        cmd.Parameters.AddWithValue("kind", kind);
        cmd.Parameters.AddWithValue("limit", limit);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        return new GateResult((GateVerdict)r.GetInt16(0), r.IsDBNull(1) ? null : r.GetGuid(1), r.GetInt32(2));
    }

    public async Task<Guid> AddPlayerAsync(string alias, byte[] tokenHash, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("INSERT INTO players (alias, token_hash) VALUES (@alias, @hash) RETURNING id");
        cmd.Parameters.AddWithValue("alias", alias);
        cmd.Parameters.AddWithValue("hash", tokenHash);
        return (Guid)(await cmd.ExecuteScalarAsync(ct))!;
    }

    /// <summary>Stores a score once per idempotency key; a replay of the same report is a duplicate, a different one under the same key is refused.</summary>
    public async Task<PostOutcome> AddScoreAsync(Guid player, string board, long score, string key, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("SELECT post_score(@board, @player, @score, @key)");
        cmd.Parameters.AddWithValue("board", board);
        cmd.Parameters.AddWithValue("player", player);
        cmd.Parameters.AddWithValue("score", score);
        cmd.Parameters.AddWithValue("key", key);
        return (PostOutcome)Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    // The top of one board and scope by index walk; the caller's rank from the counts of the scores above
    // theirs and the ties ahead of them. One snapshot for both, so they agree.
    public const string BoardSql = """
        WITH top AS (
            SELECT player_id, score, reported_at, score_id FROM board_best
            WHERE board = @board AND scope = @scope
            ORDER BY score DESC, reported_at, score_id
            LIMIT @top),
        rows AS (
            SELECT false AS mine, row_number() OVER (ORDER BY score DESC, reported_at, score_id) AS rank, player_id, score, reported_at FROM top
            UNION ALL
            SELECT true, 1
                + coalesce((SELECT sum(c.n) FROM board_counts c WHERE c.board = @board AND c.scope = @scope AND c.score > m.score), 0)
                + (SELECT count(*) FROM board_best t WHERE t.board = @board AND t.scope = @scope AND t.score = m.score
                     AND (t.reported_at, t.score_id) < (m.reported_at, m.score_id)),
                m.player_id, m.score, m.reported_at
            FROM board_best m WHERE m.board = @board AND m.scope = @scope AND m.player_id = @me)
        SELECT r.mine, r.rank::bigint, r.player_id, p.alias, r.score, r.reported_at
        FROM rows r JOIN players p ON p.id = r.player_id
        ORDER BY r.mine, r.rank
        """;

    /// <summary>The top <paramref name="top"/> players by their best score in <paramref name="scope"/> (window from <paramref name="since"/>), and <paramref name="me"/>'s row wherever it ranks.</summary>
    public async Task<(List<BoardEntry> Top, BoardEntry? Mine)> BoardAsync(string board, Scope scope, DateTimeOffset? since, int top, Guid? me, CancellationToken ct)
    {
        // Each command its own implicit transaction, still one round trip: a sweep's lock ends with the sweep,
        // not with the read after it.
        await using var batch = db.CreateBatch();
        batch.EnableErrorBarriers = true;
        if (since.HasValue)
        {
            var sweep = new NpgsqlBatchCommand("SELECT sweep_window(@board, @scope, @since)");
            sweep.Parameters.AddWithValue("board", board);
            sweep.Parameters.AddWithValue("scope", (short)scope);
            sweep.Parameters.AddWithValue("since", since.Value);
            batch.BatchCommands.Add(sweep);
        }
        var read = new NpgsqlBatchCommand(BoardSql);
        read.Parameters.AddWithValue("board", board);
        read.Parameters.AddWithValue("scope", (short)scope);
        read.Parameters.AddWithValue("top", (long)top);
        read.Parameters.Add(new NpgsqlParameter("me", NpgsqlDbType.Uuid) { Value = me.HasValue ? me.Value : DBNull.Value });
        batch.BatchCommands.Add(read);
        var rows = new List<BoardEntry>();
        BoardEntry? mine = null;
        await using var r = await batch.ExecuteReaderAsync(ct);
        if (since.HasValue) await r.NextResultAsync(ct);
        while (await r.ReadAsync(ct))
        {
            var e = new BoardEntry(r.GetInt64(1), r.GetGuid(2), r.GetString(3), r.GetInt64(4), r.GetFieldValue<DateTimeOffset>(5));
            if (r.GetBoolean(0)) mine = e;
            else rows.Add(e);
        }
        return (rows, mine);
    }

    /// <summary>Drops rate-limit windows that ended; any instance may do it.</summary>
    public async Task<int> ForgetOldWindowsAsync(CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("DELETE FROM rate_hits WHERE window_start <= now() - interval '1 minute'");
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task PingAsync(CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("SELECT 1");
        await cmd.ExecuteScalarAsync(ct);
    }
}
