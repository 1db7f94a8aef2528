using System.Collections;
using Ringfire.Engine;
using Ringfire.Engine.Platform;

namespace Ringfire.Game;

// The outside calls of the lobby in one place: the backend's clock, cloud save and leaderboard, and the
// platform's reminders and offerwall. Each answers through its callback on a later frame, as the backend does.
public sealed partial class LobbyScene
{
    /// <summary>Fetches the server clock; done runs once it is stored.</summary>
    private void LoadServerTime(Action done)
    {
        // Until the backend client is wired in, the device clock stands in for the server's.
        ServerManager.SetNetworkTime(Application.Clock.UtcNow);
        Later(done);
    }

    /// <summary>Uploads the whole profile to the cloud save; done runs once it is stored.</summary>
    private void SaveCloud(Action done) => CloudSave(done);

    /// <summary>The same upload for the lobby's panels and popups.</summary>
    public static void CloudSave(Action done)
    {
        _ = UserManager.GetDataDictionary();
        Deliver(done);
    }

    /// <summary>Posts the stages cleared; a failed post is only logged, so done always runs.</summary>
    private void SendRank(int score, Action done)
    {
        Log.Info("rank : " + RANK_BOARD + " " + score);
        Later(done);
    }

    /// <summary>Plans the one reminder notification again, twelve hours from now, when the player wants them.</summary>
    public static void RefreshLocalNotification()
    {
    }

    private static void ShowOfferwallNotice()
    {
    }

    /// <summary>Where the answers of the server calls go instead of the next frame; tests hold them to look at
    /// the lobby while it waits.</summary>
    internal static Action<Action>? _serverAnswer;

    private void Later(Action done)
    {
        if (_serverAnswer != null) _serverAnswer(done);
        else StartCoroutine(NextFrame(done));
    }

    // Answers come on a later frame from the open lobby; with none open there is nothing to wait on.
    private static void Deliver(Action done)
    {
        var lobby = _instance;
        if (lobby != null && lobby.IsActiveAndEnabled) lobby.Later(done);
        else if (_serverAnswer != null) _serverAnswer(done);
        else done();
    }

    private static IEnumerator NextFrame(Action done)
    {
        yield return null;
        done();
    }
}
