using Npgsql;

namespace Voltaro.Leaderboard;

/// <summary>
/// The database schema as numbered steps, applied at start-up in one transaction under an advisory lock,
/// so two instances starting together neither race nor apply a step twice.
/// </summary>
public static class Schema
{
    private const long LockKey = 0x566f6c7461726f; // any fixed number shared by every instance

    private static readonly string[] Steps =
    [
        // 1: players and their scores.
        """
        CREATE TABLE players (
            id uuid PRIMARY KEY DEFAULT gen_random_uuid(),
            alias text NOT NULL,
            token_hash bytea NOT NULL UNIQUE,
            created_at timestamptz NOT NULL DEFAULT now());
        CREATE TABLE scores (
            id bigserial PRIMARY KEY,
            board text NOT NULL,
            player_id uuid NOT NULL REFERENCES players (id),
            score bigint NOT NULL CHECK (score >= 0),
            idempotency_key text NOT NULL,
            reported_at timestamptz NOT NULL DEFAULT now(),
            UNIQUE (player_id, idempotency_key));
        CREATE INDEX scores_best ON scores (board, player_id, score DESC, reported_at, id);
        """,
        // 2: the day and week boards read by time first.
        "CREATE INDEX scores_recent ON scores (board, reported_at);",
    ];

    public static int Latest => Steps.Length;

    /// <summary>Applies the steps not yet applied (up to <paramref name="upTo"/>, all when null); answers the version reached.</summary>
    public static async Task<int> MigrateAsync(NpgsqlDataSource db, ILogger log, int? upTo = null, CancellationToken ct = default)
    {
        await using var c = await db.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await Exec(c, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", LockKey));
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version int PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())", ct);
        int current;
        await using (var cmd = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version", c, tx))
            current = Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        int last = Math.Min(upTo ?? Steps.Length, Steps.Length);
        for (int v = current + 1; v <= last; v++)
        {
            await Exec(c, tx, Steps[v - 1], ct);
            await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", v));
            log.SchemaStepApplied(v);
        }
        await tx.CommitAsync(ct);
        return Math.Max(current, last);
    }

    private static async Task Exec(NpgsqlConnection c, NpgsqlTransaction tx, string sql, CancellationToken ct, params (string Name, object Value)[] args)
    {
        await using var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
