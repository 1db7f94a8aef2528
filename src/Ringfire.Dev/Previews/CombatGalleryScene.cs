using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Game;
using Ringfire.Game.Content.Combat;

namespace Ringfire.Dev.Previews;

/// <summary>
/// Every combat template laid out on the arena floor under a play-like camera, one group per station: the
/// camera holds each station for <see cref="HoldFrames"/> frames, so screenshots at the end of each hold show
/// machines, drones, enemies, bosses, hazards, and pick-ups with shots in turn.
/// </summary>
public static class CombatGalleryScene
{
    public const string Name = "CombatGalleryScene";
    public const int HoldFrames = 120;

    /// <summary>The frame into each hold at which the window tests and screenshots look.</summary>
    public const int ShotFrame = HoldFrames - 10;

    /// <summary>Station centres on the floor, in the order the camera visits them.</summary>
    public static readonly Vector3[] Stations =
    [
        new(-30f, 0f, 0f), // machines
        new(-10f, 0f, 0f), // drones
        new(10f, 0f, 0f), // enemies
        new(30f, 0f, 0f), // bosses
        new(-20f, 0f, 30f), // spike wall, fire floors and spawn markers
        new(20f, 0f, 30f), // meteors
        new(0f, 0f, 55f), // pick-ups and shots
        new(64f, 0f, 30f), // a firing range: weapons shooting their real shots
    ];

    /// <summary>How far the camera stands back at each station, as a share of the play camera's distance.</summary>
    public static readonly float[] StationZoom = [1f, 1f, 1f, 1f, 1.2f, 1.3f, 1f, 1.1f];

    // The play camera's view: high behind the machine, looking down at about 60 degrees.
    public static readonly Vector3 CameraOffset = new(0f, 19f, -11f);
    public const float CameraFieldOfView = 50f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>Where the camera stands and looks at a station.</summary>
    public static (Vector3 Position, Vector3 Target) CameraAt(int station) =>
        (Stations[station] + CameraOffset * StationZoom[station], Stations[station]);

    /// <summary>The frame at which a screenshot sees a station.</summary>
    public static int ShotFrameOf(int station) => station * HoldFrames + ShotFrame;

    /// <summary>Where the i-th machine of the table stands.</summary>
    public static Vector3 MachineAt(int i) => Stations[0] + new Vector3(-7.5f + (i % 4) * 5f, 0f, i < 4 ? 3f : -2.5f);

    /// <summary>Where the n-th wave enemy or minion stands.</summary>
    public static Vector3 EnemyAt(int n) => Stations[2] + new Vector3(-8.25f + (n % 6) * 3.3f, 0f, 4f - (n / 6) * 3.6f);

    /// <summary>Where the fire floors held quiet, glowing and burning lie.</summary>
    public static Vector3 FireFloorAt(int i) => Stations[4] + new Vector3(-8.5f + i * 8.5f, 0f, -3f);

    private static void Build()
    {
        // Weapon records and hazard tuning come from the shipped tables; without them the models still show.
        DataManager.QuitAction = () => { };
        DataManager.Initialize();

        var cam = PreviewStage.LightAndCamera();
        cam.FieldOfView = CameraFieldOfView;
        var tour = cam.GameObject.AddComponent<GalleryTour>();

        for (int x = -1; x <= 2; x++)
            for (int z = 0; z <= 1; z++)
            {
                var arena = Spawn(CombatTemplates.ARENA, new Vector3(x * 48f, 0f, z * 48f - 10f));
                // Only the floor of the neighbouring copies: their walls would cut through the stations.
                foreach (var c in arena.Transform.Children.ToArray())
                    if (c.GameObject.Name != "Floor") c.GameObject.SetActive(false);
            }

        Machines();
        Drones(Stations[1]);
        Enemies();
        Bosses(Stations[3]);
        Hazards(Stations[4]);
        Meteors(Stations[5]);
        PickupsAndShots(Stations[6]);
        Range(Stations[7]);
        tour.Go(0);
    }

    private static GameObject Spawn(string path, Vector3 at, float yaw = 180f)
    {
        var go = World.Current.Catalog.Instantiate(path) ?? throw new InvalidOperationException("no template " + path);
        go.Transform.Position = at;
        go.Transform.Rotation = Mathf.Euler(0f, yaw, 0f); // facing the camera, toward −z
        foreach (var u in go.GetComponentsInChildren<Unit>()) u._status = UNIT_STATUS.READY; // shown, not fighting
        return go;
    }

    private static void Machines()
    {
        for (int i = 0; i < FighterTemplates.Machines.Length; i++)
        {
            var (id, _) = FighterTemplates.Machines[i];
            var at = MachineAt(i);
            var m = Spawn(PreviewMachine.FIGHTER_PATH + id, at, 180f + (i % 2 == 0 ? 25f : -25f));
            // Turrets turned a little off the body so both read.
            m.GetComponent<Player>()!._roter!.Transform.Rotation = Mathf.Euler(0f, 150f + 20f * (i % 3), 0f);
        }
    }

    private static void Drones(Vector3 c)
    {
        var ds = DroneTemplates.Drones;
        for (int i = 0; i < ds.Length; i++)
        {
            var at = c + new Vector3(-7.5f + (i % 6) * 3f, 0.8f, 6f - (i / 6) * 2.2f);
            Spawn("Drone/" + ds[i].Id, at);
        }
        // A machine with a full ring, to compare sizes.
        var ring = c + new Vector3(0f, 0f, -4.5f);
        Spawn("Fighter/R_03", ring);
        for (int i = 0; i < 6; i++)
        {
            var off = Mathf.DirectionOfYaw(60f * i + 15f) * Player.RING_RADIUS;
            var d = Spawn("Drone/" + ds[i * 3].Id, ring + off + new Vector3(0f, Player.DRONE_HEIGHT, 0f));
            d.Transform.Rotation = Mathf.LookRotation(off);
        }
    }

    private static void Enemies()
    {
        var es = EnemyTemplates.Enemies;
        int n = 0;
        for (int i = 0; i < es.Length; i++)
        {
            if (es[i].Id.StartsWith("Boss", StringComparison.Ordinal)) continue;
            var at = EnemyAt(n);
            var e = Spawn(EnemyTemplates.FOLDER + es[i].Id, at, 200f);
            if (e.GetComponent<Enemy>()!._roter is { } r) r.Transform.Rotation = Mathf.Euler(0f, 215f, 0f);
            n++;
        }
        // One more of the first kind held in its hit flash, to check the flash reads.
        Spawn("Enemy/Enemy1", EnemyAt(17), 200f).AddComponent<GalleryFlash>();
    }

    private static void Bosses(Vector3 c)
    {
        Vector3[] at = [new(-7f, 0f, 3.5f), new(0f, 0f, 3.5f), new(7f, 0f, 3.5f), new(-3.5f, 0f, -3.5f), new(4.5f, 0f, -3.5f)];
        for (int i = 0; i < 5; i++)
        {
            var e = Spawn("Enemy/Boss" + (i + 1), c + at[i], 200f);
            e.AddComponent<GallerySpin>()._roter = e.GetComponent<Enemy>()!._roter;
        }
        // A machine beside them for scale.
        Spawn("Fighter/R_01", c + new Vector3(-8.5f, 0f, -4.5f), 150f);
    }

    private static void Hazards(Vector3 c)
    {
        // Walls held still: here they would slide off the station.
        Spawn(MapTemplates.SPIKE_WALL, c + new Vector3(-9f, 0f, 5f), 45f).GetComponent<SpikeWall>()!.Enabled = false;
        Spawn(MapTemplates.SPIKE_WALL, c + new Vector3(9f, 0f, 5f), 90f).GetComponent<SpikeWall>()!.Enabled = false;
        // Three floors held in their three phases: quiet, the warning glow, burning.
        float[] phase = [2f, 6.5f, 9.5f];
        for (int i = 0; i < 3; i++)
        {
            var f = Spawn(MapTemplates.FIRE_FLOOR, FireFloorAt(i));
            f.AddComponent<GalleryPin>()._floor = f.GetComponent<FireFloor>();
            f.GetComponent<GalleryPin>()!._time = phase[i];
        }
        Spawn("Fighter/R_01", c + new Vector3(-4f, 0f, 6f));
        var marker = Spawn(MapTemplates.ENEMY_GENERATOR, c + new Vector3(0f, 0f, 5f));
        marker.GetComponent<EnemyGenerator>()!.Initialize("Enemy1", 1f, false);
        var boss = Spawn(MapTemplates.ENEMY_GENERATOR, c + new Vector3(4.5f, 0f, 6f));
        boss.GetComponent<EnemyGenerator>()!.Initialize("Boss1", 2f, false);
    }

    private static void Meteors(Vector3 c)
    {
        // Three meteors restarted out of step, so that one warns, one falls and one blasts at the end of a hold.
        float[] age = [1.5f, 3.35f, 4.1f];
        for (int i = 0; i < 3; i++)
        {
            var m = Spawn(MapTemplates.METEOR, c + new Vector3(-12.5f + i * 12.5f, 0f, 0f));
            m.SetActive(false);
            var loop = new GameObject("MeteorLoop").AddComponent<GalleryMeteorLoop>();
            loop._meteor = m;
            loop._ageAtShot = age[i];
        }
        Spawn("Fighter/R_01", c + new Vector3(-9f, 0f, -2f));
    }

    // Two lanes that never cross: the player's side fires up the picture, the enemies' side down it.
    private static void Range(Vector3 c)
    {
        var machines = FighterTemplates.Machines;
        for (int i = 0; i < machines.Length; i++)
            Fire(Spawn(PreviewMachine.FIGHTER_PATH + machines[i].Id, c + new Vector3(-11.5f + i * 1.45f, 0f, -6f), 0f));
        string[] drones = ["D_01", "D_03", "D_04", "D_05", "D_06", "D_07", "D_10", "D_11"];
        for (int i = 0; i < drones.Length; i++)
            Fire(Spawn("Drone/" + drones[i], c + new Vector3(-11.5f + i * 1.45f, 0.8f, -3.5f), 0f));
        string[] enemies = ["Enemy3", "Enemy5", "Enemy7", "Enemy8", "Enemy10", "Enemy11", "Enemy12", "Enemy13", "Boss3", "Boss5"];
        for (int i = 0; i < enemies.Length; i++)
        {
            bool boss = enemies[i].StartsWith("Boss", StringComparison.Ordinal);
            var e = Spawn(EnemyTemplates.FOLDER + enemies[i], c + new Vector3(boss ? 4f + (i - 8) * 6f : 1.5f + i * 1.5f, 0f, boss ? 4f : 9f), 180f);
            if (e.GetComponent<Enemy>()!._roter is { } r && enemies[i] != "Boss5") r.Transform.Rotation = Mathf.Euler(0f, 180f, 0f);
            Fire(e);
        }
    }

    private static void Fire(GameObject go)
    {
        foreach (var u in go.GetComponentsInChildren<Unit>()) u._status = UNIT_STATUS.MOVE;
    }

    private static void PickupsAndShots(Vector3 c)
    {
        for (int i = 0; i < ItemTemplates.Items.Length; i++)
            Spawn(ItemTemplates.Items[i].Path, c + new Vector3(-8f + i * 4f, 0f, 4.5f));
        var packs = ProjectileTemplates.ShotPacks;
        for (int i = 0; i < packs.Length; i++)
        {
            bool enemy = packs[i].StartsWith("Enemy", StringComparison.Ordinal);
            int k = enemy ? i - 8 : i;
            var shot = Spawn(ProjectileTemplates.FOLDER + packs[i], c + new Vector3(-9f + k * 2.4f, 0.8f, enemy ? -2.5f : 0.5f), 90f);
            shot.Transform.LocalScale = new Vector3(packs[i].EndsWith("Cloud", StringComparison.Ordinal) ? 1.4f : 1.2f);
        }
        for (int i = 0; i < 2; i++)
        {
            var line = Spawn(ProjectileTemplates.FOLDER + ProjectileTemplates.BeamPacks[i], Vector3.Zero).GetComponent<LineRenderer>()!;
            float z = -5.5f - i * 1.5f;
            line.SetPosition(0, c + new Vector3(-9f, 0.8f, z));
            line.SetPosition(1, c + new Vector3(9f, 0.8f, z));
            line.Width = (i == 0 ? 1.6f : 2f) * 0.15f * 2f;
        }
    }
}

/// <summary>Moves the gallery camera from station to station.</summary>
public sealed class GalleryTour : Component
{
    private int _station = -1;
    private int _frames;

    public void Go(int station)
    {
        _station = station;
        var (position, target) = CombatGalleryScene.CameraAt(station);
        Transform.Position = position;
        Transform.LookAt(target);
    }

    protected override void Update()
    {
        if (++_frames < CombatGalleryScene.HoldFrames) return;
        _frames = 0;
        Go((_station + 1) % CombatGalleryScene.Stations.Length);
    }
}

/// <summary>Keeps a unit in its hit flash.</summary>
public sealed class GalleryFlash : Component
{
    protected override void Update() => GetComponent<MaterialChangeEffect>()?.Visible(1f);
}

/// <summary>Holds a fire floor at one moment of its cycle.</summary>
public sealed class GalleryPin : Component
{
    public FireFloor? _floor;
    public float _time;

    protected override void LateUpdate()
    {
        if (_floor != null) _floor._playTime = _time;
    }
}

/// <summary>Restarts a meteor every six seconds, timed so it is a given age at the end of each hold.</summary>
public sealed class GalleryMeteorLoop : Component
{
    public GameObject? _meteor;
    public float _ageAtShot;
    private float _time;
    private float _lastAge = float.MaxValue;

    protected override void Update()
    {
        if (_meteor == null) return;
        _time += Time.DeltaTime;
        // The meteors are the sixth station.
        float shot = (5 * CombatGalleryScene.HoldFrames + CombatGalleryScene.ShotFrame) / 60f;
        float age = ((_time - shot + _ageAtShot) % 6f + 6f) % 6f;
        if (age < _lastAge)
        {
            _meteor.SetActive(false);
            _meteor.SetActive(true);
        }
        _lastAge = age;
    }
}

/// <summary>Turns a boss's moving part in the gallery, where no fight drives it.</summary>
public sealed class GallerySpin : Component
{
    public GameObject? _roter;

    protected override void Update()
    {
        if (_roter == null) return;
        _roter.Transform.Rotation = _roter.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * Mathf.Deg2Rad * Time.DeltaTime);
    }
}
