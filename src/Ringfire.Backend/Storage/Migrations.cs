namespace Ringfire.Backend.Storage;

/// <summary>
/// The schema, one numbered step at a time; a database records the steps it has and is brought forward on
/// start. Never edit a released step: add the next one. The SQL is the common ground of SQLite, PostgreSQL
/// and the PostgreSQL-compatible distributed databases (no triggers, no sequences, no vendor types).
/// </summary>
internal static class Migrations
{
    public sealed record Step(int Version, string Description, string[] Statements);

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
    ];

    public static int Latest => Steps[^1].Version;
}
