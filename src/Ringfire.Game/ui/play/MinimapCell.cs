using System.Numerics;

namespace Ringfire.Game.UI.Play;

/// <summary>One unit's icon on the minimap; it follows the unit and goes when the unit does.</summary>
public sealed class MinimapCell : Component
{
    public Unit? _target;
    public Vector3 _center;
    public Vector3 _halfSize;
    public Vector2 _viewHalfSize;

    public void Initialize(Unit u, Vector3 center, Vector3 halfSize, Vector2 viewHalfSize)
    {
        _target = u;
        _center = center;
        _halfSize = halfSize;
        _viewHalfSize = viewHalfSize;
    }

    protected override void Update() => Place();

    /// <summary>Moves the icon to its unit, or releases it once the unit is gone.</summary>
    public void Place()
    {
        var u = _target;
        if (u == null || !GameObject.IsAlive(u.GameObject) || !u.GameObject.ActiveInHierarchy || !u.IsLive())
        {
            _target = null;
            ResourceManager.Release(GameObject);
            return;
        }
        Transform.LocalPosition = MapPosition(u.Transform.Position, _center, _halfSize, _viewHalfSize);
    }

    /// <summary>Where a world point lands on the map: world x to the right, world z up, the arena across the view area.</summary>
    public static Vector3 MapPosition(Vector3 world, Vector3 center, Vector3 halfSize, Vector2 viewHalfSize)
    {
        var d = world - center;
        float x = halfSize.X > 0f ? d.X / halfSize.X * viewHalfSize.X : 0f;
        float y = halfSize.Z > 0f ? d.Z / halfSize.Z * viewHalfSize.Y : 0f;
        return new Vector3(x, y, 0f);
    }
}
