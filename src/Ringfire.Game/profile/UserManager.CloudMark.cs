
namespace Ringfire.Game.Profile;

public static partial class UserManager
{
    /// <summary>
    /// Present while the profile on this device has not been reconciled with the account's cloud copy: a run
    /// that played on without the download. Its own file, so it survives a restart and never travels with the
    /// seven sections to the cloud.
    /// </summary>
    public const string CLOUD_MARK_FILE = "cloud_pending.dat";

    private const string MARK_FROM_SAVE = "save";
    private const string MARK_FROM_SCRATCH = "scratch";

    /// <summary>True while no upload may go over the cloud copy before a download and a reconcile.</summary>
    public static bool IsCloudPending => ReadCloudMark() != null;

    /// <summary>
    /// True when the profile of the pending run began without a readable save (a new profile): its save time
    /// says nothing about which copy holds the player's progress.
    /// </summary>
    public static bool IsCloudPendingFromScratch => ReadCloudMark() == MARK_FROM_SCRATCH;

    /// <summary>Marks this device's profile as not reconciled; a mark from scratch is never lowered.</summary>
    public static void MarkCloudPending(bool fromScratch)
    {
        var kind = fromScratch || IsCloudPendingFromScratch ? MARK_FROM_SCRATCH : MARK_FROM_SAVE;
        if (ReadCloudMark() == kind) return;
        if (!Util.WriteStringToFile(kind, CLOUD_MARK_FILE)) Log.Info("cloud mark not written");
    }

    /// <summary>The two copies were reconciled: uploads may go again.</summary>
    public static void ClearCloudPending()
    {
        try
        {
            File.Delete(Util.PathForDocumentsFile(CLOUD_MARK_FILE));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("cloud mark not removed : " + e.Message);
        }
    }

    // A mark that cannot be read still means "not reconciled", and the careful reading of it.
    private static string? ReadCloudMark()
    {
        string? text;
        try
        {
            text = Util.ReadStringFromFile(CLOUD_MARK_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("cloud mark unreadable : " + e.Message);
            return MARK_FROM_SCRATCH;
        }
        if (text == null)
            return File.Exists(Util.PathForDocumentsFile(CLOUD_MARK_FILE)) ? MARK_FROM_SCRATCH : null;
        return text == MARK_FROM_SAVE ? MARK_FROM_SAVE : MARK_FROM_SCRATCH;
    }

    /// <summary>
    /// True when the profile in memory holds anything a new player does not: a stage cleared, money, a
    /// drone, a second machine or an upgrade.
    /// </summary>
    public static bool HasProgress()
    {
        if (_stage > 1 || _machineList.Count > 1 || _droneInventory.Count > 0) return true;
        foreach (var slot in _droneSlot.Values)
            if (slot != null) return true;
        foreach (var value in _money.Values)
            if (value > 0) return true;
        foreach (var level in _upgradeList.Values)
            if (level > 1) return true;
        return false;
    }
}
