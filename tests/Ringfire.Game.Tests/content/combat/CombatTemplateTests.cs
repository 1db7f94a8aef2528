/*
 * Turns the ids and paths of the shipped XML tables into catalog paths, builds each one and checks
 * the components on the result. The constructor registers the game's content and loads the tables,
 * so each test starts with both in place. Paths is static and cannot use that state, so it reads
 * the XML itself and yields a kind beside each path, on which the main theory switches to choose
 * its checks. Further tests hold the enemy records against the tables, run all the templates
 * together in one world, and feed in bad ids and mismatched records that must throw.
 */
using System.Numerics;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;
using Ringfire.Game.Content.Combat;

namespace Ringfire.Game.Tests.Content.Combat;

/// <summary>
/// Every path the fight loads, as the shipped tables name them, builds a template carrying the parts the
/// combat code looks for.
/// </summary>
public sealed class CombatTemplateTests : GameTestBase
{
    public CombatTemplateTests()
    {
        GameEntry.Register(Host.World);
        // Set before Initialize, so that a load which calls the quit action fails the test with
        // this message.
        DataManager.QuitAction = () => throw new InvalidOperationException("the shipped tables did not load");
        Assert.True(DataManager.Initialize());
    }

    /// <summary>
    /// A null from the catalog fails here with the path in the message, so callers use the result
    /// without a null check of their own.
    /// </summary>
    private GameObject Make(string path)
    {
        var go = Host.World.Catalog.Instantiate(path);
        Assert.True(go != null, $"no template at \"{path}\"");
        return go!;
    }

    public static TheoryData<string, string> Paths()
    {
        // The table ids come from the XML files, so a row added there without a template fails here.
        var data = new TheoryData<string, string>();
        foreach (var id in TableIds("machine")) data.Add("Fighter", "Fighter/" + id);
        foreach (var id in TableIds("drone")) data.Add("Drone", "Drone/" + id);
        // Rows of type OBSTACLE get no case here, so an obstacle without an enemy template does
        // not fail this theory.
        foreach (var (id, type) in TableIds("enemy", "type"))
            if (type != "OBSTACLE") data.Add("Enemy", "Enemy/" + id);
        // Beams are split from shots because they are checked for a line renderer, not for a
        // bullet, a rigid body and a trigger.
        foreach (var path in WeaponBulletPaths()) data.Add(path.Beam ? "Beam" : "Shot", path.Path);
        data.Add("EnemyGenerator", "EnemyGenerator");
        foreach (var p in new[] { "MapObject/SpikeWall", "MapObject/FireFloor", "MapObject/Meteor" }) data.Add("Hazard", p);
        foreach (var p in new[] { "Item/power", "Item/shield", "Item/energy", "Item/fury", "Item/speed" }) data.Add("Item", p);
        data.Add("Arena", CombatTemplates.ARENA);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryPathBuildsWhatTheFightExpects(string kind, string path)
    {
        var go = Make(path);
        // Takes what follows the last slash, so "Item/power" gives "power". Without a slash
        // LastIndexOf returns -1, the slice starts at 0 and the whole path is the id, as for
        // "EnemyGenerator".
        string id = path[(path.LastIndexOf('/') + 1)..];
        switch (kind)
        {
            case "Fighter":
                {
                    var player = go.GetComponent<Player>();
                    Assert.NotNull(player);
                    Assert.NotNull(player!._roter);
                    Assert.NotNull(go.GetComponent<CharacterController>());
                    Assert.NotNull(go.GetComponent<MaterialChangeEffect>()?._targetMaterial);
                    // Single both demands exactly one weapon and returns it, so a second weapon
                    // anywhere under the fighter fails here.
                    var weapon = Assert.Single(Weapons(go));
                    Assert.Equal(id, weapon._weaponID);
                    Assert.NotNull(weapon._data);
                    Assert.True(weapon._shotPoint!.IsChildOf(player._roter!.Transform), "the turret must carry the shot point so that it aims");
                    // Runs after the structural checks, so a missing part is reported by its own
                    // assertion and not as an error inside Initialize.
                    player.Initialize(id);
                    Assert.True(player.IsPlay());
                    break;
                }
            case "Drone":
                {
                    var drone = go.GetComponent<Drone>();
                    Assert.NotNull(drone);
                    Assert.NotNull(drone!._roter);
                    Assert.Null(go.GetComponent<CharacterController>());
                    var weapon = Assert.Single(drone._weapon);
                    Assert.Equal(id, weapon._weaponID);
                    Assert.NotNull(weapon._data);
                    // The rotor spins in world orientation: a shot point under it would not fire outward.
                    Assert.False(weapon._shotPoint!.IsChildOf(drone._roter!.Transform));
                    break;
                }
            case "Enemy":
                {
                    var enemy = go.GetComponent<Enemy>();
                    Assert.NotNull(enemy);
                    Assert.NotNull(enemy!._hpBar);
                    Assert.NotNull(enemy._hpBar!.GameObject.GetComponentInParent<CameraFacingBillboard>());
                    Assert.NotNull(go.GetComponent<CharacterController>());
                    Assert.NotNull(go.GetComponent<MaterialChangeEffect>()?._targetMaterial);
                    // An enemy owns the weapon that bears its id and those that add an underscore
                    // and a suffix: "Boss5" takes "Boss5" and "Boss5_Mine". The underscore keeps
                    // an id such as "Enemy1" from claiming the weapons of "Enemy10". Both lists
                    // are sorted before they are compared, so the order of placement is free, but
                    // a missing, extra or doubled weapon fails.
                    var expected = DataManager.GetWeaponData().Keys.Where(w => w == id || w.StartsWith(id + "_", StringComparison.Ordinal)).Order();
                    Assert.Equal(expected, Weapons(go).Select(w => w._weaponID).Order());
                    Assert.All(Weapons(go), w => Assert.NotNull(w._data));
                    if (id.StartsWith("Boss", StringComparison.Ordinal)) Assert.NotNull(enemy._roter);
                    // One weapon under the rotor is enough for these two kinds of AI; the others
                    // may sit on parts that do not turn. An enemy with no weapons skips the check.
                    if (enemy._ai is ENEMY_AI.TURRET or ENEMY_AI.SIMPLE_TARGET && Weapons(go).Count > 0)
                        Assert.Contains(Weapons(go), w => w._shotPoint!.IsChildOf(enemy._roter!.Transform));
                    enemy.Initialize(id, 1, false);
                    // The bar shows health through its X scale, so 1 means a freshly initialized
                    // enemy starts with a full bar.
                    Assert.Equal(1f, enemy._hpBar.LocalScale.X);
                    break;
                }
            case "Shot":
                {
                    Assert.NotNull(go.GetComponent<Bullet>());
                    Assert.False(go.GetComponent<Rigidbody>()!.UseGravity);
                    Assert.Contains(Colliders(go), c => c.IsTrigger);
                    break;
                }
            case "Beam":
                Assert.NotNull(go.GetComponent<LineRenderer>());
                break;
            case "EnemyGenerator":
                Assert.NotNull(go.GetComponent<EnemyGenerator>());
                break;
            case "Hazard":
                {
                    Assert.NotNull(go.GetComponent<FieldObject>());
                    // The three hazards share one case, so the component found on the object
                    // decides which further checks apply.
                    if (go.GetComponent<SpikeWall>() != null)
                    {
                        Assert.Contains(Colliders(go), c => c.IsTrigger);
                        Assert.NotNull(go.GetComponent<Rigidbody>());
                    }
                    if (go.GetComponent<FireFloor>() is { } floor)
                    {
                        Assert.NotNull(floor._fireEffect);
                        Assert.NotNull(floor._floorEffect);
                        Assert.False(floor._fireEffect!.IsPlaying, "the flames must wait for the burn phase");
                    }
                    if (go.GetComponent<Meteor>() is { } meteor)
                    {
                        Assert.NotNull(meteor._ready);
                        Assert.NotNull(meteor._bullet);
                        Assert.NotNull(meteor._explosion);
                    }
                    break;
                }
            case "Item":
                // The path spells the type in lower case, so the parse ignores case. A path whose
                // last part is no ITEM_TYPE name throws here.
                Assert.Equal(Enum.Parse<ITEM_TYPE>(id, ignoreCase: true), go.GetComponent<Item>()!._type);
                Assert.Contains(go.GetComponentsInChildren<SpriteRenderer>(), s => s.Sprite != null);
                break;
            case "Arena":
                {
                    // Only box colliders tagged "map" count as walls, so other colliders in the
                    // arena do not disturb the count of four. They must not be triggers, since a
                    // trigger would let units pass through.
                    var walls = go.GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.CompareTag("map")).ToList();
                    Assert.Equal(4, walls.Count);
                    Assert.All(walls, w => Assert.False(w.IsTrigger));
                    // The two sensors mark opposite corners of a square centred on the origin, 44
                    // units along each side (from -22 to 22).
                    Assert.Equal(new System.Numerics.Vector3(-22f, 0f, -22f), go.Transform.Find("SensorMin")!.Position);
                    Assert.Equal(new System.Numerics.Vector3(22f, 0f, 22f), go.Transform.Find("SensorMax")!.Position);
                    break;
                }
        }
    }

    /// <summary>
    /// For a MINION weapon _bullet holds an enemy id, not the path of a shot. That is why
    /// WeaponBulletPaths leaves these rows out and this test looks under "Enemy/" instead.
    /// </summary>
    [Fact]
    public void MinionWeaponsNameAnEnemyWithATemplate()
    {
        foreach (var w in DataManager.GetWeaponData().Values.Where(w => w._type == WEAPON_TYPE.MINION))
            Assert.True(Host.World.Catalog.HasTemplate("Enemy/" + w._bullet), $"{w._id} summons {w._bullet}, which has no template");
    }

    [Fact]
    public void AFieldOfEveryTemplateRunsFramesWithoutFaults()
    {
        // This is the one test of the class that steps frames, so it sets up the combat layers
        // before anything can collide.
        CombatLayers.Configure(Host.World.Physics);
        foreach (var (_, path) in Paths().Select(r => ((string)r[0], (string)r[1]))) Make(path);
        // A second fire floor, made only to keep a reference to it; the loop above drops what it
        // builds.
        var floor = Make("MapObject/FireFloor").GetComponent<FireFloor>()!;
        Host.StepSeconds(12f); // a whole burn cycle, the marker delay and a meteor's fall
        // The 12 seconds are longer than a burn cycle, so a play time still below CYCLE shows that
        // the timer starts over and does not just grow.
        Assert.True(floor._playTime < FireFloor.CYCLE);
    }

    [Fact]
    public void EveryRecordMatchesTheEnemyTableAndNamesWeaponsOfTheWeaponTable()
    {
        // Walks the records and looks each one up in the table. The other direction, a table row
        // without a template, is caught by the enemy rows of Paths.
        foreach (var kind in EnemyTemplates.Enemies)
        {
            var row = DataManager.GetEnemyData(kind.Id);
            Assert.True(row != null, $"{kind.Id} is not in the enemy table");
            Assert.Equal(row!._type == ENEMY_TYPE.BOSS, kind.IsBoss);
            Assert.All(kind.Weapons, w => Assert.True(DataManager.GetWeaponData().ContainsKey(w), $"{kind.Id} names the unknown weapon {w}"));
            var built = Host.World.Catalog.Instantiate(EnemyTemplates.FOLDER + kind.Id)!;
            Assert.Equal(kind.Ai, built.GetComponent<Enemy>()!._ai);
            // Compares the weapons really placed on the built model with those the record names,
            // inactive ones included.
            Assert.Equal(kind.Weapons.Order(), built.GetComponentsInChildren<Weapon>(includeInactive: true).Select(w => w._weaponID).Order());
        }
        // The order counts here as well as the content, so a boss added, dropped or moved in the
        // records must be changed here too.
        Assert.Equal(["Boss1", "Boss2", "Boss3", "Boss4", "Boss5"], EnemyTemplates.Bosses);
    }

    [Fact]
    public void AnUnknownIdIsAnErrorNotAStandInModel()
    {
        Assert.Throws<ArgumentException>(() => EnemyTemplates.Build("Boss6"));
        // Ids are case-sensitive: "Boss1" is a known record, "boss1" is not.
        Assert.Throws<ArgumentException>(() => EnemyTemplates.Kind("boss1"));
        // Registering the table again repeats every id, which the catalog refuses.
        Assert.ThrowsAny<Exception>(() => EnemyTemplates.Register(Host.World.Catalog));
    }

    /// <summary>
    /// Each row gives the weapons a record names and how many its model places. The last row is the
    /// partial case, two named and one placed, so matching just one of the names is not enough.
    /// </summary>
    public static TheoryData<string[], int> WeaponMismatches() => new()
    {
        { [], 1 },             // the model places a weapon its record does not name
        { ["Enemy3"], 0 },      // the record names a weapon its model never places
        { ["Boss5", "Boss5_Mine"], 1 },
    };

    [Theory]
    [MemberData(nameof(WeaponMismatches))]
    public void AModelThatPlacesOtherWeaponsThanItsRecordNamesFailsToBuild(string[] weapons, int placed)
    {
        // The record is handed straight to Build and never registered, so "Probe" needs no table
        // row. The lambda is its model and puts the given number of weapons on the body; with 0
        // the loop places none.
        var kind = new EnemyKind("Probe", ENEMY_AI.TURRET, 1f, false, weapons, m =>
        {
            for (int i = 0; i < placed; i++) m.Weapon(m.Body, Vector3.UnitZ);
        });
        Assert.Throws<InvalidOperationException>(() => EnemyTemplates.Build(kind));
    }

    private static List<Collider> Colliders(GameObject go)
    {
        var list = new List<Collider>();
        go.GetComponents(list);
        return list;
    }

    /// <summary>
    /// Inactive children are included, so a weapon on a switched-off part still counts.
    /// </summary>
    private static List<Weapon> Weapons(GameObject go) => go.GetComponentsInChildren<Weapon>(includeInactive: true).ToList();

    private static IEnumerable<string> TableIds(string table) => TableIds(table, "id").Select(r => r.Id);

    /// <summary>
    /// GetAttribute returns an empty string for a missing attribute, so a row without one is still
    /// yielded. OfType skips comments and other nodes that are not elements.
    /// </summary>
    private static IEnumerable<(string Id, string Value)> TableIds(string table, string attribute)
    {
        var doc = new System.Xml.XmlDocument();
        doc.Load(Path.Combine(Data.ShippedTablesTests.TablesFolder(), table + ".xml"));
        foreach (var e in doc.DocumentElement!.ChildNodes.OfType<System.Xml.XmlElement>())
            yield return (e.GetAttribute("id"), e.GetAttribute(attribute));
    }

    /// <summary>
    /// Mirrors how a weapon row leads to its projectile: with custom="true" the bullet attribute is
    /// the full path, otherwise the pack name goes behind "FX/Missiles/". Weapons that share a path
    /// yield it once, and the first of them decides whether it is tested as a beam.
    /// </summary>
    private static IEnumerable<(string Path, bool Beam)> WeaponBulletPaths()
    {
        var seen = new HashSet<string>();
        var doc = new System.Xml.XmlDocument();
        doc.Load(Path.Combine(Data.ShippedTablesTests.TablesFolder(), "weapon.xml"));
        foreach (var e in doc.DocumentElement!.ChildNodes.OfType<System.Xml.XmlElement>())
        {
            string type = e.GetAttribute("type");
            if (type == "MINION") continue;
            string path = e.GetAttribute("custom") == "true" ? e.GetAttribute("bullet") : "FX/Missiles/" + e.GetAttribute("pack");
            if (seen.Add(path)) yield return (path, type == "BEAM");
        }
    }
}
