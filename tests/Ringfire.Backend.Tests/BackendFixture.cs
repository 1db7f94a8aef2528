/*
 * Gives the backend tests a migrated store with a service, an admin object and a hand-moved clock,
 * on either kind of database. OpenAsync is the way in: it makes the folder or schema, runs the
 * optional hook, migrates, and only then calls the private constructor. Service and Admin share
 * one store and one clock, so advancing Clock moves time for both. DisposeAsync closes the store
 * before it removes what OpenAsync made. RawConnection and SqlAsync reach the same database past
 * the store, and ResultAssert unwraps results or checks their error codes.
 */
using Npgsql;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;

namespace Ringfire.Backend.Tests;

/// <summary>A clock the tests move by hand, so sessions can run out without waiting.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>
    /// Moves the time GetUtcNow reports and nothing else: no timer fires, so code under test
    /// notices only when it next reads the clock.
    /// </summary>
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>A fresh backend on a fresh database: a temporary SQLite file, or a schema of its own on the
/// PostgreSQL server named by RINGFIRE_TEST_POSTGRES.</summary>
public sealed class BackendFixture : IAsyncDisposable
{
    public const string POSTGRES_VARIABLE = "RINGFIRE_TEST_POSTGRES";

    /// <summary>
    /// Set for SQLite and null for PostgreSQL, while _schema and _postgres are the reverse.
    /// DisposeAsync decides what to remove from these nulls.
    /// </summary>
    private readonly string? _folder;
    private readonly string? _schema;
    /// <summary>
    /// The connection string as configured, without the search path. It serves to drop the schema,
    /// and RawConnection adds the schema to it again.
    /// </summary>
    private readonly string? _postgres;

    /// <summary>
    /// One row per store kind. The strings are what OpenAsync takes, where anything other than
    /// "sqlite" means PostgreSQL.
    /// </summary>
    public static IEnumerable<object[]> Stores => [["sqlite"], ["postgres"]];

    /// <summary>A new empty schema on the test server and its connection string; skips without a server.</summary>
    public static async Task<(string Connection, Func<Task> Drop)> EmptyPostgresSchemaAsync()
    {
        var connection = Environment.GetEnvironmentVariable(POSTGRES_VARIABLE);
        Skip.If(string.IsNullOrWhiteSpace(connection), $"PostgreSQL tests need a server: set {POSTGRES_VARIABLE}");
        // The "N" format yields hex digits only, so the name is a valid identifier without quotes.
        // That matters because a schema name cannot be sent as a parameter and is put straight
        // into the SQL text.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(connection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // The returned string resolves unqualified table names in the new schema. Drop opens its
        // own connection from the unscoped string, and the caller has to run it, since no fixture
        // owns this schema.
        return (new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema, MaxPoolSize = 10 }.ToString(), async () =>
        {
            await using var admin = new NpgsqlConnection(connection);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
        );
    }

    private BackendFixture(IBackendStore store, string? folder, string? schema, string? postgres, BackendOptions? options)
    {
        Store = store;
        _folder = folder;
        _schema = schema;
        _postgres = postgres;
        // A fixed start makes times repeatable from run to run; they change only when a test moves
        // the clock.
        Clock = new ManualClock(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));
        Service = new BackendService(store, options, NameRules.FromText("abc badword\r\nfoo"), Clock);
        Admin = new BackendAdmin(store, Clock);
    }

    public IBackendStore Store { get; }

    public BackendService Service { get; }

    public BackendAdmin Admin { get; }

    public ManualClock Clock { get; }

    /// <summary>
    /// Null when the store is PostgreSQL, which is how RawConnection tells the two kinds apart.
    /// </summary>
    public string? SqlitePath => (Store as SqliteBackendStore)?.Path;

    /// <summary>Skips the calling test when the store is PostgreSQL and no server is configured.</summary>
    /// <param name="before">Run on the empty database before the store migrates it (to lay down an older schema).</param>
    public static async Task<BackendFixture> OpenAsync(string kind, BackendOptions? options = null, Func<System.Data.Common.DbConnection, Task>? before = null,
        Action<string>? log = null)
    {
        if (kind == "sqlite")
        {
            var folder = Path.Combine(Path.GetTempPath(), "ringfire-backend-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            if (before is not null)
            {
                // Without pooling, disposing this connection really closes the file, so the store
                // starts with no leftover handle on it.
                await using var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "backend.db")};Pooling=False");
                await raw.OpenAsync();
                await before(raw);
            }
            var store = new SqliteBackendStore(Path.Combine(folder, "backend.db")) { Log = log };
            await store.MigrateAsync();
            return new BackendFixture(store, folder, null, null, options);
        }

        var connection = Environment.GetEnvironmentVariable(POSTGRES_VARIABLE);
        Skip.If(string.IsNullOrWhiteSpace(connection),
            $"PostgreSQL tests need a server: set {POSTGRES_VARIABLE} to a connection string (.ci/run starts one)");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(connection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // A small pool per fixture: the test classes run side by side on a server with a bounded number of connections.
        var scoped = new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema, MaxPoolSize = 10 }.ToString();
        if (before is not null)
        {
            // Uses the scoped string, so tables the hook creates without a schema name land where
            // the store will look for them.
            await using var raw = new NpgsqlConnection(scoped);
            await raw.OpenAsync();
            await before(raw);
        }
        var pg = new PostgresBackendStore(scoped) { Log = log };
        await pg.MigrateAsync();
        return new BackendFixture(pg, null, schema, connection, options);
    }

    public async ValueTask DisposeAsync()
    {
        // The store goes first, so that it no longer uses the file or the schema when they are
        // removed.
        await Store.DisposeAsync();
        if (_folder is not null)
        {
            try
            {
                Directory.Delete(_folder, true);
            }
            catch (IOException)
            {
            }
        }
        if (_schema is not null)
        {
            await using var admin = new NpgsqlConnection(_postgres);
            await admin.OpenAsync();
            // CASCADE takes the tables along; PostgreSQL refuses to drop a schema that still holds
            // objects.
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }

    /// <summary>A connection to the fixture's database outside the store, for looking under it.</summary>
    public System.Data.Common.DbConnection RawConnection() => SqlitePath is { } file
        ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False")
        : new NpgsqlConnection(new NpgsqlConnectionStringBuilder(_postgres) { SearchPath = _schema }.ToString());

    /// <summary>
    /// Runs the text as it stands and returns the first column of the first row as a number. No
    /// row, as after an UPDATE, and a NULL, as from SUM over no rows, both come back as 0, so a 0
    /// does not prove that a row was found. It also serves for changing rows behind the store's
    /// back.
    /// </summary>
    public async Task<long> SqlAsync(string sql)
    {
        await using var connection = RawConnection();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        var value = await command.ExecuteScalarAsync();
        return value is null or DBNull ? await Task.FromResult(0L) : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- small steps in game terms ----

    public async Task<LoginResult> NewGuestAsync(string? id = null, string? country = null)
    {
        // The default id is "QZT" and 14 hex digits, 17 characters, random enough that guests in
        // one database do not collide. Pass an id when the test has to sign in with it again.
        var result = await Service.LoginWithCustomIdAsync(new CustomIdLoginRequest(id ?? "QZT" + Guid.NewGuid().ToString("N")[..14], true, null, country));
        Assert.True(result.IsSuccess, result.ToString());
        return result.Value!;
    }

    public async Task<LoginResult> GuestWithNameAsync(string name, string? country = null)
    {
        // Naming needs a session, so the login comes first. The returned result dates from before
        // the name was set; use it for its token and id.
        var login = await NewGuestAsync(country: country);
        var named = await Service.UpdateDisplayNameAsync(login.SessionToken, name);
        Assert.True(named.IsSuccess, named.ToString());
        return login;
    }
}

public static class ResultAssert
{
    /// <summary>
    /// Returns the value of a success; on an error the assertion message shows the result's own
    /// text, code included if that text has it.
    /// </summary>
    public static T Ok<T>(BackendResult<T> result)
    {
        Assert.True(result.IsSuccess, result.ToString());
        return result.Value!;
    }

    public static void Code<T>(int code, BackendResult<T> result)
    {
        // Checked before the code is compared, because Error is read as non-null and a success may
        // carry none.
        Assert.False(result.IsSuccess, $"expected error {code}, got {result}");
        Assert.Equal(code, result.Error!.Code);
    }
}
