/*
 * Counts down at a spawn point, then asks PlayScene for the enemy and releases itself. Markers
 * waiting to spawn stand in a static list, which RemoveAll empties when a boss dies.
 */
using System.Numerics;

namespace Ringfire.Game.Combat;

/// <summary>A spawn marker: after three seconds of play the enemy it names arrives in its place.</summary>
public sealed class EnemyGenerator : Component
{
    public const float DELAY = 3f;

    public static readonly List<EnemyGenerator> _list = new(32);

    public float _timer;
    public string _id = "";
    public float _size = 1f;
    public bool _item;

    internal static void ResetStatics() => _list.Clear();

    public void Initialize(string id, float size, bool item)
    {
        // OnEnable may have listed the marker already, so it is added only if missing.
        if (!_list.Contains(this)) _list.Add(this);
        _timer = 0f;
        _id = id;
        _size = size;
        _item = item;
        Transform.LocalScale = new Vector3(size);
    }

    protected override void OnEnable()
    {
        if (!_list.Contains(this)) _list.Add(this);
    }

    protected override void OnDisable() => _list.Remove(this);

    protected override void Update()
    {
        // The countdown stands still once play has finished, so nothing more spawns.
        if (PlayScene.IsFinish()) return;
        _timer += Time.DeltaTime;
        if (_timer <= DELAY) return;
        PlayScene.CreateEnemy(_id, Transform.Position, _item);
        _list.Remove(this);
        ResourceManager.Release(GameObject);
    }

    /// <summary>Releases every pending marker.</summary>
    public static void RemoveAll()
    {
        while (_list.Count > 0)
        {
            var g = _list[_list.Count - 1];
            // Taken off before the release, so the loop ends whatever the release does.
            _list.RemoveAt(_list.Count - 1);
            if (g != null) ResourceManager.Release(g.GameObject);
        }
    }
}
