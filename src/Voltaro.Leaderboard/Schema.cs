/*
 * Creates and upgrades the PostgreSQL tables, indexes and functions that the service runs on.
 * StartUp calls MigrateAsync before requests are served and retries it while the database is not
 * reachable. MigrateAsync takes the lock, reads the highest number in schema_version, then runs
 * the later entries of Steps through Exec, recording each one before a single commit. Part of the
 * logic lives in the SQL itself: post_score and sweep_window change board_best and pass the
 * matching differences to board_counts_add, while gate does the rate limiting over rate_hits and
 * looks up the token.
 */
using Npgsql;

namespace Voltaro.Leaderboard;

/// <summary>
/// The database schema as numbered steps, applied at start-up in one transaction under an advisory lock,
/// so two instances starting together neither race nor apply a step twice.
/// </summary>
public static class Schema
{
    /// <summary>
    /// The lock excludes only sessions that ask for the same number, so an instance with another
    /// value would migrate alongside this one. As a long it is sent as bigint and picks the one-key
    /// form of the lock function; PostgreSQL keeps those keys apart from the two-key form that
    /// sweep_window uses, so a migration and a sweep cannot block each other through these locks.
    /// </summary>
    private const long LockKey = 0x566f6c7461726f; // any fixed number shared by every instance

    /// <summary>
    /// An entry's position is its version: index 0 is version 1. Databases record only that number,
    /// so edited text does not reach one that already has the step; changes go in as a new entry at
    /// the end. Step 3 keeps n in board_counts equal to the number of board_best rows with that
    /// board, scope and score. Raising a best from 500 to 800 adds -1 at 500 and +1 at 800, and
    /// board_counts_add sums these and skips zero sums. post_score and sweep_window both lock
    /// board_best rows before counts; new writers must keep that order or risk deadlock.
    /// </summary>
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
        // 3: boards read in bounded work. Each player's best per board and scope (0 all time, 1 the last 7 days,
        // 2 the last 24 hours) kept in score order, and how many players hold each score, so a top-N is an
        // index walk and a rank a sum over at most 9,541 counts plus the ties. Rate-limit windows shared by
        // every instance. Existing rows are carried over under a lock that holds off writers meanwhile.
        """
        LOCK TABLE scores IN SHARE MODE;
        CREATE TABLE board_best (
            board text NOT NULL,
            scope smallint NOT NULL,
            player_id uuid NOT NULL,
            score bigint NOT NULL,
            reported_at timestamptz NOT NULL,
            score_id bigint NOT NULL,
            PRIMARY KEY (board, scope, player_id));
        CREATE TABLE board_counts (
            board text NOT NULL,
            scope smallint NOT NULL,
            score bigint NOT NULL,
            n bigint NOT NULL,
            PRIMARY KEY (board, scope, score));
        CREATE UNLOGGED TABLE rate_hits (
            key text PRIMARY KEY,
            window_start timestamptz NOT NULL,
            n int NOT NULL);

        INSERT INTO board_best
        SELECT DISTINCT ON (s.board, w.scope, s.player_id) s.board, w.scope, s.player_id, s.score, s.reported_at, s.id
        FROM scores s
        JOIN (VALUES (0::smallint, NULL::interval), (1::smallint, interval '168 hours'), (2::smallint, interval '24 hours')) w (scope, span)
          ON w.span IS NULL OR s.reported_at >= now() - w.span
        ORDER BY s.board, w.scope, s.player_id, s.score DESC, s.reported_at, s.id;
        INSERT INTO board_counts SELECT board, scope, score, count(*) FROM board_best GROUP BY board, scope, score;
        CREATE INDEX board_best_rank ON board_best (board, scope, score DESC, reported_at, score_id) INCLUDE (player_id);
        CREATE INDEX board_best_expiry ON board_best (board, scope, reported_at) WHERE scope > 0;
        ANALYZE board_best;
        ANALYZE board_counts;

        -- Applies count changes in one order (scope, score) so concurrent writers never deadlock on them.
        CREATE FUNCTION board_counts_add(p_board text, p_scope smallint[], p_score bigint[], p_n bigint[]) RETURNS void
        LANGUAGE sql AS $f$
            INSERT INTO board_counts AS c (board, scope, score, n)
            SELECT p_board, d.scope, d.score, sum(d.n)
            FROM unnest(p_scope, p_score, p_n) AS d (scope, score, n)
            GROUP BY d.scope, d.score HAVING sum(d.n) <> 0
            ORDER BY d.scope, d.score
            ON CONFLICT (board, scope, score) DO UPDATE SET n = c.n + excluded.n
        $f$;

        -- A score post: 0 stored, 1 the same report again, 2 the key was used for another report.
        -- The idempotency key is decided by the insert itself: a concurrent twin waits for the first to
        -- commit and then meets its row, so there is no window in which both think the key is new.
        -- Locks: this player's best rows (scope order), then the counts (scope, score order).
        CREATE FUNCTION post_score(p_board text, p_player uuid, p_score bigint, p_key text) RETURNS smallint
        LANGUAGE plpgsql AS $f$
        DECLARE
            new_id bigint;
            new_at timestamptz;
            inserted boolean;
            same boolean;
            fresh boolean;
            sc smallint;
            since timestamptz;
            cur record;
            top record;
            d_scope smallint[] := '{}';
            d_score bigint[] := '{}';
            d_n bigint[] := '{}';
        BEGIN
            INSERT INTO scores AS s (board, player_id, score, idempotency_key) VALUES (p_board, p_player, p_score, p_key)
            ON CONFLICT (player_id, idempotency_key) DO UPDATE SET idempotency_key = s.idempotency_key
            RETURNING s.id, s.reported_at, s.xmax = 0, s.board = p_board AND s.score = p_score
            INTO new_id, new_at, inserted, same;
            IF NOT inserted THEN
                RETURN CASE WHEN same THEN 1 ELSE 2 END;
            END IF;
            FOR sc IN 0..2 LOOP
                since := CASE sc WHEN 1 THEN new_at - interval '168 hours' WHEN 2 THEN new_at - interval '24 hours' END;
                fresh := false;
                LOOP
                    SELECT b.score, b.reported_at, b.score_id INTO cur FROM board_best b
                    WHERE b.board = p_board AND b.scope = sc AND b.player_id = p_player FOR UPDATE;
                    EXIT WHEN FOUND;
                    INSERT INTO board_best VALUES (p_board, sc, p_player, p_score, new_at, new_id) ON CONFLICT DO NOTHING;
                    fresh := FOUND;
                    EXIT WHEN fresh;
                    -- A concurrent first post of this player made the row: lock it and compare.
                END LOOP;
                IF fresh THEN
                    d_scope := d_scope || sc; d_score := d_score || p_score; d_n := d_n || 1::bigint;
                    CONTINUE;
                END IF;
                IF since IS NOT NULL AND cur.reported_at < since THEN
                    -- The held best left the window: the best of what is still in it (this post at least).
                    SELECT s.score, s.reported_at, s.id INTO top FROM scores s
                    WHERE s.board = p_board AND s.player_id = p_player AND s.reported_at >= since
                    ORDER BY s.score DESC, s.reported_at, s.id LIMIT 1;
                ELSIF p_score > cur.score OR (p_score = cur.score AND (new_at, new_id) < (cur.reported_at, cur.score_id)) THEN
                    SELECT p_score AS score, new_at AS reported_at, new_id AS id INTO top;
                ELSE
                    CONTINUE;
                END IF;
                UPDATE board_best SET score = top.score, reported_at = top.reported_at, score_id = top.id
                WHERE board = p_board AND scope = sc AND player_id = p_player;
                d_scope := d_scope || sc || sc; d_score := d_score || cur.score || top.score; d_n := d_n || -1::bigint || 1::bigint;
            END LOOP;
            PERFORM board_counts_add(p_board, d_scope, d_score, d_n);
            RETURN 0;
        END
        $f$;

        -- Brings a rolling board up to p_since: each best that left the window gives way to the player's
        -- best still in it, or goes. Each score leaves a window once, so the work is what expired since the
        -- last read, not the size of the board. One sweeper per board and scope at a time.
        CREATE FUNCTION sweep_window(p_board text, p_scope smallint, p_since timestamptz) RETURNS int
        LANGUAGE plpgsql AS $f$
        DECLARE
            cur record;
            top record;
            oldest timestamptz;
            done int := 0;
            d_scope smallint[] := '{}';
            d_score bigint[] := '{}';
            d_n bigint[] := '{}';
        BEGIN
            -- The oldest held best, one index probe in any plan; a range test on p_since here would get a
            -- cached generic plan that guesses a third of the board matches and scans it.
            SELECT min(reported_at) INTO oldest FROM board_best WHERE board = p_board AND scope = p_scope AND scope > 0;
            IF oldest IS NULL OR oldest >= p_since THEN
                RETURN 0;
            END IF;
            PERFORM pg_advisory_xact_lock(hashtext(p_board), p_scope);
            -- Whoever held the lock before may have swept this window already.
            SELECT min(reported_at) INTO oldest FROM board_best WHERE board = p_board AND scope = p_scope AND scope > 0;
            IF oldest IS NULL OR oldest >= p_since THEN
                RETURN 0;
            END IF;
            FOR cur IN EXECUTE
                'SELECT b.player_id, b.score FROM board_best b
                 WHERE b.board = $1 AND b.scope = $2 AND b.scope > 0 AND b.reported_at < $3
                 ORDER BY b.player_id FOR UPDATE' USING p_board, p_scope, p_since
            LOOP
                SELECT s.score, s.reported_at, s.id INTO top FROM scores s
                WHERE s.board = p_board AND s.player_id = cur.player_id AND s.reported_at >= p_since
                ORDER BY s.score DESC, s.reported_at, s.id LIMIT 1;
                IF FOUND THEN
                    UPDATE board_best SET score = top.score, reported_at = top.reported_at, score_id = top.id
                    WHERE board = p_board AND scope = p_scope AND player_id = cur.player_id;
                    d_scope := d_scope || p_scope; d_score := d_score || top.score; d_n := d_n || 1::bigint;
                ELSE
                    DELETE FROM board_best WHERE board = p_board AND scope = p_scope AND player_id = cur.player_id;
                END IF;
                d_scope := d_scope || p_scope; d_score := d_score || cur.score; d_n := d_n || -1::bigint;
                done := done + 1;
            END LOOP;
            PERFORM board_counts_add(p_board, d_scope, d_score, d_n);
            RETURN done;
        END
        $f$;

        -- One request through the shared limits, and its token looked up, in one round trip. Verdicts:
        -- 0 pass, 1 the address is over its limit, 2 the address sent too many unknown tokens this minute,
        -- 3 the token is unknown, 4 the caller (token, or address for anonymous calls) is over the limit.
        -- The address's counts are read before any lookup; the counters are written last, in key order, so
        -- the hot row of a busy address is held for the commit only.
        CREATE FUNCTION gate(p_address text, p_address_limit int, p_failure_limit int, p_token bytea,
                             p_kind text, p_limit int, OUT verdict smallint, OUT player uuid, OUT retry_after int)
        LANGUAGE plpgsql AS $f$
        DECLARE
            window_from timestamptz := now() - interval '1 minute';
            seen_address int;
            seen_failures int;
            caller text;
            counted int;
            hits record;
        BEGIN
            verdict := 0;
            retry_after := 0;
            SELECT coalesce(max(n) FILTER (WHERE key = 'a:' || p_address), 0), coalesce(max(n) FILTER (WHERE key = 'f:' || p_address), 0)
            INTO seen_address, seen_failures
            FROM rate_hits WHERE key IN ('a:' || p_address, 'f:' || p_address) AND window_start > window_from;
            IF seen_address >= p_address_limit THEN
                verdict := 1;
            ELSIF p_token IS NOT NULL AND seen_failures >= p_failure_limit THEN
                verdict := 2;
            ELSIF p_token IS NOT NULL THEN
                SELECT id INTO player FROM players WHERE token_hash = p_token;
                IF NOT FOUND THEN verdict := 3; END IF;
            END IF;
            IF verdict IN (1, 2) THEN
                SELECT greatest(1, ceil(extract(epoch FROM window_start - window_from)))::int INTO retry_after
                FROM rate_hits WHERE key = (CASE verdict WHEN 1 THEN 'a:' ELSE 'f:' END) || p_address;
                RETURN;
            END IF;
            caller := CASE WHEN verdict = 3 THEN 'f:' || p_address
                           WHEN player IS NULL THEN p_kind || ':' || p_address
                           ELSE p_kind || ':' || player::text END;
            FOR hits IN
                INSERT INTO rate_hits AS h (key, window_start, n)
                SELECT k, now(), 1 FROM unnest(ARRAY['a:' || p_address, caller]) AS k ORDER BY k
                ON CONFLICT (key) DO UPDATE
                SET n = CASE WHEN h.window_start > window_from THEN h.n + 1 ELSE 1 END,
                    window_start = CASE WHEN h.window_start > window_from THEN h.window_start ELSE now() END
                RETURNING h.key, h.n, h.window_start
            LOOP
                IF hits.key = caller AND verdict = 0 AND hits.n > p_limit THEN
                    verdict := 4;
                    retry_after := greatest(1, ceil(extract(epoch FROM hits.window_start - window_from)))::int;
                END IF;
            END LOOP;
        END
        $f$;
        """,
    ];

    /// <summary>
    /// Follows the array by itself when a step is appended. It is the version this build can bring
    /// a database to, not the version a given database has; MigrateAsync answers that.
    /// </summary>
    public static int Latest => Steps.Length;

    /// <summary>Applies the steps not yet applied (up to <paramref name="upTo"/>, all when null); answers the version reached.</summary>
    public static async Task<int> MigrateAsync(NpgsqlDataSource db, ILogger log, int? upTo = null, CancellationToken ct = default)
    {
        // A failure to connect surfaces here, before anything is written, so StartUp can simply
        // call the whole method again.
        await using var c = await db.OpenConnectionAsync(ct);
        // DDL is transactional in PostgreSQL, so leaving this method by an exception disposes the
        // transaction and rolls back tables, functions and version rows together. The default
        // level, read committed, matters too: each statement sees what was committed before it
        // began, so the version read below includes the work of an instance this one waited for. A
        // snapshot fixed at the first statement would predate that wait and miss it.
        await using var tx = await c.BeginTransactionAsync(ct);
        // Has to come before the first CREATE: two sessions running CREATE TABLE IF NOT EXISTS at
        // once can still collide in the catalog. The lock belongs to the transaction, so there is
        // no unlock call; commit, rollback or a lost connection releases it. Exec sets no command
        // timeout, so a second instance waits here for as long as the first one's steps take.
        await Exec(c, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("k", LockKey));
        // Cannot be one of the numbered steps, because the number of the step to start from is
        // read from this very table. On a database that has it the statement changes nothing.
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version int PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())", ct);
        int current;
        // An empty table gives MAX as NULL, which COALESCE turns into 0, so a new database starts
        // at step 1. Only the highest number is looked at, which is enough because the loop below
        // records versions in sequence without gaps. Exec discards results, hence the separate
        // command.
        await using (var cmd = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version", c, tx))
            current = Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        // Caps a request beyond the known steps: with three steps, an upTo of 5 becomes 3. An upTo
        // at or below the current version makes the loop run zero times, since there is no way
        // down.
        int last = Math.Min(upTo ?? Steps.Length, Steps.Length);
        // A database at version 1 with last at 3 runs versions 2 and 3, that is Steps[1] and
        // Steps[2]. Ascending order is required: step 2 indexes the scores table from step 1, and
        // step 3 fills board_best from it.
        for (int v = current + 1; v <= last; v++)
        {
            // Locks a step takes last until the commit, not until the step ends. Step 3's SHARE
            // lock on scores therefore keeps the score posts of an instance already running
            // waiting until the whole migration is through, so a step added after it lengthens
            // that wait.
            await Exec(c, tx, Steps[v - 1], ct);
            // Sharing the step's transaction means a version row exists only if its step took
            // effect. The primary key would refuse a second row for the same version.
            await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", v));
            // Runs before the commit, so it tells that the step's statements succeeded, not that
            // they are permanent. The version StartUp logs after this method returns is the
            // committed one.
            log.SchemaStepApplied(v);
        }
        // Makes the steps and their version rows visible at once and releases the advisory lock,
        // so the next instance in line finds them recorded and has nothing left to apply. It is
        // needed even when no step ran, to keep a newly created schema_version.
        await tx.CommitAsync(ct);
        // The larger of the two covers a database already past the target. If it records 5 and
        // this build knows three steps, nothing is run and the answer is 5; from version 1 with
        // last at 3 it is 3.
        return Math.Max(current, last);
    }

    /// <summary>
    /// Runs SQL inside the caller's transaction and drops any result, so it suits the lock query as
    /// well as DDL. Errors are not caught: they leave MigrateAsync before its commit, which undoes
    /// the steps before the failing one too.
    /// </summary>
    private static async Task Exec(NpgsqlConnection c, NpgsqlTransaction tx, string sql, CancellationToken ct, params (string Name, object Value)[] args)
    {
        // A schema step over a large table takes as long as it takes.
        await using var cmd = new NpgsqlCommand(sql, c, tx) { CommandTimeout = 0 };
        // Names come without the @ that marks them in the SQL. Npgsql infers the database type
        // from the .NET value, so the long lock key goes as bigint and the int version as integer.
        // The steps pass no arguments and their text is sent without parameters.
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        // One call runs every statement in the text, which the multi-statement steps rely on. The
        // affected-row count is ignored, as it says nothing useful about DDL.
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
