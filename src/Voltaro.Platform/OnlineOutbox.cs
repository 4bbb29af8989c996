using Microsoft.Data.Sqlite;

namespace Voltaro.Platform;

/// <summary>A score waiting to reach the online leaderboard; its key makes a resend count once.</summary>
public readonly record struct QueuedReport(long Id, string Key, string Board, long Score, int Attempts);

/// <summary>
/// Score reports for the online leaderboard, kept in platform.db in a table of their own until the service
/// has them, so a report outlives a failed send, a crash and the end of the run.
/// </summary>
public sealed class OnlineOutbox
{
    private readonly string _connectionString;
    private bool _ready;

    public OnlineOutbox(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The driver retries a locked file for this many seconds; only the sender's thread comes here.
            DefaultTimeout = 1,
        }.ToString();
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using (var pragma = c.CreateCommand())
        {
            // The sender is the only writer in this process; a short wait beats a failed write.
            pragma.CommandText = "PRAGMA busy_timeout = 100";
            pragma.ExecuteNonQuery();
        }
        if (!_ready)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE IF NOT EXISTS online_reports (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    idempotency_key TEXT NOT NULL UNIQUE,
                    board TEXT NOT NULL,
                    score INTEGER NOT NULL,
                    created_at INTEGER NOT NULL,
                    attempts INTEGER NOT NULL DEFAULT 0);
                """;
            cmd.ExecuteNonQuery();
            _ready = true;
        }
        return c;
    }

    /// <summary>A new key for a report, made once so every try of it counts once.</summary>
    public static string NewKey() => Guid.NewGuid().ToString("N");

    /// <summary>Queues a report; one already queued under <paramref name="key"/> is kept as it is.</summary>
    public void Add(string board, long score, DateTimeOffset at, string? key = null)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO online_reports (idempotency_key, board, score, created_at) VALUES ($key, $board, $score, $at)";
        cmd.Parameters.AddWithValue("$key", key ?? NewKey());
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every waiting report, oldest first.</summary>
    public List<QueuedReport> Pending()
    {
        var list = new List<QueuedReport>();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, idempotency_key, board, score, attempts FROM online_reports ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new QueuedReport(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt32(4)));
        return list;
    }

    public void Remove(long id)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM online_reports WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }

    public void CountAttempt(long id)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE online_reports SET attempts = attempts + 1 WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }
}
