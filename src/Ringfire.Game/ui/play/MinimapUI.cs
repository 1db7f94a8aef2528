using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.UI;

namespace Ringfire.Game;

/// <summary>The arena in miniature: one icon for the machine and each enemy, the boss's bigger.</summary>
public sealed class MinimapUI : Component
{
    public const string PLAYER_CELL = "UI/MinimapPlayerCell";
    public const string ENEMY_CELL = "UI/MinimapEnemyCell";
    public const string BOSS_CELL = "UI/MinimapBossCell";

    public GameObject?[] _sensor = new GameObject?[2];
    public Image? _map;
    public float _refreshTime = 999f;
    public Vector3 _center;
    public Vector3 _size;
    public Vector3 _halfSize;
    public readonly Dictionary<Unit, MinimapCell> _cellList = new();

    public void CreateIcon(Unit u)
    {
    }
}
