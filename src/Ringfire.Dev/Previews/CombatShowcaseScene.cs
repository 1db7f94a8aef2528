using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Game;
using Ringfire.Game.Content.Combat;

namespace Ringfire.Dev.Previews;

/// <summary>
/// One fight in the arena under the play camera's view, for a showcase picture: a machine with six drones on its
/// ring, wave enemies of several kinds and a boss that move and shoot, a sliding spike wall, a burning fire
/// floor and a meteor warning. The machine and the enemies are topped up every frame so the picture stays full.
/// </summary>
public static class CombatShowcaseScene
{
    public const string Name = "CombatShowcaseScene";
    public const string MachineId = "R_03";

    /// <summary>The frame the window test and the showcase picture look at (with --fixed-dt).</summary>
    public const int ShotFrame = 90;

    public static readonly string[] DroneIds = ["D_03", "D_01", "D_04", "D_06", "D_10", "D_05"];

    public static readonly Vector3 MachineAt = Vector3.Zero;
    public static readonly Vector3 FireFloorAt = new(-8.5f, 0f, 6.5f);
    public static readonly Vector3 SpikeWallAt = new(5f, 0f, 9.5f);
    public static readonly Vector3 MeteorAt = new(10.5f, 0f, -4.5f);
    public const string BossId = "Boss2";
    public static readonly Vector3 BossAt = new(0.5f, 0f, 8f);

    /// <summary>Wave enemies of several movement kinds: turrets, walkers that shoot, chasers, aimers and dashers.</summary>
    public static readonly (string Id, Vector3 At)[] Enemies =
    [
        ("Enemy3", new(-10f, 0f, 0.5f)), // turret
        ("Enemy8", new(10.5f, 0f, 3.5f)), // turret
        ("Enemy5", new(-5.5f, 0f, -3.5f)), // walks and shoots
        ("Enemy7", new(3f, 0f, -6.5f)), // walks and aims
        ("Enemy10", new(-7f, 0f, -6f)), // walks and shoots
        ("Enemy11", new(-4f, 0f, 10f)), // walks and aims
        ("Enemy2", new(-5f, 0f, 3f)), // chases
        ("Enemy6", new(9f, 0f, 9f)), // chases fast
        ("Enemy12", new(3.5f, 0f, 4.5f)), // dashes about
    ];

    // The same view as the game's play camera: high behind the machine, looking down at about 60 degrees.
    public static readonly Vector3 CameraOffset = new(0f, 19f, -11f);
    public const float CameraFieldOfView = 50f;

    public static (Vector3 Position, Vector3 Target) Camera => (MachineAt + CameraOffset, MachineAt);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build()
    {
        // The managers as the start scene brings them up, and a fresh profile.
        DataManager.QuitAction = () => { };
        ResourceManager.Initialize();
        DataManager.Initialize();
        SoundManager.Initialize();
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager.AddUpgrade(UPGRADE_TYPE.HP, 300);
        for (int i = 0; i < DroneIds.Length; i++) UserManager.SetDroneSlot(i, UserManager.AddNewDroneInventory(DroneIds[i]));

        var cam = PreviewStage.LightAndCamera();
        var (position, target) = Camera;
        cam.Transform.Position = position;
        cam.Transform.LookAt(target);
        cam.FieldOfView = CameraFieldOfView;

        ResourceManager.Load(CombatTemplates.ARENA);
        var sceneGo = new GameObject("PlayScene");
        sceneGo.SetActive(false); // only the state the fight reads; no stage flow around it
        var scene = sceneGo.AddComponent<PlayScene>();
        PlayScene._instance = scene;
        PlayScene._min = GameObject.Find("SensorMin")!.Transform.Position;
        PlayScene._max = GameObject.Find("SensorMax")!.Transform.Position;
        scene._playing = true;
        scene._stageEnemyList = DataManager.GetEnemyList(1);

        var machine = ResourceManager.Load(PreviewMachine.FIGHTER_PATH + MachineId, null, MachineAt)!.GetComponent<Player>()!;
        machine.Initialize(MachineId);
        machine.SetStatus(UNIT_STATUS.MOVE);
        machine.SetDroneStatus(UNIT_STATUS.MOVE);
        machine.SetItemTime(ITEM_TYPE.SHIELD, 1e6f); // hits glance off, so the hull shows its own colour
        scene._player = machine;

        foreach (var (id, at) in Enemies) PlayScene.CreateEnemy(id, at, false);
        PlayScene.CreateEnemy(BossId, BossAt, false);

        var wall = ResourceManager.Load(MapTemplates.SPIKE_WALL, null, SpikeWallAt)!;
        wall.GetComponent<SpikeWall>()!._speed = 1.2f; // slower than in play, so it stays in the picture
        var floor = ResourceManager.Load(MapTemplates.FIRE_FLOOR, null, FireFloorAt)!.GetComponent<FireFloor>()!;
        var meteor = ResourceManager.Load(MapTemplates.METEOR, null, MeteorAt)!;

        var director = new GameObject("Showcase").AddComponent<ShowcaseDirector>();
        director._machine = machine;
        director._floor = floor;
        director._meteor = meteor;
    }
}

/// <summary>
/// Keeps the showcase fight in its best state: the machine aims at the nearest enemy, no one runs out of hit
/// points, the fire floor keeps burning and the meteor keeps warning.
/// </summary>
public sealed class ShowcaseDirector : Component
{
    public const float BURNING = 9f;
    public const float METEOR_RESTART = 2.5f;

    public Player? _machine;
    public FireFloor? _floor;
    public GameObject? _meteor;
    private float _meteorTime;
    private bool _fury;

    protected override void Update()
    {
        // Once its weapons are awake (they reset their rate as they wake): quicker fire, more shots in the air.
        if (!_fury && _machine != null)
        {
            _fury = true;
            _machine.SetItemTime(ITEM_TYPE.FURY, 1e6f);
        }
        if (_machine != null && GameObject.IsAlive(_machine.GameObject))
        {
            var from = _machine.Transform.Position;
            var target = Enemy.FindNearArcCollision(from, Vector3.UnitZ, 360f, 0f);
            if (target != null)
            {
                var to = Mathf.Flat(target.Transform.Position - from);
                if (to.LengthSquared() > 1e-4f) _machine._shotVector = Vector3.Normalize(to);
            }
        }
        _meteorTime += Time.DeltaTime;
        if (_meteor != null && _meteorTime >= METEOR_RESTART)
        {
            // Restarted before it falls, so the warning ring stays up.
            _meteorTime = 0f;
            _meteor.SetActive(false);
            _meteor.SetActive(true);
        }
    }

    protected override void LateUpdate()
    {
        if (_machine != null) _machine.SetHP(_machine._maxHP);
        foreach (var e in Enemy._list) e.SetHP(e._maxHP);
        if (_floor != null) _floor._playTime = BURNING;
    }
}
