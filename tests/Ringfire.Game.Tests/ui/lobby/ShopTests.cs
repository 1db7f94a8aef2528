/*
 * Plays through the shop's purchases and free offers against a test server and clock, checking
 * balances, inventory, counters and popups. OpenShop enters the lobby, switches to the shop and
 * waits for the loading veil to go; tests then find a cell, act on it and step a frame before
 * answering the popup with Ok or WatchAdvertisement. State lives in the static UserManager, so the
 * tests set money and counters there and read the results back from it. The last test calls the
 * draw methods directly and checks their odds statistically.
 */
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>The shop: coin packs, drone boxes, the free offers with their limits and timers, and the drone popups.</summary>
public sealed class ShopTests : DroneHangarTestBase
{
    /// <summary>
    /// Read anew on each use, so it follows the current instance; it is usable only once the shop
    /// exists.
    /// </summary>
    private static ShopUI Shop => ShopUI._instance!;

    /// <summary>
    /// Takes the first match in the order of the search and throws when there is none, so a missing
    /// cell fails the test at once.
    /// </summary>
    private static T Cell<T>(Func<T, bool>? which = null) where T : Component =>
        Shop.GameObject.GetComponentsInChildren<T>().First(c => which == null || which(c));

    private static ShopDroneCell Box(int count) => Cell<ShopDroneCell>(c => c._count == count);

    /// <summary>
    /// The veil must be gone before a test acts, because opening the shop starts a fetch of the
    /// server time. Tests that need a certain balance may set it before or after this call.
    /// </summary>
    private void OpenShop()
    {
        Host.World.Platform.Kind = RuntimePlatform.LinuxEditor; // advertisements answer through the stand-in box
        EnterLobby();
        AnswerUntilEnd();
        LobbyScene.SetMode(LOBBY_MODE.SHOP);
        Host.StepUntil(() => !PopupManager.IsLoading(), 10);
        Host.StepFrames(2);
    }

    /// <summary>
    /// Expects the advertisement box to be showing already, so callers step a frame after asking
    /// for one. Checking its text first keeps Ok from confirming some other popup, and the frames
    /// afterwards let the reward arrive.
    /// </summary>
    private void WatchAdvertisement()
    {
        Assert.Equal(StringManager.GetString(PlatformManager.REWARD_STAND_IN_KEY), Shown<OkCancelUI>()!._msgText!.Value);
        Ok();
        Host.StepFrames(3);
    }

    [Fact]
    public void OpeningTheShopFetchesTheServerTimeUnderTheVeil()
    {
        EnterLobby();
        AnswerUntilEnd();
        int fetches = Backend.TimeFetches;
        LobbyScene.SetMode(LOBBY_MODE.SHOP);
        // Checked before any frame is stepped: SetMode itself must raise the veil and start the
        // wait.
        Assert.True(PopupManager.IsLoading());
        Assert.True(Shop.IsWaitingTime);
        Host.StepUntil(() => !PopupManager.IsLoading(), 10);
        Assert.Equal(fetches + 1, Backend.TimeFetches);
        Assert.False(Shop.IsWaitingTime);
    }

    [Fact]
    public void TheDailyOffersRefillAtMidnightWhileTheShopIsOpen()
    {
        OpenShop();
        // The two counters run in opposite directions. The gem counter holds offers taken and is
        // used up at 10, while the drone counter holds offers left and is used up at 0; midnight
        // returns them to 0 and 5.
        UserManager._shopAdCount = 10;
        UserManager._shopDroneAdCount = 0;
        long now = ServerManager.GetNetworkTime(true);
        // The next midnight is the day's start plus 86400 seconds. At one hour past midnight this
        // gives 82800, and the clock is later moved one second further to land inside the new day.
        long toMidnight = UserManager.GetServerDayStart() + 86400 - now;
        Host.Step();
        Assert.True(Cell<ShopAdCell>()._adFinish!.ActiveSelf);
        Assert.True(Cell<ShopAdDroneCell>()._adFinish!.ActiveSelf);
        Host.Clock.Advance(TimeSpan.FromSeconds(toMidnight + 1));
        Host.StepFrames(2);
        Assert.Equal(0, (int)UserManager._shopAdCount);
        Assert.Equal(5, (int)UserManager._shopDroneAdCount);
        Assert.False(Cell<ShopAdCell>()._adFinish!.ActiveSelf);
        Assert.Equal("5", Cell<ShopAdDroneCell>()._count!.Value);
    }

    [Fact]
    public void TheTenthFreeGemsOfTheDayShowTheFinishedMarkAndTheTimeToMidnight()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 0);
        OpenShop();
        UserManager._shopAdCount = 9;
        var cell = Cell<ShopAdCell>();
        Host.Step();
        Assert.True(cell._button!.ActiveSelf);
        cell.ViewAd();
        Host.Step();
        WatchAdvertisement();
        Assert.Equal(10, (int)UserManager._shopAdCount);
        Assert.Equal(5, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(StringManager.GetString("get_gem").Replace("[a]", "5"), Shown<OkCancelUI>()!._msgText!.Value);
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.FREE_GEM)._current);
        Host.Step();
        Assert.True(cell._adFinish!.ActiveSelf);
        Assert.False(cell._button.ActiveSelf);
        // A finished day hides the timer between two offers as well as the button, although an
        // advertisement was watched just now.
        Assert.False(cell._timer!.ActiveSelf);
        long left = UserManager.GetServerDayStart() + 86400 - ServerManager.GetNetworkTime(true);
        var shown = TimeSpan.Parse(cell._adRefreshTimer!.Value, System.Globalization.CultureInfo.InvariantCulture).TotalSeconds;
        // A second either way allows for the label and the clock being read at slightly different
        // moments.
        Assert.InRange(shown, left - 1, left + 1);
    }

    [Theory]
    [InlineData(3600, "60:00")]
    [InlineData(3601, "01:00:01")]
    [InlineData(59, "00:59")]
    public void TheWaitShowsMinutesAndSecondsUpToAnHourThenHours(long seconds, string shown) =>
        Assert.Equal(shown, ShopAdCell.FormatWait(seconds));

    [Fact]
    public void WhileTheFreeGemsWaitTheCellShowsTheTimerInsteadOfTheButton()
    {
        OpenShop();
        // The wait is counted from this time, so storing the present starts a full one. The bar
        // may have filled by at most 0.01, which is six seconds of the 600.
        UserManager._shopAdTime = ServerManager.GetNetworkTime(true);
        var cell = Cell<ShopAdCell>();
        Host.Step();
        Assert.False(cell._button!.ActiveSelf);
        Assert.True(cell._timer!.ActiveSelf);
        Assert.Matches("^(10:00|09:5[0-9])$", cell._time!.Value); // ten minutes between two
        Assert.InRange(cell._timerProgress!.FillAmount, 0f, 0.01f);
    }

    [Fact]
    public void ABoxOfTenCostsThreeHundredGemsAndShowsTenCells()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 300);
        OpenShop();
        var box = Box(10);
        Assert.Equal("300", box._cost!.Value);
        box.Buy();
        Host.Step();
        Assert.Equal(StringManager.GetString("ask_buy_drone"), Shown<OkCancelUI>()!._msgText!.Value);
        Ok();
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(10, UserManager.GetDroneInventory().Count);
        Assert.All(UserManager.GetDroneInventory(), d => Assert.True(d._isNew));
        var popup = Shown<GetDroneUI>()!;
        // Boxes of one and of ten share the GetDroneUI type, so the object's name tells that the
        // multi-drone popup was opened.
        Assert.StartsWith("GetDroneMultiUI", popup.GameObject.Name);
        Assert.Equal(10, popup._cellList.Count);
        Assert.True(TopUI._instance!._droneNewIcon!.ActiveSelf);
    }

    [Fact]
    public void TheBoxIsInTheCloudBeforeItsPopupShows()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 30);
        OpenShop();
        Box(1).Buy();
        Host.Step();
        // Held after the question is up but before it is answered, so that the save started by Ok
        // stays pending. The drone is then already in the local inventory while the popup waits
        // under the veil.
        HoldServer();
        Ok();
        Assert.Single(UserManager.GetDroneInventory());
        Assert.Null(Shown<GetDroneUI>());
        Assert.True(PopupManager.IsLoading());
        ReleaseServer();
        Assert.NotNull(Shown<GetDroneUI>());
        Assert.False(PopupManager.IsLoading());
        Assert.Contains(UserManager.GetDroneInventory()[0].ID, Backend.Uploads[^1]["inven"]);
    }

    [Fact]
    public void NinetyNineDronesTakeABoxOfTenAndThenTheHangarIsFull()
    {
        for (int i = 0; i < 99; i++) UserManager.AddNewDroneInventory("D_03");
        UserManager.SetMoney(MONEY_TYPE.GEM, 600);
        OpenShop();
        Box(10).Buy();
        Host.Step();
        Ok();
        // The limit looks at the drones held before buying, not at the sum: 99 still admits ten
        // more and ends at 109. The next box is refused even for a single drone, and the gems stay
        // at 600 - 300 = 300.
        Assert.Equal(109, UserManager.GetDroneInventory().Count);
        Shown<GetDroneUI>()!.Close();
        Host.StepFrames(30);
        Box(1).Buy();
        Host.Step();
        Assert.Equal(StringManager.GetString("drone_full"), Shown<OkCancelUI>()!._msgText!.Value);
        Assert.Equal(300, UserManager.GetMoney(MONEY_TYPE.GEM));
    }

    [Fact]
    public void ACoinPackTooDearSaysNoGemAndChangesNothing()
    {
        // One gem short of the price of 20, so the refusal is tested right at its edge.
        UserManager.SetMoney(MONEY_TYPE.GEM, 19);
        UserManager.SetMoney(MONEY_TYPE.COIN, 100);
        OpenShop();
        var pack = Cell<ShopCell>(c => c._shopID == "coin_0");
        Assert.Equal("20", pack._cost!.Value);
        Assert.Equal(Util.IntToShortStr(2000), pack._value!.Value);
        pack.Buy();
        Host.Step();
        Assert.Equal(StringManager.GetString("no_gem"), Shown<OkCancelUI>()!._msgText!.Value);
        Assert.Equal(19, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(100, UserManager.GetMoney(MONEY_TYPE.COIN));

        Ok();
        UserManager.SetMoney(MONEY_TYPE.GEM, 20);
        // The same cell is used again after the refusal, so Buy must read the balance at the time
        // of the call. The coins become 100 + 2000 = 2100.
        pack.Buy();
        Host.Step();
        Assert.Equal(StringManager.GetString("coin_buy_success"), Shown<OkCancelUI>()!._msgText!.Value);
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(2100, UserManager.GetMoney(MONEY_TYPE.COIN));
    }

    [Fact]
    public void GoFromTheMultiDronePopupOpensTheHangarsSlotPage()
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, 300);
        OpenShop();
        Box(10).Buy();
        Host.Step();
        Ok();
        Shown<GetDroneUI>()!.Go();
        Host.StepFrames(2);
        Assert.Equal(LOBBY_MODE.WEAPON, Lobby._mode);
        Assert.True(SlotPage.GameObject.ActiveSelf);
        Assert.False(Detail.GameObject.ActiveSelf);
        // Go has to change the mode, the page and the camera view together, and close the popup it
        // was pressed in.
        Assert.Equal(LOBBY_VIEW.PREVIEW_MACHINE_SLOT, Lobby._view);
        Assert.Null(Shown<GetDroneUI>());
    }

    [Fact]
    public void TheFreeDroneCountsDownAndTheLobbyButtonRunsTheSameProcess()
    {
        OpenShop();
        var cell = Cell<ShopAdDroneCell>();
        cell.ViewAd();
        Host.Step();
        WatchAdvertisement();
        Assert.Equal(4, (int)UserManager._shopDroneAdCount);
        Assert.Equal("4", cell._count!.Value);
        Assert.Single(UserManager.GetDroneInventory());
        Shown<GetDroneUI>()!.Close();
        Host.StepFrames(30);

        LobbyScene.SetMode(LOBBY_MODE.NONE);
        Host.Step();
        // Started from the lobby after the shop was left, yet it draws on the same daily counter,
        // which goes from 5 to 4 to 3, and on the same achievement.
        LobbyUI._instance!.FreeDrone();
        Host.Step();
        WatchAdvertisement();
        Assert.Equal(3, (int)UserManager._shopDroneAdCount);
        Assert.Equal(2, UserManager.GetDroneInventory().Count);
        Assert.NotNull(Shown<GetDroneUI>());
        Assert.Equal(2, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.ADS)._current);
    }

    [Fact]
    public void NoFreeDroneIsOfferedWhenTheDaysFiveAreUsedOrTheHangarIsFull()
    {
        OpenShop();
        UserManager._shopDroneAdCount = 0;
        ShopAdDroneCell.ViewAdProcess(null);
        Host.Step();
        Assert.Null(Shown<OkCancelUI>());
        // Offers are left again here, so the refusal that follows can only come from the 100
        // drones held. A refused request must not use up an offer, hence the 2 at the end.
        UserManager._shopDroneAdCount = 2;
        for (int i = 0; i < 100; i++) UserManager.AddNewDroneInventory("D_03");
        ShopAdDroneCell.ViewAdProcess(null);
        Host.Step();
        Assert.Equal(StringManager.GetString("drone_full"), Shown<OkCancelUI>()!._msgText!.Value);
        Assert.Equal(2, (int)UserManager._shopDroneAdCount);
    }

    // Over n seeded draws each grade's share lies within five standard deviations of its chance.
    [Theory]
    [InlineData(false, 20000, 0.80, 0.15, 0.05)]
    [InlineData(true, 100000, 0.97, 0.029, 0.001)]
    public void DrawsFollowTheirGradeOddsAndCoverEveryDroneOfAGrade(bool free, int n, double p1, double p2, double p3)
    {
        OpenShop();
        // Indexed by grade, with room for 0 to 4, so that a drawn grade 4 would be counted and
        // caught below.
        var byGrade = new int[5];
        var seen = new HashSet<string>();
        for (int i = 0; i < n; i++)
        {
            var drone = free ? ShopAdDroneCell.GetRandomDrone()! : ShopDroneCell.GetRandomDrone(1)[0];
            byGrade[drone.Grade]++;
            seen.Add(drone.ID);
            // Keeps the inventory short over many thousands of draws; the counts are unaffected
            // because they are kept in byGrade and seen.
            if (UserManager.GetDroneInventory().Count > 1000) UserManager.GetDroneInventory().Clear();
        }
        Assert.Equal(0, byGrade[4]); // the stage-bonus drone never comes from a draw
        foreach (var (grade, p) in new[] { (1, p1), (2, p2), (3, p3) })
        {
            // The standard deviation of a binomial count. For 20000 draws at 0.05 the mean is 1000
            // and the deviation about 30.8, so 846 to 1154 passes; for 100000 at 0.001 it is about
            // 50 to 150.
            double sd = Math.Sqrt(n * p * (1 - p));
            Assert.InRange(byGrade[grade], n * p - 5 * sd, n * p + 5 * sd);
        }
        // Coverage is checked for box draws only, over the drones below grade 4.
        if (!free)
            foreach (var d in DataManager.GetDroneList().Where(d => d._grade < 4)) Assert.Contains(d._id, seen);
    }
}
