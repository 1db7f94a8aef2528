/*
 * Drives the lobby's popups through the game's own managers: a test seeds the stage, money,
 * mission counters or buff charges, opens a popup, and then checks both its widgets and the
 * player's stored values. Opening needs a lobby, so EnterLobby comes first, and the helpers step
 * the host before a test looks at the result. Popups that take a callback write their answer into
 * a list, which shows whether and how often they answered. Tests that use a rewarded advertisement
 * set the platform to the Linux editor before pressing the button, then accept or cancel the box
 * that appears.
 */
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>The time-away reward, the buff, the missions and the drone-received popups.</summary>
public sealed class LobbyPopupTests : LobbyTestBase
{
    /// <summary>
    /// Leave the list out when the answer does not matter; the callback then drops it.
    /// </summary>
    private TimeRewardUI OpenTimeReward(int minutes, List<bool>? answers = null)
    {
        var ui = PopupManager.Popup<TimeRewardUI>(LobbyScene.TIME_REWARD_UI, true)!;
        ui.Initialize(minutes, ok => answers?.Add(ok));
        Host.Step();
        return ui;
    }

    // Rewarded advertisements answer through the stand-in box the editor shows: OK is a watched one.
    private void WatchAdvertisement()
    {
        // Notices and questions share the OkCancelUI type, so the text is compared before OK is
        // pressed. Otherwise a different box could be accepted and the test would go on from the
        // wrong state.
        var box = Shown<OkCancelUI>();
        Assert.NotNull(box);
        Assert.Equal(StringManager.GetString(PlatformManager.REWARD_STAND_IN_KEY), box!._msgText!.Value);
        box.OnClickOK();
        Host.StepFrames(30);
    }

    [Fact]
    public void NinetyFiveMinutesAtStageTenPayTheHourlyClearCoinsProratedAndCut()
    {
        GivenStage(10);
        EnterLobby();
        var answers = new List<bool>();
        var ui = OpenTimeReward(95, answers);
        // 95 × 770 ÷ 60 = 1219, cut to three digits.
        Assert.Equal(1210, ui.GetReward());
        Assert.Equal("1210", ui._reward!.Value);
        Assert.Equal("95 min", ui._currentTime!.Value);
        Assert.Equal("/600 min", ui._maxTime!.Value);
        // The bar is the time away over the 600 minute cap, here about 0.1583, compared to four
        // decimals.
        Assert.Equal(95f / 600f, ui._bar!.FillAmount, 4);

        Click(ui, "CollectButton");
        // The player receives the cut figure shown on the popup, 1210, and not the raw 1219.
        Assert.Equal(1210, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(new[] { true }, answers);
        Assert.False(ui.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheAdvertisementDoublesTheTimeRewardAndPaysOnce()
    {
        Host.World.Platform.Kind = RuntimePlatform.LinuxEditor;
        GivenStage(10);
        EnterLobby();
        var answers = new List<bool>();
        var ui = OpenTimeReward(95, answers);
        ui.ViewAD();
        Host.Step();
        WatchAdvertisement();
        // Doubling works on the already cut reward: 2 × 1210 = 2420. Doubling first would give
        // 2438, which cuts to 2430.
        Assert.Equal(2420, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.ADS)._current);

        // The coins notice is up; a press on the plain reward now pays nothing more.
        ui.Close();
        Assert.Equal(2420, UserManager.GetMoney(MONEY_TYPE.COIN));
        Shown<OkCancelUI>()!.OnClickOK();
        Host.StepFrames(30);
        // A single true means that the watched advertisement and the extra press on Close together
        // answered the caller once.
        Assert.Equal(new[] { true }, answers);
        Assert.False(ui.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnAdvertisementNotWatchedPaysNothingAndTheRewardStays()
    {
        Host.World.Platform.Kind = RuntimePlatform.LinuxEditor;
        EnterLobby();
        var ui = OpenTimeReward(60);
        ui.ViewAD();
        Host.Step();
        Shown<OkCancelUI>()!.OnClickCancel();
        Host.StepFrames(30);
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.COIN));
        // Nothing has been collected yet, so the popup has to stay for the player to choose again.
        Assert.True(ui.GameObject.ActiveSelf);
    }

    [Fact]
    public void TimeAwayBeyondTheCapFillsTheBarAndPaysTheCapOnly()
    {
        GivenStage(10);
        EnterLobby();
        var ui = OpenTimeReward(5000);
        // The cap is applied to the stored time itself, so the bar, the text and the reward all
        // agree on 600 rather than 5000.
        Assert.Equal(600, (int)ui._time);
        Assert.Equal(1f, ui._bar!.FillAmount);
        Assert.Equal("600 min", ui._currentTime!.Value);
        // 600 × 770 ÷ 60 = 7700, which the cut to three leading digits leaves as it is.
        Assert.Equal((int)Util.CutInt(600 * 770 / 60), ui.GetReward());
    }

    [Fact]
    public void TheBackKeyDoesNotDismissTheTimeReward()
    {
        EnterLobby();
        var answers = new List<bool>();
        var ui = OpenTimeReward(30, answers);
        PressBack();
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.Empty(answers);
        // The key must not raise a question either; the popup stays as it was and its caller hears
        // nothing.
        Assert.Null(Shown<OkCancelUI>());
    }

    // ---- buff ---------------------------------------------------------------------------------------

    private BuffUI OpenBuff()
    {
        // Goes through the lobby's own handler, so the lobby has to be entered before this is
        // called.
        LobbyUI._instance!.Buff();
        Host.Step();
        return Shown<BuffUI>()!;
    }

    [Fact]
    public void TheBuffScreenShowsBothOffersFromTheTuning()
    {
        EnterLobby();
        var ui = OpenBuff();
        // These literals pin the tuning data. The purchase tests below rely on the same price of
        // 30 and the same 3 and 2 stages, so a change in tuning has to be carried through to them
        // too.
        Assert.Equal("Attack +20%", ui._infoGem!.Value);
        Assert.Equal("Lasts 3 stages", ui._countGem!.Value);
        Assert.Equal("30", ui._costGem!.Value);
        Assert.Equal("Attack +10%", ui._infoAd!.Value);
        Assert.Equal("Lasts 2 stages", ui._countAd!.Value);
    }

    [Fact]
    public void BuyButtonsStayDisabledWhileChargesAreLeftAndComeBackAfterTwoStarts()
    {
        UserManager._buffCount = 2;
        EnterLobby();
        var ui = OpenBuff();
        Assert.False(ui._buttonGem!.Interactable);
        Assert.False(ui._buttonAd!.Interactable);
        UserManager.SetMoney(MONEY_TYPE.GEM, 100);
        // Calling the handler directly gets past the disabled button. With 100 gems the price of
        // 30 is covered, so the unchanged balance shows that the remaining charges alone made it
        // refuse.
        ui.BuyGem();
        Assert.Equal(100, UserManager.GetMoney(MONEY_TYPE.GEM));
        ui.Close();
        Host.Step();

        // Each call takes one charge, so two calls bring the count from 2 to 0.
        UserManager.UseBuffCharge();
        UserManager.UseBuffCharge();
        Assert.Equal(0, (int)UserManager._buffCount);
        ui = OpenBuff();
        Assert.True(ui._buttonGem!.Interactable);
        Assert.True(ui._buttonAd!.Interactable);
    }

    [Fact]
    public void BuyingTheGemBuffStocksItsStagesAndClosesWithTheNotice()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 45);
        EnterLobby();
        var ui = OpenBuff();
        Click(ui, "GemButton");
        // 45 gems less the price of 30.
        Assert.Equal(15, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(BUFF_TYPE.GEM, UserManager._buffType);
        Assert.Equal(3, (int)UserManager._buffCount);
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.BUFF)._current);
        // The purchase leaves three charges, so both offers lock at once on the open popup,
        // without reopening it.
        Assert.False(ui._buttonGem!.Interactable);
        Assert.False(ui._buttonAd!.Interactable);
        Assert.True(LobbyUI._instance!._buffEnable!.ActiveSelf);
        Assert.Equal("3/3", LobbyUI._instance._buffCount!.Value);

        var notice = Shown<OkCancelUI>()!;
        Assert.Equal(StringManager.GetString("buff_success"), notice._msgText!.Value);
        notice.OnClickOK();
        Host.StepFrames(30);
        Assert.False(ui.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutEnoughGemsTheBuffIsRefusedAndNothingChanges()
    {
        // One gem below the price, the nearest balance that must be refused.
        UserManager.SetMoney(MONEY_TYPE.GEM, 29);
        EnterLobby();
        var ui = OpenBuff();
        ui.BuyGem();
        Host.Step();
        Assert.Equal(29, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(0, (int)UserManager._buffCount);
        Assert.Equal(StringManager.GetString("no_gem"), Shown<OkCancelUI>()!._msgText!.Value);
        // A lack of gems does not lock the button; the handler refuses with a notice, and the
        // offer stays open to a player who comes back with enough.
        Assert.True(ui._buttonGem!.Interactable);
    }

    [Fact]
    public void TheAdvertisementBuffStocksItsStages()
    {
        Host.World.Platform.Kind = RuntimePlatform.LinuxEditor;
        EnterLobby();
        var ui = OpenBuff();
        ui.ViewAds();
        Host.Step();
        WatchAdvertisement();
        Assert.Equal(BUFF_TYPE.ADS, UserManager._buffType);
        Assert.Equal(2, (int)UserManager._buffCount);
        // One watched advertisement moves two missions on: the one for taking a buff and the one
        // for watching advertisements.
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.BUFF)._current);
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.ADS)._current);
        Assert.Equal("2/2", LobbyUI._instance!._buffCount!.Value);
    }

    // ---- missions -----------------------------------------------------------------------------------

    private AchievementUI OpenMissions()
    {
        LobbyUI._instance!.Achievement();
        Host.StepFrames(2);
        return Shown<AchievementUI>()!;
    }

    /// <summary>
    /// Searches hidden cells as well, which the claimed mission test needs. Single throws when a
    /// mission has no cell or more than one.
    /// </summary>
    private static AchievementCell CellOf(AchievementUI ui, ACHIEVEMENT kind) => ui._childList.Single(c => c._data!._type == kind);

    [Fact]
    public void StepsTargetTenTwentyFiveFortyAndACounterAheadClaimsTwiceInARow()
    {
        var kill = DataManager.GetAchievementData(ACHIEVEMENT.KILL)!;
        // Overwrites the table's figures so the targets do not depend on tuning. The first target
        // is _value, and each later one here lies _value + _add = 15 higher: 10, 25, 40.
        kill._value = 10;
        kill._add = 5;
        Assert.Equal(new[] { 10, 25, 40 }, new[] { kill.GetValue(1), kill.GetValue(2), kill.GetValue(3) });
        // A count of 30 passes the targets 10 and 25 but not 40, so exactly two claims are open.
        UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, 30);
        EnterLobby();
        var ui = OpenMissions();
        var cell = CellOf(ui, ACHIEVEMENT.KILL);
        Assert.Equal("30/10", cell._progressNum!.Value);

        // A claim raises the target and leaves the counter alone, which is why 30 stays on the
        // left throughout.
        cell.GetReward();
        Assert.Equal("30/25", cell._progressNum.Value);
        Assert.True(cell._reward!.Interactable);
        cell.GetReward();
        Assert.Equal("30/40", cell._progressNum.Value);
        Assert.False(cell._reward.Interactable);
        // The progress bar is drawn by scaling its width: 30 ÷ 40 = 0.75.
        Assert.Equal(0.75f, cell._progressBar!.Transform.LocalScale.X, 4);
        cell.GetReward(); // not ready: nothing paid
        Assert.Equal(2 * (int)kill._reward, UserManager.GetMoney(MONEY_TYPE.GEM));
        // The level starts at 1 and rises with each paid claim; the third, refused call must not
        // move it.
        Assert.Equal(3, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._level);
    }

    [Fact]
    public void AOneTimeMissionIsHiddenOnceClaimed()
    {
        UserManager.AddUserAchievementData(ACHIEVEMENT.NICKNAME, 1);
        EnterLobby();
        var ui = OpenMissions();
        var cell = CellOf(ui, ACHIEVEMENT.NICKNAME);
        Assert.True(cell.GameObject.ActiveSelf);
        Assert.True(cell.IsReady());
        Click(cell, "ClaimButton");
        Assert.False(cell.GameObject.ActiveSelf);
        Assert.False(cell.IsReady());
        Assert.Equal(20, UserManager.GetMoney(MONEY_TYPE.GEM));

        // Opening the list again shows that the hiding follows the stored claim and is not just an
        // effect of the click.
        ui.Close();
        Host.Step();
        ui = OpenMissions();
        Assert.False(CellOf(ui, ACHIEVEMENT.NICKNAME).GameObject.ActiveSelf);
    }

    [Fact]
    public void ReadyMissionsComeFirstEachGroupInTableOrder()
    {
        // The counters are raised in the opposite order to the one expected below, so the result
        // cannot come from the order in which the missions became ready.
        UserManager.AddUserAchievementData(ACHIEVEMENT.UPGRADE, 10);
        UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, 100);
        EnterLobby();
        var ui = OpenMissions();
        // Reads the children of the list's content, whose sequence is the order on screen, rather
        // than _childList.
        var order = ui._list!.Content!.Transform.Children.Select(t => t.GameObject.GetComponent<AchievementCell>()!._data!._type).ToList();
        var table = DataManager.GetAchievementList().Select(a => a._type).ToList();
        var ready = new[] { ACHIEVEMENT.KILL, ACHIEVEMENT.UPGRADE };
        Assert.Equal(ready.Concat(table.Where(t => !ready.Contains(t))), order);
    }

    [Fact]
    public void TheMissionListIsWholeAgainAfterTheLobbyWasLeft()
    {
        EnterLobby();
        var ui = OpenMissions();
        int cells = ui._childList.Count;
        Assert.Equal(DataManager.GetAchievementList().Count, cells);
        LeaveLobby();
        EnterLobby();
        ui = OpenMissions();
        // No mission was claimed, so the second visit must show as many active cells as the first.
        // The parent check below catches cells that are counted but do not hang in the current
        // popup's list.
        Assert.Equal(cells, ui._childList.Count(c => c.GameObject.ActiveSelf));
        Assert.All(ui._childList, c => Assert.Same(ui._list!.Content!.Transform, c.Transform.Parent));
    }

    // ---- drone received -----------------------------------------------------------------------------

    [Fact]
    public void ADroneReceivedShowsItsNameAndItsCellInTheGradeFrame()
    {
        EnterLobby();
        var drone = UserManager.AddNewDroneInventory("D_09");
        var answers = new List<bool>();
        var ui = PopupManager.Popup<GetDroneUI>(LobbyScene.GET_DRONE_UI, true)!;
        ui.Initialize(drone, ok => answers.Add(ok));
        Host.Step();
        Assert.Equal("You got Howitzer!", ui._name!.Value);
        var cell = Assert.Single(ui._cellList);
        Assert.Equal("GetDroneCell_2", cell.Name);
        var droneCell = cell.GetComponent<GetDroneCell>()!;
        Assert.NotNull(droneCell._icon!.Sprite);
        Assert.NotNull(droneCell._slotBg!.Sprite);

        // Unlike the time reward, this popup is dismissed by the back key, and that counts as a
        // true answer.
        PressBack();
        Assert.Equal(new[] { true }, answers);
        Assert.False(ui.GameObject.ActiveSelf);
        // Closing both switches the cell off and empties the list, so a later opening does not
        // start with this drone's cell.
        Assert.False(cell.ActiveSelf);
        Assert.Empty(ui._cellList);
    }

    [Fact]
    public void SeveralDronesGetACellEachAndGoOpensTheHangar()
    {
        EnterLobby();
        var drones = new List<UserDroneData> { UserManager.AddNewDroneInventory("D_01"), UserManager.AddNewDroneInventory("D_16"), UserManager.AddNewDroneInventory("D_02") };
        var ui = PopupManager.Popup<GetDroneUI>(LobbyScene.GET_DRONE_UI, false)!;
        // The callback throws, so the test fails if the popup ever calls it, including when Go is
        // clicked.
        ui.Initialize(drones, _ => throw new InvalidOperationException("a box's popup calls nobody back"));
        Host.Step();
        Assert.Equal(new[] { "GetDroneCell_1", "GetDroneCell_3", "GetDroneCell_4" }, ui._cellList.Select(c => c.Name));
        // The single drone field stays null when a list is given.
        Assert.Null(ui._data);

        Click(ui, "GoButton");
        Assert.False(ui.GameObject.ActiveSelf);
        Assert.Equal(LOBBY_MODE.WEAPON, Lobby._mode);
    }
}
