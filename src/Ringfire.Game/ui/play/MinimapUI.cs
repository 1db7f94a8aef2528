using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Play;

/// <summary>The arena in miniature: one icon for the machine and each enemy, the boss's bigger.</summary>
public sealed class MinimapUI : Component
{
    public const string PLAYER_CELL = "UI/MinimapPlayerCell";
    public const string ENEMY_CELL = "UI/MinimapEnemyCell";
    public const string BOSS_CELL = "UI/MinimapBossCell";
    public const float REFRESH_SECONDS = 0.5f;

    /// <summary>Share of the panel the arena fills; the rest is a margin so icons at the walls stay inside.</summary>
    public const float VIEW_SHARE = 0.7f;

    public GameObject?[] _sensor = new GameObject?[2];
    public Image? _map;
    public float _refreshTime = 999f;
    public Vector3 _center;
    public Vector3 _size;
    public Vector3 _halfSize;
    // Room for a crowd from the start: the map meets a new unit at its next refresh, mid-fight, and growing
    // the table then would make garbage in play.
    public readonly Dictionary<Unit, MinimapCell> _cellList = new(512);

    private PlayUI? _owner;

    protected override void Start() => MeasureArena();

    /// <summary>Takes the arena from the corner markers: the scene's own when none are set here.</summary>
    public void MeasureArena()
    {
        Vector3 min, max;
        var sensor = _sensor.Length > 1 && _sensor[0] != null && _sensor[1] != null ? _sensor : PlayScene._instance?._sensor;
        if (sensor != null && sensor.Length > 1 && sensor[0] != null && sensor[1] != null)
        {
            min = sensor[0]!.Transform.Position;
            max = sensor[1]!.Transform.Position;
        }
        else
        {
            min = PlayScene._min;
            max = PlayScene._max;
        }
        _center = (min + max) * 0.5f;
        _size = new Vector3(MathF.Abs(max.X - min.X), 0f, MathF.Abs(max.Z - min.Z));
        _halfSize = _size * 0.5f;
    }

    protected override void Update()
    {
        _refreshTime += Time.DeltaTime;
        if (_refreshTime < REFRESH_SECONDS) return;
        _refreshTime = 0f;
        var player = PlayScene.GetPlayer() ?? (_owner ??= GetComponentInParent<PlayUI>())?._player;
        if (player == null || !GameObject.IsAlive(player.GameObject) || !player.IsLive()) return;
        CreateIcon(player);
        var list = Enemy._list;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != null && GameObject.IsAlive(e.GameObject) && e.IsLive()) CreateIcon(e);
        }
        // The machine's icon stays on top of the crowd.
        if (_cellList.TryGetValue(player, out var own) && own != null && own._target == player) own.Transform.SetAsLastSibling();
    }

    /// <summary>Gives the unit an icon unless it has one showing.</summary>
    public void CreateIcon(Unit u)
    {
        // Icons and units are both pooled: an icon handed on to another unit no longer counts for this one.
        if (_cellList.TryGetValue(u, out var cell) && cell != null && GameObject.IsAlive(cell.GameObject)
            && cell.GameObject.ActiveSelf && cell._target == u) return;
        if (_map == null) return;
        var go = ResourceManager.Load(CellPath(u), _map.Transform, Vector3.Zero);
        cell = go?.GetComponent<MinimapCell>();
        if (cell == null)
        {
            ResourceManager.Release(go);
            return;
        }
        _cellList[u] = cell;
        cell.Initialize(u, _center, _halfSize, ViewHalfSize(_map.Rect.Size));
        cell.Place();
    }

    /// <summary>Half of the drawable area of a panel of the given size.</summary>
    public static Vector2 ViewHalfSize(Vector2 panelSize) => panelSize * VIEW_SHARE / 2f;

    public static string CellPath(Unit u) => u._isPlayer ? PLAYER_CELL : u.IsBoss() ? BOSS_CELL : ENEMY_CELL;
}
