
namespace Ringfire.Game.Profile;

public static partial class UserManager
{
    /// <summary>Puts a drone in a slot; none empties it (the entry stays, keeping the slot order).</summary>
    public static void SetDroneSlot(int index, UserDroneData? data) => _droneSlot[index] = data;

    public static UserDroneData? GetDroneSlot(int index) => _droneSlot.TryGetValue(index, out var d) ? d : null;

    /// <summary>The slot holding that very drone, in slot-entry order; −1 when it is not mounted.</summary>
    public static int FindDroneSlot(UserDroneData? data)
    {
        if (data == null) return -1;
        foreach (var (index, slot) in _droneSlot)
            if (ReferenceEquals(slot, data)) return index;
        return -1;
    }

    public static bool HasNewDrone()
    {
        foreach (var d in _droneInventory)
            if (d != null && d._isNew) return true;
        return false;
    }

    /// <summary>Every acquisition goes through here: level 1, marked new, at the end of the inventory.</summary>
    public static UserDroneData AddNewDroneInventory(string id)
    {
        var drone = new UserDroneData(DataManager.GetDroneData(id), 1, true, id);
        _droneInventory.Add(drone);
        return drone;
    }

    /// <summary>
    /// Puts the drone into an open slot. From the inventory it sends the slot's drone back there; from another
    /// slot the two trade places. Saving is the caller's.
    /// </summary>
    public static void MountDrone(UserDroneData drone, int slot)
    {
        var before = GetDroneSlot(slot);
        int from = FindDroneSlot(drone);
        if (from < 0)
        {
            AddDroneInventory(before);
            RemoveDroneInventory(drone);
            SetDroneSlot(slot, drone);
        }
        else
        {
            SetDroneSlot(slot, drone);
            SetDroneSlot(from, before);
        }
    }

    public static void AddDroneInventory(UserDroneData? data)
    {
        if (data != null) _droneInventory.Add(data);
    }

    public static void RemoveDroneInventory(UserDroneData? data)
    {
        int at = IndexInInventory(data);
        if (at >= 0) _droneInventory.RemoveAt(at);
        _droneInventory.RemoveAll(d => d is null);
        Log.Info("Drone Count : " + _droneInventory.Count);
    }

    /// <summary>Takes a drone out of the collection wherever it is; breaking drones for parts uses it.</summary>
    public static void RemoveDrone(UserDroneData? data)
    {
        if (data == null) return;
        if (IndexInInventory(data) >= 0)
        {
            RemoveDroneInventory(data);
            return;
        }
        int slot = FindDroneSlot(data);
        if (slot >= 0) _droneSlot[slot] = null;
    }

    public static List<UserDroneData> GetDroneInventory() => _droneInventory;

    public static void DroneInventorySort()
    {
        _droneInventory.RemoveAll(d => d is null);
        _droneInventory.Sort(UserDroneData.CompareForInventory);
    }

    /// <summary>Parts for opening the next slot: 1, 4, 7, 10 for the third to the sixth.</summary>
    public static int GetNextSlotCost() => 3 * _droneSlotCount - 5;

    private static int IndexInInventory(UserDroneData? data)
    {
        if (data == null) return -1;
        for (int i = 0; i < _droneInventory.Count; i++)
            if (ReferenceEquals(_droneInventory[i], data)) return i;
        return -1;
    }
}
