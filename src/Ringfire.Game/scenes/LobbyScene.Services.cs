namespace Ringfire.Game;

// The outside calls of the lobby in one place: the backend's clock, cloud save and leaderboard, and the
// platform's reminders and offerwall. Each answers through its callback on a later frame, as the backend does.
public sealed partial class LobbyScene
{
    /// <summary>Fetches the server clock; done runs once it is stored (or the player gave up the retry).</summary>
    private void LoadServerTime(Action done) => ServerManager.LoadTime(() => Answer(done));

    /// <summary>Uploads the whole profile to the cloud save; done runs once it is stored.</summary>
    private void SaveCloud(Action done) => CloudSave(done);

    /// <summary>The same upload for the lobby's panels and popups.</summary>
    public static void CloudSave(Action done) => ServerManager.SaveData(UserManager.GetDataDictionary(), () => Answer(done));

    /// <summary>Posts the stages cleared; a failed post is only logged, so done always runs.</summary>
    private static void SendRank(int score, Action done) => ServerManager.SendMyRank(RANK_BOARD, score, true, () => Answer(done));

    /// <summary>Plans the one reminder notification again, twelve hours from now, when the player wants them.</summary>
    public static void RefreshLocalNotification() => PlatformManager.RefreshLocalNotification();

    private static void ShowOfferwallNotice() => PlatformManager.Offerwall?.ShowNotice();

    /// <summary>Where the answers of the server calls go once they came; tests hold them to look at the lobby
    /// while it waits.</summary>
    internal static Action<Action>? _serverAnswer;

    private static void Answer(Action done)
    {
        if (_serverAnswer != null) _serverAnswer(done);
        else done();
    }
}
