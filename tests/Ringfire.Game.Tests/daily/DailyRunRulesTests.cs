
namespace Ringfire.Game.Tests.Daily;

/// <summary>
/// A daily run in the play scene: the day's stage with the day's loadout, then nothing of it in the profile —
/// no coins, no stage, no mission, no revive, no buff, not a byte of the save — and the run kept for the board.
/// </summary>
public sealed class DailyRunRulesTests : PlayTestBase
{
    private byte[] _saveBefore = [];
    private int _day;

    private static T? Top<T>() where T : class =>
        PopupManager._popupList.Count > 0 ? PopupManager._popupList[^1].GetComponent<T>() : null;

    private string SavePath => Path.Combine(Host.DataFolder, UserManager.SAVE_FILE);

    // A player some stages in, with coins, a buff charge, missions under way and a save on the disk.
    private void GivenPlayerWithASave()
    {
        UserManager._stage = 7;
        UserManager.SetMoney(MONEY_TYPE.COIN, 1234);
        UserManager.SetMoney(MONEY_TYPE.GEM, 500);
        UserManager._buffType = BUFF_TYPE.GEM;
        UserManager._buffCount = 2;
        UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, 5);
        // Nothing left for the lobby's own entry to do (the rating request asked, the shop's day counted), so
        // a write after the run could only come from the run.
        UserManager._review = true;
        UserManager._shopAdRefreshTime = UserManager.GetServerDayStart();
        Assert.True(UserManager.Save(false));
        _saveBefore = File.ReadAllBytes(SavePath);
    }

    // From the lobby's daily screen, as a player starts one.
    private void StartDailyRun()
    {
        Host.World.Scenes.LoadNow(Host.World.Scenes.IndexOf(LobbyScene.SCENE_NAME));
        Assert.True(Host.StepUntil(() => LobbyScene._instance is { _entryDone: true }, 900), "the lobby's entry never finished");
        var ui = DailyUI.Open()!;
        Host.StepFrames(5);
        _day = ui._day;
        Assert.Equal(DailySession.Today(), _day);
        ui.Play();
        Assert.True(Host.StepUntil(() => PlayScene._instance != null, 60), "the daily run never started");
        Assert.Equal(PlayScene.SCENE_NAME, SceneManager.ActiveScene.Name);
        UntilRunning();
    }

    private void UntilEndCard() =>
        Assert.True(Host.StepUntil(() => Top<ReplayEndUI>() != null, 900), "the daily run's end card never opened");

    private void AssertProfileUntouched()
    {
        Assert.Equal(7, (int)UserManager._stage);
        Assert.Equal(1234, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(500, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(2, (int)UserManager._buffCount);
        Assert.False((bool)UserManager._buffNow);
        Assert.Equal(5, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current);
        Assert.Equal(_saveBefore, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void TheRunPlaysTheDaysStageWithTheDaysLoadoutNotTheProfiles()
    {
        GivenPlayerWithASave();
        StartDailyRun();
        var day = DailyChallenge.ForDay(_day);
        Assert.Equal(day.Stage, PlayScene.GetStage());
        var machine = PlayScene.GetPlayer()!;
        Assert.Equal(day.MachineId, machine._data!._id);
        // Hit points from the day's level, whatever the profile's is.
        Assert.Equal(UserManager.GetUpgradeValue(UPGRADE_TYPE.HP, day.HpLevel), (int)machine._maxHP);
        Assert.False(PlayScene.HasBuff(BUFF_TYPE.GEM));
        Assert.True(PlayScene.HoldsSave());
        Assert.False(PlayScene.CountsForProfile());
    }

    [Fact]
    public void ALossOffersNoReviveAndLeavesTheProfileAsItWas()
    {
        GivenPlayerWithASave();
        StartDailyRun();
        Host.StepSeconds(3f);
        KillMachine();
        bool offered = false;
        Assert.True(Host.StepUntil(() =>
        {
            offered |= Top<ReviveUI>() != null;
            return Top<ReplayEndUI>() != null;
        }, 900), "the end card never opened");
        Assert.False(offered, "a daily run offered a revive");
        Assert.Null(Top<ResultUI>());
        AssertProfileUntouched();

        var run = Assert.Single(DailySession.Store.Runs);
        Assert.Equal(_day, run.Day);
        Assert.False(run.Cleared);
        Assert.Equal(0, run.HpLeft);
        Assert.NotNull(DailyRunStore.ReadReplay(run));

        // Back in the lobby: still nothing of the run in the profile, and the daily screen opens again.
        Top<ReplayEndUI>()!.Close();
        Assert.True(Host.StepUntil(() => GameObject.FindObjectOfType<DailyUI>() is { IsActiveAndEnabled: true }, 900), "the daily screen did not open again");
        AssertProfileUntouched();
    }

    [Fact]
    public void AClearPaysNothingAndAdvancesNoStage()
    {
        GivenPlayerWithASave();
        StartDailyRun();
        Assert.True(Host.StepUntil(() => Boss() != null, 7200), "the boss never came");
        var boss = Boss()!;
        boss.Damage(boss.GetHP() + 1f);
        UntilEndCard();
        AssertProfileUntouched();
        var run = Assert.Single(DailySession.Store.Runs);
        Assert.True(run.Cleared);
        Assert.True(run.HpLeft > 0);
        Assert.True(run.Steps > 0);
        Top<ReplayEndUI>()!.Close();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == LobbyScene.SCENE_NAME, 300));
        AssertProfileUntouched();
    }

    [Fact]
    public void ARunBelongsToTheDayItStarted()
    {
        GivenPlayerWithASave();
        // Twenty seconds before midnight of the game's clock; the run ends in the next day.
        var now = Host.Clock.UtcNow;
        Host.Clock.UtcNow = now.Date.AddDays(1).AddSeconds(-20);
        StartDailyRun();
        Host.StepSeconds(25f);
        Assert.Equal(_day + 1, DailySession.Today());
        KillMachine();
        UntilEndCard();
        Assert.Equal(_day, Assert.Single(DailySession.Store.Runs).Day);
    }
}
