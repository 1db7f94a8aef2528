/*
 * Fills gaps in a catalog with builders for simple combat objects, so that a run without real
 * content still finds something at each path. RegisterMissing walks the id tables, skips paths the
 * catalog already has and hands over a closure for each of the rest; the object is put together
 * when that closure is called. The builders share two helpers, Child for placed sub-objects and
 * Gun for a weapon with its muzzle, and take their materials from static fields filled on first
 * use. Enemy builders also ask DataManager which weapons exist, so the weapon data must be
 * available by the time they run.
 */
using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game;

/// <summary>
/// Plain combat templates for the balance runs and benchmarks, registered only where the catalog has no real
/// one: machines, drones, enemies, shots, beams, markers, pick-ups and hazards with the parts the combat
/// code looks for and simple shapes. The real content replaces each of them path by path.
/// </summary>
public static class StandInCombatTemplates
{
    /// <summary>
    /// The keys do double duty: RegisterMissing registers one enemy template per key, so an id
    /// added here gets a path as well as a behaviour.
    /// </summary>
    private static readonly Dictionary<string, ENEMY_AI> EnemyAi = new(StringComparer.Ordinal)
    {
        ["Enemy1"] = ENEMY_AI.SIMPLE, ["Enemy2"] = ENEMY_AI.SIMPLE_FOLLOW, ["Enemy3"] = ENEMY_AI.TURRET,
        ["Enemy4"] = ENEMY_AI.FAST_RANDOM, ["Enemy5"] = ENEMY_AI.SIMPLE_SHOT, ["Enemy6"] = ENEMY_AI.FAST_FOLLOW,
        ["Enemy7"] = ENEMY_AI.SIMPLE_TARGET, ["Enemy8"] = ENEMY_AI.TURRET, ["Enemy9"] = ENEMY_AI.SIMPLE_FOLLOW,
        ["Enemy10"] = ENEMY_AI.SIMPLE_SHOT, ["Enemy11"] = ENEMY_AI.SIMPLE_TARGET, ["Enemy12"] = ENEMY_AI.FAST_RANDOM,
        ["Enemy13"] = ENEMY_AI.TURRET, ["Enemy14"] = ENEMY_AI.FAST_FOLLOW, ["Minion1"] = ENEMY_AI.FAST_FOLLOW,
        ["Minion2"] = ENEMY_AI.SIMPLE_FOLLOW, ["Boss1"] = ENEMY_AI.SIMPLE_FOLLOW, ["Boss2"] = ENEMY_AI.SIMPLE_TARGET,
        ["Boss3"] = ENEMY_AI.SIMPLE, ["Boss4"] = ENEMY_AI.TURRET, ["Boss5"] = ENEMY_AI.FAST_RANDOM,
    };

    /// <summary>
    /// Edge length in world units, from which EnemyBody derives collider, body, gun height and
    /// muzzle distance. An id missing here gets size 1.
    /// </summary>
    private static readonly Dictionary<string, float> EnemySize = new(StringComparer.Ordinal)
    {
        ["Enemy1"] = 0.9f, ["Enemy2"] = 0.8f, ["Enemy3"] = 1.1f, ["Enemy4"] = 0.8f, ["Enemy5"] = 1f, ["Enemy6"] = 0.9f,
        ["Enemy7"] = 1.1f, ["Enemy8"] = 1.2f, ["Enemy9"] = 1.5f, ["Enemy10"] = 1.1f, ["Enemy11"] = 1.2f, ["Enemy12"] = 1f,
        ["Enemy13"] = 1.4f, ["Enemy14"] = 1f, ["Minion1"] = 0.5f, ["Minion2"] = 0.5f, ["Boss1"] = 2.5f, ["Boss2"] = 2.6f,
        ["Boss3"] = 2.6f, ["Boss4"] = 3f, ["Boss5"] = 2.4f,
    };

    /// <summary>
    /// The spelling decides what is built: a leading "Enemy" picks the enemy colour, a trailing
    /// "Beam" picks a line instead of a flying body. "EnemyBeam" meets both tests and becomes a
    /// line in the enemy colour.
    /// </summary>
    private static readonly string[] ShotPacks =
    {
        "Laser", "Bullet", "Plasma", "Missile", "Shell", "Cloud", "Mine", "Spear", "Beam",
        "EnemyOrb", "EnemyShell", "EnemySpear", "EnemyCloud", "EnemyMine", "EnemyBeam",
    };

    private static readonly (string Path, ITEM_TYPE Type)[] Items =
    {
        ("Item/power", ITEM_TYPE.POWER), ("Item/shield", ITEM_TYPE.SHIELD), ("Item/energy", ITEM_TYPE.ENERGY),
        ("Item/fury", ITEM_TYPE.FURY), ("Item/speed", ITEM_TYPE.SPEED),
    };

    /// <summary>
    /// Null until the first builder that needs them runs, then shared by the objects built later,
    /// so changing one of these materials shows on all its users.
    /// </summary>
    private static Material? _playerMat, _enemyMat, _shotMat, _enemyShotMat, _markMat, _hazardMat;

    /// <summary>Registers a stand-in for every combat path the catalog lacks; the number registered.</summary>
    public static int RegisterMissing(Catalog catalog)
    {
        int n = 0;
        void Add(string path, Func<GameObject> build)
        {
            // A path that is already taken is neither replaced nor counted, so this must run after
            // the real content is registered.
            if (catalog.HasTemplate(path)) return;
            catalog.RegisterTemplate(path, build);
            n++;
        }

        foreach (var m in new[] { "R_01", "R_02", "R_03", "R_04", "R_05", "R_06", "R_07", "R_08" })
            Add("Fighter/" + m, () => Machine(m));
        for (int i = 1; i <= 22; i++)
        {
            // Declared inside the loop so that each closure keeps its own id; capturing i itself
            // would leave every closure with its final value, 23. For i = 7 the id is "D_07".
            string id = "D_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            Add("Drone/" + id, () => DroneBody(id));
        }
        foreach (var id in EnemyAi.Keys) Add("Enemy/" + id, () => EnemyBody(id));
        foreach (var pack in ShotPacks)
        {
            bool enemy = pack.StartsWith("Enemy", StringComparison.Ordinal);
            if (pack.EndsWith("Beam", StringComparison.Ordinal)) Add("FX/Missiles/" + pack, () => BeamLine(enemy));
            else Add("FX/Missiles/" + pack, () => ShotBody(enemy));
        }
        Add("FX/FX_Beam", () => new GameObject("FX_Beam").AddComponent<Beam>().GameObject);
        Add("EnemyGenerator", Marker);
        foreach (var (path, type) in Items) Add(path, () => Pickup(type));
        Add("MapObject/SpikeWall", SpikeWallBody);
        Add("MapObject/FireFloor", () => new GameObject("FireFloor").AddComponent<FireFloor>().GameObject);
        Add("MapObject/Meteor", () => new GameObject("Meteor").AddComponent<Meteor>().GameObject);
        return n;
    }

    /// <summary>
    /// The colour matters only while the field is null; later calls return the stored material and
    /// ignore c. Emission is a fifth of the colour, so a red of 0.95 glows at 0.19.
    /// </summary>
    private static Material Mat(ref Material? m, Color c) => m ??= new Material(c) { EmissionColor = c * 0.2f };

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// The muzzle lies reach units along the carrier's local Z axis, so turning the carrier swings
    /// the muzzle round with it.
    /// </summary>
    private static void Gun(GameObject carrier, string weaponId, float reach)
    {
        var w = Child(carrier, "Weapon_" + weaponId, Vector3.Zero);
        var weapon = w.AddComponent<Weapon>();
        weapon._weaponID = weaponId;
        weapon._shotPoint = Child(w, "ShotPoint", new Vector3(0f, 0f, reach)).Transform;
    }

    private static GameObject Machine(string id)
    {
        var go = new GameObject("Fighter_" + id);
        var cc = go.AddComponent<CharacterController>();
        cc.Center = new Vector3(0f, 0.6f, 0f);
        cc.Radius = 0.7f;
        cc.Height = 1.2f;
        // The scale goes on this child and not on the root, which keeps the collider and the gun
        // at their stated sizes.
        var body = Child(go, "Body", new Vector3(0f, 0.5f, 0f));
        body.Transform.LocalScale = new Vector3(1.4f, 0.6f, 1.6f);
        MeshRenderer.AddTo(body, Mesh.Box, Mat(ref _playerMat, new Color(0.15f, 0.85f, 0.95f)));
        var roter = Child(go, "Roter", new Vector3(0f, 1f, 0f));
        Gun(roter, id, 1.2f);
        var player = go.AddComponent<Player>();
        player._roter = roter;
        return go;
    }

    private static GameObject DroneBody(string id)
    {
        var go = new GameObject("Drone_" + id);
        var body = Child(go, "Body", Vector3.Zero);
        body.Transform.LocalScale = new Vector3(0.5f);
        MeshRenderer.AddTo(body, Mesh.Sphere, Mat(ref _playerMat, new Color(0.15f, 0.85f, 0.95f)));
        // The gun hangs on the root here, so it turns with the whole drone and not with Roter.
        Gun(go, id, 0.5f);
        var roter = Child(go, "Roter", Vector3.Zero);
        go.AddComponent<Drone>()._roter = roter;
        return go;
    }

    /// <summary>
    /// Everything scales with size except the gun height, which is capped at 1.1: size 0.9 puts
    /// Roter at 0.54, while a size of 2.5 would give 1.5 and is held at 1.1.
    /// </summary>
    private static GameObject EnemyBody(string id)
    {
        float size = EnemySize.TryGetValue(id, out var s) ? s : 1f;
        var go = new GameObject("Enemy_" + id);
        var cc = go.AddComponent<CharacterController>();
        cc.Center = new Vector3(0f, size * 0.5f, 0f);
        // With the height at twice the radius the capsule is a sphere, and its centre at half the
        // size rests it on the object's origin.
        cc.Radius = size * 0.5f;
        cc.Height = size;
        var body = Child(go, "Body", new Vector3(0f, size * 0.5f, 0f));
        body.Transform.LocalScale = new Vector3(size);
        MeshRenderer.AddTo(body, id.StartsWith("Boss", StringComparison.Ordinal) ? Mesh.Box : Mesh.Sphere, Mat(ref _enemyMat, new Color(0.95f, 0.25f, 0.15f)));
        // Shots leave below the wall tops, so that the walls stop them.
        var roter = Child(go, "Roter", new Vector3(0f, MathF.Min(size * 0.6f, 1.1f), 0f));
        // The muzzle sits 0.1 * size + 0.4 beyond the collider's radius, so shots start outside
        // their own shooter: size 3 has radius 1.5 and reach 2.2. An id without weapon data gets
        // no gun here.
        if (DataManager.GetWeaponData(id) != null) Gun(roter, id, size * 0.6f + 0.4f);
        // Optional extra weapons, such as "Enemy3_Gun", share the main gun's muzzle position.
        foreach (var extra in new[] { id + "_Gun", id + "_Mine" })
            if (DataManager.GetWeaponData(extra) != null) Gun(roter, extra, size * 0.6f + 0.4f);
        var enemy = go.AddComponent<Enemy>();
        enemy._roter = roter;
        // Ids registered above come from this table's keys, so the fallback serves only an id
        // passed in from elsewhere.
        enemy._ai = EnemyAi.TryGetValue(id, out var ai) ? ai : ENEMY_AI.SIMPLE;
        return go;
    }

    /// <summary>
    /// The enemy flag changes nothing but the colour; the side is not stored on the Bullet.
    /// </summary>
    private static GameObject ShotBody(bool enemy)
    {
        var go = new GameObject("Shot");
        go.AddComponent<Rigidbody>().UseGravity = false; // before the collider, so that it moves with the body
        // The trigger sits on the unscaled root, so its radius stays 0.3 whatever scale Look is
        // given.
        var col = go.AddComponent<SphereCollider>();
        col.Radius = 0.3f;
        col.IsTrigger = true;
        var look = Child(go, "Look", Vector3.Zero);
        look.Transform.LocalScale = new Vector3(0.35f);
        MeshRenderer.AddTo(look, Mesh.Sphere, enemy ? Mat(ref _enemyShotMat, new Color(1f, 0.3f, 0.8f)) : Mat(ref _shotMat, new Color(0.6f, 1f, 1f)));
        go.AddComponent<Bullet>();
        return go;
    }

    /// <summary>
    /// Carries no collider, body or Bullet, and leaves the line's points for its user to set.
    /// </summary>
    private static GameObject BeamLine(bool enemy)
    {
        var go = new GameObject("BeamLine");
        var line = go.AddComponent<LineRenderer>();
        line.Color = enemy ? new Color(1f, 0.3f, 0.8f) : new Color(0.6f, 1f, 1f);
        return go;
    }

    private static GameObject Marker()
    {
        var go = new GameObject("EnemyGenerator");
        var look = Child(go, "Look", new Vector3(0f, 0.02f, 0f));
        look.Transform.LocalScale = new Vector3(1.6f, 0.05f, 1.6f);
        MeshRenderer.AddTo(look, Mesh.Cylinder, Mat(ref _markMat, new Color(1f, 0.5f, 0.1f, 0.6f)));
        go.AddComponent<EnemyGenerator>();
        return go;
    }

    private static GameObject Pickup(ITEM_TYPE type)
    {
        var go = new GameObject("Item_" + type);
        var look = Child(go, "Look", new Vector3(0f, 0.5f, 0f));
        look.Transform.LocalScale = new Vector3(0.6f);
        MeshRenderer.AddTo(look, Mesh.Box, Mat(ref _markMat, new Color(1f, 0.9f, 0.2f)));
        go.AddComponent<Item>()._type = type;
        return go;
    }

    private static GameObject SpikeWallBody()
    {
        var go = new GameObject("SpikeWall");
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Kinematic, so forces and collisions do not push the wall; code has to move it.
        rb.IsKinematic = true;
        var col = go.AddComponent<BoxCollider>();
        // Size and centre match Look's scale and position below, so change them together or the
        // visible wall and the hit area drift apart. A centre at 0.75, half the height, stands the
        // box on the origin.
        col.Size = new Vector3(4f, 1.5f, 0.8f);
        col.Center = new Vector3(0f, 0.75f, 0f);
        col.IsTrigger = true;
        var look = Child(go, "Look", new Vector3(0f, 0.75f, 0f));
        look.Transform.LocalScale = new Vector3(4f, 1.5f, 0.8f);
        MeshRenderer.AddTo(look, Mesh.Box, Mat(ref _hazardMat, new Color(0.6f, 0.6f, 0.65f)));
        go.AddComponent<SpikeWall>();
        // Set on the root because the collider is there; Look is not given this layer.
        go.Layer = CombatLayers.Field;
        return go;
    }
}
