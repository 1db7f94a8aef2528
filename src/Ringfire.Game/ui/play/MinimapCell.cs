using System.Numerics;
using Ringfire.Engine;

namespace Ringfire.Game;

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
}
