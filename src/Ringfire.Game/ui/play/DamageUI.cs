using Ringfire.Engine;
using Ringfire.Engine.UI;

namespace Ringfire.Game;

/// <summary>A floating damage number over a hit unit: pops up, drifts, shrinks away.</summary>
public sealed class DamageUI : Component, IDamageNumber
{
    public const string PATH = "UI/DamageUI";

    public WorldText? _value;
    public float _realSize = 0.02f;
    public float _randomX;
    public float _randomY;

    public void Initialize(int value, Color color)
    {
    }
}
