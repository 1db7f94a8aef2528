using Ringfire.Dev;
using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Bench.Bot;

/// <summary>
/// One bot player from a new profile on: every attempt boots a fresh headless game at the player's clock,
/// restores the profile, enters the lobby (time reward, stage bonus), spends, starts the stage with the
/// start button, plays it with the pilot, answers the revive and result offers and goes back to the lobby.
/// The profile travels between attempts as the game's own snapshot, so every counter (missions, buff,
/// advertisement limits, save time) goes with it.
/// </summary>
public sealed class BotCareer
{
    /// <summary>Attempts per play session; between sessions the player is away for <see cref="Break"/>.</summary>
    public const int SessionAttempts = 6;
    public static readonly TimeSpan Break = TimeSpan.FromHours(3);
    /// <summary>Time in the lobby around every attempt.</summary>
    public static readonly TimeSpan LobbyTime = TimeSpan.FromSeconds(40);
    public const string ROOM = "BotRoom";

    private readonly int _seed;
    private readonly BotAdKit _ads = new();
    private UserManager.ProfileSnapshot? _profile;
    private DateTime _now = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);
    private int _attempts;

    public BotCareer(int seed, bool ads)
    {
        _seed = seed;
        Ads = ads;
    }

    public bool Ads { get; }
    public int Stage { get; private set; } = 1;
    public bool Trace { get; set; }

    /// <summary>What the economy bought and took over the whole career.</summary>
    public readonly Dictionary<string, int> Counts = new(StringComparer.Ordinal);

    /// <summary>A short line on the profile after the last attempt.</summary>
    public string Summary { get; private set; } = "";

    /// <summary>Plays one attempt at the current stage; losses is the count of losses in a row at it so far.</summary>
    public AttemptResult Attempt(int losses, float maxSeconds)
    {
        _attempts++;
        GameStatics.ResetAll();
        PlatformManager.UseKits(_ads.Kits());
        using var host = new HeadlessHost(_seed * 7919 + _attempts * 131);
        host.World.RethrowErrors = false;
        host.Clock.UtcNow = _now;
        host.Boot(w =>
        {
            GameEntry.Register(w);
            w.Scenes.Register(ROOM, () => { });
        }, ROOM);
        ProjectGlobal.Initialize();
        if (_profile == null) UserManager.SetDefaultData();
        else UserManager.RestoreSnapshot(_profile);
        host.Step();
        host.World.Scenes.LoadNow(host.World.Scenes.IndexOf(LobbyScene.SCENE_NAME));

        var economy = new BotEconomy(host, Ads) { Losses = losses };
        economy.EnterLobby();
        economy.Spend();
        var before = UserManager.TakeSnapshot();
        int kills0 = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current;
        economy.StartStage();
        host.StepUntil(() => PlayScene._instance != null, 30);

        var pilot = new BotPilot();
        int limit = (int)(maxSeconds / host.FrameSeconds);
        int frames = 0;
        bool started = false, done = false, clear = false;
        float hpLeft = 0f, rate = 0f;
        while (frames < limit)
        {
            var scene = PlayScene._instance;
            if (scene != null && scene._playing)
            {
                started = true;
                pilot.Drive(host.Input);
                host.Step();
                frames++;
                continue;
            }
            if (started && economy.AnswerStageEnd(out clear))
            {
                done = true;
                break;
            }
            if (started && PlayScene.GetPlayer() is { } p && p.IsLive() && p._maxHP > 0) hpLeft = p.GetHP() / p._maxHP;
            if (started) rate = PlayScene.GetStageRate();
            BotPilot.Release(host.Input);
            host.Step();
            if (started) frames++;
        }
        int kills = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current - kills0;
        if (done)
        {
            economy.EnterLobby();
            _profile = UserManager.TakeSnapshot();
        }
        else
        {
            // Given up mid-stage (through the pause): nothing of the stage is kept.
            _profile = before;
        }
        foreach (var (k, v) in economy.Counts) Counts[k] = Counts.TryGetValue(k, out var n) ? n + v : v;
        Stage = UserManager._stage;
        Summary = Describe();
        _now = host.Clock.UtcNow + LobbyTime;
        if (_attempts % SessionAttempts == 0) _now += Break;
        var w = host.World;
        return new AttemptResult(done && clear, !done, clear ? 1f : rate, frames * host.FrameSeconds, kills, clear ? hpLeft : 0f, w.ErrorCount, w.LastError?.Message);
    }

    private static string Describe()
    {
        var drones = new List<string>();
        for (int i = 0; i < UserManager._droneSlotCount; i++)
            if (UserManager.GetDroneSlot(i) is { } d) drones.Add(d.ID + ":" + (int)d._level);
        return $"stage {(int)UserManager._stage}, {UserManager._mountedMachineID}, power {UserManager.GetUpgrade(UPGRADE_TYPE.POWER)} hp {UserManager.GetUpgrade(UPGRADE_TYPE.HP)} speed {UserManager.GetUpgrade(UPGRADE_TYPE.SPEED)}, "
            + $"{UserManager._droneSlotCount} slots [{string.Join(' ', drones)}] +{UserManager.GetDroneInventory().Count} spare, "
            + $"{UserManager.GetMoney(MONEY_TYPE.COIN)} coins {UserManager.GetMoney(MONEY_TYPE.GEM)} gems {UserManager.GetMoney(MONEY_TYPE.PARTS)} parts";
    }
}
