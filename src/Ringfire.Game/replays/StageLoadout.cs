namespace Ringfire.Game.Replays;

/// <summary>One mounted drone as a stage starts with it.</summary>
public readonly record struct DroneMount(string Id, int Level, int Grade);

/// <summary>
/// What the machine carries into a stage: the machine, the three upgrade levels, the mounted drones in slot
/// order and the buff. Play reads it from here, so a replay or a daily run never looks at the profile.
/// </summary>
public sealed record StageLoadout
{
    public const int MAX_DRONES = UserManager.DRONE_SLOT_COUNT;

    public string MachineId { get; init; } = UserManager.DEFAULT_MACHINE_ID;
    public int PowerLevel { get; init; } = 1;
    public int HpLevel { get; init; } = 1;
    public int SpeedLevel { get; init; } = 1;
    public IReadOnlyList<DroneMount> Drones { get; init; } = Array.Empty<DroneMount>();

    /// <summary>The buff in force for the stage, or none.</summary>
    public BUFF_TYPE? Buff { get; init; }

    /// <summary>The loadout the profile has mounted now.</summary>
    public static StageLoadout FromProfile()
    {
        var drones = new List<DroneMount>(MAX_DRONES);
        for (int i = 0; i < UserManager.DRONE_SLOT_COUNT; i++)
        {
            var d = UserManager.GetDroneSlot(i);
            if (d != null) drones.Add(new DroneMount(d.ID, d._level, d.Grade));
        }
        return new StageLoadout
        {
            MachineId = UserManager._mountedMachineID,
            PowerLevel = UserManager.GetUpgrade(UPGRADE_TYPE.POWER),
            HpLevel = UserManager.GetUpgrade(UPGRADE_TYPE.HP),
            SpeedLevel = UserManager.GetUpgrade(UPGRADE_TYPE.SPEED),
            Drones = drones,
            Buff = UserManager._buffNow ? UserManager._buffType : null,
        };
    }

    public int GetLevel(UPGRADE_TYPE type) => type switch
    {
        UPGRADE_TYPE.POWER => PowerLevel,
        UPGRADE_TYPE.HP => HpLevel,
        UPGRADE_TYPE.SPEED => SpeedLevel,
        _ => 0,
    };

    /// <summary>The machine statistic of an upgrade at this loadout's level.</summary>
    public int GetUpgradeValue(UPGRADE_TYPE type) => UserManager.GetUpgradeValue(type, GetLevel(type));

    public bool Equals(StageLoadout? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        if (MachineId != other.MachineId || PowerLevel != other.PowerLevel || HpLevel != other.HpLevel
            || SpeedLevel != other.SpeedLevel || Buff != other.Buff || Drones.Count != other.Drones.Count) return false;
        for (int i = 0; i < Drones.Count; i++)
            if (Drones[i] != other.Drones[i]) return false;
        return true;
    }

    public override int GetHashCode() => HashCode.Combine(MachineId, PowerLevel, HpLevel, SpeedLevel, Buff, Drones.Count);
}
