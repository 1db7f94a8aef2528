using System.Collections;
using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Rendering;
using Ringfire.Game;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The sign-in and leaderboard screens for looking at: "OnlineTest.Title" and "OnlineTest.Consent" open the
/// start scene as a first launch outside and inside a consent country; "OnlineTest.Rank" fills a throw-away
/// board in the data folder and opens the rank screen; "OnlineTest.Nickname" then tries a four-letter name,
/// "OnlineTest.RankEmpty" opens it on a board with no one, "OnlineTest.NicknameGlyph" a name with an emoji and "OnlineTest.NicknameLong" pastes thirty wide letters.
/// </summary>
public sealed class OnlineTestScene : Component
{
    public const string Prefix = "OnlineTest.";
    public const string TITLE = Prefix + "Title";
    public const string CONSENT = Prefix + "Consent";
    public const string RANK = Prefix + "Rank";
    public const string NICKNAME = Prefix + "Nickname";
    public const string RANK_EMPTY = Prefix + "RankEmpty";
    public const string NICKNAME_GLYPH = Prefix + "NicknameGlyph";
    public const string NICKNAME_LONG = Prefix + "NicknameLong";

    /// <summary>Seconds after which each screen stands still for a screenshot.</summary>
    public const float STILL_AT = 2.5f;

    private static readonly (string Id, string Name, string Country, int Stage)[] Board =
    {
        ("ace", "AcePilot", "KR", 62), ("nova", "NovaStrike", "JP", 55), ("kite", "KiteRunner", "DE", 48),
        ("iron", "IronHalo", "US", 41), ("vex", "VexDrone", "FR", 37), ("orb", "OrbitLoop", "", 30),
        ("zen", "ZenGunner", "BR", 24), ("ray", "RayCaster", "VN", 19), ("mint", "MintComet", "ID", 15),
    };

    private string _mode = "";

    public static void Register(World world)
    {
        world.Scenes.Register(TITLE, () => StartAs("US"));
        world.Scenes.Register(CONSENT, () => StartAs("DE"));
        world.Scenes.Register(RANK, () => Build(RANK));
        world.Scenes.Register(NICKNAME, () => Build(NICKNAME));
        world.Scenes.Register(RANK_EMPTY, () => Build(RANK_EMPTY));
        world.Scenes.Register(NICKNAME_GLYPH, () => Build(NICKNAME_GLYPH));
        world.Scenes.Register(NICKNAME_LONG, () => Build(NICKNAME_LONG));
    }

    // The start scene as a first launch in the given region.
    private static void StartAs(string region)
    {
        World.Current.Platform.RegionCode = region;
        new GameObject("OnlineTestScene").AddComponent<OnlineTestScene>()._mode = StartScene.SCENE_NAME;
    }

    private static void Build(string mode)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.ClearColor = new Color(0.03f, 0.045f, 0.07f);
        new GameObject("OnlineTestScene").AddComponent<OnlineTestScene>()._mode = mode;
    }

    protected override void Start()
    {
        if (_mode == StartScene.SCENE_NAME)
        {
            SceneManager.LoadScene(StartScene.SCENE_NAME);
            return;
        }
        ProjectGlobal.Initialize();
        var service = EmbeddedBackend.Open(Application.PersistentDataPath);
        foreach (var (id, name, country, stage) in Board)
        {
            if (_mode == RANK_EMPTY) break;
            var login = service.LoginWithCustomIdAsync(new CustomIdLoginRequest(id, true, null, country.Length > 0 ? country : null)).GetAwaiter().GetResult();
            if (!login.IsSuccess) continue; // already made by an earlier run in this folder
            var session = login.Value!.SessionToken;
            service.UpdateDisplayNameAsync(session, name).GetAwaiter().GetResult();
            service.SetStatisticAsync(session, ServerManager.STAGE_RANK, stage).GetAwaiter().GetResult();
        }
        ServerManager.ClientFactory = d => BackendClient.InProcess(service, d);
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        bool? ok = null;
        ServerManager.ManualLogin(LOGIN_TYPE.CUSTOM, "", true, r => ok = r);
        while (ok == null) yield return null;
        bool named = false;
        ServerManager.UpdateDisplayName("Player01", _ => named = true);
        while (!named) yield return null;
        if (_mode != RANK_EMPTY)
        {
            bool sent = false;
            ServerManager.SendMyRank(ServerManager.STAGE_RANK, 21, false, () => sent = true);
            while (!sent) yield return null;
        }
        PopupManager.Popup(RankUI.PATH, false);
        if (_mode is not (NICKNAME or NICKNAME_GLYPH or NICKNAME_LONG)) yield break;
        while (PopupManager.IsLoading()) yield return null;
        yield return new WaitForSeconds(0.5f);
        var rank = GameObject.FindObjectOfType<RankUI>();
        rank?.EditNickname();
        yield return new WaitForSeconds(0.5f);
        var nickname = GameObject.FindObjectOfType<NicknameUI>();
        if (nickname?._nickname == null) yield break;
        if (_mode == NICKNAME_LONG)
        {
            nickname._nickname.Text = "";
            nickname._nickname.Paste(new string('W', 30));
            yield break;
        }
        nickname._nickname.Text = _mode == NICKNAME_GLYPH ? "Ace\U0001F600Pilot" : "Ace1";
        // A moment with the name typed, then the confirm button's refusal.
        yield return new WaitForSeconds(1f);
        nickname.Change();
    }
}
