using System.Globalization;
using System.Numerics;
using System.Text;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Combat;

/// <summary>A damage number that remembers what it was asked to show.</summary>
public sealed class DamageProbe : Component, IDamageNumber
{
    /// <summary>
    /// Static because the game creates the instances itself, so a test has no reference to ask.
    /// </summary>
    public static readonly List<(int Value, Color Color)> Shown = new();

    public void Initialize(int value, Color color) => Shown.Add((value, color));
}

/// <summary>A unit for weapon tests: a side, a power and one weapon looking along +z of the unit.</summary>
public sealed class TestUnit : Unit
{
    public Weapon? Gun;
}

/// <summary>Counts the instances a template made and when its pooled objects were taken out.</summary>
public sealed class SpawnProbe : Component
{
    public static readonly List<(string Name, double Time)> Taken = new();
    /// <summary>
    /// OnEnable runs on each activation, so an object that leaves the pool a second time adds a
    /// second entry with its own time.
    /// </summary>
    protected override void OnEnable() => Taken.Add((GameObject.Name, GameObject.World.Time.Time));
}

/// <summary>
/// Combat in game terms over the headless host: small tables, stand-in templates under the game's paths, a
/// play scene with only the state the spawn operations read, and helpers to place machines, enemies and walls.
/// </summary>
public abstract class CombatTestBase : GameTestBase
{
    public const string TargetId = "Target";

    /// <summary>
    /// Rows wait here as text until GivenTablesAndProfile ships them; a row added after that call
    /// does not reach the tables.
    /// </summary>
    private readonly StringBuilder _weapons = new();
    private readonly StringBuilder _enemies = new();
    private readonly StringBuilder _etc = new();
    private readonly StringBuilder _drones = new();

    /// <summary>
    /// 1/64 s is exact in binary, so frame times add up without drift: 16 frames are exactly the
    /// 0.25 s between shots of T_01.
    /// </summary>
    protected CombatTestBase(float frameSeconds = 1f / 64f)
    {
        DamageProbe.Shown.Clear();
        SpawnProbe.Taken.Clear();
        Host.FrameSeconds = frameSeconds;
        // The game's own scenes are not registered, only the collision layers and the templates
        // below, so nothing runs but what a test places.
        Host.Boot(w =>
        {
            CombatLayers.Configure(w.Physics);
            RegisterTemplates(w.Catalog);
        });
        ResourceManager.Initialize();

        // Tuning in round numbers, so each test can say what it expects.
        WeaponRow("T_01", "SINGLE", rate: 0.3f, attSpeed: 0.25f, speed: 20f, count: 10, reload: 1f, life: 2f);
        WeaponRow("D_T", "SINGLE", rate: 1f, attSpeed: 0.5f, speed: 20f, count: 5, reload: 1f, life: 2f);
        WeaponRow("E_GUN", "SINGLE", rate: 1f, attSpeed: 1f, speed: 10f, count: 3, reload: 1f, life: 3f);
        // For the MINION type the bullet column names an enemy, here "Minion2", which has its own
        // row and template below.
        WeaponRow("E_SUMMON", "MINION", rate: 0f, attSpeed: 1f, speed: 0f, count: 1, reload: 0f, life: 0f, bullet: "Minion2");
        EnemyRow(TargetId, "NORMAL", hp: 1000, power: 10, speed: 0f, stage: -1);
        EnemyRow("Walker", "NORMAL", hp: 100, power: 20, speed: 2f, stage: 0);
        EnemyRow("Chaser", "NORMAL", hp: 100, power: 20, speed: 3f, stage: 0);
        EnemyRow("Gunner", "NORMAL", hp: 100, power: 20, speed: 0f, stage: 1);
        EnemyRow("Minion2", "NORMAL", hp: 30, power: 8, speed: 3f, stage: -1);
        EnemyRow("Strafer", "NORMAL", hp: 100, power: 20, speed: 2f, stage: -1);
        EnemyRow("Rammer", "NORMAL", hp: 100, power: 20, speed: 2f, stage: -1);
        EnemyRow("Lancer", "NORMAL", hp: 100, power: 20, speed: 2f, stage: -1);
        // Boss1 to Boss5 share their numbers and differ only in the movement and weapon that
        // EnemyKinds gives them.
        for (int i = 1; i <= 5; i++) EnemyRow("Boss" + i, "BOSS", hp: 2000, power: 30, speed: 1f, stage: -1);
        // The obstacles have enemy rows for their power and speed, but their templates are under
        // "MapObject/", so GivenEnemy cannot create them.
        EnemyRow("SpikeWall", "OBSTACLE", hp: 0, power: 20, speed: 3f, stage: -1);
        EnemyRow("FireFloor", "OBSTACLE", hp: 0, power: 10, speed: 0f, stage: -1);
        EtcRow("item_power", min: 10, value: 0.5f);
        EtcRow("item_shield", min: 6, value: 0f);
        EtcRow("item_energy", min: 0, value: 0.3f);
        EtcRow("item_fury", min: 8, value: 1f);
        EtcRow("item_speed", min: 8, value: 0.3f);
        EtcRow("buff_gem", min: 20, value: 30f);
        EtcRow("buff_ad", min: 10, value: 0f);
        // The drone shares its id with the weapon row "D_T", which the gun on its template names.
        _drones.Append("<row id=\"D_T\" power=\"50\" grade=\"1\" />");
    }

    // ---- tables ----------------------------------------------------------------------------------------

    protected void WeaponRow(string id, string type, float rate, float attSpeed, float speed, int count, float reload, float life,
        float range = 0f, string bullet = "Shot/Ball", string hit = "", float size = 1f) =>
        _weapons.Append(CultureInfo.InvariantCulture,
            $"<row id=\"{id}\" type=\"{type}\" custom=\"true\" bullet=\"{bullet}\" muzzle=\"\" hit=\"{hit}\" bullet_size=\"{size}\" power_rate=\"{rate}\" att_speed=\"{attSpeed}\" speed=\"{speed}\" range=\"{range}\" bullet_count=\"{count}\" reload=\"{reload}\" life=\"{life}\" />");

    /// <summary>
    /// The invariant culture keeps the decimal point: a speed of 1.5 must not become "1,5" on a
    /// machine set to German. Rows are only appended, so repeating an id leaves two rows with it.
    /// </summary>
    protected void EnemyRow(string id, string type, int hp, int power, float speed, int stage) =>
        _enemies.Append(CultureInfo.InvariantCulture,
            $"<row id=\"{id}\" type=\"{type}\" hp=\"{hp}\" power=\"{power}\" speed=\"{speed}\" stage=\"{stage}\" />");

    /// <summary>
    /// The max column is 0 in each row; tests vary min and value.
    /// </summary>
    protected void EtcRow(string name, float min, float value) =>
        _etc.Append(CultureInfo.InvariantCulture, $"<row name=\"{name}\" min=\"{min}\" max=\"0\" value=\"{value}\" />");

    /// <summary>Ships the tables and starts a new level-1 profile at the stage.</summary>
    protected void GivenTablesAndProfile(int stage = 1)
    {
        var c = Host.World.Catalog;
        Ship(c, "weapon", _weapons);
        Ship(c, "machine", new StringBuilder("<row id=\"T_01\" cost=\"0\" gem=\"0\" stage=\"0\" grade=\"1\" cp=\"100\" />"));
        Ship(c, "drone", _drones);
        Ship(c, "enemy", _enemies);
        // Shop and achievement ship as tables without rows, so the loader finds them but they add
        // nothing to a test.
        Ship(c, "shop", new StringBuilder());
        Ship(c, "achievement", new StringBuilder());
        Ship(c, "etc", _etc);
        c.RegisterAsset("Data/badwords", new TextAsset(""));
        // A table that does not load fails here, before a test can go on with missing records.
        Assert.True(DataManager.Initialize());
        // The profile comes after the tables, and the stage after the default data, so that the
        // stage asked for is the one that stays.
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = stage;
    }

    private static void Ship(Catalog c, string name, StringBuilder rows)
    {
        // The rows go through the game's own encoder because the loader expects the assets under
        // "EncryData/" in scrambled form.
        new GameSecurity.Encoder().Converter("<root>" + rows + "</root>", out string scrambled);
        c.RegisterAsset("EncryData/" + name, new TextAsset(scrambled));
    }

    // ---- the scene -------------------------------------------------------------------------------------

    /// <summary>The scene's state as the spawn operations read it; the object stays inactive, so no stage loop runs.</summary>
    protected PlayScene GivenPlayScene(int waveSize = 3, int steps = 4, int minions = 0)
    {
        var go = new GameObject("PlayScene");
        // Switched off before the component is added, so PlayScene is not enabled even for a
        // moment.
        go.SetActive(false);
        var scene = go.AddComponent<PlayScene>();
        // Set by hand, since static operations such as CreateEnemy work on the current scene.
        PlayScene._instance = scene;
        // The arena is a 44 by 44 square around the origin, flat on the ground.
        PlayScene._min = new Vector3(-22f, 0f, -22f);
        PlayScene._max = new Vector3(22f, 0f, 22f);
        scene._playing = true;
        scene._maxEnemy = waveSize;
        scene._maxStageStep = steps;
        scene._miniEnemyCount = minions;
        // Uses the loaded tables and the profile's stage, so GivenTablesAndProfile has to come
        // first.
        scene._stageEnemyList = DataManager.GetEnemyList(UserManager._stage);
        return scene;
    }

    /// <summary>The machine "Fighter/T_01" at a point, initialised and given to the scene.</summary>
    protected Player GivenMachine(Vector3 at, UNIT_STATUS status = UNIT_STATUS.MOVE)
    {
        var go = ResourceManager.Load("Fighter/T_01", null, at)!;
        var player = go.GetComponent<Player>()!;
        player.Initialize("T_01");
        // The machine is handed over only if the scene already exists, so call GivenPlayScene
        // first when the scene must know its player.
        if (PlayScene._instance != null) PlayScene._instance._player = player;
        player.SetStatus(status);
        // Drones are told to move along with the machine; for another status they stay as
        // Initialize left them.
        if (status == UNIT_STATUS.MOVE) player.SetDroneStatus(UNIT_STATUS.MOVE);
        return player;
    }

    protected static void MountDrones(params int[] slots)
    {
        // Each slot gets a record of its own, built from the "D_T" row, so the tables must be
        // loaded by now.
        foreach (int slot in slots)
            UserManager.SetDroneSlot(slot, new UserDroneData(DataManager.GetDroneData("D_T"), 1, false));
    }

    /// <summary>An enemy created the way the scene creates one; "Enemy/" + id must be a registered template.</summary>
    protected static Enemy GivenEnemy(string id, Vector3 at, bool item = false) => PlayScene.CreateEnemy(id, at, item)!;

    /// <summary>A standing target enemy with a 0.5-unit body and no weapon.</summary>
    protected static Enemy GivenTarget(Vector3 at, bool item = false) => GivenEnemy(TargetId, at, item);

    /// <summary>An arena wall: a solid box tagged "map".</summary>
    protected static GameObject GivenWall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall") { Tag = "map" };
        // The center is the middle of the box: at z 5 with a depth of 1 the wall reaches from 4.5
        // to 5.5.
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A unit of a side and power holding one weapon of the record, facing along the direction.</summary>
    protected static TestUnit GivenShooter(string weaponId, bool isPlayer, float power, Vector3 at, Vector3 facing)
    {
        var go = new GameObject("Shooter");
        // The direction is set on the unit alone. The shot point keeps a zero local pose under it,
        // so shots leave from the given point along the given facing.
        go.Transform.SetPositionAndRotation(at, Mathf.LookRotation(facing));
        var unit = go.AddComponent<TestUnit>();
        // These fields are filled in directly, as no unit initialisation runs here, and they are
        // in place before the weapon is initialised.
        unit._isPlayer = isPlayer;
        unit._power = power;
        unit._status = UNIT_STATUS.MOVE;
        var shot = new GameObject("ShotPoint");
        shot.Transform.SetParent(go.Transform, false);
        var gun = shot.AddComponent<Weapon>();
        gun._shotPoint = shot.Transform;
        gun.Initialize(weaponId);
        unit.Gun = gun;
        // The same weapon goes into the unit's own array, where the game code looks for it, and
        // into Gun for the test.
        unit._weapon = new[] { gun };
        return unit;
    }

    /// <summary>Fires one projectile of the record by hand from a point along a direction.</summary>
    protected static Bullet Fire(string weaponId, bool isPlayer, int power, Vector3 at, Vector3 forward)
    {
        // The id must be in the loaded weapon table; an unknown one fails here on the missing
        // record.
        var data = DataManager.GetWeaponData(weaponId)!;
        var go = ResourceManager.Load(data._bullet, null, at)!;
        // The projectile is turned before Initialize, so its direction is already right when it
        // starts.
        go.Transform.Rotation = Mathf.LookRotation(forward);
        // The "Shot/Ball" template carries no Bullet, so one is added on first use; a ball that
        // comes back from the pool with its Bullet keeps it and does not get a second.
        var bullet = go.GetComponent<Bullet>() ?? go.AddComponent<Bullet>();
        bullet.Initialize(data, isPlayer, power, true);
        return bullet;
    }

    /// <summary>
    /// Read from the profile at each call, so a test sees the count as it stands at that moment.
    /// </summary>
    protected static int Kills => UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current;

    /// <summary>
    /// Brings the angle into 0 up to but not including 360: -90 becomes 270, and 450 becomes 90.
    /// </summary>
    protected static float Yaw(Vector3 v) => (Mathf.YawOf(v) % 360f + 360f) % 360f;

    // ---- stand-in templates ----------------------------------------------------------------------------

    /// <summary>The movement kind and weapon of each stand-in enemy template.</summary>
    protected static readonly Dictionary<string, (ENEMY_AI Ai, string Weapon)> EnemyKinds = new()
    {
        [TargetId] = (ENEMY_AI.TURRET, ""),
        ["Walker"] = (ENEMY_AI.SIMPLE, ""),
        ["Chaser"] = (ENEMY_AI.SIMPLE_FOLLOW, ""),
        ["Gunner"] = (ENEMY_AI.TURRET, "E_GUN"),
        ["Minion2"] = (ENEMY_AI.SIMPLE_FOLLOW, ""),
        ["Strafer"] = (ENEMY_AI.SIMPLE_SHOT, ""),
        ["Rammer"] = (ENEMY_AI.FAST_FOLLOW, ""),
        ["Lancer"] = (ENEMY_AI.SIMPLE_TARGET, ""),
        ["Boss1"] = (ENEMY_AI.SIMPLE_FOLLOW, ""),
        ["Boss2"] = (ENEMY_AI.SIMPLE_TARGET, ""),
        ["Boss3"] = (ENEMY_AI.SIMPLE, ""),
        ["Boss4"] = (ENEMY_AI.TURRET, "E_SUMMON"),
        ["Boss5"] = (ENEMY_AI.FAST_RANDOM, ""),
    };

    /// <summary>
    /// Each template is a builder that runs when an instance is made, not when it is registered, so
    /// it must capture values that do not change afterwards.
    /// </summary>
    private static void RegisterTemplates(Catalog c)
    {
        c.RegisterTemplate("Fighter/T_01", () =>
        {
            var go = Body("Machine");
            var player = go.AddComponent<Player>();
            var turret = Child(go, "Turret", Vector3.Zero);
            player._roter = turret;
            // The gun hangs on the turret and turns with it, while the reticle below hangs on the
            // body. At 0.8 ahead, a ball of radius 0.2 starts clear of the body's 0.5 radius.
            Gun(turret, "T_01", new Vector3(0f, 1f, 0.8f));
            var reticle = new GameObject("Reticle");
            reticle.Transform.SetParent(go.Transform, false);
            player._aimMarker = reticle;
            return go;
        });
        c.RegisterTemplate("Drone/D_T", () =>
        {
            // A drone has no body collider, unlike the machine and the enemies.
            var go = new GameObject("Drone");
            go.AddComponent<Drone>();
            go.AddComponent<SpawnProbe>();
            Gun(go, "D_T", new Vector3(0f, 0f, 0.3f));
            return go;
        });
        foreach (var (id, kind) in EnemyKinds)
        {
            // These are new variables for each entry, so each builder keeps its own movement kind
            // and weapon.
            var (ai, weapon) = kind;
            c.RegisterTemplate("Enemy/" + id, () =>
            {
                var go = Body(id);
                go.AddComponent<SpawnProbe>();
                var enemy = go.AddComponent<Enemy>();
                enemy._ai = ai;
                enemy._hpBar = Child(go, "HpBar", new Vector3(0f, 2.5f, 0f)).Transform;
                enemy._roter = Child(go, "Rotor", Vector3.Zero);
                // Only Gunner and Boss4 name a weapon; the others are built without a Weapon
                // component.
                if (weapon.Length > 0) Gun(enemy._roter, weapon, new Vector3(0f, 1f, 0.8f));
                return go;
            });
        }
        c.RegisterTemplate("EnemyGenerator", () =>
        {
            var go = new GameObject("EnemyGenerator");
            go.AddComponent<SpawnProbe>();
            go.AddComponent<EnemyGenerator>();
            return go;
        });
        c.RegisterTemplate("Shot/Ball", () =>
        {
            var go = new GameObject("Ball");
            go.AddComponent<SpawnProbe>();
            // A trigger reports what it touches without pushing it, so a hit does not shove the
            // target.
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.2f;
            sphere.IsTrigger = true;
            return go;
        });
        c.RegisterTemplate("FX/Hit", () => new GameObject("Hit"));
        foreach (var fx in new[] { "FX/FX_Shield", "FX/FX_Powerup", "FX/FX_Heal" })
        {
            // Drops the leading "FX/", so SpawnProbe records "FX_Shield" for "FX/FX_Shield".
            string name = fx[3..];
            c.RegisterTemplate(fx, () =>
            {
                var go = new GameObject(name);
                go.AddComponent<SpawnProbe>();
                return go;
            });
        }
        c.RegisterTemplate("FX/FX_Beam", () =>
        {
            var go = new GameObject("Beam");
            go.AddComponent<Beam>();
            return go;
        });
        c.RegisterTemplate("Shot/BeamLine", () =>
        {
            // A beam weapon names this in its bullet column: what it loads is a line to draw, not
            // a flying projectile.
            var go = new GameObject("BeamLine");
            go.AddComponent<LineRenderer>();
            return go;
        });
        c.RegisterTemplate("UI/DamageUI", () =>
        {
            var go = new GameObject("DamageUI");
            // The probe stands where the game expects an IDamageNumber, so the numbers shown land
            // in DamageProbe.Shown.
            go.AddComponent<DamageProbe>();
            return go;
        });
        // The order must follow the values of ITEM_TYPE, because the index is cast to the type
        // below.
        string[] items = { "power", "shield", "energy", "fury", "speed" };
        for (int i = 0; i < items.Length; i++)
        {
            // Copied out of the loop variable, which the builders would share: by the time they
            // ran it would be 5 for each of them.
            var type = (ITEM_TYPE)i;
            c.RegisterTemplate("Item/" + items[i], () =>
            {
                var go = new GameObject("Item");
                go.AddComponent<Item>()._type = type;
                return go;
            });
        }
        c.RegisterTemplate("MapObject/SpikeWall", () =>
        {
            var go = new GameObject("SpikeWall");
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var box = go.AddComponent<BoxCollider>();
            // With its center raised by 1, the box of height 2 stands on the ground and reaches
            // from y 0 to 2. It is a kinematic trigger, so it is moved by code and physics does
            // not push it.
            box.Size = new Vector3(4f, 2f, 1f);
            box.Center = new Vector3(0f, 1f, 0f);
            box.IsTrigger = true;
            go.AddComponent<SpikeWall>();
            return go;
        });
        c.RegisterTemplate("MapObject/FireFloor", () =>
        {
            var go = new GameObject("FireFloor");
            var floor = go.AddComponent<FireFloor>();
            floor._fireEffect = Child(go, "Flames", Vector3.Zero).AddComponent<ParticleSystem>();
            floor._floorEffect = Child(go, "Glow", Vector3.Zero).AddComponent<ParticleSystem>();
            // Both effects loop, so they do not run out by themselves during a test.
            floor._fireEffect.Loop = floor._floorEffect.Loop = true;
            return go;
        });
        c.RegisterTemplate("MapObject/Meteor", () =>
        {
            var go = new GameObject("Meteor");
            var meteor = go.AddComponent<Meteor>();
            // Only the warning is a particle system; the rock and the blast are plain objects that
            // can be seen switching on and off.
            meteor._ready = Child(go, "Ready", Vector3.Zero).AddComponent<ParticleSystem>();
            meteor._ready.Loop = true;
            meteor._bullet = Child(go, "Rock", Vector3.Zero);
            meteor._explosion = Child(go, "Blast", Vector3.Zero);
            return go;
        });
    }

    protected static GameObject Body(string name)
    {
        var go = new GameObject(name);
        var mover = go.AddComponent<CharacterController>();
        // Half a unit wide to each side and 2 tall around y 1, so the object's origin lies at its
        // feet and a position with y 0 stands on the ground.
        mover.Radius = 0.5f;
        mover.Height = 2f;
        mover.Center = new Vector3(0f, 1f, 0f);
        return go;
    }

    protected static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        // Attached without keeping the world position, so the offset set next is relative to the
        // parent.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    protected static void Gun(GameObject holder, string weaponId, Vector3 at)
    {
        var shot = Child(holder, "ShotPoint", at);
        var gun = shot.AddComponent<Weapon>();
        // Sets only the id and the shot point; unlike in GivenShooter, the weapon is not
        // initialised here, since a template is built before anything uses it.
        gun._weaponID = weaponId;
        gun._shotPoint = shot.Transform;
    }
}
