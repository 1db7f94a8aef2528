
namespace Ringfire.Game.Daily;

/// <summary>The way from the daily screen into a run of the day, or into a replay from the board, and back.</summary>
public static class DailyPlay
{
    // Set on the way out of the daily screen: back in the lobby, the screen opens again.
    private static bool _reopen;

    internal static void ResetStatics() => _reopen = false;

    /// <summary>
    /// Starts a run of the day's stage with the day's loadout. The run belongs to the day it starts on, by
    /// the server's clock, whenever it ends. False when the day has no challenge in these tables.
    /// </summary>
    public static bool Start(int day)
    {
        DailyChallenge challenge;
        try
        {
            challenge = DailyChallenge.ForDay(day);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            Log.Info("daily run not started : " + e.Message);
            return false;
        }
        long startedAt = ServerManager.GetNetworkTime(true);
        _reopen = true;
        PlayLaunch.Daily(challenge.ToStart(), replay => Finished(day, startedAt, replay)).Begin();
        return true;
    }

    /// <summary>A finished daily run: kept on this device when it improves the day's best, and sent.</summary>
    internal static void Finished(int day, long startedAt, Replay replay)
    {
        // A run cut short by an error is no result at all.
        if (!replay.Outcome.Finished) return;
        byte[] bytes;
        try
        {
            bytes = ReplayCodec.Encode(replay);
        }
        catch (Exception e) when (e is ReplayFormatException or ArgumentException or InvalidOperationException)
        {
            Log.Info("daily run not kept : " + e.Message);
            return;
        }
        DailySession.Finish(day, startedAt, DailyChallenge.ClaimOf(replay.Outcome), bytes, replay.Start.Version);
    }

    /// <summary>Plays a downloaded run back; false when it cannot be read or was played by another build.</summary>
    public static bool Watch(byte[] data)
    {
        Replay replay;
        try
        {
            replay = ReplayCodec.Decode(data);
        }
        catch (ReplayFormatException e)
        {
            Log.Info("daily replay unreadable : " + e.Message);
            return false;
        }
        if (!replay.Start.IsPlayableHere())
        {
            Log.Info("daily replay from version " + replay.Start.Version + " is not played by this build");
            return false;
        }
        _reopen = true;
        PlayLaunch.Playback(replay).Begin();
        return true;
    }

    /// <summary>True once after a daily run or a watched run: the lobby opens the daily screen again.</summary>
    public static bool TakeReopen()
    {
        bool reopen = _reopen;
        _reopen = false;
        return reopen;
    }
}
