/*
 * Persists scores, achievement progress and key/value metadata in one SQLite file, and works out
 * rankings when they are read instead of storing them. Each query or write goes through Open,
 * which also creates the tables the first time it succeeds on an instance, so callers need no
 * setup call. Scores are only ever added as new rows, while metadata and achievements are upserted
 * by key. TopScores and BestOf must keep the same time filter and tie order, because the
 * leaderboard view shows their ranks side by side. Times are stored as Unix milliseconds, so the
 * range filters are plain integer comparisons.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Voltaro.Engine.Platform;

/// <summary>One row of a leaderboard as the view lists it.</summary>
public readonly record struct LeaderboardEntry(int Rank, string PlayerId, string PlayerName, long Score, DateTimeOffset ReportedAt);

/// <summary>
/// The game services' local database (SQLite in the data dir): reported scores, achievement progress and
/// the local player's identity. Parameterised statements only; each call opens and closes its connection.
/// </summary>
public sealed class PlatformStore
{
    public const string FileName = "platform.db";

    private readonly string _connectionString;
    /// <summary>
    /// Set once this instance has run the schema statements; it spares later calls that work and is
    /// not a lock.
    /// </summary>
    private bool _ready;

    public PlatformStore(string path)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooled handle outlives the call, so the file is free once a run is over.
            Pooling = false,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>
    /// Returns an open connection that the caller must dispose. The schema step runs before any
    /// caller's statement, so queries can rely on the tables being there even when the file was
    /// just created.
    /// </summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        if (!_ready)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS scores (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    board TEXT NOT NULL,
                    player_id TEXT NOT NULL,
                    player_name TEXT NOT NULL,
                    score INTEGER NOT NULL,
                    reported_at INTEGER NOT NULL);
                CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board, score DESC, reported_at);
                CREATE TABLE IF NOT EXISTS achievements (
                    id TEXT NOT NULL,
                    player_id TEXT NOT NULL,
                    percent REAL NOT NULL,
                    updated_at INTEGER NOT NULL,
                    PRIMARY KEY (id, player_id));
                """;
            cmd.ExecuteNonQuery();
            // Set only after the statements succeed, so a failed attempt is repeated by the next
            // call. Repeating them is harmless because each one uses IF NOT EXISTS.
            _ready = true;
        }
        return c;
    }

    /// <summary>
    /// Null means the key has no row, since the value column is NOT NULL; an empty string is a
    /// stored value.
    /// </summary>
    public string? GetMeta(string key)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM meta WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() as string;
    }

    public void SetMeta(string key, string value)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The local player's identifier, made once per installation.</summary>
    public string LocalPlayerId()
    {
        const string Key = "local_player_id";
        var id = GetMeta(Key);
        if (id != null) return id;
        // The result is 13 characters: "P" and the first 12 hex digits of a new GUID, in upper
        // case.
        id = "P" + Guid.NewGuid().ToString("N")[..12].ToUpperInvariant();
        SetMeta(Key, id);
        return id;
    }

    /// <summary>
    /// Inserts a row per report, so one player can hold several places on a board. The time comes
    /// from the caller, so a write that is retried later still carries the moment of the report.
    /// </summary>
    public void AddScore(string board, string playerId, string playerName, long score, DateTimeOffset at)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO scores (board, player_id, player_name, score, reported_at) VALUES ($board, $pid, $name, $score, $at)";
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$pid", playerId);
        cmd.Parameters.AddWithValue("$name", playerName);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
        cmd.ExecuteNonQuery();
    }

    /// <summary>The best scores reported since <paramref name="since"/> (all time when null), highest first; ties by who got there first.</summary>
    public List<LeaderboardEntry> TopScores(string board, int limit, DateTimeOffset? since = null)
    {
        var rows = new List<LeaderboardEntry>();
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The id settles rows equal in both score and millisecond, which keeps the order stable
        // between reads.
        cmd.CommandText = """
            SELECT player_id, player_name, score, reported_at FROM scores
            WHERE board = $board AND reported_at >= $since
            ORDER BY score DESC, reported_at ASC, id ASC
            LIMIT $limit
            """;
        cmd.Parameters.AddWithValue("$board", board);
        // With no start time the bound is the smallest long, so the filter lets every row through
        // and one statement serves both cases.
        cmd.Parameters.AddWithValue("$since", since?.ToUnixTimeMilliseconds() ?? long.MinValue);
        cmd.Parameters.AddWithValue("$limit", limit);
        using var r = cmd.ExecuteReader();
        // The rank is the row's position, so ties do not share one: scores 50, 40, 40 get ranks 1,
        // 2, 3.
        while (r.Read())
            rows.Add(new LeaderboardEntry(rows.Count + 1, r.GetString(0), r.GetString(1), r.GetInt64(2),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3))));
        return rows;
    }

    /// <summary>A player's best entry since <paramref name="since"/> with its rank, or null.</summary>
    public LeaderboardEntry? BestOf(string board, string playerId, DateTimeOffset? since = null)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        long from = since?.ToUnixTimeMilliseconds() ?? long.MinValue;
        // The outer query picks the player's best row, the earliest on a tie. The subquery counts
        // the rows that sort ahead of it and adds 1. With 90, 80 and this player's later 80, two
        // rows are ahead, so the rank is 3, as in TopScores. It counts rows, not players, so
        // another player's repeated high scores each push the rank down.
        cmd.CommandText = """
            SELECT s.player_name, s.score, s.reported_at,
                   (SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND o.reported_at >= $since
                        AND (o.score > s.score OR (o.score = s.score AND (o.reported_at < s.reported_at
                             OR (o.reported_at = s.reported_at AND o.id < s.id))))) + 1
            FROM scores s
            WHERE s.board = $board AND s.player_id = $pid AND s.reported_at >= $since
            ORDER BY s.score DESC, s.reported_at ASC, s.id ASC
            LIMIT 1
            """;
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$pid", playerId);
        cmd.Parameters.AddWithValue("$since", from);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new LeaderboardEntry(r.GetInt32(3), playerId, r.GetString(0), r.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)));
    }

    /// <summary>
    /// On conflict, the bare percent is the stored value and excluded.percent the new one. A report
    /// of 40 after 60 keeps 60 but still moves updated_at.
    /// </summary>
    public void SetAchievement(string id, string playerId, double percent, DateTimeOffset at)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Progress never goes back: a lower report keeps the higher one.
        cmd.CommandText = """
            INSERT INTO achievements (id, player_id, percent, updated_at) VALUES ($id, $pid, $pct, $at)
            ON CONFLICT(id, player_id) DO UPDATE SET percent = MAX(percent, excluded.percent), updated_at = excluded.updated_at
            """;
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$pid", playerId);
        cmd.Parameters.AddWithValue("$pct", percent);
        cmd.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means nothing was ever reported for this player, which differs from a stored 0.
    /// </summary>
    public double? AchievementPercent(string id, string playerId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT percent FROM achievements WHERE id = $id AND player_id = $pid";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$pid", playerId);
        var v = cmd.ExecuteScalar();
        return v == null || v is DBNull ? null : Convert.ToDouble(v, CultureInfo.InvariantCulture);
    }
}
