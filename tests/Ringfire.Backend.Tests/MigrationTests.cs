/*
 * Checks that databases are brought up to the latest schema. One test seeds a version 2 schema
 * with rows that the later schema does not allow and looks at what the upgrade cleans up; the next
 * follows the rename flag through login; the last lets several PostgreSQL stores migrate one empty
 * schema together.
 */
using System.Data.Common;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

public class MigrationTests
{
    private static async Task SqlAsync(DbConnection c, string sql)
    {
        await using var command = c.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    // The schema as it stood before rows cascaded from their player, with what that schema let through.
    private static async Task OldSchemaWithOrphansAndClashingNamesAsync(DbConnection c)
    {
        // The version table is filled by hand with steps 1 and 2, so the migrator takes the
        // database as old and has the later steps left to run.
        await SqlAsync(c, "CREATE TABLE schema_version (version INTEGER NOT NULL PRIMARY KEY, description TEXT NOT NULL, applied_ticks BIGINT NOT NULL)");
        foreach (var step in Migrations.Steps.Where(s => s.Version <= 2))
        {
            foreach (var statement in step.Statements)
                await SqlAsync(c, statement);
            await SqlAsync(c, $"INSERT INTO schema_version VALUES ({step.Version}, 'old', 0)");
        }
        // The old keys straße and strasse differ, yet the current NameRules.Key makes them equal.
        // A1 was created at tick 10 and B2 at 20, so A1 is the older; C3 clashes with nobody.
        await SqlAsync(c, "INSERT INTO players (player_id, secret_hash, display_name, name_key, banned, created_ticks) VALUES " +
            "('A1', 'h', 'Straße', 'straße', 0, 10), ('B2', 'h', 'STRASSE', 'strasse', 0, 20), ('C3', 'h', 'Pilot', 'pilot', 0, 5)");
        // GONE has no row in players, so two identifiers, the session and one board row are
        // orphans. The count of 2 for value 5 below includes GONE.
        await SqlAsync(c, "INSERT INTO identifiers VALUES ('gone-1', 'GONE'), ('gone-2', 'GONE'), ('kept', 'A1')");
        await SqlAsync(c, "INSERT INTO sessions VALUES ('t1', 'GONE', 1)");
        await SqlAsync(c, "INSERT INTO leaderboard_rows VALUES ('stage_rank', 'GONE', 5, 1, 0), ('stage_rank', 'A1', 5, 2, 0)");
        await SqlAsync(c, "INSERT INTO leaderboard_counts VALUES ('stage_rank', 5, 2)");
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task MigratingDeletesOrphansAndRenamesTheNewerOfTwoClashingNames(string store)
    {
        var log = new List<string>();
        await using var f = await BackendFixture.OpenAsync(store, before: OldSchemaWithOrphansAndClashingNamesAsync, log: log.Add);

        Assert.Contains(log, l => l.Contains("2 orphaned identifiers deleted", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("1 orphaned sessions deleted", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("1 orphaned leaderboard rows deleted", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("1 players whose name now clashes", StringComparison.Ordinal));
        Assert.Equal(0, await f.SqlAsync("SELECT COUNT(*) FROM identifiers WHERE player_id = 'GONE'"));
        // Deleting the orphaned board row must also lower the stored count, from 2 to 1.
        Assert.Equal(1, await f.SqlAsync("SELECT SUM(players) FROM leaderboard_counts"));

        var older = Assert.Single(await f.Admin.FindAsync("A1")).Player;
        var newer = Assert.Single(await f.Admin.FindAsync("B2")).Player;
        Assert.Equal("Straße", older.DisplayName);
        // B2 gets U_ plus its id as a name, and the flag that asks for a new one.
        Assert.Equal("U_B2", newer.DisplayName);
        Assert.Equal("Pilot", Assert.Single(await f.Admin.FindAsync("C3")).Player.DisplayName);
        Assert.Equal(1, await f.SqlAsync("SELECT rename_required FROM players WHERE player_id = 'B2'"));

        Assert.Equal(Migrations.Latest, await f.Store.GetSchemaVersionAsync());
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task APlayerAskedToRenameSignsInWithoutANameUntilTheyPickOne(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var login = await f.GuestWithNameAsync("Rename1");
        await f.SqlAsync($"UPDATE players SET rename_required = 1 WHERE player_id = '{login.PlayerId}'");

        var again = Ok(await f.Service.LoginWithCustomIdAsync(new CustomIdLoginRequest((await f.Store.GetIdentifiersAsync(login.PlayerId))[0], false, login.AccountSecret, null)));
        // While the flag is set, login gives null although Rename1 is stored; choosing a name
        // clears the flag.
        Assert.Null(again.DisplayName);
        Ok(await f.Service.UpdateDisplayNameAsync(again.SessionToken, "Rename2"));
        again = Ok(await f.Service.LoginWithCustomIdAsync(new CustomIdLoginRequest((await f.Store.GetIdentifiersAsync(login.PlayerId))[0], false, login.AccountSecret, null)));
        Assert.Equal("Rename2", again.DisplayName);
    }

    // With multiplexing the driver shares connections between commands, so the migration lock needs one of its own.
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ServersMigratingOneFreshDatabaseAtOnceAllStart(bool multiplexing)
    {
        // Several rounds, each in a schema of its own, give a race more chances to show.
        for (var round = 0; round < 3; round++)
        {
            var (connection, drop) = await BackendFixture.EmptyPostgresSchemaAsync();
            try
            {
                // ToArray matters: a lazy query would build new stores on each enumeration, and
                // the ones checked would not be the ones that migrated.
                var stores = Enumerable.Range(0, 3).Select(_ => new PostgresBackendStore(connection + (multiplexing ? ";Multiplexing=true" : ""))).ToArray();
                // Task.Run starts each migration on the thread pool, so none has to wait for
                // another to reach its first await.
                await Task.WhenAll(stores.Select(s => Task.Run(() => s.MigrateAsync())));
                foreach (var s in stores)
                {
                    Assert.Equal(Migrations.Latest, await s.GetSchemaVersionAsync());
                    await s.DisposeAsync();
                }
            }
            finally
            {
                await drop();
            }
        }
    }
}
