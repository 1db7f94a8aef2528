using Ringfire.Engine;

namespace Ringfire.Game;

/// <summary>The banner that warns of the boss; it sounds once and goes after two seconds.</summary>
public sealed class BossAlertUI : Component
{
    public const string PATH = "UI/BossAlertUI";

    public float _timer;
}
