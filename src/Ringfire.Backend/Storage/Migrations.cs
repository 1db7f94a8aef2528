namespace Ringfire.Backend.Storage;

/// <summary>
/// The schema, one numbered step at a time; a database records the steps it has and is brought forward on
/// start. Never edit a released step: add the next one. The SQL is the common ground of SQLite, PostgreSQL
/// and the PostgreSQL-compatible distributed databases (no triggers, no sequences, no vendor types).
/// </summary>
internal static class Migrations
{
    /// <param name="Cleanup">Statements run first whose row counts are logged, each under its label.</param>
    /// <param name="Code">Work that needs the backend's own rules (name keys), run after the statements.</param>
    public sealed record Step(int Version, string Description, string[] Statements,
        (string Label, string Sql)[]? Cleanup = null, Func<MigrationContext, Task>? Code = null);

    /// <summary>What a step's code runs on: the migrating transaction and the store's log.</summary>
    public sealed record MigrationContext(System.Data.Common.DbConnection Connection, System.Data.Common.DbTransaction Transaction,
        Action<string> Log, CancellationToken Cancellation);

    public static readonly Step[] Steps =
    [
        new(1, "accounts, sessions, player data, leaderboards, title data",
        [
            """
            CREATE TABLE players (
                player_id TEXT NOT NULL PRIMARY KEY,
                secret_hash TEXT NOT NULL,
                display_name TEXT NULL,
                name_key TEXT NULL,
                country TEXT NULL,
                banned INTEGER NOT NULL DEFAULT 0,
                created_ticks BIGINT NOT NULL
            )
            """,
            "CREATE UNIQUE INDEX players_name_key ON players (name_key)",
            """
            CREATE TABLE identifiers (
                identifier TEXT NOT NULL PRIMARY KEY,
                player_id TEXT NOT NULL
            )
            """,
            "CREATE INDEX identifiers_player ON identifiers (player_id)",
            """
            CREATE TABLE sessions (
                token_hash TEXT NOT NULL PRIMARY KEY,
                player_id TEXT NOT NULL,
                expires_ticks BIGINT NOT NULL
            )
            """,
            "CREATE INDEX sessions_player ON sessions (player_id)",
            "CREATE INDEX sessions_expires ON sessions (expires_ticks)",
            """
            CREATE TABLE player_data (
                player_id TEXT NOT NULL,
                data_key TEXT NOT NULL,
                data_value TEXT NOT NULL,
                value_bytes BIGINT NOT NULL,
                PRIMARY KEY (player_id, data_key)
            )
            """,
            // hidden mirrors the player's ban so that ranking never needs to join the players table.
            """
            CREATE TABLE leaderboard_rows (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL,
                stat_value INTEGER NOT NULL,
                reached_ticks BIGINT NOT NULL,
                hidden INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (board, player_id)
            )
            """,
            "CREATE INDEX leaderboard_rank ON leaderboard_rows (board, hidden, stat_value DESC, reached_ticks, player_id)",
            "CREATE INDEX leaderboard_player ON leaderboard_rows (player_id)",
            """
            CREATE TABLE title_data (
                data_key TEXT NOT NULL PRIMARY KEY,
                data_value TEXT NOT NULL
            )
            """,
        ]),
        // How many visible players hold each value of a board, so a player's rank is a short sum over the values
        // above theirs plus a count among their equals, not a walk over everyone ahead.
        new(2, "leaderboard value counts",
        [
            """
            CREATE TABLE leaderboard_counts (
                board TEXT NOT NULL,
                stat_value INTEGER NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (board, stat_value)
            )
            """,
            """
            INSERT INTO leaderboard_counts (board, stat_value, players)
            SELECT board, stat_value, COUNT(*) FROM leaderboard_rows WHERE hidden = 0 GROUP BY board, stat_value
            """,
        ]),
        // Every row of a player now hangs off the players table and goes with it. Rows left behind by erasures
        // that raced with the player's own requests are deleted first (they would break the keys), then each
        // child table is rebuilt with its key, as SQLite cannot add one to a table in place. Identifiers become
        // labels that several accounts may carry: the account secret decides which account a login opens.
        new(3, "player rows cascade from their player; identifiers shared, the secret decides",
        [
            """
            CREATE TABLE identifiers_next (
                identifier TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
                PRIMARY KEY (identifier, player_id)
            )
            """,
            "INSERT INTO identifiers_next (identifier, player_id) SELECT identifier, player_id FROM identifiers",
            "DROP TABLE identifiers",
            "ALTER TABLE identifiers_next RENAME TO identifiers",
            "CREATE INDEX identifiers_player ON identifiers (player_id)",
            """
            CREATE TABLE sessions_next (
                token_hash TEXT NOT NULL PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
                expires_ticks BIGINT NOT NULL
            )
            """,
            "INSERT INTO sessions_next (token_hash, player_id, expires_ticks) SELECT token_hash, player_id, expires_ticks FROM sessions",
            "DROP TABLE sessions",
            "ALTER TABLE sessions_next RENAME TO sessions",
            "CREATE INDEX sessions_player ON sessions (player_id)",
            "CREATE INDEX sessions_expires ON sessions (expires_ticks)",
            """
            CREATE TABLE player_data_next (
                player_id TEXT NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
                data_key TEXT NOT NULL,
                data_value TEXT NOT NULL,
                value_bytes BIGINT NOT NULL,
                PRIMARY KEY (player_id, data_key)
            )
            """,
            "INSERT INTO player_data_next (player_id, data_key, data_value, value_bytes) SELECT player_id, data_key, data_value, value_bytes FROM player_data",
            "DROP TABLE player_data",
            "ALTER TABLE player_data_next RENAME TO player_data",
            """
            CREATE TABLE leaderboard_rows_next (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
                stat_value INTEGER NOT NULL,
                reached_ticks BIGINT NOT NULL,
                hidden INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (board, player_id)
            )
            """,
            "INSERT INTO leaderboard_rows_next (board, player_id, stat_value, reached_ticks, hidden) SELECT board, player_id, stat_value, reached_ticks, hidden FROM leaderboard_rows",
            "DROP TABLE leaderboard_rows",
            "ALTER TABLE leaderboard_rows_next RENAME TO leaderboard_rows",
            "CREATE INDEX leaderboard_rank ON leaderboard_rows (board, hidden, stat_value DESC, reached_ticks, player_id)",
            "CREATE INDEX leaderboard_player ON leaderboard_rows (player_id)",
            // The orphans' rows may have been counted; the counts are rebuilt from the rows that stay.
            "DELETE FROM leaderboard_counts",
            """
            INSERT INTO leaderboard_counts (board, stat_value, players)
            SELECT board, stat_value, COUNT(*) FROM leaderboard_rows WHERE hidden = 0 GROUP BY board, stat_value
            """,
        ],
        [
            ("orphaned identifiers deleted", "DELETE FROM identifiers WHERE player_id NOT IN (SELECT player_id FROM players)"),
            ("orphaned sessions deleted", "DELETE FROM sessions WHERE player_id NOT IN (SELECT player_id FROM players)"),
            ("orphaned player data entries deleted", "DELETE FROM player_data WHERE player_id NOT IN (SELECT player_id FROM players)"),
            ("orphaned leaderboard rows deleted", "DELETE FROM leaderboard_rows WHERE player_id NOT IN (SELECT player_id FROM players)"),
        ]),
        // Name keys are now built with full case folding, without invisible characters and with white space
        // collapsed. Where two stored names now share a key, the older account keeps its name.
        new(4, "display name keys with full case folding; players asked to rename",
        [
            "ALTER TABLE players ADD COLUMN rename_required INTEGER NOT NULL DEFAULT 0",
            "DROP INDEX players_name_key",
        ],
        Code: NameKeys.RekeyAllAsync),
        // Each value's count spread over a few rows, so players posting the same value do not queue on one row.
        new(5, "leaderboard value counts spread over several rows",
        [
            """
            CREATE TABLE leaderboard_counts_next (
                board TEXT NOT NULL,
                stat_value INTEGER NOT NULL,
                shard INTEGER NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (board, stat_value, shard)
            )
            """,
            "INSERT INTO leaderboard_counts_next (board, stat_value, shard, players) SELECT board, stat_value, 0, players FROM leaderboard_counts",
            "DROP TABLE leaderboard_counts",
            "ALTER TABLE leaderboard_counts_next RENAME TO leaderboard_counts",
        ]),
        // Daily runs: pending until a verifier has played them again, then verified or refused. Only a player's
        // best of a day keeps its replay, which lives in a table of its own so board reads never page through it.
        // rank_second and rank_third hold the board order as numbers where larger is better.
        new(6, "daily runs, their replays and the verification queue",
        [
            """
            CREATE TABLE daily_runs (
                run_id TEXT NOT NULL PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
                day INTEGER NOT NULL,
                state INTEGER NOT NULL,
                refusal INTEGER NOT NULL DEFAULT 0,
                cleared INTEGER NOT NULL,
                steps INTEGER NOT NULL,
                hp_left INTEGER NOT NULL,
                waves_cleared INTEGER NOT NULL,
                boss_damage BIGINT NOT NULL,
                kills INTEGER NOT NULL,
                rank_second BIGINT NOT NULL,
                rank_third BIGINT NOT NULL,
                version TEXT NOT NULL,
                best INTEGER NOT NULL DEFAULT 0,
                submitted_ticks BIGINT NOT NULL,
                completed_ticks BIGINT NOT NULL DEFAULT 0,
                lease_token TEXT NULL,
                lease_until_ticks BIGINT NOT NULL DEFAULT 0,
                attempts INTEGER NOT NULL DEFAULT 0
            )
            """,
            "CREATE UNIQUE INDEX daily_runs_one_pending ON daily_runs (player_id) WHERE state = 0",
            "CREATE UNIQUE INDEX daily_runs_one_best ON daily_runs (day, player_id) WHERE best = 1",
            "CREATE INDEX daily_runs_board ON daily_runs (day, best, cleared DESC, rank_second DESC, rank_third DESC, completed_ticks, run_id)",
            "CREATE INDEX daily_runs_queue ON daily_runs (state, submitted_ticks, run_id)",
            "CREATE INDEX daily_runs_player ON daily_runs (player_id)",
            """
            CREATE TABLE daily_replays (
                run_id TEXT NOT NULL PRIMARY KEY REFERENCES daily_runs (run_id) ON DELETE CASCADE,
                player_id TEXT NOT NULL REFERENCES players (player_id) ON DELETE CASCADE,
                replay BYTEA NOT NULL
            )
            """,
            "CREATE INDEX daily_replays_player ON daily_replays (player_id)",
        ]),
    ];

    public static int Latest => Steps[^1].Version;
}
