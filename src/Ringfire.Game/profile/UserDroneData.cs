using System.Globalization;

namespace Ringfire.Game.Profile;

/// <summary>One owned drone. Two drones of the same kind and level are still two drones: compare by reference.</summary>
public sealed class UserDroneData
{
    public DroneData? _data;
    public ProtectedInt _level;
    public bool _isNew;

    // The id as read from the save; kept so a drone whose table row went away is not dropped on the next save.
    internal readonly string _savedID;

    public UserDroneData(DroneData? data, int level, bool isNew, string? id = null)
    {
        _data = data;
        _level = level;
        _isNew = isNew;
        _savedID = data?._id ?? id ?? "";
    }

    /// <summary>The drone's kind id, also without a table row.</summary>
    public string ID => _data?._id ?? _savedID;

    internal int Grade => _data == null ? 0 : (int)_data._grade;

    public int GetPower() => _data?.GetPower(_level) ?? 0;

    /// <summary>Parts for one more level: one grade's worth per ten levels started.</summary>
    public int GetUpgradeCost() => (_level / 10 + 1) * Grade;

    public int GetBreakReward() => _level * Grade;

    /// <summary>Higher grade first, then higher level, then by id.</summary>
    internal static int CompareForInventory(UserDroneData a, UserDroneData b)
    {
        int byGrade = b.Grade.CompareTo(a.Grade);
        if (byGrade != 0) return byGrade;
        int byLevel = ((int)b._level).CompareTo(a._level);
        if (byLevel != 0) return byLevel;
        return CultureInfo.InvariantCulture.CompareInfo.Compare(a.ID, b.ID, CompareOptions.None);
    }
}
