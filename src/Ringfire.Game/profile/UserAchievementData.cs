namespace Ringfire.Game.Profile;

/// <summary>One mission kind's progress: the step being worked on and every event counted so far.</summary>
public sealed class UserAchievementData
{
    public ACHIEVEMENT _id;
    public ProtectedInt _level;
    public ProtectedInt _current;

    public UserAchievementData(ACHIEVEMENT id, int level = 1, int current = 0)
    {
        _id = id;
        _level = level;
        _current = current;
    }

    /// <summary>The target of the current step, or −1 when there is none (a one-time mission already done).</summary>
    public int GetTarget()
    {
        var record = DataManager.GetAchievementData(_id);
        return record == null ? -1 : record.GetValue(_level);
    }

    public bool IsReady()
    {
        int target = GetTarget();
        return target != -1 && _current >= target;
    }
}
