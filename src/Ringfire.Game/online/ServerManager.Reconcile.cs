
namespace Ringfire.Game.Online;

public sealed partial class ServerManager
{
    public const string CHOOSE_COPY_KEY = "cloud_choose_copy";
    public const string KEEP_CLOUD_KEY = "cloud_keep_cloud";
    public const string KEEP_LOCAL_KEY = "cloud_keep_local";

    /// <summary>Raised when a reconcile put the cloud copy in place of the profile the screens were showing.</summary>
    public static event Action? ProfileReplaced;

    /// <summary>
    /// With the cloud copy just downloaded into memory and the device's profile in the save file, keeps one
    /// and writes it to the file. The newer copy wins, equal times keep the device's; but a device profile
    /// that began without a readable save never wins by its time alone: the copy with progress wins, and when
    /// both have some the player is asked. done(true) when the cloud copy is the one kept. Clears the mark.
    /// </summary>
    public static void ReconcileCopies(Action<bool> done)
    {
        bool fromScratch = UserManager.IsCloudPendingFromScratch;
        long cloudTime = UserManager._lastSaveTime;
        int cloudStage = UserManager._stage;
        bool cloudProgress = UserManager.HasProgress();
        var cloud = UserManager.TakeSnapshot();
        long localTime = UserManager.GetLocalSaveTime();

        void Keep(bool keepCloud)
        {
            // The device's copy is in memory and in its file already.
            if (keepCloud)
            {
                UserManager.RestoreSnapshot(cloud);
                UserManager.Save(false);
            }
            UserManager.ClearCloudPending();
            Log.Info("reconciled : the " + (keepCloud ? "cloud" : "device") + " copy is kept");
            done(keepCloud);
        }

        if (!UserManager.Load())
        {
            Keep(true);
            return;
        }
        if (!fromScratch)
        {
            Keep(!(localTime > 0 && cloudTime <= localTime));
            return;
        }
        bool localProgress = UserManager.HasProgress();
        if (!localProgress || !cloudProgress)
        {
            Keep(!localProgress);
            return;
        }
        AskWhichCopy(cloudStage, UserManager._stage, Keep);
    }

    // Both copies hold progress and nothing tells which is the player's: the player says, seeing each stage.
    private static void AskWhichCopy(int cloudStage, int localStage, Action<bool> keep)
    {
        var box = PopupManager.Popup<ChoiceUI>(PopupManager.CHOICE_UI, true);
        if (box == null)
        {
            // Nobody to ask: the account's copy stays where it was, and this device's is not lost either.
            Log.Info("reconcile : no box to ask with; the cloud copy is kept");
            keep(true);
            return;
        }
        box.Initialize(CHOOSE_COPY_KEY, ok => keep(ok));
        box.SetChoices(StringManager.GetString(KEEP_CLOUD_KEY, cloudStage.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            StringManager.GetString(KEEP_LOCAL_KEY, localStage.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Before the first upload of a device that has not reconciled: sign in if there is no session, download
    /// the cloud copy and reconcile. done(true) once the two are one and an upload may go.
    /// </summary>
    private static void SyncBeforeUpload(ServerSuccessCallback done)
    {
        if (!IsSignedIn)
        {
            AutoLogin(ok =>
            {
                if (ok) DownloadAndReconcile(done);
                else done(false);
            });
            return;
        }
        DownloadAndReconcile(done);
    }

    private static void DownloadAndReconcile(ServerSuccessCallback done)
    {
        // The device's profile as it stands is the one the reconcile compares, from its file.
        var device = UserManager.TakeSnapshot();
        UserManager.Save(false);
        LoadData(ok =>
        {
            if (!ok)
            {
                UserManager.RestoreSnapshot(device);
                done(false);
                return;
            }
            ReconcileCopies(keptCloud =>
            {
                if (keptCloud) ProfileReplaced?.Invoke();
                done(true);
            });
        });
    }
}
