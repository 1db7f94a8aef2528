/*
 * Guards the content of the game's XML tables in two stages. ShippedTablesTests reads the source
 * files directly through Rows and Row, with no game loader involved, and checks ids, links between
 * tables, value ranges and balance. ShippedTablesLoadTests then takes the built assets through the
 * catalog, the decoder and DataManager, and checks that the lookups return what the game needs.
 * Several rules depend on row order in the file, such as rising machine prices, so moving a row
 * can fail a test even when its values are unchanged.
 */
using System.Globalization;
using System.Xml;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Data;

/// <summary>
/// Content rules of the plain tables in src/Ringfire.Game/data/tables: the ids other code looks up by
/// name, a weapon for every carrier, the etc names the game reads, and numbers that cannot break play.
/// </summary>
public sealed class ShippedTablesTests
{
    /// <summary>
    /// Upper case throughout, because the tests raise a row's type to upper case before looking it
    /// up here.
    /// </summary>
    private static readonly string[] WeaponTypes = ["SINGLE", "GUIDE", "CANNON", "BEAM", "CLOUD", "MINE", "SPEAR", "MINION"];
    private static readonly string[] EnemyTypes = ["NORMAL", "OBSTACLE", "BOSS"];

    /// <summary>
    /// Compared with the achievement table as a complete list, so a new kind needs an entry here
    /// and a row there.
    /// </summary>
    private static readonly string[] AchievementKinds =
    [
        "STAGE", "KILL", "DRONE_BREAK", "UPGRADE", "DRONE_UPGRADE", "FREE_GEM", "REVIVE", "BUFF",
        "INGAME_ITEM", "NICKNAME", "LOSE", "SLOT", "ADS",
    ];

    /// <summary>
    /// Names that must exist in the etc table; further rows may be present without failing.
    /// </summary>
    private static readonly string[] EtcNames =
    [
        "item_power", "item_shield", "item_energy", "item_fury", "item_speed", "buff_ad", "buff_gem",
        "revive", "shop_ad_time", "shop_box_cost", "back_time_max",
    ];

    /// <summary>
    /// A weapon row may name only these shot sounds or leave the field empty, so a new sound has to
    /// be added here as well.
    /// </summary>
    private static readonly string[] ShotSounds =
        ["shot_laser", "shot_gun", "shot_cannon", "shot_missile", "shot_beam", "shot_cloud", "shot_mine", "shot_spear", "shot_summon", "shot_enemy"];

    private static readonly string[] HitSounds = ["hit_small", "hit_explosion", "hit_big_explosion", "hit_spear", "hit_mine"];

    // Drones handed out by the first-clear bonuses of stages 1 to 20.
    private static readonly string[] BonusDrones = ["D_03", "D_01", "D_05", "D_20", "D_09", "D_16", "D_02"];

    /// <summary>
    /// Pairs each table with its key attribute: etc rows are found by name, the others by id.
    /// </summary>
    public static TheoryData<string, string> KeyedTables => new()
    {
        { "weapon", "id" }, { "machine", "id" }, { "drone", "id" }, { "enemy", "id" }, { "etc", "name" }, { "achievement", "id" },
    };

    [Theory]
    [InlineData("weapon")]
    [InlineData("machine")]
    [InlineData("drone")]
    [InlineData("enemy")]
    [InlineData("shop")]
    [InlineData("achievement")]
    [InlineData("etc")]
    public void EveryTableIsAFlatListOfAttributeRecordsWithInvariantNumbers(string table)
    {
        var doc = LoadDocument(table);
        var root = doc.DocumentElement!;
        var records = root.ChildNodes.OfType<XmlElement>().ToList();
        Assert.NotEmpty(records);
        // Text between records would be ignored by the element filter, so stray characters are
        // looked for separately.
        Assert.DoesNotContain(root.ChildNodes.OfType<XmlText>(), t => !string.IsNullOrWhiteSpace(t.Value));
        foreach (var record in records)
        {
            Assert.False(record.HasChildNodes, $"{table}: record {record.OuterXml} has content; records are attributes only");
            foreach (XmlAttribute attribute in record.Attributes)
            {
                // A comma decimal or digit grouping would read as a wrong number in the invariant culture.
                var value = attribute.Value;
                // Only values that start with a digit or a minus sign are held to be numbers, so
                // ids such as R_01 pass, but an id starting with a digit would fail.
                if (value.Length > 0 && (char.IsDigit(value[0]) || value[0] == '-'))
                {
                    // The Float style allows no group separator, so both "1,5" and "1,500" are
                    // rejected.
                    Assert.True(double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number),
                        $"{table}: {attribute.Name}=\"{value}\" is not an invariant number");
                    // A number too large for a double can parse as infinity, for example 1e999, so
                    // parsing alone is not enough.
                    Assert.True(double.IsFinite(number));
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(KeyedTables))]
    public void KeysAreUniqueAndPresent(string table, string key)
    {
        var rows = Rows(table);
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.Text(key)), $"{table}: a row without \"{key}\""));
        // Achievement ids are compared without regard to case, so "Kill" and "KILL" count as
        // duplicates; the other keys are case-sensitive.
        var keys = rows.Select(r => table == "achievement" ? r.Text(key).ToUpperInvariant() : r.Text(key)).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void MachinesStartWithR01AndRiseInGradePriceAndUnlockStage()
    {
        var machines = Rows("machine");
        Assert.True(machines.Count >= 7);
        // Rows keep file order, so the starting machine has to be the first record.
        var first = machines[0];
        Assert.Equal("R_01", first.Text("id"));
        Assert.Equal(1, first.Int("grade"));
        Assert.Equal(0, first.Int("cost"));

        // Distinct and sorted, the grades must be exactly 1 to 4: no gap and no fifth grade.
        Assert.Equal([1, 2, 3, 4], machines.Select(m => m.Int("grade")).Distinct().Order());
        for (var i = 1; i < machines.Count; i++)
        {
            var (prev, cur) = (machines[i - 1], machines[i]);
            Assert.True(cur.Int("cost") > prev.Int("cost"), $"{cur.Text("id")} should cost more coins than {prev.Text("id")}");
            // Gem prices may stay level from one machine to the next but not fall, and only the
            // first machine may lack one; coin cost and unlock stage must rise strictly.
            Assert.True(cur.Int("gem") > 0 && cur.Int("gem") >= prev.Int("gem"), $"{cur.Text("id")} gem price");
            Assert.True(cur.Int("stage") > prev.Int("stage"), $"{cur.Text("id")} unlock stage");
            Assert.True(cur.Int("grade") >= prev.Int("grade"), $"{cur.Text("id")} grade");
        }
        Assert.All(machines, m => Assert.InRange(m.Int("stage"), 1, 60));
        Assert.All(machines, m => Assert.True(m.Int("cp") > 0));
        Assert.True(machines[^1].Int("stage") >= 50, "unlocks should reach into the fifties");
    }

    [Fact]
    public void DronesCoverTheIdsTheBonusesNameAndEveryGrade()
    {
        var drones = Rows("drone");
        var ids = drones.Select(d => d.Text("id")).ToHashSet();
        Assert.True(drones.Count >= 20);
        for (var n = 1; n <= 20; n++)
            Assert.Contains($"D_{n:D2}", ids);
        // The named drones already lie within D_01 to D_20; this check matters once a bonus names
        // one outside that range.
        Assert.All(BonusDrones, id => Assert.Contains(id, ids));

        Assert.All(drones, d => Assert.InRange(d.Int("grade"), 1, 4));
        Assert.All(drones, d => Assert.True(d.Int("power") > 0, $"{d.Text("id")} power"));
        for (var grade = 1; grade <= 4; grade++)
            Assert.Contains(drones, d => d.Int("grade") == grade);

        // Higher grades are stronger at level 1 on average.
        var meanPower = Enumerable.Range(1, 4).Select(g => drones.Where(d => d.Int("grade") == g).Average(d => d.Int("power"))).ToList();
        // Comparing the means with their own sorted copy proves that they never fall from grade to
        // grade; equal neighbours would pass.
        Assert.Equal(meanPower.Order(), meanPower);
    }

    [Fact]
    public void EveryDroneAndMachineHasItsWeaponAndDronesUseEveryTypeButMinion()
    {
        // Carrier and weapon are linked by having the same id. ToDictionary throws on a duplicate
        // weapon id, which stops the test before any lookup.
        var weapons = Rows("weapon").ToDictionary(w => w.Text("id"));
        var droneTypes = new HashSet<string>();
        foreach (var drone in Rows("drone"))
        {
            Assert.True(weapons.TryGetValue(drone.Text("id"), out var weapon), $"no weapon for drone {drone.Text("id")}");
            droneTypes.Add(weapon!.Text("type").ToUpperInvariant());
        }
        // Both sets must match exactly, so dropping the last drone of a type fails as surely as
        // giving a drone a MINION weapon.
        Assert.Equal(WeaponTypes.Where(t => t != "MINION").Order(), droneTypes.Order());

        foreach (var machine in Rows("machine"))
        {
            Assert.True(weapons.TryGetValue(machine.Text("id"), out var turret), $"no turret weapon for {machine.Text("id")}");
            Assert.NotEqual("MINION", turret!.Text("type").ToUpperInvariant());
        }
    }

    [Fact]
    public void WeaponsBelongToACarrierAndHaveUsableNumbersPathsAndSounds()
    {
        var carriers = Rows("drone").Concat(Rows("machine")).Concat(Rows("enemy")).Select(r => r.Text("id")).ToHashSet();
        foreach (var w in Rows("weapon"))
        {
            var id = w.Text("id");
            // The whole id is tried first because carrier ids can contain an underscore: R_01
            // would otherwise be cut to R. Only an id that is no carrier is cut, so an extra
            // weapon such as Boss1_2 would belong to Boss1.
            var owner = carriers.Contains(id) ? id : id.Split('_')[0];
            Assert.True(carriers.Contains(owner), $"weapon {id} belongs to no drone, machine or enemy");

            var type = w.Text("type").ToUpperInvariant();
            Assert.Contains(type, WeaponTypes);
            // A missing attribute reads as 0, so these checks also catch a field left out of the
            // row.
            Assert.True(w.Float("att_speed") > 0, $"{id} att_speed");
            Assert.True(w.Float("power_rate") > 0, $"{id} power_rate");
            Assert.True(w.Int("bullet_count") >= 1, $"{id} bullet_count");
            // These fields may be zero or absent here; the checks by type below ask for more where
            // the weapon needs it.
            foreach (var field in new[] { "reload", "speed", "range", "life", "bullet_size" })
                Assert.True(w.Float(field) >= 0, $"{id} {field}");

            // Only the exact text "true" marks a custom row; any other spelling falls to the pack
            // rule.
            if (w.Text("custom") == "true")
                Assert.False(string.IsNullOrEmpty(w.Text("bullet")), $"{id}: a custom weapon names its bullet");
            else
                Assert.False(string.IsNullOrEmpty(w.Text("pack")), $"{id}: a weapon without custom paths needs a pack");

            // BEAM and MINION weapons are exempt from the speed and lifetime rules.
            if (type is not ("MINION" or "BEAM"))
            {
                // A mine may stand still, so it alone among the remaining types may have speed 0.
                Assert.True(w.Float("speed") > 0 || type == "MINE", $"{id}: a projectile must move");
                Assert.True(w.Float("life") > 0.01f, $"{id}: a projectile needs a lifetime");
            }
            if (type is "CANNON" or "CLOUD" or "MINE" or "BEAM")
                Assert.True(w.Float("range") > 0, $"{id}: {type} needs a range");

            var shot = w.Text("shot_sound");
            var hit = w.Text("hit_sound");
            // An empty sound is allowed and means the row names none; only an unknown name fails.
            Assert.True(shot.Length == 0 || ShotSounds.Contains(shot), $"{id}: unknown shot sound {shot}");
            Assert.True(hit.Length == 0 || HitSounds.Contains(hit), $"{id}: unknown hit sound {hit}");
        }
    }

    [Fact]
    public void OneBossSummonsAnEnemyThroughAMinionWeapon()
    {
        var enemies = Rows("enemy").ToDictionary(e => e.Text("id"));
        // Type is matched without regard to case here, while the boss check at the end needs the
        // exact text "BOSS".
        var minions = Rows("weapon").Where(w => w.Text("type").Equals("MINION", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.NotEmpty(minions);
        foreach (var w in minions)
        {
            // The summoned id goes into the bullet field, which only a custom row keeps.
            Assert.Equal("true", w.Text("custom"));
            Assert.True(enemies.TryGetValue(w.Text("bullet"), out var spawned), $"{w.Text("id")} summons unknown {w.Text("bullet")}");
            // The random pool takes stages from 0 upward, so a negative stage keeps the enemy out
            // at every level.
            Assert.True(spawned!.Int("stage") < 0, "a summoned enemy stays out of the random pool");
        }
        // At least one of the summoning weapons must share its id with a boss, which makes that
        // boss the one that fires it.
        Assert.Contains(minions, w => enemies.TryGetValue(w.Text("id"), out var e) && e.Text("type") == "BOSS");
    }

    [Fact]
    public void EnemiesFillThePoolFromStage0ToAbout40WithBossesMinionsAndHazards()
    {
        var enemies = Rows("enemy");
        var byId = enemies.ToDictionary(e => e.Text("id"));
        Assert.All(enemies, e => Assert.Contains(e.Text("type").ToUpperInvariant(), EnemyTypes));

        // Only normal enemies with a stage of 0 or more can be drawn at random, so summoned ones
        // do not count toward the pool size.
        var normal = enemies.Where(e => e.Text("type") == "NORMAL" && e.Int("stage") >= 0).ToList();
        Assert.Contains(normal, e => e.Int("stage") == 0);
        // The newest normal enemy must arrive between stages 35 and 45, so the pool keeps growing
        // until about then.
        Assert.InRange(normal.Max(e => e.Int("stage")), 35, 45);
        Assert.True(normal.Count >= 7);
        // Obstacles are left out, so a hazard row may go without hit points.
        Assert.All(enemies.Where(e => e.Text("type") != "OBSTACLE"), e => Assert.True(e.Int("hp") > 0, $"{e.Text("id")} hp"));
        // Each enemy needs power, hazards included, but speed 0 is allowed for those that stay in
        // place.
        Assert.All(enemies, e => Assert.True(e.Int("power") > 0 && e.Float("speed") >= 0, $"{e.Text("id")} power/speed"));

        Assert.True(byId.TryGetValue("Minion2", out var minion));
        Assert.Equal("NORMAL", minion!.Text("type"));
        Assert.True(minion.Int("stage") < 0);

        var weapons = Rows("weapon").Select(w => w.Text("id")).ToHashSet();
        for (var n = 1; n <= 5; n++)
        {
            Assert.True(byId.TryGetValue($"Boss{n}", out var boss), $"Boss{n} missing");
            Assert.Equal("BOSS", boss!.Text("type"));
            // Each boss needs a weapon row under its own id; a row with only a suffixed id would
            // not satisfy this.
            Assert.Contains($"Boss{n}", weapons);
        }
        // Together with the loop this fixes the bosses as Boss1 to Boss5; adding a sixth means
        // changing both places.
        Assert.Equal(5, enemies.Count(e => e.Text("type") == "BOSS"));

        foreach (var hazard in new[] { "SpikeWall", "FireFloor" })
        {
            Assert.True(byId.TryGetValue(hazard, out var record), $"{hazard} missing");
            Assert.Equal("OBSTACLE", record!.Text("type"));
        }
        Assert.True(byId["SpikeWall"].Float("speed") > 0, "a spike wall must slide");
    }

    [Fact]
    public void ShopHasTheAdvertGemsAndCoinPacksThatGetBetterInBulk()
    {
        var shop = Rows("shop");
        // Single fails on none and on more than one, so it also guards the id against duplicates;
        // the key test does not cover the shop table.
        var gem = Assert.Single(shop, s => s.Text("id") == "gem_0");
        Assert.True(gem.Int("value") > 0);

        var packs = shop.Where(s => s.Text("type") == "coin").ToList();
        Assert.True(packs.Count >= 2);
        Assert.All(shop, s => Assert.True(s.Int("cost") >= 0 && s.Int("origin") >= 0 && s.Int("value") >= 0, s.Text("id")));
        Assert.All(packs, p => Assert.True(p.Int("cost") > 0 && p.Int("value") > 0, p.Text("id")));
        // Value per unit of cost, in file order: 1000 for 10 gives 100, and 6000 for 50 gives 120,
        // which is allowed. A later pack with a lower rate fails, while an equal rate passes.
        var rates = packs.Select(p => (double)p.Int("value") / p.Int("cost")).ToList();
        Assert.Equal(rates.Order(), rates);
    }

    [Fact]
    public void AchievementsHaveOneRowPerKindWithSaneSteps()
    {
        var rows = Rows("achievement");
        // Sorting both sides keeps duplicates, so a kind listed twice fails as well as a missing
        // or unknown one.
        Assert.Equal(AchievementKinds.Order(), rows.Select(r => r.Text("id").ToUpperInvariant()).Order());
        Assert.All(rows, r =>
        {
            Assert.True(r.Int("value") > 0, r.Text("id"));
            Assert.True(r.Int("value_add") >= 0, r.Text("id"));
            Assert.True(r.Int("reward") > 0, r.Text("id"));
        });
        var nickname = rows.Single(r => r.Text("id").ToUpperInvariant() == "NICKNAME");
        // A goal of 1 that never grows makes the nickname achievement a single step; the load test
        // checks that the game treats it as one-time.
        Assert.Equal(0, nickname.Int("value_add"));
        Assert.Equal(1, nickname.Int("value"));
    }

    [Fact]
    public void EveryEtcNameTheGameReadsExistsWithAUsableValue()
    {
        var etc = Rows("etc").ToDictionary(e => e.Text("name"));
        Assert.All(EtcNames, name => Assert.True(etc.ContainsKey(name), $"etc \"{name}\" missing"));

        // Durations are rounded half to even as whole seconds: 0.5 becomes 0 and fails, while 0.6
        // becomes 1 and passes.
        foreach (var item in new[] { "item_power", "item_shield", "item_fury", "item_speed" })
            Assert.True(Math.Round(etc[item].Float("min"), MidpointRounding.ToEven) >= 1, $"{item} lasts no whole second");
        // The shield is not in this list, so its value has no bound here, only its duration above.
        foreach (var item in new[] { "item_power", "item_energy", "item_fury", "item_speed" })
            Assert.InRange(etc[item].Float("value"), 0.05f, 2f);
        foreach (var buff in new[] { "buff_ad", "buff_gem" })
        {
            // Each buff needs a min from 1 to 100 and must last at least one stage, which is its
            // max.
            Assert.InRange(etc[buff].Float("min"), 1f, 100f);
            Assert.True(etc[buff].Float("max") >= 1, $"{buff} lasts no stage");
        }
        foreach (var name in new[] { "buff_gem", "revive", "shop_ad_time", "shop_box_cost", "back_time_max" })
            Assert.True(etc[name].Float("value") >= 1, $"{name} value");
        // Strictly greater, so raising the free buff to the level of the paid one fails.
        Assert.True(etc["buff_gem"].Float("min") > etc["buff_ad"].Float("min"), "the paid buff should beat the free one");
    }

    [Fact]
    public void EveryStageDrawsFromANonEmptyPoolAndGradeListsFeedTheLateBonuses()
    {
        var normal = Rows("enemy").Where(e => e.Text("type") == "NORMAL").ToList();
        // The pool is cumulative: an enemy of stage n stays in it from n onward, so one enemy at
        // stage 0 or 1 is enough to fill all 80.
        for (var stage = 1; stage <= 80; stage++)
            Assert.Contains(normal, e => e.Int("stage") >= 0 && e.Int("stage") <= stage);

        // Stage 1 is the lesson: only enemies that do not shoot.
        var weapons = Rows("weapon").Select(w => w.Text("id")).ToHashSet();
        // An enemy shoots when the weapon table has a row with its id, so adding such a row for an
        // early enemy breaks the lesson stage.
        Assert.All(normal.Where(e => e.Int("stage") is >= 0 and <= 1), e => Assert.DoesNotContain(e.Text("id"), weapons));

        var drones = Rows("drone");
        Assert.Contains(drones, d => d.Int("grade") == 1);
        Assert.Contains(drones, d => d.Int("grade") == 2);
        Assert.Contains(drones, d => d.Int("grade") == 3);
    }

    [Fact]
    public void TheStartingTurretMakesStageOneQuickAndItsBossAShortFight()
    {
        // Level-1 machine: power 100. A tweak that turns the first stage into a grind should fail here.
        var turret = Rows("weapon").Single(w => w.Text("id") == "R_01");
        // The cast drops the fraction, as damage is whole: a power_rate of 0.255 gives 25, not
        // 25.5.
        var shot = (int)(100 * turret.Float("power_rate"));
        var magazine = turret.Int("bullet_count");
        // Average damage over a full cycle of firing and reloading. With 20 damage, 10 bullets,
        // 0.1 between shots and a reload of 1, it is 200 / (1 + 1) = 100 per second.
        var perSecond = shot * magazine / (magazine * turret.Float("att_speed") + turret.Float("reload"));

        var enemies = Rows("enemy");
        // Each early enemy must fall within four hits; the hit count is rounded up because a part
        // of a hit still costs a shot.
        foreach (var e in enemies.Where(e => e.Text("type") == "NORMAL" && e.Int("stage") is >= 0 and <= 1))
            Assert.InRange(Math.Ceiling((double)HpAtLevel(e.Int("hp"), 1) / shot), 1, 4);

        var boss = enemies.Single(e => e.Text("id") == "Boss1");
        // Hit points divided by damage per second is the length of the fight, which must be 8 to
        // 25 seconds with each shot landing.
        Assert.InRange(HpAtLevel(boss.Int("hp"), 1) / perSecond, 8, 25);
    }

    // The enemy level scaling: cut below level 30, then a fifth of the cut value per level.
    private static int HpAtLevel(int baseValue, int level)
    {
        // The bands end at levels 9, 19 and 29, so the factor jumps at 10, 20 and 30.
        var cut = level <= 9 ? 0.7f : level <= 19 ? 0.8f : level <= 29 ? 0.9f : 1f;
        // Both products are cut to whole numbers, in this order. A base of 105 at level 20 gives
        // 94.5, so 94; a fifth of that is 18.8, so 18; the result is 94 + 19 * 18 = 436. At level
        // 1 nothing is added, leaving 73.
        var b = (int)(baseValue * cut);
        return b + (level - 1) * (int)(b * 0.2f);
    }

    /// <summary>
    /// Each call reads the file again, so tests share no document; a missing file fails with its
    /// path.
    /// </summary>
    private static XmlDocument LoadDocument(string table)
    {
        var path = Path.Combine(TablesFolder(), table + ".xml");
        Assert.True(File.Exists(path), $"table file {path} missing");
        var doc = new XmlDocument();
        doc.Load(path);
        return doc;
    }

    /// <summary>
    /// Taking only elements skips comments and whitespace between the records, and the rows stay in
    /// file order.
    /// </summary>
    private static List<Row> Rows(string table) =>
        LoadDocument(table).DocumentElement!.ChildNodes.OfType<XmlElement>().Select(e => new Row(table, e)).ToList();

    /// <summary>
    /// Climbs from the test's output folder until it meets the folder with the solution file, so
    /// the depth of the output path does not matter. It throws when no parent holds that file. The
    /// load tests use it as well to find the sources.
    /// </summary>
    internal static string TablesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ringfire.slnx")))
                return Path.Combine(dir.FullName, "src", "Ringfire.Game", "data", "tables");
        }
        throw new DirectoryNotFoundException("repository root (Ringfire.slnx) not found above " + AppContext.BaseDirectory);
    }

    /// <summary>One record read with the loader's conventions: missing or empty reads as "", 0.</summary>
    private sealed record Row(string Table, XmlElement Element)
    {
        /// <summary>
        /// GetAttribute returns an empty string for a missing attribute, so absent and empty cannot
        /// be told apart.
        /// </summary>
        public string Text(string name) => Element.GetAttribute(name);

        public int Int(string name)
        {
            var text = Text(name);
            if (text.Length == 0)
                return 0;
            // A value that is present but not an integer, such as 1.5, fails the test instead of
            // reading as 0. The message joins id and name because etc rows carry a name as their
            // key.
            Assert.True(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value),
                $"{Table} {Text("id")}{Text("name")}: {name}=\"{text}\" is not an integer");
            return value;
        }

        public float Float(string name)
        {
            var text = Text(name);
            if (text.Length == 0)
                return 0;
            // Parsed in the invariant culture, so the result does not depend on the machine's
            // regional settings.
            Assert.True(float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value),
                $"{Table} {Text("id")}{Text("name")}: {name}=\"{text}\" is not a number");
            return value;
        }
    }
}

/// <summary>The built tables go through the game's own assets, codec and loader without a data error.</summary>
public sealed class ShippedTablesLoadTests : GameTestBase
{
    [Fact]
    public void DataManagerLoadsEveryShippedTableAndTheLookupsFindWhatTheGameAsksFor()
    {
        // The real assets: what the build scrambled into the output, found the way the game finds them.
        GameEntry.Register(Host.World);
        // This pass compares each asset with its source before the loader runs, so a stale build
        // is reported by table name and not as some later lookup failure.
        foreach (var table in DataManager.TABLES)
        {
            var asset = Host.World.Catalog.Load<TextAsset>("EncryData/" + table);
            Assert.True(asset != null, $"the build shipped no EncryData/{table}");
            new GameSecurity.Decoder().Converter(asset!.Text.Trim(), out var plain, out var damaged);
            Assert.False(damaged);
            var source = File.ReadAllText(Path.Combine(ShippedTablesTests.TablesFolder(), table + ".xml"));
            Assert.True(plain == source, $"EncryData/{table} is stale against data/tables/{table}.xml");
        }
        var quits = 0;
        DataManager.QuitAction = () => quits++;

        // The lookups below read what Initialize stored in DataManager, so it has to succeed
        // first.
        Assert.True(DataManager.Initialize());
        Assert.Equal(0, quits);

        // Sorted and compared with the whole enum: each value must have exactly one row.
        Assert.Equal(Enum.GetValues<ACHIEVEMENT>().Order(), DataManager.GetAchievementList().Select(a => a._type).Order());
        Assert.True(DataManager.GetAchievementData(ACHIEVEMENT.NICKNAME)!.IsOneTime());
        // A one-time achievement has no second step, and GetValue answers -1 for it.
        Assert.Equal(-1, DataManager.GetAchievementData(ACHIEVEMENT.NICKNAME)!.GetValue(2));

        // The stage-1 pool: normal enemies of stages 0 and 1 only.
        var pool = DataManager.GetEnemyList(1);
        Assert.NotEmpty(pool);
        Assert.All(pool, e => Assert.True(e._type == ENEMY_TYPE.NORMAL && (int)e._stage >= 0 && (int)e._stage <= 1));
        // Stage 1000 lies far past the last unlock, so the only thing that can keep Minion2 out is
        // its negative stage.
        Assert.DoesNotContain(DataManager.GetEnemyList(1000), e => e._id == "Minion2");
        Assert.Equal(ENEMY_TYPE.OBSTACLE, DataManager.GetEnemyData("SpikeWall")!._type);
        Assert.Equal(ENEMY_TYPE.OBSTACLE, DataManager.GetEnemyData("FireFloor")!._type);

        foreach (var drone in DataManager.GetDroneList())
            Assert.NotNull(DataManager.GetWeaponData(drone._id));
        foreach (var machine in DataManager.GetMachineList())
            Assert.NotNull(DataManager.GetWeaponData(machine._id));
        // The upper bound is 3, so this loop asks nothing about grade 4 drones.
        for (var grade = 1; grade <= 3; grade++)
            Assert.NotEmpty(DataManager.GetDroneList(grade));
        Assert.NotNull(DataManager.GetMachineData("R_01"));

        // Exactly one summoning weapon may exist, which is tighter than the table test, where
        // several would pass.
        var summon = Assert.Single(DataManager.GetWeaponData().Values, w => w._type == WEAPON_TYPE.MINION);
        Assert.NotNull(DataManager.GetEnemyData(summon._bullet));
        var pack = DataManager.GetWeaponData("R_01")!;
        // The tuple runs bullet, muzzle, hit; renaming one of these effect paths for the starting
        // turret has to be matched here.
        Assert.Equal(("FX/Missiles/Laser", "FX/Muzzleflash/Laser", "FX/Explosions/Laser"), (pack._bullet, pack._muzzle, pack._hit));

        Assert.NotNull(DataManager.GetShopDataByID("gem_0"));
        Assert.Contains(DataManager.GetShopList(), s => s._type == "coin");
        // These two values are fixed numbers, so rebalancing the revive or box cost in the etc
        // table means changing them here too.
        Assert.Equal(10, DataManager.GetEtcData("revive")!.GetIntValue());
        Assert.Equal(30, DataManager.GetEtcData("shop_box_cost")!.GetIntValue());
    }
}
