/*
 * Checks how DataManager turns the shipped tables into records, and how it gives up on bad ones.
 * Most tests call Boot, which registers the fixture's tables, with replacements if given, and
 * requires Initialize to succeed before the getters are read. Tests of failure register their
 * assets themselves, call Initialize directly and look at its answer, the log and the number of
 * quits. DataManager's state is static, so the constructor installs a counting QuitAction for each
 * test.
 */
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Data;

public class DataManagerTests : GameTestBase
{
    private int _quits;

    public DataManagerTests()
    {
        // A failed load calls QuitAction. Counting here lets a test require exactly one quit
        // without asking the platform for it.
        DataManager.QuitAction = () => _quits++;
    }

    /// <summary>
    /// Assets must be registered before Initialize, which reads them at once. Not for tests of
    /// failure, since it asserts success.
    /// </summary>
    private void Boot(Dictionary<string, string>? replace = null)
    {
        DataFixture.ShipTables(Host.World, replace);
        Assert.True(DataManager.Initialize());
    }

    [Fact]
    public void WeaponRowsReadEveryAttribute()
    {
        Boot();
        var w = DataManager.GetWeaponData("D_01")!;
        Assert.Equal(WEAPON_TYPE.SINGLE, w._type);
        Assert.Equal(1.2f, (float)w._powerRate);
        Assert.Equal(0.5f, (float)w._attSpeed);
        Assert.Equal(20f, (float)w._speed);
        Assert.Equal(12f, (float)w._range);
        Assert.Equal(6, (int)w._bulletCount);
        Assert.Equal(1.5f, (float)w._reload);
        Assert.Equal(2f, (float)w._life);
        Assert.Equal("shot_a", w._shotSound);
        // The row has no hit sound; a missing text attribute reads as an empty string, not null.
        Assert.Equal("", w._hitSound);
        Assert.Equal(new[] { "D_01", "R_01", "Boss3" }, DataManager.GetWeaponData().Keys);
    }

    [Fact]
    public void BulletSizeDefaultsToOneAndKeepsAGivenSize()
    {
        Boot();
        Assert.Equal(1f, DataManager.GetWeaponData("D_01")!._bulletSize);
        Assert.Equal(0.5f, DataManager.GetWeaponData("R_01")!._bulletSize);
    }

    /// <summary>
    /// Without the custom flag, the pack's name is put into three fixed folders and the row's own
    /// paths are ignored. With it, the row's paths are taken as written and an empty muzzle stays
    /// empty.
    /// </summary>
    [Fact]
    public void EffectPathsComeFromThePackUnlessCustom()
    {
        Boot();
        var packed = DataManager.GetWeaponData("R_01")!;
        Assert.Equal(("FX/Missiles/Missile01", "FX/Muzzleflash/Missile01", "FX/Explosions/Missile01"), (packed._bullet, packed._muzzle, packed._hit));
        var custom = DataManager.GetWeaponData("Boss3")!;
        Assert.Equal(WEAPON_TYPE.MINION, custom._type);
        Assert.Equal(("Minion2", "", "FX/Explosions/Big"), (custom._bullet, custom._muzzle, custom._hit));
    }

    /// <summary>
    /// "True" with a capital does not count as custom, so the path is built from pack P and bullet
    /// B is ignored.
    /// </summary>
    [Fact]
    public void CustomFlagIsTrueOnlyForTheExactText()
    {
        Boot(new() { ["weapon"] = """<w><r id="A" type="beam" custom="True" pack="P" bullet="B" /></w>""" });
        Assert.Equal("FX/Missiles/P", DataManager.GetWeaponData("A")!._bullet);
    }

    [Theory]
    [InlineData("guide", WEAPON_TYPE.GUIDE)]
    [InlineData("Spear", WEAPON_TYPE.SPEAR)]
    [InlineData("MINION", WEAPON_TYPE.MINION)]
    public void WeaponTypeReadsAnyCase(string text, WEAPON_TYPE expected) => Assert.Equal(expected, DataManager.GetWeaponType(text));

    [Fact]
    public void MachinesAndDronesKeepTableOrder()
    {
        Boot();
        Assert.Equal(new[] { "R_01", "R_02" }, DataManager.GetMachineList().Select(m => m._id));
        var r2 = DataManager.GetMachineData("R_02")!;
        Assert.Equal((12000, 150, 5, 2, 240), ((int)r2._cost, (int)r2._gem, (int)r2._stage, r2._grade, r2._cp));
        // CompareTo answers true or false here, not an order: true for the same machine, false for
        // another.
        Assert.True(r2.CompareTo(DataManager.GetMachineList()[1]));
        Assert.False(r2.CompareTo(DataManager.GetMachineData("R_01")));
        Assert.Equal(new[] { "D_01", "D_02", "D_03" }, DataManager.GetDroneList().Select(d => d._id));
        Assert.Equal(new[] { "D_01", "D_03" }, DataManager.GetDroneList(1).Select(d => d._id));
        // A grade that no drone has gives an empty list, not null.
        Assert.Empty(DataManager.GetDroneList(4));
    }

    /// <summary>
    /// Callers may change the lists they get. If a getter handed out the loader's own list, one
    /// Clear would empty the table for the rest of the game.
    /// </summary>
    [Fact]
    public void ListsAreFreshCopies()
    {
        Boot();
        DataManager.GetDroneList().Clear();
        DataManager.GetMachineList().Clear();
        Assert.Equal(3, DataManager.GetDroneList().Count);
        Assert.Equal(2, DataManager.GetMachineList().Count);
    }

    [Fact]
    public void MissingRecordsAreNone()
    {
        Boot();
        Assert.Null(DataManager.GetWeaponData("nope"));
        Assert.Null(DataManager.GetMachineData("R_99"));
        Assert.Null(DataManager.GetDroneData("D_99"));
        Assert.Null(DataManager.GetEnemyData("Boss9"));
        Assert.Null(DataManager.GetShopDataByID("coin_9"));
        Assert.Null(DataManager.GetEtcData("nope"));
        // ADS is a valid kind, but the fixture has no row for it, so a known kind can still have
        // no record.
        Assert.Null(DataManager.GetAchievementData(ACHIEVEMENT.ADS));
    }

    /// <summary>
    /// Each level above the first adds a fifth of the base power and the result is cut, not
    /// rounded: 57 at level 3 is 57 × 1.4 = 79.8, read as 79. Level 10 of 80 is 80 + 9 × 16 = 224.
    /// </summary>
    [Theory]
    [InlineData(57, 1, 57)]
    [InlineData(57, 2, 68)]
    [InlineData(57, 3, 79)]
    [InlineData(80, 10, 224)]
    public void DronePowerAddsAFifthPerLevel(int power, int lv, int expected) =>
        Assert.Equal(expected, new DroneData { _power = power }.GetPower(lv));

    /// <summary>
    /// The values grow by a fifth of the base per level and are then scaled by band: 0.7 at levels
    /// 1 and 9, 0.8 at 10 and 19, 0.9 at 20 and 29, in full at 30. Level 9 gives 260 × 0.7 = 182
    /// and level 10 gives 280 × 0.8 = 224. The rows sit on both sides of each step so that a
    /// shifted boundary fails.
    /// </summary>
    [Theory]
    [InlineData(1, 70)]
    [InlineData(9, 182)]
    [InlineData(10, 224)]
    [InlineData(19, 368)]
    [InlineData(20, 432)]
    [InlineData(29, 594)]
    [InlineData(30, 680)]
    public void EnemyScalingSoftensEarlyLevels(int lv, int expected)
    {
        var e = new EnemyData { _hp = 100, _power = 100 };
        Assert.Equal(expected, e.GetHP(lv));
        Assert.Equal(expected, e.GetPower(lv));
    }

    /// <summary>
    /// A pool takes normal enemies whose stage lies from 0 up to the one asked for. Tank (stage 2)
    /// is still locked at 1, Minion2 (stage -1) never joins, and the obstacle and the boss are left
    /// out by type. They can all still be fetched by id.
    /// </summary>
    [Fact]
    public void EnemyPoolOfAStageHoldsOnlyUnlockedNormalEnemies()
    {
        Boot();
        Assert.Equal(new[] { "Slime", "Runner" }, DataManager.GetEnemyList(1).Select(e => e._id));
        Assert.Equal(new[] { "Slime" }, DataManager.GetEnemyList(0).Select(e => e._id));
        var boss = DataManager.GetEnemyData("Boss1")!;
        Assert.Equal((ENEMY_TYPE.BOSS, 5000, 50, 1.5f), (boss._type, (int)boss._hp, (int)boss._power, (float)boss._speed));
        Assert.Equal(ENEMY_TYPE.OBSTACLE, DataManager.GetEnemyData("SpikeWall")!._type);
        Assert.Equal(-1, (int)DataManager.GetEnemyData("Minion2")!._stage);
    }

    [Fact]
    public void ShopKeepsEveryRowAndFindsTheFirstById()
    {
        Boot();
        Assert.Equal(3, DataManager.GetShopList().Count);
        var pack = DataManager.GetShopDataByID("coin_1")!;
        Assert.Equal(("coin", 30, 40, 10000), (pack._type, (int)pack._cost, (int)pack._origin, (int)pack._value));
        Assert.Equal("30", pack.GetDisplayCost());
        Assert.Equal(5, (int)DataManager.GetShopDataByID("gem_0")!._value);
    }

    /// <summary>
    /// The replacing row takes over the values (7, 3, 25) but keeps the first row's place, so STAGE
    /// still comes first in the list.
    /// </summary>
    [Fact]
    public void AchievementKindsComeFromTheIdAndALaterRowReplaces()
    {
        Boot();
        Assert.Equal(new[] { ACHIEVEMENT.STAGE, ACHIEVEMENT.DRONE_BREAK, ACHIEVEMENT.KILL }, DataManager.GetAchievementList().Select(a => a._type));
        var stage = DataManager.GetAchievementData(ACHIEVEMENT.STAGE)!;
        Assert.Equal((7, 3, 25), ((int)stage._value, (int)stage._add, (int)stage._reward));
        Assert.Equal("drone_break", DataManager.GetAchievementData(ACHIEVEMENT.DRONE_BREAK)!._id);
    }

    /// <summary>
    /// Step n asks for value × n + add × (n - 1): with 10 and 5, step 3 is 30 + 10 = 40. An add of
    /// 0 marks a one-time achievement, which has a target for step 1 only and -1 after it.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 1, 10)]
    [InlineData(10, 5, 2, 25)]
    [InlineData(10, 5, 3, 40)]
    [InlineData(3, 0, 1, 3)]
    [InlineData(3, 0, 2, -1)]
    [InlineData(3, 0, 3, -1)]
    public void AchievementTargetsPerStep(int value, int add, int step, int expected)
    {
        var a = new AchievementData { _value = value, _add = add };
        Assert.Equal(expected, a.GetValue(step));
        Assert.Equal(add == 0, a.IsOneTime());
    }

    [Fact]
    public void EtcValuesRoundHalvesToEven()
    {
        Boot();
        var revive = DataManager.GetEtcData("revive")!;
        Assert.Equal(2.5f, (float)revive._value);
        Assert.Equal(2, revive.GetIntValue());
        var buff = DataManager.GetEtcData("buff_gem")!;
        Assert.Equal((20, 3, 4), (buff.GetIntMin(), buff.GetIntMax(), buff.GetIntValue()));
    }

    [Fact]
    public void GradeStringsWrapTheLocalisedGradeInItsColour()
    {
        // Only grades 1 and 4 get a text, so grades 2 and 3 show that a missing string falls back
        // to its key inside the colour tag. Numbers outside 1 to 4 get neither colour nor key.
        DataFixture.ShipAsset(Host.World, "Data/string", """<s><e id="grade_1" en="Common" /><e id="grade_4" en="Legend" /></s>""");
        StringManager.SetLanguage(Ringfire.Engine.Platform.SystemLanguage.English);
        Assert.Equal("<color=#cdcdcd>[Common]</color>", DataManager.GetGradeString(1));
        Assert.Equal("<color=#fcda00>[grade_2]</color>", DataManager.GetGradeString(2));
        Assert.Equal("<color=#ff00ff>[grade_3]</color>", DataManager.GetGradeString(3));
        Assert.Equal("<color=#FF0F00>[Legend]</color>", DataManager.GetGradeString(4));
        Assert.Equal("[Unknown]", DataManager.GetGradeString(0));
        Assert.Equal("[Unknown]", DataManager.GetGradeString(5));
    }

    [Fact]
    public void DamagedTableQuitsAfterTheLogLineAndLoadsNothingFurther()
    {
        DataFixture.ShipTables(Host.World);
        // The damage is done to the decoded bytes and encoded again, so the asset is still valid
        // Base64 and only its content is wrong by one bit.
        var block = Convert.FromBase64String(DataFixture.Scramble(DataFixture.Drones));
        block[30] ^= 0x04;
        DataFixture.ShipAsset(Host.World, "EncryData/drone", Convert.ToBase64String(block));
        using var log = new LogCapture();

        Assert.False(DataManager.Initialize());

        Assert.Equal(1, _quits);
        Assert.Contains("encryption data failure", log.Lines);
        // The load order shows here: machines come before drones and stay loaded, enemies come
        // after and are never read. Unlike an error in a table's data, damage does not clear the
        // tables already read.
        Assert.NotNull(DataManager.GetMachineData("R_01"));
        Assert.Empty(DataManager.GetDroneList());
        Assert.Null(DataManager.GetEnemyData("Slime"));
    }

    [Theory]
    [InlineData("<drone><row id=\"D_01\" /></drone>")] // plain, never scrambled
    [InlineData("")]
    public void TableThatIsNotAScrambledLineCountsAsDamaged(string text)
    {
        DataFixture.ShipTables(Host.World);
        DataFixture.ShipAsset(Host.World, "EncryData/drone", text);
        using var log = new LogCapture();
        Assert.False(DataManager.Initialize());
        Assert.Equal(1, _quits);
        Assert.Contains("encryption data failure", log.Lines);
    }

    [Fact]
    public void MissingTableQuits()
    {
        // ShipTables can replace a table but not leave one out, so the others are registered one
        // by one.
        foreach (var (name, xml) in DataFixture.AllTables())
            if (name != "etc") DataFixture.ShipAsset(Host.World, "EncryData/" + name, DataFixture.Scramble(xml));
        using var log = new LogCapture();
        Assert.False(DataManager.Initialize());
        Assert.Equal(1, _quits);
        Assert.Contains("Error : file not found EncryData/etc", log.Lines);
    }

    [Fact]
    public void DefaultQuitAsksThePlatformToQuit()
    {
        // The reset drops the counter set by the constructor and brings back the default
        // QuitAction, which is what this test is about. It has to come before the tables are
        // shipped and loaded.
        GameStatics.ResetAll();
        DataFixture.ShipTables(Host.World, new() { ["weapon"] = "" });
        DataFixture.ShipAsset(Host.World, "EncryData/weapon", "AAAA");
        Assert.False(DataManager.Initialize());
        Assert.True(Host.World.Platform.QuitRequested);
    }

    /// <summary>
    /// Kinds must be names: the number 3 is refused, and so is a missing type. Ids may not repeat
    /// in these five tables, while the shop and the achievements allow it. Numbers take no
    /// thousands separator, so 1,000 is an error and not 1000.
    /// </summary>
    [Theory]
    [InlineData("weapon", """<w><r id="A" type="LASER" /></w>""", "LASER")]
    [InlineData("weapon", """<w><r id="A" /></w>""", "WEAPON_TYPE")]
    [InlineData("weapon", """<w><r id="A" type="3" /></w>""", "WEAPON_TYPE")]
    [InlineData("enemy", """<e><r id="A" type="flying" /></e>""", "flying")]
    [InlineData("achievement", """<a><r id="dance" value="1" /></a>""", "dance")]
    [InlineData("weapon", """<w><r id="A" type="single" /><r id="A" type="beam" /></w>""", "\"A\" is already")]
    [InlineData("machine", """<m><r id="R_01" /><r id="R_01" /></m>""", "\"R_01\" is already")]
    [InlineData("drone", """<d><r id="D_01" /><r id="D_01" /></d>""", "\"D_01\" is already")]
    [InlineData("enemy", """<e><r id="E" type="normal" /><r id="E" type="boss" /></e>""", "\"E\" is already")]
    [InlineData("etc", """<e><r name="revive" /><r name="revive" /></e>""", "\"revive\" is already")]
    [InlineData("drone", """<d><r id="D_01" power="lots" /></d>""", "lots")]
    [InlineData("machine", """<m><r id="R_01" cost="1,000" /></m>""", "1,000")]
    [InlineData("shop", """<s><r id="x" """, "not a valid document")]
    public void DataErrorsStopTheLoad(string table, string xml, string messagePart)
    {
        DataFixture.ShipTables(Host.World, new() { [table] = xml });
        using var log = new LogCapture();

        Assert.False(DataManager.Initialize());

        // The same message is kept in LoadError and written to the log.
        Assert.Contains(messagePart, DataManager.LoadError);
        Assert.Contains(log.Lines, l => l.Contains(messagePart, StringComparison.Ordinal));
        Assert.Equal(1, _quits);
        // Nothing half-loaded is left to be used.
        Assert.Empty(DataManager.GetWeaponData());
        // Machines are empty even when the bad table is a later one such as drone, so a data error
        // also throws away the tables that were read well.
        Assert.Empty(DataManager.GetMachineList());
    }

    /// <summary>
    /// An empty number reads as zero, just like an attribute that is absent; only text that is
    /// there but is not a number stops the load.
    /// </summary>
    [Fact]
    public void EmptyAttributesReadAsEmptyOrZero()
    {
        Boot(new() { ["machine"] = """<m><r id="R_01" cost="" /></m>""", ["etc"] = """<e><r name="x" value="" /></e>""" });
        var m = DataManager.GetMachineData("R_01")!;
        Assert.Equal((0, 0, 0, 0, 0), ((int)m._cost, (int)m._gem, (int)m._stage, m._grade, m._cp));
        Assert.Equal(0f, (float)DataManager.GetEtcData("x")!._value);
    }

    [Fact]
    public void AnyElementNameIsARow()
    {
        Boot(new() { ["drone"] = """<drones><drone id="D_01" power="5" grade="1" /><item id="D_02" power="6" grade="1" /></drones>""" });
        Assert.Equal(2, DataManager.GetDroneList().Count);
    }

    /// <summary>
    /// The shop keeps repeated ids, so without clearing first it would hold 6 rows after the second
    /// load, and the tables that refuse repeats would fail.
    /// </summary>
    [Fact]
    public void InitializeAgainStartsFromEmptyTables()
    {
        Boot();
        Assert.True(DataManager.Initialize());
        Assert.Equal(3, DataManager.GetShopList().Count);
    }
}
