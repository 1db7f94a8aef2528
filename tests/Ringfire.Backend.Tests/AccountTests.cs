/*
 * Tests the account side of the backend through its service and admin interfaces: login, sessions,
 * bans, linked identifiers, country, deletion and repeated migration. Each test opens a fixture of
 * its own, makes guests in it and then reads the effect of a call through later calls. Ok demands
 * success and hands back the value, while Code demands one particular error. The theories run once
 * for each store the fixture lists, so the stores must behave alike; the two facts look into the
 * SQLite file itself.
 */
using Microsoft.Data.Sqlite;
using Ringfire.Backend.Contracts;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

public class AccountTests
{
    /// <summary>
    /// The defaults make a plain login that creates nothing and reports no country. The request
    /// takes create before secret, the other way round from this helper.
    /// </summary>
    private static CustomIdLoginRequest Login(string id, string? secret, bool create = false, string? country = null) => new(id, create, secret, country);

    /// <summary>
    /// An identifier alone does not name an account: the secret handed out at creation decides
    /// which one a login opens, and it is shown only that once.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task NewAccountGetsSecretThatEveryLaterLoginNeeds(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var created = Ok(await f.Service.LoginWithCustomIdAsync(Login("QZT63800000000000123", null, create: true)));
        Assert.True(created.NewlyCreated);
        Assert.NotNull(created.AccountSecret);
        // The secret is 32 bytes in URL-safe base64 without padding: 43 characters, so one "="
        // brings it to 44, a multiple of four, as the decoder demands.
        Assert.True(Convert.FromBase64String(created.AccountSecret!.Replace('-', '+').Replace('_', '/') + "=").Length == 32);

        // Knowing the id is not enough: without the secret it opens nothing, or with the create flag a new account.
        Code(BackendErrorCodes.InvalidUsernameOrPassword, await f.Service.LoginWithCustomIdAsync(Login("QZT63800000000000123", null)));
        Code(BackendErrorCodes.InvalidUsernameOrPassword, await f.Service.LoginWithCustomIdAsync(Login("QZT63800000000000123", created.AccountSecret + "x")));
        // The create flag does not rescue a wrong secret. Only a login with no secret at all makes
        // a new account under an identifier already in use, as the next call does.
        Code(BackendErrorCodes.InvalidUsernameOrPassword, await f.Service.LoginWithCustomIdAsync(Login("QZT63800000000000123", created.AccountSecret + "x", create: true)));
        var squatter = Ok(await f.Service.LoginWithCustomIdAsync(Login("QZT63800000000000123", null, create: true)));
        Assert.True(squatter.NewlyCreated);
        Assert.NotEqual(created.PlayerId, squatter.PlayerId);

        var again = Ok(await f.Service.LoginWithCustomIdAsync(Login("QZT63800000000000123", created.AccountSecret)));
        Assert.Equal(created.PlayerId, again.PlayerId);
        Assert.False(again.NewlyCreated);
        // A later login gets no secret back, so a client that loses the first answer cannot ask
        // for it again.
        Assert.Null(again.AccountSecret);
        Assert.NotEqual(created.SessionToken, again.SessionToken);
    }

    /// <summary>
    /// An unknown identifier and an unusable one get different codes: the first is a missing
    /// account, the second a bad request that creates nothing even with the create flag set.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task UnknownIdWithoutCreateAndSocialTokensAreUnknownAccounts(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        Code(BackendErrorCodes.AccountNotFound, await f.Service.LoginWithCustomIdAsync(Login("QZT1", null)));
        // The second argument asks for creation, yet a social token still leads to no account.
        Code(BackendErrorCodes.AccountNotFound, await f.Service.LoginWithSocialTokenAsync(new SocialTokenLoginRequest("token", true, null)));
        Code(BackendErrorCodes.BadRequest, await f.Service.LoginWithCustomIdAsync(Login("", null, create: true)));
        // A NUL character is refused before it can reach a store; PostgreSQL text, for one, cannot
        // hold it.
        Code(BackendErrorCodes.BadRequest, await f.Service.LoginWithCustomIdAsync(Login("QZT\u0000", null, create: true)));
    }

    /// <summary>
    /// A client can tell a session that has run out from one that never existed, but only until the
    /// expired session is pruned.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task SessionsAnswerNotAuthenticatedWhenMissingOrUnknownAndExpiredWhenRunOut(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store, new BackendOptions { SessionLifetime = TimeSpan.FromHours(1) });
        var login = await f.NewGuestAsync();

        Code(BackendErrorCodes.NotAuthenticated, await f.Service.GetPlayerDataAsync(null, null));
        Code(BackendErrorCodes.NotAuthenticated, await f.Service.GetPlayerDataAsync("", null));
        Code(BackendErrorCodes.NotAuthenticated, await f.Service.GetPlayerDataAsync("made-up-token", null));
        Ok(await f.Service.GetPlayerDataAsync(login.SessionToken, null));

        // At 59 minutes the session still works. One minute later, at exactly 60, it has expired,
        // so the end of the lifetime is exclusive and the call made at 59 minutes did not extend
        // it.
        f.Clock.Advance(TimeSpan.FromMinutes(59));
        Ok(await f.Service.SetStatisticAsync(login.SessionToken, "stage_rank", 3));
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        Code(BackendErrorCodes.ExpiredAuthToken, await f.Service.SetStatisticAsync(login.SessionToken, "stage_rank", 4));

        // Pruning forgets run-out sessions; the token is then simply unknown.
        Assert.Equal(1, await f.Admin.PruneSessionsAsync());
        Code(BackendErrorCodes.NotAuthenticated, await f.Service.SetStatisticAsync(login.SessionToken, "stage_rank", 4));
    }

    /// <summary>
    /// Reads the tables over a separate connection, past the service, to see what is really stored.
    /// It needs the database file's path, hence SQLite only.
    /// </summary>
    [Fact]
    public async Task DatabaseHoldsNeitherSessionTokensNorSecretsInTheClear()
    {
        await using var f = await BackendFixture.OpenAsync("sqlite");
        var login = await f.NewGuestAsync();
        // With pooling off, disposing the connection closes the file instead of keeping a handle
        // on it.
        await using var connection = new SqliteConnection($"Data Source={f.SqlitePath};Pooling=False");
        await connection.OpenAsync();
        foreach (var (table, column) in new[] { ("sessions", "token_hash"), ("players", "secret_hash") })
        {
            await using var command = connection.CreateCommand();
            command.CommandText = $"SELECT {column} FROM {table}";
            var stored = (string)(await command.ExecuteScalarAsync())!;
            Assert.DoesNotContain(login.SessionToken, stored);
            Assert.DoesNotContain(login.AccountSecret!, stored);
            // 64 characters is the length of a 32-byte hash written in hex.
            Assert.Equal(64, stored.Length);
        }
    }

    /// <summary>
    /// A ban hides the player's statistics but keeps them, so lifting it brings the old row back
    /// without a new score being sent.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task BanRefusesLoginEndsSessionsAndHidesRowsUntilLifted(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var login = await f.NewGuestAsync("QZT-banned");
        var other = await f.NewGuestAsync();
        // The player to be banned gets the higher score, 9 against 5, so the board must change at
        // the top when the row is hidden.
        Ok(await f.Service.SetStatisticAsync(login.SessionToken, "stage_rank", 9));
        Ok(await f.Service.SetStatisticAsync(other.SessionToken, "stage_rank", 5));

        Assert.True(await f.Admin.BanAsync(login.PlayerId));
        Code(BackendErrorCodes.AccountBanned, await f.Service.LoginWithCustomIdAsync(Login("QZT-banned", login.AccountSecret)));
        // A wrong secret still says only that the secret is wrong.
        Code(BackendErrorCodes.InvalidUsernameOrPassword, await f.Service.LoginWithCustomIdAsync(Login("QZT-banned", "guess")));
        // The answer is NotAuthenticated, not AccountBanned: the ban ended the session, so its
        // token is no longer known.
        Code(BackendErrorCodes.NotAuthenticated, await f.Service.GetPlayerDataAsync(login.SessionToken, null));
        var rows = Ok(await f.Service.GetLeaderboardAsync(other.SessionToken, "stage_rank", 0, 10)).Rows;
        // The other player moves up to position 0; the hidden row leaves no gap in the numbering.
        Assert.Equal([(0, other.PlayerId)], rows.Select(r => (r.Position, r.PlayerId)));

        Assert.True(await f.Admin.UnbanAsync(login.PlayerId));
        Ok(await f.Service.LoginWithCustomIdAsync(Login("QZT-banned", login.AccountSecret)));
        rows = Ok(await f.Service.GetLeaderboardAsync(other.SessionToken, "stage_rank", 0, 10)).Rows;
        // The 9 stands above the 5 again, which shows that the statistic outlived the ban.
        Assert.Equal([login.PlayerId, other.PlayerId], rows.Select(r => r.PlayerId));
        Assert.False(await f.Admin.BanAsync("NO-SUCH-PLAYER"));
    }

    /// <summary>
    /// A link is refused when another account already holds the identifier, and repeating a link
    /// the account already has succeeds without change.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task LinkingAddsAnIdentifierButNeverTakesAnotherAccountsOne(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var guest = await f.NewGuestAsync("QZT-guest");
        var holder = await f.NewGuestAsync("platform-holder");

        Ok(await f.Service.LinkCustomIdAsync(guest.SessionToken, "platform-42"));
        Ok(await f.Service.LinkCustomIdAsync(guest.SessionToken, "platform-42"));
        Code(BackendErrorCodes.LinkedIdentifierAlreadyClaimed, await f.Service.LinkCustomIdAsync(guest.SessionToken, "platform-holder"));
        Code(BackendErrorCodes.NotAuthenticated, await f.Service.LinkCustomIdAsync(null, "platform-43"));

        // Both identifiers now open the one account, with its one secret.
        var byPlatform = Ok(await f.Service.LoginWithCustomIdAsync(Login("platform-42", guest.AccountSecret)));
        Assert.Equal(guest.PlayerId, byPlatform.PlayerId);
        // The holder's secret is valid for its own account only, so it does not open an identifier
        // linked to the guest.
        Code(BackendErrorCodes.InvalidUsernameOrPassword, await f.Service.LoginWithCustomIdAsync(Login("platform-42", holder.AccountSecret)));
        Code(BackendErrorCodes.AccountNotFound, await f.Service.LinkSocialTokenAsync(guest.SessionToken, "token"));
    }

    /// <summary>
    /// Several accounts may share one identifier, because a login without a secret but with the
    /// create flag makes a new account. Linking is stricter and refuses an identifier that is
    /// taken.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task SomeoneClaimingAPlatformIdFirstLocksNobodyOut(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        // Someone who knows a player's public platform id links it, or makes an account with it, before the owner.
        var squatter = await f.NewGuestAsync("QZT-squat");
        Ok(await f.Service.LinkCustomIdAsync(squatter.SessionToken, "platform-victim"));
        var early = await f.NewGuestAsync("platform-victim-2");

        // The owner's first sign-ins with their platform id, as the game sends them (no secret yet).
        var owner = Ok(await f.Service.LoginWithCustomIdAsync(Login("platform-victim", null, create: true)));
        var owner2 = Ok(await f.Service.LoginWithCustomIdAsync(Login("platform-victim-2", null, create: true)));
        Assert.True(owner.NewlyCreated && owner2.NewlyCreated);
        Assert.NotEqual(squatter.PlayerId, owner.PlayerId);
        Assert.NotEqual(early.PlayerId, owner2.PlayerId);
        // The same identifier leads to two accounts here, and the secret alone picks between them:
        // the owner's opens the owner's, the squatter's still opens the squatter's.
        Assert.Equal(owner.PlayerId, Ok(await f.Service.LoginWithCustomIdAsync(Login("platform-victim", owner.AccountSecret))).PlayerId);
        Assert.Equal(squatter.PlayerId, Ok(await f.Service.LoginWithCustomIdAsync(Login("platform-victim", squatter.AccountSecret))).PlayerId);
    }

    /// <summary>
    /// The identifier an account was created with counts towards the limit. With a limit of 3,
    /// QZT-many, platform-1 and platform-2 fill it, and platform-3 is one too many.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task AnAccountCarriesABoundedNumberOfIdentifiers(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store, new BackendOptions { MaxIdentifiersPerPlayer = 3 });
        var guest = await f.NewGuestAsync("QZT-many");
        Ok(await f.Service.LinkCustomIdAsync(guest.SessionToken, "platform-1"));
        Ok(await f.Service.LinkCustomIdAsync(guest.SessionToken, "platform-2"));
        Code(BackendErrorCodes.LimitExceeded, await f.Service.LinkCustomIdAsync(guest.SessionToken, "platform-3"));
        // Linking an identifier already held adds nothing, so it must succeed even at the limit; a
        // count taken before the check for an existing link would break this.
        Ok(await f.Service.LinkCustomIdAsync(guest.SessionToken, "platform-2"));
    }

    /// <summary>
    /// The first usable country sticks, even when it comes with a login after creation, and later
    /// ones are ignored.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task CountryIsTheFirstOneReported(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var noCountry = await f.NewGuestAsync("QZT-late");
        Ok(await f.Service.LoginWithCustomIdAsync(Login("QZT-late", noCountry.AccountSecret, country: "kr")));
        Ok(await f.Service.LoginWithCustomIdAsync(Login("QZT-late", noCountry.AccountSecret, country: "US")));
        // "Korea" is not a two-letter code; the account is still created, only with an empty
        // country.
        var nonsense = await f.NewGuestAsync(country: "Korea");
        // Scores 2 and 1 fix the order of the rows, so the countries below can be compared by
        // position.
        Ok(await f.Service.SetStatisticAsync(noCountry.SessionToken, "stage_rank", 2));
        Ok(await f.Service.SetStatisticAsync(nonsense.SessionToken, "stage_rank", 1));

        var rows = Ok(await f.Service.GetLeaderboardAsync(noCountry.SessionToken, "stage_rank", 0, 10)).Rows;
        // "kr" was stored in upper case, and the later "US" did not replace it.
        Assert.Equal(["KR", ""], rows.Select(r => r.Country));
    }

    /// <summary>
    /// Gives the player something in each place that deletion must clear: a name, data, a
    /// statistic, a session and an identifier.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task DeletingAPlayerErasesAccountDataAndRows(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var login = await f.NewGuestAsync("QZT-erase");
        Ok(await f.Service.UpdateDisplayNameAsync(login.SessionToken, "Eraser"));
        Ok(await f.Service.UpdatePlayerDataAsync(login.SessionToken, new Dictionary<string, string> { ["money"] = "{}" }));
        Ok(await f.Service.SetStatisticAsync(login.SessionToken, "stage_rank", 7));
        // The search finds "Eraser" by "ERASER", so names are matched without regard to case.
        var found = await f.Admin.FindAsync("ERASER");
        Assert.Equal(login.PlayerId, Assert.Single(found).Player.PlayerId);
        Assert.Equal(["QZT-erase"], found[0].Identifiers);

        Assert.True(await f.Admin.DeletePlayerAsync(login.PlayerId));
        Code(BackendErrorCodes.NotAuthenticated, await f.Service.GetPlayerDataAsync(login.SessionToken, null));
        // AccountNotFound instead of a wrong-secret answer shows that the identifier is gone too,
        // not just the account behind it.
        Code(BackendErrorCodes.AccountNotFound, await f.Service.LoginWithCustomIdAsync(Login("QZT-erase", login.AccountSecret)));
        Assert.Empty(await f.Admin.FindAsync(login.PlayerId));
        // Taking the same name shows that deletion freed it. This guest sets no statistic, so a
        // row on the board could only be the erased player's.
        var other = await f.GuestWithNameAsync("Eraser");
        Assert.Empty(Ok(await f.Service.GetLeaderboardAsync(other.SessionToken, "stage_rank", 0, 10)).Rows);
    }

    /// <summary>
    /// Deleting a row in SQLite can leave its old bytes in free pages or in the write-ahead log, so
    /// the raw files are searched instead of the tables.
    /// </summary>
    [Fact]
    public async Task AnErasedPlayerLeavesNothingReadableInTheFileOrItsLog()
    {
        await using var f = await BackendFixture.OpenAsync("sqlite");
        // The identifier, name and data key are unusual strings, so finding one in the bytes can
        // only mean that this player left it there.
        var login = await f.NewGuestAsync("QZT-trace-me-9431");
        Ok(await f.Service.UpdateDisplayNameAsync(login.SessionToken, "Tracer77"));
        Ok(await f.Service.UpdatePlayerDataAsync(login.SessionToken, new Dictionary<string, string> { ["secret_key_8812"] = "{}" }));
        Ok(await f.Service.SetStatisticAsync(login.SessionToken, "stage_rank", 7));
        await f.NewGuestAsync();

        Assert.True(await f.Admin.DeletePlayerAsync(login.PlayerId));
        var bytes = new List<byte>(File.ReadAllBytes(f.SqlitePath!));
        if (File.Exists(f.SqlitePath + "-wal"))
        {
            // The store is still open and may hold the log for writing, so the file is opened with
            // sharing that allows that.
            using var wal = new FileStream(f.SqlitePath + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var copy = new MemoryStream();
            wal.CopyTo(copy);
            bytes.AddRange(copy.ToArray());
        }
        // Bytes that are not valid UTF-8 become replacement characters, while the ASCII strings
        // searched for come through unchanged.
        var text = System.Text.Encoding.UTF8.GetString(bytes.ToArray());
        // The comparison is case-sensitive, so the lower-case form of the name is looked for
        // separately.
        foreach (var trace in new[] { login.PlayerId, "QZT-trace-me-9431", "Tracer77", "tracer77", "secret_key_8812" })
            Assert.DoesNotContain(trace, text);
    }

    /// <summary>
    /// Running the migrations on a schema that is already current must change nothing, so that they
    /// can be run again on a database in use.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task MigratingAgainLeavesSchemaAndDataAlone(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var login = await f.NewGuestAsync("QZT-keep");
        await f.Store.MigrateAsync();
        Assert.Equal(Storage.Migrations.Latest, await f.Store.GetSchemaVersionAsync());
        // The old secret still opens the account, so both the identifier and the stored hash came
        // through.
        Ok(await f.Service.LoginWithCustomIdAsync(Login("QZT-keep", login.AccountSecret)));
    }
}
