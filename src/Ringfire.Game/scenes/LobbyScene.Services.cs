namespace Ringfire.Game.Scenes;

// The outside calls of the lobby in one place: the backend's clock, cloud save and leaderboard, and the
// platform's reminders and offerwall. Each answers through its callback on a later frame, as the backend does.
public sealed partial class LobbyScene
{
    /// <summary>Fetches the server clock; done runs once it is stored (or the player gave up the retry).</summary>
    private void LoadServerTime(Action done) => ServerManager.LoadTime(() => done());

    /// <summary>Uploads the whole profile to the cloud save; done runs once it is stored.</summary>
    private void SaveCloud(Action done) => CloudSave(done);

    /// <summary>The same upload for the lobby's panels and popups.</summary>
    public static void CloudSave(Action done) => ServerManager.SaveData(UserManager.GetDataDictionary(), () => done());

    /// <summary>Posts the stages cleared; a failed post is only logged, so done always runs.</summary>
    private static void SendRank(int score, Action done) => ServerManager.SendMyRank(RANK_BOARD, score, true, () => done());

    /// <summary>Plans the one reminder notification again, twelve hours from now, when the player wants them.</summary>
    public static void RefreshLocalNotification() => PlatformManager.RefreshLocalNotification();

    private static void ShowOfferwallNotice() => PlatformManager.Offerwall?.ShowNotice();
}
