/*
 * Both scenes go through Build, which sets up the game's state by hand instead of playing a stage:
 * the buff on UserManager, a Player and several Enemy components on plain shapes, then the HUD
 * loaded and initialised over them. The units get their values before the HUD is initialised with
 * the player. After that two small components keep the scene alive: BackKey passes the back key on
 * to the popups or the HUD, and DamageSpawner goes round the units popping numbers. The boss
 * variant adds one more unit, the boss view and the warning.
 */
using System.Numerics;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Rendering;
using Ringfire.Game;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The play HUD with sample values over a dark arena floor, for looking at it in the real window: a machine
/// at 137.5 of 150 hit points with three pick-ups running, the gem buff, stage 7 at 62 %, a few enemies on the
/// minimap and damage numbers popping over them. "HudTestSceneBoss" shows the boss view with its warning.
/// </summary>
public static class HudTestScene
{
    public const string Name = "HudTestScene";
    public const string BossName = "HudTestSceneBoss";

    public static void Register(World world)
    {
        world.Scenes.Register(Name, () => Build(boss: false));
        world.Scenes.Register(BossName, () => Build(boss: true));
    }

    /// <summary>
    /// Floor positions, all within the ±22 square of the two sensor corners. Build raises each by
    /// 0.7, half the sphere's 1.4 size, so the balls rest on the floor.
    /// </summary>
    private static readonly Vector3[] EnemyAt =
    {
        new(-6f, 0f, 7f), new(5f, 0f, 4f), new(9f, 0f, -6f), new(-14f, 0f, -10f), new(18f, 0f, 15f), new(-21f, 0f, 21f),
    };

    private static void Build(bool boss)
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        UserManager._buffNow = true;
        UserManager._buffType = BUFF_TYPE.GEM;

        PreviewStage.LightAndCamera(new Vector3(0f, 19f, -11f), Vector3.Zero, 50f, new Color(0.02f, 0.025f, 0.04f));

        Shape("Floor", Mesh.Plane, new Material(new Color(0.11f, 0.13f, 0.17f), "Floor") { Texture = Texture2D.GridCell("HudTestGrid", new Color(0.45f, 0.7f, 0.82f), new Color(0.72f, 0.74f, 0.8f)), TextureScale = new Vector2(22f, 22f) },
            Vector3.Zero, new Vector3(46f, 1f, 46f));

        // The two empty objects mark opposite corners of a 44 by 44 area; the minimap gets them
        // further down as its sensor pair, minimum first.
        var min = new GameObject("SensorMin");
        min.Transform.Position = new Vector3(-22f, 0f, -22f);
        var max = new GameObject("SensorMax");
        max.Transform.Position = new Vector3(22f, 0f, 22f);

        var machineGo = Shape("Machine", Mesh.Box, new Material(new Color(0.1f, 0.85f, 0.95f), "Machine") { EmissionColor = new Color(0.05f, 0.3f, 0.35f) },
            Vector3.Zero + new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.4f));
        var player = machineGo.AddComponent<Player>();
        player._status = UNIT_STATUS.READY;
        player.SetItemTime(ITEM_TYPE.POWER, 7.26f);
        player.SetItemTime(ITEM_TYPE.SHIELD, 2.4f);
        player.SetItemTime(ITEM_TYPE.SPEED, 5f);
        player._maxHP = 150; // after the pick-ups: they recompute the stats from the profile
        // With the maximum of 150 the boss scene shows the machine at about a fifth of its hit
        // points.
        player.SetHP(boss ? 31f : 137.5f);

        var enemyMat = new Material(new Color(0.95f, 0.25f, 0.15f), "Enemy") { EmissionColor = new Color(0.3f, 0.05f, 0.02f) };
        var enemies = new List<Enemy>();
        foreach (var at in EnemyAt) enemies.Add(MakeEnemy(Shape("Enemy", Mesh.Sphere, enemyMat, at + new Vector3(0f, 0.7f, 0f), new Vector3(1.4f)), 120, null));
        Enemy? bossUnit = null;
        if (boss)
        {
            var bossMat = new Material(new Color(0.9f, 0.15f, 0.7f), "Boss") { EmissionColor = new Color(0.3f, 0.02f, 0.2f) };
            bossUnit = MakeEnemy(Shape("Boss", Mesh.Box, bossMat, new Vector3(3f, 1.5f, 10f), new Vector3(3.5f, 3f, 3.5f)), 5000,
                new EnemyData { _id = "Boss1", _type = ENEMY_TYPE.BOSS });
            // MakeEnemy filled the boss to 5000, so this leaves its bar at 65.5 %.
            bossUnit.SetHP(3275f);
        }

        var hudGo = ResourceManager.Load(PlayUI.PATH)!;
        var hud = hudGo.GetComponent<PlayUI>()!;
        // A fixed function stands in for the stage's progress, so the rate stays at 62 %.
        hud._stageRate = () => 0.62f;
        hud._minimap!._sensor = new GameObject?[] { min, max };
        hud.Initialize(7, player);
        if (bossUnit != null)
        {
            hud.BossVisible(bossUnit);
            ResourceManager.Load(BossAlertUI.PATH);
        }

        new GameObject("BackKey").AddComponent<BackKey>()._hud = hud;
        // The player must stay last in the array: DamageSpawner takes the last target for the
        // player when it picks the colour.
        new GameObject("DamageSpawner").AddComponent<DamageSpawner>()._targets = enemies.Concat(bossUnit != null ? new Unit[] { bossUnit } : Array.Empty<Unit>()).Append(player).ToArray();
    }

    /// <summary>
    /// Sets the maximum before the current hit points, so the unit starts full, and enters it in
    /// the static Enemy._list by hand. Plain enemies pass null data; only the boss carries a type.
    /// </summary>
    private static Enemy MakeEnemy(GameObject go, int hp, EnemyData? data)
    {
        var e = go.AddComponent<Enemy>();
        e._enemyData = data;
        e._maxHP = hp;
        e.SetHP(hp);
        e._status = UNIT_STATUS.READY;
        Enemy._list.Add(e);
        return e;
    }

    private static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale) =>
        MeshRenderer.NewShape(name, mesh, material, position, scale);

    /// <summary>The back key as the play scene takes it: the popups first, otherwise the pause.</summary>
    private sealed class BackKey : Component
    {
        public PlayUI? _hud;

        protected override void Update()
        {
            // PopupManager.Back() acts as well as answers, so it must stay behind the key check;
            // Exit runs only when it returns false.
            if (Engine.Input.Input.BackPressed && !PopupManager.Back()) _hud?.Exit();
        }
    }

    /// <summary>Pops a damage number over one of the units every few frames, as hits would.</summary>
    private sealed class DamageSpawner : Component
    {
        public Unit[] _targets = Array.Empty<Unit>();
        private float _wait;
        private int _next;

        protected override void Update()
        {
            _wait -= Time.DeltaTime;
            // The wait starts at zero, so the first update already pops a number. The empty check
            // also keeps the modulo below from dividing by zero.
            if (_wait > 0f || _targets.Length == 0) return;
            // Set afresh rather than added to, so a long frame is not made up for with extra
            // numbers. At 60 frames a second this gives one number every eight frames.
            _wait = 0.12f;
            var u = _targets[_next++ % _targets.Length];
            var go = ResourceManager.Load(DamageUI.PATH, null, u.Transform.Position + new Vector3(0f, Unit.DAMAGE_UI_HEIGHT, 0f));
            var color = u == _targets[^1] ? new Color(0f, 1f, 1f) : new Color(1f, 0.2f, 0f);
            // _next has already moved on, so the first number is 20 + 37 = 57 and the fifth 20 +
            // 185 % 180 = 25. The values look random but repeat the same way each time, from 20 to
            // 199.
            go?.GetComponent<DamageUI>()?.Initialize(20 + _next * 37 % 180, color);
        }
    }
}
