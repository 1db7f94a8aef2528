using System.Numerics;
using Ringfire.Engine.Physics;
using Ringfire.Game.Content.Combat;

namespace Ringfire.Game.Scenes;

/// <summary>The play scene's spawning: where enemies are placed, how a wave is made up and which boss comes.</summary>
public sealed partial class PlayScene : Component
{
    public const string MINION_ID = "Minion2";
    public const int SPAWN_TRIES = 11;

    public static PlayScene? _instance;
    public static Vector3 _min = new(-22f, 0f, -22f);
    public static Vector3 _max = new(22f, 0f, 22f);

    public GameObject?[] _sensor = new GameObject?[2];
    public bool _playing;
    public int _maxEnemy;
    public int _stageStep;
    public int _maxStageStep;
    public int _miniEnemyCount;
    public Player? _player;
    public List<EnemyData> _stageEnemyList = new();

    private static readonly Collider[] RoomFound = new Collider[32];

    internal static void ResetSpawnStatics()
    {
        _instance = null;
        _min = new Vector3(-22f, 0f, -22f);
        _max = new Vector3(22f, 0f, 22f);
    }

    /// <summary>The current machine; none without a scene or once it is gone.</summary>
    public static Player? GetPlayer()
    {
        var p = _instance?._player;
        return p != null && GameObject.IsAlive(p.GameObject) ? p : null;
    }

    /// <summary>True when there is no scene or the stage is not running.</summary>
    public static bool IsFinish() => _instance == null || !_instance._playing;

    /// <summary>Creates one enemy at once, pulled inside the arena first.</summary>
    public static Enemy? CreateEnemy(string id, Vector3 position, bool item)
    {
        position.X = Math.Clamp(position.X, _min.X, _max.X);
        position.Z = Math.Clamp(position.Z, _min.Z, _max.Z);
        var flash = ResourceManager.Load(Ringfire.Game.Content.Fx.FxTemplates.ENEMY_GEN, null, position);
        if (flash != null) ResourceManager.ReleaseAtTime(flash, 2f);
        var go = ResourceManager.Load(EnemyPath(id), null, position);
        var enemy = go?.GetComponent<Enemy>();
        if (enemy == null)
        {
            ResourceManager.Release(go);
            return null;
        }
        enemy.Initialize(id, UserManager.GetEnemyLevel(), item);
        enemy.SetStatus(UNIT_STATUS.MOVE);
        if (enemy.IsBoss()) _instance?._playUI?.BossVisible(enemy); // the scene's HUD shows its bar
        return enemy;
    }

    /// <summary>Sets one wave marker for the r-th enemy of the stage list; −1 draws the entry.</summary>
    public static EnemyGenerator? CreateRandomEnemyGenerator(int r, bool hasItem)
    {
        var scene = _instance;
        if (scene == null || scene._stageEnemyList.Count == 0) return null;
        var list = scene._stageEnemyList;
        if (r == -1) r = scene.GameObject.World.Random.Range(0, list.Count);
        if (r < 0 || r >= list.Count) return null;
        return SetMarker(list[r]._id, GetRandomEnemyPos(2f), 1f, hasItem);
    }

    /// <summary>Sets the stage's minion markers at random whole-number points.</summary>
    public static void CreateRandomMiniEnemy()
    {
        var scene = _instance;
        if (scene == null) return;
        var random = scene.GameObject.World.Random;
        for (int i = 0; i < scene._miniEnemyCount; i++)
            SetMarker(MINION_ID, new Vector3(random.Range(-20, 20), 0f, random.Range(-20, 20)), 0.5f, false);
    }

    /// <summary>A random point of the arena away from the start point, with free room of the radius where it can.</summary>
    public static Vector3 GetRandomEnemyPos(float radius)
    {
        var random = World.Current.Random;
        Vector3 candidate = Vector3.Zero;
        for (int tries = 0; tries < SPAWN_TRIES; tries++)
        {
            do
            {
                candidate = new Vector3(random.Range(_min.X, _max.X), 0f, random.Range(_min.Z, _max.Z));
            } while (candidate.Length() < radius + 2f);
            if (radius <= 0f || HasRoom(candidate, radius)) return candidate;
        }
        return candidate;
    }

    /// <summary>True when no unit or field object meets a sphere of the radius at the point, swept straight up.</summary>
    public static bool HasRoom(Vector3 point, float radius)
    {
        int n = Physics.OverlapVerticalSweep(point, radius, float.PositiveInfinity, RoomFound, Physics.AllLayers, QueryTriggerInteraction.Collide);
        bool free = true;
        for (int i = 0; i < n; i++)
        {
            var c = RoomFound[i];
            RoomFound[i] = null!;
            if (c.GetComponentInParent<Unit>() != null || c.GetComponentInParent<FieldObject>() != null) free = false;
        }
        return free;
    }

    /// <summary>Boss number of a stage: 1, 4, 3, 2, 5 over the first ten stages, then cycling.</summary>
    public static int GetBossNumber(int stage) => stage switch
    {
        <= 2 => 1,
        <= 4 => 4,
        <= 6 => 3,
        <= 8 => 2,
        <= 10 => 5,
        _ => (stage - 1) % 5 + 1,
    };

    /// <summary>Composes one wave: the boss in the last step, item carriers, and one of three patterns.</summary>
    public void CreateEnemy()
    {
        var random = GameObject.World.Random;
        if (_stageStep >= _maxStageStep)
        {
            ResourceManager.Load(BossAlertUI.PATH);
            int boss = GetBossNumber(GetStage());
            SetMarker(BossId(boss), new Vector3(random.Range(-20, 20), 0f, random.Range(-20, 20)), 2f, false);
        }
        int carriers = random.Range(0, 100) <= 90 ? 1 : 2;
        int pattern = random.Range(0, 3);
        int m = _maxEnemy;
        var list = _stageEnemyList;
        if (list.Count == 0) return;
        int a = random.Range(0, list.Count);
        int b = a;
        for (int i = 0; i < m; i++)
        {
            int r;
            if (pattern == 0) r = random.Range(0, list.Count);
            else if (pattern == 1) r = a;
            else
            {
                if (i == m / 2) b = random.Range(0, list.Count);
                r = i < m / 2 ? a : b;
            }
            CreateRandomEnemyGenerator(r, i < carriers);
        }
    }

    private static EnemyGenerator? SetMarker(string id, Vector3 position, float size, bool item)
    {
        var go = ResourceManager.Load(MapTemplates.ENEMY_GENERATOR, null, position);
        var marker = go?.GetComponent<EnemyGenerator>();
        if (marker == null)
        {
            ResourceManager.Release(go);
            return null;
        }
        marker.Initialize(id, size, item);
        return marker;
    }

    [WorldFreeCache]
    private static readonly Dictionary<string, string> EnemyPaths = new(StringComparer.Ordinal);
    private static string BossId(int number) => EnemyTemplates.Bosses[Math.Clamp(number, 1, EnemyTemplates.Bosses.Length) - 1];

    private static string EnemyPath(string id)
    {
        if (!EnemyPaths.TryGetValue(id, out var path))
        {
            path = EnemyTemplates.FOLDER + id;
            EnemyPaths[id] = path;
        }
        return path;
    }
}

public sealed partial class PlayScene
{
    /// <summary>Drops one of the five pick-ups, each as likely, at the point.</summary>
    public static GameObject? CreateRandomItem(Vector3 position)
    {
        var items = ItemTemplates.Items;
        int kind = World.Current.Random.Range(0, items.Length);
        return ResourceManager.Load(items[kind].Path, null, position);
    }
}
