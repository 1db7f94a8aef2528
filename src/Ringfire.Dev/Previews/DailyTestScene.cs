/*
 * Build seeds the board synchronously through an in-process backend and hands that same backend to
 * ServerManager, so the game's own client later talks to the store just filled. It then leaves a
 * director object behind, whose coroutine takes over once the component starts. Run logs the
 * player in, names them, submits one run and has it verified, each step waiting for the callback
 * of the one before. Only then does it load the lobby and open the daily screen.
 */
using System.Collections;
using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;
using Ringfire.Game;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The daily screen for looking at: "DailyTest.Board" fills today's board of a throw-away embedded backend in
/// the data folder with verified runs (the player's own among them), then opens the lobby and the daily
/// screen over it. The runs are marked verified directly in the store; their replays are placeholders.
/// </summary>
public sealed class DailyTestScene : Component
{
    public const string Prefix = "DailyTest.";
    public const string BOARD = Prefix + "Board";

    private static readonly byte[] Placeholder = [1, 2, 3, 4];

    /// <summary>
    /// NovaStrike and KiteRunner both have 4780 (60 * 79 + 40) as second value and differ in the
    /// third, so the board has a near tie to show.
    /// </summary>
    private static readonly (string Id, string Name, string Country, DailyResult Result)[] Runs =
    {
        ("ace", "AcePilot", "KR", new(true, 60 * 74 + 12, 412, 6, 9800, 61)),
        ("nova", "NovaStrike", "JP", new(true, 60 * 79 + 40, 655, 6, 9800, 58)),
        ("kite", "KiteRunner", "DE", new(true, 60 * 79 + 40, 120, 6, 9800, 57)),
        ("iron", "IronHalo", "US", new(true, 60 * 92 + 5, 88, 6, 9800, 63)),
        ("vex", "VexDrone", "FR", new(false, 60 * 88, 0, 6, 6150, 49)),
        ("orb", "OrbitLoop", "", new(false, 60 * 70, 0, 5, 0, 40)),
        ("zen", "ZenGunner", "BR", new(false, 60 * 51, 0, 3, 0, 27)),
    };

    public static void Register(World world) => world.Scenes.Register(BOARD, Build);

    private static void Build()
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = LobbyTestScene.SampleStage;
        UserManager._review = true;
        var service = EmbeddedBackend.Open(Application.PersistentDataPath);
        // Taken once, so the seeded runs share one day even if UTC midnight passes during the
        // loop.
        int day = DailyDays.DayOf(DateTime.UtcNow);
        foreach (var (id, name, country, result) in Runs)
        {
            // An empty country, as OrbitLoop has, is sent as null.
            var login = service.LoginWithCustomIdAsync(new CustomIdLoginRequest(id, true, null, country.Length > 0 ? country : null)).GetAwaiter().GetResult();
            if (!login.IsSuccess) continue; // made by an earlier run in this folder
            var session = login.Value!.SessionToken;
            service.UpdateDisplayNameAsync(session, name).GetAwaiter().GetResult();
            service.SubmitDailyRunAsync(session, new DailySubmitRequest(day, result, Application.Version, Placeholder)).GetAwaiter().GetResult();
            VerifyPending(service);
        }
        ServerManager.ClientFactory = d => BackendClient.InProcess(service, d);
        var director = new GameObject("DailyDirector");
        // Run carries on after LoadScene, so its object has to outlive this scene; otherwise
        // nothing would be left to open DailyUI.
        GameObject.DontDestroyOnLoad(director);
        director.AddComponent<DailyTestScene>()._service = service;
    }

    private BackendService? _service;

    private static void VerifyPending(BackendService service)
    {
        // Each pass takes one run under a one-minute lease and completes it with that lease; a
        // null result means none is pending and ends the loop.
        while (service.Store.TakePendingDailyRunAsync(DateTime.UtcNow, TimeSpan.FromMinutes(1)).GetAwaiter().GetResult() is { } run)
            service.Store.CompleteDailyRunAsync(run.RunId, run.Lease, DailyRefusal.None, DateTime.UtcNow).GetAwaiter().GetResult();
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        // Null means no answer yet; true and false both end the wait.
        bool? ok = null;
        ServerManager.ManualLogin(LOGIN_TYPE.CUSTOM, "", true, r => ok = r);
        while (ok == null) yield return null;
        bool named = false;
        ServerManager.UpdateDisplayName("Player01", _ => named = true);
        while (!named) yield return null;
        bool sent = false;
        // The second value is 5010, between KiteRunner's 4780 and IronHalo's 5525.
        var own = new DailyResult(true, 60 * 83 + 30, 240, 6, 9800, 55);
        ServerManager.SubmitDailyRun(new DailySubmitRequest(DailyDays.DayOf(DateTime.UtcNow), own, Application.Version, Placeholder), _ => sent = true);
        while (!sent) yield return null;
        VerifyPending(_service!);
        // The pattern below also fails to match a null _instance, so the wait covers the loading
        // as well as the entry flow.
        SceneManager.LoadScene(LobbyScene.SCENE_NAME);
        while (LobbyScene._instance is not { _flow: LOBBY_FLOW.END }) yield return null;
        DailyUI.Open();
    }
}
