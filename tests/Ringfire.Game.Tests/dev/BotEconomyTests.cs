using Ringfire.Dev;

namespace Ringfire.Game.Tests.Dev;

/// <summary>The balance bot's spending goes through the lobby's own buttons: what it bought is what the profile paid for.</summary>
public sealed class BotEconomyTests : LobbyTestBase
{
    [Fact]
    public void SpendingBetweenStagesPaysForEveryLevelMachineSlotAndBoxItBuys()
    {
        GivenStage(13);
        // Levels this high make the better turret worth more than the same coins in levels.
        UserManager.AddUpgrade(UPGRADE_TYPE.POWER, 19);
        UserManager.AddUpgrade(UPGRADE_TYPE.HP, 19);
        UserManager.AddUpgrade(UPGRADE_TYPE.SPEED, 4);
        UserManager.SetMoney(MONEY_TYPE.COIN, 20000);
        UserManager.SetMoney(MONEY_TYPE.GEM, 75);
        UserManager.SetMoney(MONEY_TYPE.PARTS, 12);
        foreach (var id in new[] { "D_03", "D_01", "D_05" }) UserManager.AddNewDroneInventory(id);
        OpenLobby();
        // Stuck at the stage: the gems also go on the gem buff.
        var bot = new BotEconomy(Host, ads: false) { Losses = 2 };
        Assert.True(bot.EnterLobby());

        var levels = Levels();
        int drones = UserManager.GetDroneInventory().Count;
        bot.Spend();
        int Bought(string what) => bot.Counts.GetValueOrDefault(what);

        // Coins: the machine at its price and each upgrade level at the price of that level.
        Assert.Contains("R_03", UserManager._machineList);
        Assert.Equal("R_03", UserManager._mountedMachineID);
        var after = Levels();
        int paid = (int)Util.CutInt(DataManager.GetMachineData("R_03")!._cost) + LevelPrices(levels, after);
        Assert.True(Bought("upgrade") > 0);
        Assert.Equal(Bought("upgrade"), after.Sum() - levels.Sum());
        Assert.Equal(Bought("upgrade"), (int)UserManager.GetUserAchievementData(ACHIEVEMENT.UPGRADE)._current);
        Assert.Equal(20000 - paid, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.True(UserManager.GetMoney(MONEY_TYPE.COIN) < UserManager.GetUpgradeCost(UPGRADE_TYPE.POWER) + UserManager.GetUpgradeCost(UPGRADE_TYPE.HP));

        // Gems: the gem buff, then boxes, keeping a revive's price; the missions claimed paid theirs.
        int buff = DataManager.GetEtcData(BuffUI.GEM_KEY)!.GetIntValue();
        int missions = DataManager.GetAchievementList().Sum(a => ((int)UserManager.GetUserAchievementData(a._type)._level - 1) * a._reward);
        Assert.True(missions > 0);
        Assert.Equal(1, Bought("gem buff"));
        Assert.Equal(BUFF_TYPE.GEM, UserManager._buffType);
        Assert.Equal(75 + missions - buff - Bought("drone box") * ShopDroneCell.GetBoxCost(), UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.True(UserManager.GetMoney(MONEY_TYPE.GEM) >= ReviveUI.GetPrice());

        // Parts: slots for waiting drones, then levels, each counted where the hangar counts it.
        Assert.Equal(2 + Bought("slot"), (int)UserManager._droneSlotCount);
        Assert.True(Bought("slot") > 0);
        Assert.Equal(Bought("slot"), (int)UserManager.GetUserAchievementData(ACHIEVEMENT.SLOT)._current);
        Assert.Equal(Bought("drone level"), (int)UserManager.GetUserAchievementData(ACHIEVEMENT.DRONE_UPGRADE)._current);
        var mounted = Enumerable.Range(0, UserManager._droneSlotCount).Select(UserManager.GetDroneSlot).OfType<UserDroneData>().ToList();
        Assert.Equal(drones + Bought("drone box") - Bought("break"), mounted.Count + UserManager.GetDroneInventory().Count);
        Assert.All(UserManager.GetDroneInventory(), d => Assert.True(d.GetPower() <= mounted.Min(m => m.GetPower())));

        // The missions the spending completed are claimed, and the lobby is left as found.
        Assert.False(UserManager.GetUserAchievementData(ACHIEVEMENT.SLOT).IsReady());
        Assert.Equal(LOBBY_MODE.NONE, Lobby._mode);
    }

    private static int[] Levels() => new[] { UPGRADE_TYPE.POWER, UPGRADE_TYPE.HP, UPGRADE_TYPE.SPEED }.Select(UserManager.GetUpgrade).ToArray();

    // The price of every level between the two, as the upgrade cells ask it.
    private static int LevelPrices(int[] from, int[] to)
    {
        var types = new[] { UPGRADE_TYPE.POWER, UPGRADE_TYPE.HP, UPGRADE_TYPE.SPEED };
        int sum = 0;
        for (int i = 0; i < types.Length; i++)
        {
            UserManager.AddUpgrade(types[i], from[i] - to[i]);
            for (int lv = from[i]; lv < to[i]; lv++)
            {
                sum += UserManager.GetUpgradeCost(types[i]);
                UserManager.AddUpgrade(types[i], 1);
            }
        }
        return sum;
    }
}

/// <summary>With advertisements on, the bot takes every card through the platform's kit, and each one is paid where the game pays it.</summary>
public sealed class BotEconomyAdTests : GameTestBase
{
    private readonly BotAdKit _ads = new();

    public BotEconomyAdTests()
    {
        PlatformManager.UseKits(_ads.Kits());
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            world.Scenes.Register("Elsewhere", () => { });
        }, "Elsewhere");
        ProjectGlobal.Initialize();
        UserManager.SetDefaultData();
        Host.Step();
    }

    [Fact]
    public void EveryAdvertisementTheBotTakesIsWatchedThroughTheKitAndCounted()
    {
        UserManager._stage = 3;
        Host.World.Scenes.LoadNow(Host.World.Scenes.IndexOf(LobbyScene.SCENE_NAME));
        var bot = new BotEconomy(Host, ads: true);
        Assert.True(bot.EnterLobby());
        bot.Spend();
        int Took(string what) => bot.Counts.GetValueOrDefault(what);

        // Free gems once (then the timer runs), the day's five free drones, the advertisement buff.
        Assert.Equal(1, Took("free gems"));
        Assert.Equal(UserManager.SHOP_DRONE_AD_DAILY, Took("free drone"));
        Assert.Equal(1, Took("ad buff"));
        Assert.Equal(BUFF_TYPE.ADS, UserManager._buffType);
        Assert.Equal(DataManager.GetEtcData(BuffUI.AD_KEY)!.GetIntMax(), (int)UserManager._buffCount);
        Assert.Equal(0, (int)UserManager._shopDroneAdCount);
        Assert.Equal(Took("free gems") + Took("free drone") + Took("ad buff"), _ads.Watched);
        Assert.Equal(_ads.Watched, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.ADS)._current);
    }
}
