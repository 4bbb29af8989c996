/*
 * Holds the service's SQL for players, scores and boards. Each method sends one statement through
 * the shared data source, so no connection or transaction is kept between calls and each write is
 * atomic by itself. Arguments are expected to have passed the checks in Rules already. Npgsql
 * exceptions are not caught here; the exception handler and the health check turn them into
 * answers.
 */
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

/// <summary>Every statement the service runs, parameterised.</summary>
public sealed class Store(NpgsqlDataSource db)
{
    public async Task<Guid> AddPlayerAsync(string alias, byte[] tokenHash, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("INSERT INTO players (alias, token_hash) VALUES (@alias, @hash) RETURNING id");
        cmd.Parameters.AddWithValue("alias", alias);
        cmd.Parameters.AddWithValue("hash", tokenHash);
        return (Guid)(await cmd.ExecuteScalarAsync(ct))!;
    }

    public async Task<Guid?> PlayerByTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("SELECT id FROM players WHERE token_hash = @hash");
        cmd.Parameters.AddWithValue("hash", tokenHash);
        // The hash column is unique, so at most one row matches. No match gives null, which fails
        // the pattern.
        return await cmd.ExecuteScalarAsync(ct) is Guid id ? id : null;
    }

    /// <summary>Stores a score once per idempotency key; a replay of the same report is a duplicate, a different one under the same key is refused.</summary>
    public async Task<PostOutcome> AddScoreAsync(Guid player, string board, long score, string key, CancellationToken ct)
    {
        // Both subqueries work on the snapshot taken before the insert, so a new row is counted in
        // the first column but leaves the second NULL. Posting 500 under a new key gives (1,
        // NULL), repeating it gives (0, true), and sending 700 under that key gives (0, false).
        // The count must therefore be tested first.
        await using var cmd = db.CreateCommand("""
            WITH ins AS (
                INSERT INTO scores (board, player_id, score, idempotency_key) VALUES (@board, @player, @score, @key)
                ON CONFLICT (player_id, idempotency_key) DO NOTHING
                RETURNING id)
            SELECT (SELECT count(*) FROM ins),
                   (SELECT board = @board AND score = @score FROM scores WHERE player_id = @player AND idempotency_key = @key)
            """);
        cmd.Parameters.AddWithValue("board", board);
        cmd.Parameters.AddWithValue("player", player);
        cmd.Parameters.AddWithValue("score", score);
        cmd.Parameters.AddWithValue("key", key);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        if (r.GetInt64(0) == 1) return PostOutcome.Accepted;
        // The row the conflict met; a NULL here cannot happen, the conflict proves it exists.
        return !r.IsDBNull(1) && r.GetBoolean(1) ? PostOutcome.Duplicate : PostOutcome.KeyReused;
    }

    /// <summary>The top <paramref name="top"/> players by their best score since <paramref name="since"/>, and <paramref name="me"/>'s row wherever it ranks.</summary>
    public async Task<(List<BoardEntry> Top, BoardEntry? Mine)> BoardAsync(string board, DateTimeOffset? since, int top, Guid? me, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("""
            WITH best AS (
                SELECT DISTINCT ON (player_id) player_id, score, reported_at, id
                FROM scores
                WHERE board = @board AND (@since IS NULL OR reported_at >= @since)
                ORDER BY player_id, score DESC, reported_at, id),
            ranked AS (
                SELECT player_id, score, reported_at, row_number() OVER (ORDER BY score DESC, reported_at, id) AS rank
                FROM best)
            SELECT r.rank, r.player_id, p.alias, r.score, r.reported_at
            FROM ranked r JOIN players p ON p.id = r.player_id
            WHERE r.rank <= @top OR r.player_id = @me
            ORDER BY r.rank
            """);
        cmd.Parameters.AddWithValue("board", board);
        // The type is given explicitly because a null value carries none from which Npgsql could
        // infer it.
        cmd.Parameters.Add(new NpgsqlParameter("since", NpgsqlDbType.TimestampTz) { Value = since.HasValue ? since.Value : DBNull.Value });
        cmd.Parameters.AddWithValue("top", (long)top);
        cmd.Parameters.Add(new NpgsqlParameter("me", NpgsqlDbType.Uuid) { Value = me.HasValue ? me.Value : DBNull.Value });
        var rows = new List<BoardEntry>();
        BoardEntry? mine = null;
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            var e = new BoardEntry(r.GetInt64(0), r.GetGuid(1), r.GetString(2), r.GetInt64(3), r.GetFieldValue<DateTimeOffset>(4));
            // With top 10 and the caller ranked 42nd, eleven rows arrive and the last goes only to
            // mine. A caller ranked 3rd appears in both.
            if (e.Rank <= top) rows.Add(e);
            if (me.HasValue && e.PlayerId == me.Value) mine = e;
        }
        return (rows, mine);
    }

    /// <summary>
    /// A round trip is enough: success returns nothing, and failure surfaces as the exception the
    /// health check looks for.
    /// </summary>
    public async Task PingAsync(CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("SELECT 1");
        await cmd.ExecuteScalarAsync(ct);
    }
}
