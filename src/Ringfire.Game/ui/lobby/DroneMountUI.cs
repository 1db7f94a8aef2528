
namespace Ringfire.Game.UI.Lobby;

/// <summary>The mount page over a drone's detail page: the six slots, one of which the drone goes into.</summary>
public sealed class DroneMountUI : Component
{
    public readonly List<DroneCellUI> _slotList = new();
    public UserDroneData? _data;

    public void SetSelectDrone(UserDroneData data)
    {
        _data = data;
        RefreshSlot();
    }

    public void RefreshSlot()
    {
        for (int i = 0; i < _slotList.Count; i++)
        {
            _slotList[i].Initialize(UserManager.GetDroneSlot(i), i);
            _slotList[i].SetSlotSelectionMode(true, SlotSelected);
        }
    }

    /// <summary>The drone goes into open slot T: from the list it sends T's drone back there, from another slot the two swap.</summary>
    public void SlotSelected(int slot)
    {
        var drone = _data;
        if (drone == null || slot < 0 || slot >= UserManager._droneSlotCount) return;
        UserManager.MountDrone(drone, slot);
        UserManager.Save(true);
        PreviewMachine._changedDrone = true;
        DroneUI.SetSelectedData(drone);
    }

    public void Back() => GameObject.SetActive(false);
}
