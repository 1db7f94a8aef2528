using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>A received drone: its icon in the frame of its grade.</summary>
public sealed class GetDroneCell : Component
{
    public Image? _slotBg;
    public Image? _icon;
    public UserDroneData? _data;

    public void Initialize(UserDroneData data)
    {
        _data = data;
        if (_icon != null) _icon.Sprite = ResourceManager.Load<Sprite>(DroneCellUI.ICON_PATH + data.ID);
        if (_slotBg != null) _slotBg.Sprite = ResourceManager.Load<Sprite>(DroneCellUI.FRAME_PATH + data.Grade);
    }
}
