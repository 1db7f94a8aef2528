using Ringfire.Engine;
using Ringfire.Engine.UI;

namespace Ringfire.Game;

/// <summary>The HUD cell of the buff bought in the lobby, one per kind.</summary>
public sealed class IngameBuffUI : Component
{
    public Text? _value;
    public BUFF_TYPE _type;

    public void Refresh()
    {
    }
}
