/*
 * Checks that a profile survives being written and read, both through the save file and through
 * the section texts exchanged with the cloud. A typical test registers tables, sets the server
 * time, fills the profile, saves, clears it with Initialize and loads it again. Tables come first
 * because loaded drones are tied to their table rows. The rest plant hand-made files to pin the
 * fallbacks for missing members, the limits on values, and the handling of unreadable files, which
 * are kept under a new name.
 */
using System.Text.Json;

namespace Ringfire.Game.Tests.Profile;

public sealed class SaveFileTests : ProfileTestBase
{
    /// <summary>
    /// The server time used as the save stamp. Through Seconds it becomes 63908728200, too large
    /// for an int, so stamps are compared as long.
    /// </summary>
    private static readonly DateTime Fetched = new(2026, 3, 10, 8, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void FreshProfileSavesSevenSectionsInOrderWithDefaults()
    {
        GivenTables();
        GivenServerTime(Fetched);
        GivenNewProfile();

        UserManager.Save(true);

        var lines = File.ReadAllText(SavePath);
        Assert.EndsWith("\n", lines);
        // The encoded save is one line with a newline at its end, whatever the JSON inside it
        // contains.
        Assert.Single(lines.TrimEnd('\n').Split('\n'));

        using var save = ReadSaveJson();
        // The comparison is ordered, so moving a section fails here even if its content is
        // unchanged.
        Assert.Equal(new[] { "money", "player", "player_up", "slot", "inven", "achievement", "etc" },
            save.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.All(save.RootElement.EnumerateObject(), m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));

        using (var money = Section(save, "money"))
            Assert.Equal("COIN:0 GEM:0 PARTS:0", Members(money));
        using (var player = Section(save, "player"))
        {
            Assert.Equal("user_id: mount:R_01 stage:1 slot_count:2 buff_type:ADS buff_cnt:0 super_m:False", Members(player));
            // Members prints the number 1 and the string "1" alike, so the JSON kinds need checks
            // of their own.
            Assert.Equal(JsonValueKind.Number, player.RootElement.GetProperty("stage").ValueKind);
            Assert.Equal(JsonValueKind.False, player.RootElement.GetProperty("super_m").ValueKind);
        }
        using (var up = Section(save, "player_up"))
            Assert.Equal("HP:1 POWER:1 SPEED:1", Members(up));
        using (var slot = Section(save, "slot"))
            Assert.Empty(slot.RootElement.EnumerateObject());
        using (var inven = Section(save, "inven"))
        {
            Assert.Equal(0, inven.RootElement.GetProperty("drone").GetArrayLength());
            Assert.Equal(new[] { "R_01" }, inven.RootElement.GetProperty("machine").EnumerateArray().Select(e => e.GetString()));
        }
        using (var achievement = Section(save, "achievement"))
            Assert.Empty(achievement.RootElement.EnumerateObject());
        using (var etc = Section(save, "etc"))
            Assert.Equal($"shop_ad:0 shop_refresh:0 shop_count:0 shop_drone_ad_count:5 receive_reward:True last_time:{Seconds(Fetched)} review:False", Members(etc));

        // The log line carries the stamp just written, which ties the message to the server time
        // and not to the device clock.
        Assert.Contains("Save! : " + Seconds(Fetched), LogLines);
    }

    [Fact]
    public void FullProfileComesBackTheSameFromTheFile()
    {
        GivenTables();
        GivenServerTime(Fetched);
        GivenFullProfile();
        UserManager.Save(true);
        // Taken after Save, so that it already holds the new last_time; a copy made before would
        // differ from the loaded profile.
        var written = UserManager.GetDataDictionary();

        // Without this reset the comparisons below would pass even if Load read nothing.
        UserManager.Initialize();
        Assert.True(UserManager.Load());

        Assert.Equal(written, UserManager.GetDataDictionary());
        Assert.Equal(1234, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(UserManager.DRONE_SLOT_COUNT, Enumerable.Range(0, 6).Count(i => UserManager.GetDroneSlot(i) != null));
        // A slot entry stores no new flag, so mounted drones come back as not new although they
        // were created as new. Inventory entries do store it, as the next line shows.
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(UserManager.GetDroneSlot(i)!._isNew));
        Assert.Equal(new[] { true, false, true }, UserManager.GetDroneInventory().Select(d => d._isNew));
        // Reference equality: a loaded drone must point at the table's own row and not at a copy
        // of it.
        Assert.Same(DataManager.GetDroneData("G2_B"), UserManager.GetDroneInventory()[1]._data);
        Assert.Equal(7, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current);
        Assert.Equal(BUFF_TYPE.GEM, UserManager._buffType);
        Assert.Equal(Seconds(Fetched), (long)UserManager._lastSaveTime);
        Assert.Contains("Load! : " + Seconds(Fetched), LogLines);
    }

    [Fact]
    public void CloudSectionsRestoreTheSameProfile()
    {
        GivenTables();
        GivenFullProfile();
        var cloud = UserManager.GetDataDictionary();
        Assert.Equal(UserManager.SECTION_NAMES, cloud.Keys);

        // Initialize empties the profile first, so what matches afterwards can only have come from
        // the sections. No save file is involved in this path.
        UserManager.Initialize();
        foreach (var (key, value) in cloud) Assert.True(UserManager.SetDataKey(key, value));

        Assert.Equal(cloud, UserManager.GetDataDictionary());
        // Asking for an unknown section yields an empty object instead of throwing.
        Assert.Equal("{}", UserManager.GetDataKey("weather"));
    }

    [Fact]
    public void BadCloudSectionChangesNothing()
    {
        GivenTables();
        GivenNewProfile();
        UserManager.SetMoney(MONEY_TYPE.GEM, 5);

        // GEM 9 is valid and stands before the bad COIN, so a reader that applied members one by
        // one would leave 9. The 5 asserted at the end shows that the section is applied whole or
        // not at all.
        Assert.False(UserManager.SetDataKey("money", "{\"GEM\":9,\"COIN\":\"three\"}"));
        Assert.False(UserManager.SetDataKey("money", "{\"GEM\":"));
        Assert.True(UserManager.SetDataKey("money", ""));
        // An unknown section counts as accepted though nothing is stored, so true does not mean
        // that the profile changed.
        Assert.True(UserManager.SetDataKey("weather", "{\"sun\":1}"));

        Assert.Equal(5, UserManager.GetMoney(MONEY_TYPE.GEM));
    }

    [Fact]
    public void SaveWithoutNewTimeKeepsTheLastStamp()
    {
        GivenTables();
        GivenServerTime(Fetched);
        GivenNewProfile();
        UserManager.Save(true);

        GivenServerTime(Fetched.AddHours(5));
        // With false the save is written but keeps its earlier stamp, even though the server time
        // has moved on by 18000 seconds.
        UserManager.Save(false);
        Assert.Equal(Seconds(Fetched), UserManager.GetLocalSaveTime());

        UserManager.Save(true);
        Assert.Equal(Seconds(Fetched.AddHours(5)), UserManager.GetLocalSaveTime());
    }

    [Fact]
    public void SaveStampIsTheFetchedTimeNotTheDeviceTime()
    {
        GivenTables();
        GivenServerTime(Fetched);
        GivenNewProfile();
        // Moves only the device clock. If the stamp followed it, it would be 600 seconds later
        // than the fetched time.
        Host.Clock.Advance(TimeSpan.FromMinutes(10));

        UserManager.Save(true);

        Assert.Equal(Seconds(Fetched), (long)UserManager._lastSaveTime);
    }

    [Fact]
    public void MissingMembersReadAsTheirFallbacks()
    {
        GivenTables();
        // Only two sections are present, each with a single member, so nearly everything checked
        // below is a fallback.
        WriteSave(
            ("player", "{\"stage\":7}"),
            ("etc", "{\"shop_count\":3}"));

        Assert.True(UserManager.Load());

        Assert.Equal(7, (int)UserManager._stage);
        Assert.Equal("R_01", UserManager._mountedMachineID); // no mount is no machine in the tables
        Assert.Equal(2, (int)UserManager._droneSlotCount); // no count is the two slots every profile has open
        Assert.Equal(BUFF_TYPE.ADS, UserManager._buffType);
        Assert.Equal(5, (int)UserManager._shopDroneAdCount);
        // Differs from a fresh profile, which saves receive_reward as True; a missing member reads
        // as false.
        Assert.False(UserManager._receivedReward);
        Assert.Equal(0, (long)UserManager._lastSaveTime);
        Assert.Equal(3, (int)UserManager._shopAdCount);
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.COIN));
        // Load does not fill in the defaults of a new profile: without an inven section no machine
        // is owned, even though R_01 is mounted.
        Assert.Empty(UserManager._machineList);
        Assert.Equal(0, UserManager.GetLocalSaveTime());
        Assert.Equal("", UserManager.GetLocalUserID());
    }

    /// <summary>
    /// Each value is moved to the nearest allowed one and the load still succeeds. Slots stay
    /// within 2 to 6, SPEED within 1 to 100, the other upgrades and drone levels within 1 to
    /// 100000, and drone ads go no higher than 5. Money, buff and shop counts stop at 0, stage and
    /// achievement step at 1.
    /// </summary>
    [Theory]
    [InlineData("money", "{\"COIN\":-5,\"GEM\":-2147483648,\"PARTS\":2147483647}", "coins 0, gems 0, parts 2147483647")]
    [InlineData("player", "{\"stage\":-3,\"slot_count\":1,\"buff_cnt\":-1}", "stage 1, slots 2, buff 0")]
    [InlineData("player", "{\"stage\":2147483647,\"slot_count\":2147483647,\"buff_cnt\":4}", "stage 2147483647, slots 6, buff 4")]
    [InlineData("player_up", "{\"POWER\":-7,\"HP\":0,\"SPEED\":2147483647}", "power 1, hp 1, speed 100")]
    [InlineData("player_up", "{\"POWER\":2147483647,\"HP\":40,\"SPEED\":100}", "power 100000, hp 40, speed 100")]
    [InlineData("inven", "{\"drone\":[{\"id\":\"G3_A\",\"lv\":-9,\"new\":false},{\"id\":\"G3_A\",\"lv\":2147483647,\"new\":false}],\"machine\":[\"R_01\"]}", "drones 1 100000")]
    [InlineData("etc", "{\"shop_count\":-4,\"shop_drone_ad_count\":2147483647}", "shop ads used 0, drone ads 5")]
    [InlineData("achievement", "{\"KILL\":{\"lv\":-2,\"v\":-100}}", "kill step 1 at 0")]
    public void ValuesOutsideTheirRulesAreBroughtIntoRangeOnReading(string section, string json, string expected)
    {
        GivenTables();
        WriteSave((section, json));
        Assert.True(UserManager.Load());
        // Turns the section under test into one line of text so that a single theory covers them
        // all. The last arm serves achievement, and a new section name would fall into it too.
        string read = section switch
        {
            "money" => $"coins {UserManager.GetMoney(MONEY_TYPE.COIN)}, gems {UserManager.GetMoney(MONEY_TYPE.GEM)}, parts {UserManager.GetMoney(MONEY_TYPE.PARTS)}",
            "player" => $"stage {(int)UserManager._stage}, slots {(int)UserManager._droneSlotCount}, buff {(int)UserManager._buffCount}",
            "player_up" => $"power {UserManager.GetUpgrade(UPGRADE_TYPE.POWER)}, hp {UserManager.GetUpgrade(UPGRADE_TYPE.HP)}, speed {UserManager.GetUpgrade(UPGRADE_TYPE.SPEED)}",
            "inven" => "drones " + string.Join(" ", UserManager._droneInventory.Select(d => (int)d._level)),
            "etc" => $"shop ads used {(int)UserManager._shopAdCount}, drone ads {(int)UserManager._shopDroneAdCount}",
            _ => $"kill step {(int)UserManager._achievementList[ACHIEVEMENT.KILL]._level} at {(int)UserManager._achievementList[ACHIEVEMENT.KILL]._current}",
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void ASlotCountBelowTwoInASaveNeverMakesTheNextSlotPayThePlayer()
    {
        GivenTables();
        // A count of 0 put into the cost formula gives 1 + 3 * (0 - 2) = -5, a negative price.
        // Reading raises the count to 2 first, so the next slot costs 1 and 10 parts become 9.
        WriteSave(("money", "{\"PARTS\":10}"), ("player", "{\"stage\":3,\"slot_count\":0}"));
        Assert.True(UserManager.Load());
        Assert.Equal(1, UserManager.GetNextSlotCost());
        Assert.True(UserManager.UseMoney(MONEY_TYPE.PARTS, UserManager.GetNextSlotCost()));
        Assert.Equal(9, UserManager.GetMoney(MONEY_TYPE.PARTS));
    }

    [Fact]
    public void SlotFourAloneLeavesTheOthersEmpty()
    {
        GivenTables();
        // The key is the slot's index and not a position in a list, so a lone entry 4 must not
        // slide into slot 0.
        WriteSave(("slot", "{\"4\":{\"id\":\"G3_A\",\"lv\":6}}"));

        Assert.True(UserManager.Load());

        var drone = UserManager.GetDroneSlot(4);
        Assert.NotNull(drone);
        Assert.Equal("G3_A", drone!._data!._id);
        Assert.Equal(6, (int)drone._level);
        Assert.False(drone._isNew);
        Assert.All(new[] { 0, 1, 2, 3, 5 }, i => Assert.Null(UserManager.GetDroneSlot(i)));
    }

    [Fact]
    public void NoFileMeansNoSave()
    {
        GivenTables();
        Assert.False(UserManager.Load());
        Assert.Equal(0, UserManager.GetLocalSaveTime());
        Assert.Equal("", UserManager.GetLocalUserID());

        // A file holding JSON null counts as no save but not as a damaged one: it stays where it
        // is, unlike the contents in DamagedFiles.
        Util.WriteStringToFile("null", UserManager.SAVE_FILE);
        Assert.False(UserManager.Load());
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void LocalReadersDoNotTouchTheProfile()
    {
        GivenTables();
        ServerManager._userID = "PLAYER-A";
        GivenServerTime(Fetched);
        GivenNewProfile();
        UserManager.Save(true);

        // Clears the profile so that the two local readers can get their answers only from the
        // file. The checks after them show that they filled in nothing, and only Load then sets
        // the user id.
        UserManager.Initialize();
        Assert.Equal("PLAYER-A", UserManager.GetLocalUserID());
        Assert.Equal(Seconds(Fetched), UserManager.GetLocalSaveTime());
        Assert.Empty(UserManager._machineList);
        Assert.Equal("", UserManager._userID);

        UserManager.Load();
        Assert.Equal("PLAYER-A", UserManager._userID);
    }

    /// <summary>
    /// Each row is a reason and a file content. A RAW: prefix marks text to be written as it
    /// stands, without the codec; the others are encoded properly and fail later, at the section's
    /// JSON, at a member's type or at the outer shape. The backslashes are doubled because a
    /// section is JSON inside a JSON string.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not the codec form", "RAW:%%%not base64%%%" },
        { "section not JSON", "{\"money\":\"{COIN:5\"}" },
        { "money not a number", "{\"money\":\"{\\\"COIN\\\":\\\"5\\\"}\"}" },
        { "number as text", "{\"player\":\"{\\\"stage\\\":\\\"7\\\"}\"}" },
        { "not an object", "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedSaveIsKeptAsideAndCountsAsNoSave(string why, string content)
    {
        GivenTables();
        // The reason only labels the row in the test's name; the discard counts as a use of the
        // parameter.
        _ = why;
        if (content.StartsWith("RAW:", StringComparison.Ordinal)) Util.WriteEncryToFile(content[4..], UserManager.SAVE_FILE);
        else Util.WriteStringToFile(content, UserManager.SAVE_FILE);
        var original = File.ReadAllBytes(SavePath);
        // Gives the profile something to lose: after the failed load the balance is 0, so Load
        // clears the profile even when it returns false.
        UserManager.SetMoney(MONEY_TYPE.GEM, 99);

        Assert.False(UserManager.Load());

        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.GEM));
        // The suffix is the host clock's date and time, which the test has not advanced, so the
        // name is predictable.
        var kept = Path.Combine(Host.DataFolder, "user_4.dat.damaged-20260101-120000");
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Single(LogLines, l => l.Contains("kept as user_4.dat.damaged-20260101-120000", StringComparison.Ordinal));

        GivenNewProfile();
        UserManager.Save(true);
        Assert.True(UserManager.Load());
        // A later save and load must leave the kept file byte for byte as it was.
        Assert.Equal(original, File.ReadAllBytes(kept));
    }

    [Fact]
    public void SavingOverAnUnreadFileKeepsItAside()
    {
        GivenTables();
        Util.WriteStringToFile("{\"money\":\"{oops\"}", UserManager.SAVE_FILE);
        var original = File.ReadAllBytes(SavePath);
        // Moves the clock on by 75 seconds, so the kept file's suffix ends in 120115 instead of
        // 120000.
        Host.Clock.Advance(TimeSpan.FromSeconds(75));

        GivenNewProfile();
        // No Load came before this, so Save itself has to notice that the existing file is
        // unreadable and set it aside before writing.
        UserManager.Save(false);

        Assert.Equal(original, File.ReadAllBytes(Path.Combine(Host.DataFolder, "user_4.dat.damaged-20260101-120115")));
        Assert.True(UserManager.Load());
    }

    [Fact]
    public void AnUnknownSectionIsIgnored()
    {
        GivenTables();
        // The unknown section holds text that is not JSON, and the load still succeeds, so its
        // content is never parsed. The same text under a known name would make the file count as
        // damaged.
        WriteSave(("money", "{\"COIN\":40}"), ("weather", "not even json"));

        Assert.True(UserManager.Load());
        Assert.Equal(40, UserManager.GetMoney(MONEY_TYPE.COIN));
    }

    /// <summary>
    /// Fills the profile with values that mostly differ from the defaults, so a member dropped on
    /// saving or loading shows up in the comparison. GivenNewProfile must come first, because it
    /// resets what is set here.
    /// </summary>
    private void GivenFullProfile()
    {
        GivenNewProfile();
        ServerManager._userID = "PLAYER-7";
        UserManager.SetMoney(MONEY_TYPE.COIN, 1234);
        UserManager.SetMoney(MONEY_TYPE.GEM, 56);
        UserManager.SetMoney(MONEY_TYPE.PARTS, 7);
        UserManager.AddUpgrade(UPGRADE_TYPE.POWER, 4);
        UserManager.AddUpgrade(UPGRADE_TYPE.SPEED, 2);
        UserManager._stage = 23;
        UserManager._machineList.Add("R_02");
        UserManager.SetMachineID("R_02");
        UserManager._droneSlotCount = 6;
        string[] mounted = { "G1_A", "G1_B", "G2_A", "G3_A", "G1_C", "G2_B" };
        // Slots entered out of order: the file keeps the entry order.
        foreach (int i in new[] { 3, 0, 5, 1, 4, 2 })
        {
            var d = UserManager.AddNewDroneInventory(mounted[i]);
            // Each slot gets its own level, from 2 in slot 0 to 7 in slot 5, so drones that
            // changed places would be noticed.
            d._level = i + 2;
            // A new drone starts in the inventory. Taking it out before mounting keeps it from
            // being saved twice, once in slot and once in inven.
            UserManager.RemoveDroneInventory(d);
            UserManager.SetDroneSlot(i, d);
        }
        UserManager.AddNewDroneInventory("G1_A");
        // The second of three inventory drones and the only one marked as seen; the round trip
        // expects the flags true, false, true in this order.
        var seen = UserManager.AddNewDroneInventory("G2_B");
        seen._isNew = false;
        seen._level = 12;
        UserManager.AddNewDroneInventory("G3_A");
        UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, 7);
        UserManager.GetUserAchievementData(ACHIEVEMENT.DRONE_BREAK)._level = 3;
        UserManager.AddUserAchievementData(ACHIEVEMENT.NICKNAME, 1);
        UserManager._buffType = BUFF_TYPE.GEM;
        UserManager._buffCount = 2;
        // Initialize does not reset this flag, so it is set here to keep the result independent of
        // what ran before.
        UserManager._superMan = false;
        UserManager._review = true;
        UserManager._receivedReward = false;
        // Both shop times exceed int.MaxValue, so they would be damaged if any step of the round
        // trip narrowed them to int. They lie 9600 seconds apart, so swapping them would also
        // show.
        UserManager._shopAdTime = 63_900_000_000L;
        UserManager._shopAdRefreshTime = 63_899_990_400L;
        UserManager._shopAdCount = 4;
        UserManager._shopDroneAdCount = 1;
    }

    /// <summary>
    /// Flattens a section into name:value pairs in file order, so one string comparison covers
    /// names, order and values. Numbers keep their raw text; strings lose their quotes, so an empty
    /// one prints nothing after the colon.
    /// </summary>
    private static string Members(JsonDocument doc) =>
        string.Join(" ", doc.RootElement.EnumerateObject().Select(m => m.Name + ":" + (m.Value.ValueKind switch
        {
            JsonValueKind.String => m.Value.GetString(),
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => m.Value.GetRawText(),
        })));
}
