using System.Globalization;
using Microsoft.Data.Sqlite;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Storage;

namespace Voltaro.Platform;

/// <summary>One row of a leaderboard as the view lists it.</summary>
public readonly record struct LeaderboardEntry(int Rank, string PlayerId, string PlayerName, long Score, DateTimeOffset ReportedAt);

/// <summary>
/// The game services' local database (SQLite in the data dir): reported scores, achievement progress and
/// the local player's identity. Parameterised statements only; each call opens and closes its connection.
/// The file is checked when the store is opened: one that fails is moved aside and a fresh one made. A lock
/// held by another process is never waited on by the thread that made the store (the main loop) and for
/// <see cref="BusyTimeoutMs"/> at most by any other; then the call fails with <see cref="StoreBusyException"/>.
/// </summary>
public sealed class PlatformStore
{
    public const string FileName = "platform.db";
    public const int BusyTimeoutMs = 100;
    // The file and the ones SQLite keeps beside it.
    private static readonly string[] Sides = ["", "-journal", "-wal", "-shm"];
    // SQLite's own bound; the driver's retry loop counts whole seconds, so its wait is cut short by ours.
    private const int DriverTimeoutSeconds = 1;

    private readonly string _connectionString;
    private readonly Log? _log;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly Func<string, SqliteConnection> _connect;
    private bool _ready;
    private string? _driverFault;

    /// <param name="connect">Makes a connection for a connection string; by default the SQLite driver's own.</param>
    public PlatformStore(string path, Log? log = null, Func<string, SqliteConnection>? connect = null)
    {
        Path = path;
        _log = log;
        _connect = connect ?? (cs => new SqliteConnection(cs));
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooled handle outlives the call, so the file is free once a run is over.
            Pooling = false,
            DefaultTimeout = DriverTimeoutSeconds,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>
    /// Why the database driver cannot be used in this process (its native library did not load), or null.
    /// Then every call fails with <see cref="StoreUnavailableException"/> and the file is left as it is.
    /// </summary>
    public string? DriverFault => _driverFault;

    /// <summary>
    /// Opens the file and runs SQLite's quick check; a file that fails it (garbage, truncated, a folder) is
    /// moved aside with one log line and a fresh one is made. False when even a fresh file cannot be made.
    /// </summary>
    public bool OpenAndCheck()
    {
        // SQLite writes through a link: one planted as the file or its journal is never opened.
        string? why = Sides.Any(side => SafeFile.KindOfEntry(Path + side) == SafeFile.Entry.Link) ? "it or its journal is a link" : null;
        if (why == null) try
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            var result = cmd.ExecuteScalar() as string;
            if (result == "ok") return true;
            why = "the integrity check reported: " + (result ?? "nothing");
        }
        catch (StoreBusyException)
        {
            // Held by another copy of the game: in use, so not broken.
            return true;
        }
        catch (StoreUnavailableException)
        {
            // No driver to read it with: the file may be sound, so it stays where it is.
            return false;
        }
        catch (Exception ex) when (IsStoreFault(ex))
        {
            why = ex.Message;
        }
        SqliteConnection.ClearAllPools();
        _ready = false;
        string aside = Path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            foreach (var side in Sides)
                if (SafeFile.Exists(Path + side)) SafeFile.MoveAside(Path + side, aside + side);
            _log?.Write($"Platform store '{Path}' could not be used ({why}); moved aside to '{aside}', starting a fresh one");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"Platform store '{Path}' could not be used ({why}) nor moved aside ({ex.Message})");
            return false;
        }
        try
        {
            using var fresh = Open();
            return true;
        }
        catch (Exception ex) when (IsStoreFault(ex))
        {
            _log?.Write($"Platform store '{Path}': a fresh file could not be made ({ex.Message})");
            return false;
        }
    }

    /// <summary>The faults a store call can end in: the file, the disk or a lock, never a bug of the caller.</summary>
    public static bool IsStoreFault(Exception ex) =>
        ex is SqliteException or StoreBusyException or StoreUnavailableException or IOException or UnauthorizedAccessException or InvalidOperationException;

    // A native library that cannot load fails the driver's type initialiser, and so every later call the same way.
    private static bool IsDriverLoadFault(Exception ex) =>
        ex is TypeInitializationException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException;

    private static string RootCause(Exception ex)
    {
        while (ex.InnerException != null) ex = ex.InnerException;
        // The loader's message goes on to hints and every path it probed; its first sentence names the library.
        string first = ex.Message.Split('\n', 2)[0].Trim();
        int end = first.IndexOf(". ", StringComparison.Ordinal);
        if (end > 0) first = first[..(end + 1)];
        return ex.GetType().Name + ": " + first;
    }

    private SqliteConnection Open()
    {
        if (_driverFault != null) throw new StoreUnavailableException(_driverFault);
        SqliteConnection c;
        try
        {
            c = _connect(_connectionString);
        }
        catch (Exception ex) when (IsDriverLoadFault(ex))
        {
            _driverFault = "the SQLite driver could not be loaded (" + RootCause(ex) + ")";
            _log?.Write($"Platform store '{Path}' cannot be used: {_driverFault}; running without it");
            throw new StoreUnavailableException(_driverFault);
        }
        try
        {
            c.Open();
            // The main loop never waits on a lock: there a busy file fails at once and the caller retries off the frame.
            SQLitePCL.raw.sqlite3_busy_timeout(c.Handle, Environment.CurrentManagedThreadId == _mainThread ? 0 : BusyTimeoutMs);
            if (!_ready)
            {
                Exec(c, """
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
                    """);
                _ready = true;
            }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Runs straight through SQLite, so a lock is waited on for the busy timeout and not the driver's seconds.</summary>
    private static void Exec(SqliteConnection c, string sql)
    {
        int rc = SQLitePCL.raw.sqlite3_exec(c.Handle, sql);
        if (rc == SQLitePCL.raw.SQLITE_BUSY || rc == SQLitePCL.raw.SQLITE_LOCKED)
            throw new StoreBusyException(SQLitePCL.raw.sqlite3_errmsg(c.Handle).utf8_to_string());
        if (rc != SQLitePCL.raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, c.Handle);
    }

    /// <summary>One call in a transaction whose locks are taken up front, within the busy timeout.</summary>
    private T Run<T>(Func<SqliteConnection, T> work)
    {
        using var c = Open();
        Exec(c, "BEGIN IMMEDIATE");
        try
        {
            T result = work(c);
            Exec(c, "COMMIT");
            return result;
        }
        catch
        {
            SQLitePCL.raw.sqlite3_exec(c.Handle, "ROLLBACK");
            throw;
        }
    }

    public string? GetMeta(string key) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM meta WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() as string;
    });

    public void SetMeta(string key, string value) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$value", value);
        return cmd.ExecuteNonQuery();
    });

    /// <summary>A fresh player identifier (also the stand-in for a run whose store cannot be read).</summary>
    public static string NewPlayerId() => "P" + Guid.NewGuid().ToString("N")[..12].ToUpperInvariant();

    /// <summary>The local player's identifier, made once per installation.</summary>
    public string LocalPlayerId()
    {
        const string Key = "local_player_id";
        return Run(c =>
        {
            using var get = c.CreateCommand();
            get.CommandText = "SELECT value FROM meta WHERE key = $key";
            get.Parameters.AddWithValue("$key", Key);
            if (get.ExecuteScalar() is string id) return id;
            id = NewPlayerId();
            using var set = c.CreateCommand();
            set.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value)";
            set.Parameters.AddWithValue("$key", Key);
            set.Parameters.AddWithValue("$value", id);
            set.ExecuteNonQuery();
            return id;
        });
    }

    public void AddScore(string board, string playerId, string playerName, long score, DateTimeOffset at) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO scores (board, player_id, player_name, score, reported_at) VALUES ($board, $pid, $name, $score, $at)";
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$pid", playerId);
        cmd.Parameters.AddWithValue("$name", playerName);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
        return cmd.ExecuteNonQuery();
    });

    /// <summary>The best scores reported since <paramref name="since"/> (all time when null), highest first; ties by who got there first.</summary>
    public List<LeaderboardEntry> TopScores(string board, int limit, DateTimeOffset? since = null) => Run(c =>
    {
        var rows = new List<LeaderboardEntry>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT player_id, player_name, score, reported_at FROM scores
            WHERE board = $board AND reported_at >= $since
            ORDER BY score DESC, reported_at ASC, id ASC
            LIMIT $limit
            """;
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$since", since?.ToUnixTimeMilliseconds() ?? long.MinValue);
        cmd.Parameters.AddWithValue("$limit", limit);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            rows.Add(new LeaderboardEntry(rows.Count + 1, r.GetString(0), r.GetString(1), r.GetInt64(2),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3))));
        return rows;
    });

    /// <summary>A player's best entry since <paramref name="since"/> with its rank, or null.</summary>
    public LeaderboardEntry? BestOf(string board, string playerId, DateTimeOffset? since = null) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        long from = since?.ToUnixTimeMilliseconds() ?? long.MinValue;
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
        if (!r.Read()) return (LeaderboardEntry?)null;
        return new LeaderboardEntry(r.GetInt32(3), playerId, r.GetString(0), r.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2)));
    });

    public void SetAchievement(string id, string playerId, double percent, DateTimeOffset at) => Run(c =>
    {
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
        return cmd.ExecuteNonQuery();
    });

    public double? AchievementPercent(string id, string playerId) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT percent FROM achievements WHERE id = $id AND player_id = $pid";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$pid", playerId);
        var v = cmd.ExecuteScalar();
        return v == null || v is DBNull ? (double?)null : Convert.ToDouble(v, CultureInfo.InvariantCulture);
    });
}

/// <summary>The database driver cannot be used in this process; nothing is stored until the game is run with it.</summary>
public sealed class StoreUnavailableException(string message) : Exception(message);

/// <summary>The database is locked by another process for longer than the busy timeout; try again later.</summary>
public sealed class StoreBusyException(string message) : Exception(message);
