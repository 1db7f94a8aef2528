/*
 * Checks that the lobby's main panel, tab bar, balances and marks follow the profile held by
 * UserManager, and that keys can reach and press them. Tests mostly set up the profile, call
 * EnterLobby, and then read the panels through their static instances, which the lobby has to
 * create first. Changes made after entering show up through a refresh call or after some frames,
 * so the number of steps before an assertion is part of what is tested.
 */
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>The tab bar, the main panel, the balances and the modes they switch.</summary>
public sealed class LobbyPanelTests : LobbyTestBase
{
    /// <summary>
    /// Looked up on each use, so it follows the panel of the lobby now open. It must not be used
    /// before EnterLobby.
    /// </summary>
    private static LobbyUI Panel => LobbyUI._instance!;

    private static TopUI Tabs => TopUI._instance!;

    /// <summary>
    /// A null currency means that the stage pays a drone, and shown is then its name. The coin rows
    /// share one formula: stage 2 pays 60 × 2 + 940 = 1,060, which is still shown in full.
    /// </summary>
    [Theory]
    [InlineData(12, null, "Howitzer")]   // stage 12 pays the drone D_09
    [InlineData(2, MONEY_TYPE.COIN, "1060")]
    [InlineData(4, MONEY_TYPE.GEM, "10")]
    [InlineData(6, MONEY_TYPE.PARTS, "2")]
    [InlineData(153, MONEY_TYPE.COIN, "10.1k")] // 60 × 153 + 940 = 10,120: cut to 10,100, shown short
    public void ThePanelShowsTheStageAboutToBePlayedAndItsBonus(int stage, MONEY_TYPE? money, string shown)
    {
        GivenStage(stage);
        EnterLobby();
        Assert.Equal("STAGE " + stage, Panel._stageNum!.Value);
        Assert.Equal(money != null, Panel._rewardMoney!.ActiveSelf);
        Assert.Equal(money == null, Panel._rewardDrone!.ActiveSelf);
        if (money == null)
        {
            Assert.Equal(shown, Panel._rewardDroneName!.Value);
            return;
        }
        var currency = Panel._rewardMoneyValue!;
        Assert.Equal(shown, currency._cost!.Value);
        Assert.Equal(money == MONEY_TYPE.COIN, currency._coinIcon!.ActiveSelf);
        Assert.Equal(money == MONEY_TYPE.GEM, currency._gemIcon!.ActiveSelf);
        Assert.Equal(money == MONEY_TYPE.PARTS, currency._partsIcon!.ActiveSelf);
    }

    [Fact]
    public void WithBothFreeOffersOpenEachShowsAboutHalfTheTimeAndNeverBoth()
    {
        EnterLobby();
        // Both offers have to be open, or there would be no draw and one of them would show every
        // time.
        Assert.True(TopUI.CheckShopAdReady());
        Assert.True(UserManager._shopDroneAdCount > 0);
        int gem = 0, drone = 0;
        for (int i = 0; i < 400; i++)
        {
            // Each visit draws once; a new visit draws again.
            Lobby._freeOfferDrone = null;
            Panel.RefreshFreeButton();
            bool g = Panel._freeGem!.GameObject.ActiveSelf, d = Panel._freeDrone!.GameObject.ActiveSelf;
            Assert.True(g ^ d, "exactly one free offer is shown");
            if (g) gem++;
            else drone++;
        }
        // A fair draw gives 200 of 400 with a standard deviation of 10, so the range allows four
        // deviations to either side. Chance alone breaks it about once in 16,000 runs.
        Assert.InRange(gem, 160, 240);
        Assert.InRange(drone, 160, 240);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void WithOneFreeOfferOpenOnlyItShows(bool gemOpen, bool droneOpen)
    {
        EnterLobby();
        // The two counts run in opposite directions: the gem offer closes when its count reaches
        // the daily limit, the drone offer when its count is down to zero.
        UserManager._shopAdCount = gemOpen ? 0 : UserManager.SHOP_AD_DAILY_LIMIT;
        UserManager._shopDroneAdCount = droneOpen ? 1 : 0;
        Panel.RefreshFreeButton();
        Assert.Equal(gemOpen, Panel._freeGem!.GameObject.ActiveSelf);
        Assert.Equal(droneOpen, Panel._freeDrone!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFreeOfferUsedUpElsewhereLeavesThePanel()
    {
        EnterLobby();
        UserManager._shopAdCount = UserManager.SHOP_AD_DAILY_LIMIT;
        Panel.RefreshFreeButton();
        Assert.True(Panel._freeDrone!.GameObject.ActiveSelf);
        UserManager._shopDroneAdCount = 0;
        // No refresh is asked for here: the panel has to notice by itself, within one frame, that
        // the offer is used up.
        Host.Step();
        Assert.False(Panel._freeDrone.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(LOBBY_MODE.NONE)]
    [InlineData(LOBBY_MODE.MACHINE)]
    [InlineData(LOBBY_MODE.WEAPON)]
    [InlineData(LOBBY_MODE.SHOP)]
    public void EveryTabButTheCurrentOneCanBePressed(LOBBY_MODE mode)
    {
        EnterLobby();
        LobbyScene.SetMode(mode);
        // The current tab is disabled, so pressing it again cannot start its mode a second time.
        Assert.Equal(mode != LOBBY_MODE.NONE, Tabs._lobbyTab!.Interactable);
        Assert.Equal(mode != LOBBY_MODE.MACHINE, Tabs._machineTab!.Interactable);
        Assert.Equal(mode != LOBBY_MODE.WEAPON, Tabs._droneTab!.Interactable);
        Assert.Equal(mode != LOBBY_MODE.SHOP, Tabs._shopTab!.Interactable);
    }

    [Fact]
    public void TabsSwitchThePanelAndTheViewBehindIt()
    {
        EnterLobby();
        Click(Tabs, "MachineTab");
        Assert.Equal(LOBBY_MODE.MACHINE, Lobby._mode);
        Assert.Equal(LOBBY_VIEW.PREVIEW_MACHINE, Lobby._view);
        Assert.True(Lobby._changeUI!.ActiveSelf);
        Assert.NotNull(Lobby._changeUI.GetComponent<ChangeUI>());
        Assert.False(Lobby._lobbyUI!.ActiveSelf);
        var preview = Lobby._previewMachineView!.GetComponent<PreviewMachine>()!;
        Assert.True(preview.GameObject.ActiveSelf);
        Assert.False(Lobby._defaultView!.ActiveSelf);
        Assert.Equal(UNIT_STATUS.MOVE, preview.Machine!._status);
        Assert.Empty(preview.Machine._drone);

        Click(Tabs, "DroneTab");
        Assert.Equal(LOBBY_VIEW.PREVIEW_MACHINE_SLOT, Lobby._view);
        Assert.True(Lobby._weaponUI!.ActiveSelf);
        Assert.False(Lobby._changeUI.ActiveSelf);
        var all = Lobby._previewAllView!.GetComponent<PreviewMachine>()!;
        // The hangar shows the machine standing ready, while the machine tab shows it moving.
        Assert.Equal(UNIT_STATUS.READY, all.Machine!._status);

        Click(Tabs, "ShopTab");
        Assert.Equal(LOBBY_VIEW.NONE, Lobby._view);
        Assert.True(Lobby._shopUI!.ActiveSelf);
        // The shop has no preview of its own, so the default view comes back behind it.
        Assert.True(Lobby._defaultView.ActiveSelf);

        Click(Tabs, "LobbyTab");
        Assert.Equal(LOBBY_MODE.NONE, Lobby._mode);
        Assert.True(Lobby._lobbyUI.ActiveSelf);
        // After a round through the other tabs there must still be one machine on the pad; a
        // second would mean that one was not handed back.
        Assert.Single(Lobby._defaultView.GetComponentsInChildren<Player>());
    }

    [Fact]
    public void TheMountedMachineShowsOnThePadWithTheDronesOfItsSlots()
    {
        // Slots 0 and 3 are filled with a gap between them, so the count of two below shows that
        // empty slots add nothing to the machine's drones.
        UserManager.SetDroneSlot(0, new UserDroneData(DataManager.GetDroneData("D_03"), 1, false));
        UserManager.SetDroneSlot(3, new UserDroneData(DataManager.GetDroneData("D_09"), 2, false));
        EnterLobby();
        var machine = LobbyScene.GetDefaultPlayer()!;
        Assert.Equal(2, machine._drone.Count);
        Assert.All(machine._drone, d => Assert.Equal(UNIT_STATUS.READY, d._status));
    }

    // Spends coins during the update of a frame, like a button would.
    private sealed class Spender : Component
    {
        /// <summary>
        /// Coins to take in the next Update. Zero means nothing to do, and Update sets it back to
        /// zero, so one setting spends once.
        /// </summary>
        public int Amount;

        protected override void Update()
        {
            if (Amount == 0) return;
            UserManager.AddMoney(MONEY_TYPE.COIN, -Amount);
            Amount = 0;
        }
    }

    [Fact]
    public void BalancesShowTheirShortFormAndFollowAChangeInTheSameFrame()
    {
        UserManager.SetMoney(MONEY_TYPE.COIN, 12345);
        UserManager.SetMoney(MONEY_TYPE.GEM, 85);
        EnterLobby();
        var balances = Tabs.GameObject.GetComponentsInChildren<CurrentMoneyUI>();
        var coin = balances.Single(b => b._type == MONEY_TYPE.COIN);
        Assert.Equal("12.3k", coin._text!.Value);
        Assert.Equal("85", balances.Single(b => b._type == MONEY_TYPE.GEM)._text!.Value);
        Assert.Equal("0", balances.Single(b => b._type == MONEY_TYPE.PARTS)._text!.Value);

        var spender = new GameObject("Spender").AddComponent<Spender>();
        // 12,345 − 2,345 = 10,000, shown as 10.0k. The spender is added after the balances, so a
        // label that read its amount earlier in the same frame could still say 12.3k.
        spender.Amount = 2345;
        Host.Step();
        Assert.Equal("10.0k", coin._text.Value);
    }

    [Fact]
    public void TheTabMarksShowAnAffordableMachineANewDroneAndAReadyFreeGem()
    {
        // Takes the machine with the lowest stage apart from R_01. Playing at that stage leaves
        // the missing coins as the only thing that keeps its mark off.
        var machine = DataManager.GetMachineList().Where(m => m._id != "R_01").MinBy(m => (int)m._stage)!;
        GivenStage(machine._stage);
        EnterLobby();
        Host.StepFrames(70);
        Assert.False(Tabs._machineNewIcon!.ActiveSelf);
        Assert.False(Tabs._droneNewIcon!.ActiveSelf);
        Assert.True(Tabs._shopNewIcon!.ActiveSelf);

        // Exactly the price, since an equal amount already makes the machine affordable.
        UserManager.SetMoney(MONEY_TYPE.COIN, machine._cost);
        UserManager.AddNewDroneInventory("D_01");
        TopUI.CheckDroneNewIcon();
        // With the ad time set to the present, the free gem is no longer ready, so the shop's mark
        // goes out while the other two come on.
        UserManager._shopAdTime = ServerManager.GetNetworkTime(true);
        Host.StepFrames(70);
        Assert.True(Tabs._machineNewIcon.ActiveSelf);
        Assert.True(Tabs._droneNewIcon.ActiveSelf);
        Assert.False(Tabs._shopNewIcon.ActiveSelf);
    }

    [Fact]
    public void TheMissionMarkShowsWhileAMissionCanBeClaimed()
    {
        EnterLobby();
        Host.StepFrames(20);
        Assert.False(Panel._achievementNew!.ActiveSelf);
        // Five steps of the stage achievement are enough for a mission to become claimable.
        UserManager.AddUserAchievementData(ACHIEVEMENT.STAGE, 5);
        Host.StepFrames(20);
        Assert.True(Panel._achievementNew.ActiveSelf);
    }

    [Fact]
    public void TheStartButtonTakesABuffChargeAndOpensTheStage()
    {
        // Of two charges one is used up by the start, and the buff is on for the stage that opens.
        UserManager._buffCount = 2;
        EnterLobby();
        Click(Panel, "StartButton");
        Host.Step();
        Assert.Equal(PlayScene.SCENE_NAME, SceneManager.ActiveScene.Name);
        Assert.True((bool)UserManager._buffNow);
        Assert.Equal(1, (int)UserManager._buffCount);
    }

    [Fact]
    public void LeavingTheLobbyHandsEveryPooledObjectBack()
    {
        // The mounted drone and the hangar's view bring more pooled objects into use than the bare
        // lobby, so there is more to hand back.
        UserManager.SetDroneSlot(0, new UserDroneData(DataManager.GetDroneData("D_03"), 1, false));
        EnterLobby();
        LobbyScene.SetMode(LOBBY_MODE.WEAPON);
        LeaveLobby();
        // Walks through every pool in the instance cache. A destroyed object passes; only one that
        // is alive and still active fails.
        foreach (var pool in ResourceManager._resourceCache._instanceCache.Values)
            foreach (var go in pool._objList)
                Assert.False(GameObject.IsAlive(go) && go.ActiveSelf, go.Name + " is still shown");
    }
}

/// <summary>The lobby answers keys and the gamepad as well as the pointer.</summary>
public sealed class LobbyFocusTests : LobbyTestBase
{
    private Engine.UI.Selectable? Focused => Host.World.Ui.FocusedSelectable;

    [Fact]
    public void TabsAndThePanelShownAreOneScreenForTheKeys()
    {
        EnterLobby();
        Host.StepFrames(2);
        var seen = new HashSet<string>();
        // Presses Tab 30 times and gathers the names reached. A set is used because the focus may
        // come round again and the order is not tested.
        for (int i = 0; i < 30; i++)
        {
            Host.Input.TapKey(Engine.Input.Key.Tab);
            Host.StepFrames(2);
            if (Focused != null) seen.Add(Focused.GameObject.Name);
        }
        Assert.Contains("MachineTab", seen);
        Assert.Contains("StartButton", seen);
        Assert.Contains("AchievementButton", seen);
        Assert.Contains("OptionButton", seen);
    }

    [Fact]
    public void EnterOnAFocusedTabSwitchesTheMode()
    {
        EnterLobby();
        Host.StepFrames(2);
        // Stops as soon as the shop tab has the focus. The limit of 30 keeps a tab that cannot be
        // reached from looping forever, and the assertion below then reports it.
        for (int i = 0; i < 30 && Focused?.GameObject.Name != "ShopTab"; i++)
        {
            Host.Input.TapKey(Engine.Input.Key.Tab);
            Host.StepFrames(2);
        }
        Assert.Equal("ShopTab", Focused?.GameObject.Name);
        Host.Input.TapKey(Engine.Input.Key.Enter);
        Host.StepFrames(3);
        Assert.Equal(LOBBY_MODE.SHOP, Lobby._mode);
    }
}
