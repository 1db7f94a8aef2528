using System.Numerics;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Scenes;

/// <summary>Marks a stand-in template's instances so a test can count the live ones by path.</summary>
internal sealed class Stand : Component
{
    public static readonly List<Stand> Live = new();
    public string Path = "";

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);

    public static int Count(string path)
    {
        int n = 0;
        foreach (var s in Live)
            if (s.Path == path) n++;
        return n;
    }
}

/// <summary>
/// The play scene over the shipped tables, with plain stand-ins for the machine, enemies, markers and hazards:
/// enemies have no mover, so they stand where they arrive and the stage runs the same on every run.
/// </summary>
public abstract class PlayTestBase : GameTestBase
{
    protected const string Machine = "R_01";

    protected PlayTestBase()
    {
        Stand.Live.Clear();
        Host.World.Platform.Language = SystemLanguage.English;
        Host.Boot(world =>
        {
            // A boot that stays put takes scene 0, where the play scene sends a player who skipped the boot.
            world.Scenes.Register("Boot", () => { });
            GameEntry.Register(world);
        }, "Boot");
        ProjectGlobal.Initialize();
        SoundManager.Initialize();
        UserManager.SetDefaultData();
        RegisterStandIns(Host.World.Catalog);
    }

    protected static PlayScene Scene => PlayScene._instance!;

    protected static Player? Machine_ => PlayScene.GetPlayer();

    /// <summary>Opens the play scene on the given stage and steps its first frame.</summary>
    protected void GivenStage(int stage)
    {
        UserManager._stage = stage;
        Host.World.Scenes.LoadNow(Host.World.Scenes.IndexOf(PlayScene.SCENE_NAME));
        Host.Step();
    }

    /// <summary>Steps until the stage is running (the ready card has closed).</summary>
    protected void UntilRunning() =>
        Assert.True(Host.StepUntil(() => PlayScene._instance is { _playing: true }, 600), "the stage never started");

    protected static int Markers => EnemyGenerator._list.Count;

    protected static int BossMarkers()
    {
        int n = 0;
        foreach (var g in EnemyGenerator._list)
            if (g._id.StartsWith("Boss", StringComparison.Ordinal)) n++;
        return n;
    }

    protected static Enemy? Boss()
    {
        foreach (var e in Enemy._list)
            if (e.IsBoss()) return e;
        return null;
    }

    protected static void KillMachine()
    {
        var p = PlayScene.GetPlayer()!;
        p.SetItemTime(ITEM_TYPE.SHIELD, 0f);
        p.Damage(p.GetHP() + 1f);
    }

    /// <summary>Every pooled object that is still live and shown.</summary>
    protected static List<GameObject> ShownPooledObjects()
    {
        var shown = new List<GameObject>();
        foreach (var pool in ResourceManager._resourceCache._instanceCache.Values)
            foreach (var go in pool._objList)
                if (GameObject.IsAlive(go) && go.ActiveSelf) shown.Add(go);
        return shown;
    }

    private static void RegisterStandIns(Catalog catalog)
    {
        catalog.ReplaceTemplate("Fighter/" + Machine, () =>
        {
            var go = Tagged("Fighter/" + Machine);
            go.AddComponent<CharacterController>();
            var turret = new GameObject("Roter");
            turret.Transform.SetParent(go.Transform, false);
            go.AddComponent<Player>()._roter = turret;
            return go;
        });
        foreach (var drone in DataManager.GetDroneList())
        {
            string path = "Drone/" + drone._id;
            catalog.ReplaceTemplate(path, () =>
            {
                var go = Tagged(path);
                go.AddComponent<Drone>();
                return go;
            });
        }
        var enemies = new List<string> { PlayScene.MINION_ID, "Boss1", "Boss2", "Boss3", "Boss4", "Boss5" };
        foreach (var e in DataManager.GetEnemyList(999))
            if (!enemies.Contains(e._id)) enemies.Add(e._id);
        foreach (var id in enemies)
        {
            string path = "Enemy/" + id;
            catalog.ReplaceTemplate(path, () =>
            {
                var go = Tagged(path);
                go.AddComponent<Enemy>();
                return go;
            });
        }
        catalog.ReplaceTemplate("EnemyGenerator", () =>
        {
            var go = Tagged("EnemyGenerator");
            go.AddComponent<EnemyGenerator>();
            return go;
        });
        foreach (var path in new[] { "MapObject/SpikeWall", "MapObject/FireFloor", "MapObject/Meteor", "FX/FX_Revive" })
            catalog.ReplaceTemplate(path, () => Tagged(path));
    }

    private static GameObject Tagged(string path)
    {
        var go = new GameObject(path);
        go.AddComponent<Stand>().Path = path;
        return go;
    }
}
