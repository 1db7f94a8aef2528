using System.Numerics;
using Ringfire.Engine.Input;

namespace Ringfire.Game.Tests.Combat;

/// <summary>Marks a pooled instance and counts how often it was taken out of its pool.</summary>
public sealed class PoolProbe : Component
{
    public int Takes;
    protected override void OnEnable() => Takes++;
}

/// <summary>The shipped machine, drones, enemies and weapons fighting it out in the real templates.</summary>
public class FightSceneTests : GameTestBase
{
    private readonly PlayScene _scene;

    public FightSceneTests()
    {
        Host.FrameSeconds = 1f / 64f;
        // An empty scene of our own, so that none of the game's scenes starts its own flow around the fight.
        Host.Boot(w =>
        {
            GameEntry.Register(w);
            w.Scenes.Register("FightTest", () => { });
        }, "FightTest");
        ResourceManager.Initialize();
        Assert.True(DataManager.Initialize());
        UserManager.Initialize();
        UserManager.SetDefaultData();

        ResourceManager.Load(CombatTemplates.ARENA);
        var go = new GameObject("PlayScene");
        go.SetActive(false); // the stage loop is not under test; only the state the spawns read
        _scene = go.AddComponent<PlayScene>();
        PlayScene._instance = _scene;
        PlayScene._min = GameObject.Find("SensorMin")!.Transform.Position;
        PlayScene._max = GameObject.Find("SensorMax")!.Transform.Position;
        _scene._playing = true;
        _scene._miniEnemyCount = 3;
        _scene._stageEnemyList = DataManager.GetEnemyList(1000);
    }

    [Fact]
    public void StartingMachineWithTwoDronesFightsEveryEnemyKindForAMinute()
    {
        UserManager.SetDroneSlot(0, UserManager.AddNewDroneInventory("D_01"));
        UserManager.SetDroneSlot(1, UserManager.AddNewDroneInventory("D_03"));
        UserManager.AddUpgrade(UPGRADE_TYPE.HP, 300); // it must outlast the whole field to keep everyone fighting
        var machine = ResourceManager.Load("Fighter/R_01", null, Vector3.Zero)!.GetComponent<Player>()!;
        machine.Initialize("R_01");
        machine.SetItemTime(ITEM_TYPE.SHIELD, 3f);
        float full = machine.GetHP();
        machine.SetStatus(UNIT_STATUS.MOVE);
        machine.SetDroneStatus(UNIT_STATUS.MOVE);
        _scene._player = machine;
        Assert.Equal(2, machine._drone.Count);

        var kinds = _scene._stageEnemyList;
        Assert.True(kinds.Count >= 10);
        for (int r = 0; r < kinds.Count; r++) PlayScene.CreateRandomEnemyGenerator(r, r < 3);
        PlayScene.CreateRandomMiniEnemy();
        var bosses = new Queue<(float At, string Id)>(new[] { (6f, "Boss4"), (18f, "Boss3"), (30f, "Boss2"), (42f, "Boss5"), (52f, "Boss1") });

        var seen = new HashSet<string>();
        var pools = new PoolWatch();
        int hitsTaken = 0;
        float lowest = full;
        const int Frames = 64 * 60;
        for (int frame = 0; frame < Frames; frame++)
        {
            float t = frame / 64f;
            if (bosses.Count > 0 && t >= bosses.Peek().At) PlayScene.CreateEnemy(bosses.Dequeue().Id, new Vector3(12f, 0f, 12f), false);
            Steer(machine, t);
            float before = machine.GetHP();
            Host.Step();
            if (machine.GetHP() < before) hitsTaken++;
            lowest = MathF.Min(lowest, machine.GetHP());
            foreach (var e in Enemy._list) seen.Add(e._enemyData!._id);
            pools.Check();
        }

        // Nothing tops the machine up: it has to come through the whole minute on its own hit points.
        Assert.True(machine.IsLive(), $"status {machine._status} hp {machine.GetHP()}");
        Assert.True(lowest < full, "the machine was never hurt");
        Assert.All(kinds, k => Assert.Contains(k._id, seen));
        Assert.Contains("Minion2", seen);
        Assert.Contains("Minion1", seen); // from Boss4's bays
        Assert.True(UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current >= 10,
            "kills: " + UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current);
        Assert.True(hitsTaken > 10, "hits taken: " + hitsTaken);
        Assert.True(pools.Reuses > 200, "reuses: " + pools.Reuses);
        Assert.Empty(pools.Faults);
    }

    // Circles the arena's middle and aims at the nearest enemy, as a player with the sticks would.
    private void Steer(Player machine, float t)
    {
        var input = Host.Input;
        input.SetAxis(InputSystem.Horizontal, MathF.Cos(t * 0.7f));
        input.SetAxis(InputSystem.Vertical, MathF.Sin(t * 0.7f));
        var target = Enemy.FindNearArcCollision(machine.Transform.Position, Vector3.UnitZ, 360f, 0f);
        if (target == null) return;
        var to = Mathf.Flat(target.Transform.Position - machine.Transform.Position);
        if (to.LengthSquared() < 1e-4f) return;
        to = Vector3.Normalize(to);
        input.SetAxis(InputSystem.RotH, to.X);
        input.SetAxis(InputSystem.RotV, to.Z);
    }

    /// <summary>
    /// Watches every pool each frame: an instance is either out or waiting once in the queue, and a pool that
    /// grew in a frame must have taken out every instance that waited at the start of that frame first.
    /// </summary>
    private sealed class PoolWatch
    {
        private readonly Dictionary<InstanceCache, (int Count, List<(GameObject Obj, int Takes)> Waiting)> _last = new();
        public readonly List<string> Faults = new();
        public int Reuses;

        public void Check()
        {
            foreach (var pool in ResourceManager._resourceCache._instanceCache.Values)
            {
                var waiting = new List<(GameObject, int)>();
                foreach (var obj in pool._objList)
                {
                    if (!GameObject.IsAlive(obj)) continue;
                    var probe = obj.GetComponent<PoolProbe>() ?? obj.AddComponent<PoolProbe>();
                    bool queued = pool.IsQueued(obj);
                    if (queued == obj.ActiveSelf)
                        Faults.Add($"{pool._targetObj}: {obj.Name} is {(queued ? "queued while out" : "neither out nor queued")}");
                    if (queued) waiting.Add((obj, probe.Takes));
                }
                if (_last.TryGetValue(pool, out var last))
                {
                    if (pool._objList.Count > last.Count)
                        foreach (var (obj, takes) in last.Waiting)
                            if (obj.GetComponent<PoolProbe>()!.Takes == takes)
                                Faults.Add($"{pool._targetObj}: a new instance was made while {obj.Name} waited");
                    foreach (var (obj, takes) in last.Waiting) Reuses += obj.GetComponent<PoolProbe>()!.Takes - takes;
                }
                _last[pool] = (pool._objList.Count, waiting);
            }
        }
    }
}
