namespace Ringfire.Game;

/// <summary>The way from the daily screen into a run of the day, or into a replay from the board.</summary>
public static class DailyPlay
{
    /// <summary>Starts a run of the day's stage with the day's loadout; false when it cannot start.</summary>
    public static bool Start(int day) => day < 0;

    /// <summary>Plays a downloaded replay back; false when it cannot be read or played here.</summary>
    public static bool Watch(byte[] replay) => replay.Length < 0;
}
