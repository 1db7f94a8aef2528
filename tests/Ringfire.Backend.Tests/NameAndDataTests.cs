/*
 * Checks the rules for display names and for player data, mostly through the service on each
 * store. NameRules is tested directly for invisible characters and for the key that decides
 * whether two names are the same; DisplayNameRules then runs a table of candidates against a name
 * that another player holds. The data tests cover merging, limits and bad input, where a refused
 * update must change nothing, and title data.
 */
using Ringfire.Backend.Contracts;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

public class NameAndDataTests
{
    /// <summary>
    /// The store comes first in each row so that AllNameCases can run the same table on both
    /// stores; a row added here is tested on both. The taken name is registered before the
    /// candidate is tried, so it must itself be acceptable.
    /// </summary>
    public static IEnumerable<object[]> NameCases(string store) =>
    [
        // taken name, candidate, expected code (0 = accepted)
        [store, "Pilot01", "pilot01", BackendErrorCodes.NameNotAvailable],
        [store, "Pilot01", "PILOT01", BackendErrorCodes.NameNotAvailable],
        [store, "Pilot01", "Ｐｉｌｏｔ０１", BackendErrorCodes.NameNotAvailable],       // full-width form
        [store, "ﬁrefly", "firefly", BackendErrorCodes.NameNotAvailable],            // ligature
        [store, "Pilot01", "Pilot02", 0],
        [store, "Pilot01", "Pil", BackendErrorCodes.InvalidDisplayName],               // under 5
        [store, "Pilot01", new string('x', 21), BackendErrorCodes.InvalidDisplayName],
        [store, "Pilot01", "Pilot\u200B01", BackendErrorCodes.InvalidDisplayName],     // zero-width space
        [store, "Pilot01", "Pilot\u202E01", BackendErrorCodes.InvalidDisplayName],     // direction override
        [store, "Pilot01", "Pilot\n01", BackendErrorCodes.InvalidDisplayName],
        [store, "Pilot01", "     ", BackendErrorCodes.InvalidDisplayName],
        [store, "Pilot01", "xxABCxx", BackendErrorCodes.ProfaneDisplayName],           // list word in any case
        [store, "Pilot01", "ｂａｄｗｏｒｄ1", BackendErrorCodes.ProfaneDisplayName],
        [store, "straße", "STRASSE", BackendErrorCodes.NameNotAvailable],              // full case folding
        [store, "σοφος1", "σοφοσ1", BackendErrorCodes.NameNotAvailable],               // final and medial sigma
        [store, "Pilot 01", " Pilot   01 ", BackendErrorCodes.NameNotAvailable],       // white space collapsed
        [store, "Pilot01", "Pil\u034Fot01", BackendErrorCodes.InvalidDisplayName],     // combining grapheme joiner
        [store, "Pilot01", "\u3164\u3164\u3164\u3164\u3164", BackendErrorCodes.InvalidDisplayName], // Hangul filler only
    ];

    // Names that show as nothing, or as another name with something invisible inside.
    [Theory]
    [InlineData("\u3164\u3164\u3164\u3164\u3164")]
    [InlineData("\u115F\u115F\u115F\u115F\u115F")]
    [InlineData("\u2800\u2800\u2800\u2800\u2800")]
    [InlineData("\u034F\u034F\u034F\u034F\u034F")]
    [InlineData("\uFE0F\uFE0F\uFE0F\uFE0F\uFE0F")]
    [InlineData("\U000E0100\U000E0100\U000E0100")]
    [InlineData("\u17B4\u17B4\u17B4\u17B4\u17B4")]
    [InlineData("\u0301\u0301\u0301\u0301\u0301")]
    [InlineData("Pilot\u180B01")]
    [InlineData("Pilot\uFE0F01")]
    [InlineData("Pilot\uFFA001")]
    public void InvisibleCharactersAreRefused(string name) => Assert.True(NameRules.HasInvisibleCharacters(name));

    /// <summary>
    /// A combining accent is fine after a base letter, as in the third name, while a name made of
    /// accents alone is refused above.
    /// </summary>
    [Theory]
    [InlineData("Pilot01")]
    [InlineData("Café Racer")]
    [InlineData("Cafe\u0301 Racer")]
    [InlineData("파일럿01")]
    [InlineData("Ωmega ☆")]
    public void VisibleNamesPass(string name) => Assert.False(NameRules.HasInvisibleCharacters(name));

    /// <summary>
    /// Two names collide when their keys are equal. The key folds ß to ss, which lower-casing alone
    /// would not do, joins final and medial sigma, and trims and collapses white space, tabs
    /// included: "  pilot\t 01 " ends up with the key of "Pilot 01".
    /// </summary>
    [Theory]
    [InlineData("straße", "STRASSE")]
    [InlineData("Straẞe", "strasse")]
    [InlineData("ΣΟΦΟΣ", "σοφος")]
    [InlineData("Pilot 01", "  pilot\t 01 ")]
    [InlineData("İstanbul", "i\u0307stanbul")]
    [InlineData("ᾳλφα", "αιλφα")]
    public void LookAlikesShareOneKey(string a, string b) => Assert.Equal(NameRules.Key(a), NameRules.Key(b));

    public static IEnumerable<object[]> AllNameCases() => NameCases("sqlite").Concat(NameCases("postgres"));

    [SkippableTheory, MemberData(nameof(AllNameCases))]
    public async Task DisplayNameRules(string store, string taken, string candidate, int expected)
    {
        // A fixture for each case keeps the taken name as the one thing the candidate can collide
        // with.
        await using var f = await BackendFixture.OpenAsync(store);
        await f.GuestWithNameAsync(taken);
        var player = await f.NewGuestAsync();
        var result = await f.Service.UpdateDisplayNameAsync(player.SessionToken, candidate);
        // An accepted name comes back as typed, not as its key.
        if (expected == 0)
            Assert.Equal(candidate, Ok(result).DisplayName);
        else
            Code(expected, result);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task OwnNameMayChangeCaseAndTheNameComesBackOnLogin(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var player = await f.GuestWithNameAsync("Pilot01");
        // PILOT01 has the same key as Pilot01, but that key already belongs to this player, so it
        // is no collision.
        Assert.Equal("PILOT01", Ok(await f.Service.UpdateDisplayNameAsync(player.SessionToken, "PILOT01")).DisplayName);
        var relog = Ok(await f.Service.LoginWithCustomIdAsync(new CustomIdLoginRequest(
            (await f.Admin.FindAsync(player.PlayerId))[0].Identifiers[0], false, player.AccountSecret, null)));
        Assert.Equal("PILOT01", relog.DisplayName);
        // The old spelling is free again only for this player; anyone else still collides.
        var other = await f.NewGuestAsync();
        Code(BackendErrorCodes.NameNotAvailable, await f.Service.UpdateDisplayNameAsync(other.SessionToken, "pilot01"));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task MoreKeysThanOneStatementTakesAreWrittenAndReadInParts(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var player = await f.NewGuestAsync();
        // 12,000 keys and their values come to about 122,000 characters, well inside the
        // 10,000,000 bytes given here; the store is called directly so that the test can set its
        // own limits. k11999 is the last key made, so losing the last part would show.
        var data = Enumerable.Range(0, 12_000).ToDictionary(i => "k" + i, i => "v" + i);
        Assert.Equal(Storage.DataUpdateOutcome.Stored, await f.Store.UpdatePlayerDataAsync(player.PlayerId, data, new Storage.DataLimits(20_000, 10_000_000)));
        var back = await f.Store.GetPlayerDataAsync(player.PlayerId, data.Keys.ToArray());
        Assert.Equal(data.Count, back.Count);
        Assert.Equal("v11999", back["k11999"]);
    }

    /// <summary>
    /// Shared by several tests, so copy it before altering an entry.
    /// LimitsRefuseTheWholeUpdateAndKeepWhatWasStored counts on its seven keys.
    /// </summary>
    private static readonly Dictionary<string, string> Profile = new()
    {
        ["money"] = """{"_money":[120,5,0]}""",
        ["player"] = """{"user_id":"ABC","_stage":12}""",
        ["player_up"] = "{}",
        ["slot"] = "[]",
        ["inven"] = "[]",
        ["achievement"] = "[]",
        ["etc"] = """{"last_time":63800000000}""",
    };

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task ProfileGoesUpAsOneUpdateAndComesBackWholeOrByKeys(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var player = await f.NewGuestAsync();
        // Passing null asks for all keys, and a new player has none.
        Assert.Empty(Ok(await f.Service.GetPlayerDataAsync(player.SessionToken, null)).Data);
        Ok(await f.Service.UpdatePlayerDataAsync(player.SessionToken, Profile));

        Assert.Equal(Profile.OrderBy(p => p.Key), Ok(await f.Service.GetPlayerDataAsync(player.SessionToken, null)).Data.OrderBy(p => p.Key));
        // A key without a stored value is left out of the answer and causes no error.
        var some = Ok(await f.Service.GetPlayerDataAsync(player.SessionToken, ["etc", "money", "not_there"])).Data;
        Assert.Equal(["etc", "money"], some.Keys.Order());

        // An update merges: the named keys are replaced and the others stay.
        Ok(await f.Service.UpdatePlayerDataAsync(player.SessionToken, new Dictionary<string, string> { ["money"] = "{}" }));
        var after = Ok(await f.Service.GetPlayerDataAsync(player.SessionToken, null)).Data;
        Assert.Equal("{}", after["money"]);
        Assert.Equal(Profile["etc"], after["etc"]);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task LimitsRefuseTheWholeUpdateAndKeepWhatWasStored(string store)
    {
        var options = new BackendOptions { MaxKeysPerPlayer = 8, MaxValueBytes = 1000, MaxPlayerBytes = 2500 };
        await using var f = await BackendFixture.OpenAsync(store, options);
        var player = await f.NewGuestAsync();
        Ok(await f.Service.UpdatePlayerDataAsync(player.SessionToken, Profile));

        // Seven keys are stored before these run. 3 * 900 = 2700 bytes is over 2500 by itself; 900
        // + 900 + 700 = 2500 goes over once the six other stored entries are added; 7 + 2 = 9 keys
        // is one too many; 400 euro signs take three bytes each in UTF-8, so 1200 against 1000.
        // Where a case also holds a small valid change to money, that must be refused with the
        // rest.
        var cases = new Dictionary<string, string>[]
        {
            new() { ["money"] = "changed", ["inven"] = new string('d', 1001) },                        // one entry too large
            new() { ["a"] = new string('x', 900), ["b"] = new string('x', 900), ["c"] = new string('x', 900) }, // request over the player total
            new() { ["a"] = new string('x', 900), ["b"] = new string('x', 900), ["money"] = new string('x', 700) }, // total with what is stored
            new() { ["n1"] = "1", ["n2"] = "2" },                                                    // 7 stored + 2 new keys
            new() { ["money"] = "changed", ["ü"] = new string('€', 400) },                         // bytes, not characters
        };
        foreach (var update in cases)
            Code(BackendErrorCodes.LimitExceeded, await f.Service.UpdatePlayerDataAsync(player.SessionToken, update));

        // Read after all five refusals, so a part stored by one of them would show.
        var stored = Ok(await f.Service.GetPlayerDataAsync(player.SessionToken, null)).Data;
        Assert.Equal(Profile.OrderBy(p => p.Key), stored.OrderBy(p => p.Key));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task DefaultLimitsHoldAProfileOfThousandsOfDrones(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var player = await f.NewGuestAsync();
        // 5000 entries of 36 or 37 characters make about 188,000 in all. The fixture is opened
        // without options, so the default limits apply.
        var inven = "[" + string.Join(",", Enumerable.Range(0, 5000).Select(i => $$"""{"_id":"D_{{i % 40:00}}","_level":{{i % 30}},"_slot":-1}""")) + "]";
        Assert.True(inven.Length > 150_000);
        var big = new Dictionary<string, string>(Profile) { ["inven"] = inven };
        Ok(await f.Service.UpdatePlayerDataAsync(player.SessionToken, big));
        Assert.Equal(inven, Ok(await f.Service.GetPlayerDataAsync(player.SessionToken, ["inven"])).Data["inven"]);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task BadKeysAndValuesAreBadRequests(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var player = await f.NewGuestAsync();
        // The five are an empty key, a control character in a key, NUL, which PostgreSQL text
        // cannot hold, half a surrogate pair, which has no UTF-8 form, and a key of 129
        // characters. Even the long key gives BadRequest, not LimitExceeded.
        foreach (var update in new Dictionary<string, string>[]
                 {
                     new() { [""] = "x" },
                     new() { ["key\u0001"] = "x" },
                     new() { ["k"] = "nul\u0000inside" },
                     new() { ["k"] = "broken \ud800 pair" },
                     new() { [new string('k', 129)] = "x" },
                 })
        {
            Code(BackendErrorCodes.BadRequest, await f.Service.UpdatePlayerDataAsync(player.SessionToken, update));
        }
        Assert.Empty(Ok(await f.Service.GetPlayerDataAsync(player.SessionToken, null)).Data);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task TitleDataAndServerTime(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        await f.Admin.SetTitleDataAsync("min_ver", "1.2.3");
        await f.Admin.SetTitleDataAsync("matching_divide", "4");
        await f.Admin.SetTitleDataAsync("matching_divide", "5");
        await f.Admin.SetTitleDataAsync("gone", "x");
        // Setting null deletes the entry, so the key is missing from the answer below; of the two
        // values for matching_divide the later one stays.
        await f.Admin.SetTitleDataAsync("gone", null);

        var data = Ok(await f.Service.GetTitleDataAsync(["min_ver", "matching_divide", "gone"])).Data;
        Assert.Equal(new Dictionary<string, string> { ["min_ver"] = "1.2.3", ["matching_divide"] = "5" }, data);
        // The service takes its time from the fixture's clock, so the two can be compared exactly.
        Assert.Equal(f.Clock.Now.UtcDateTime, Ok(await f.Service.GetServerTimeAsync()).UtcNow);
    }
}
