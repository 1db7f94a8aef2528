/*
 * Checks missions, stage buffs and the daily shop offers of UserManager against the small fixture
 * tables. Each test starts from a fresh default profile, then sets money, counters or the server
 * time and calls the rule under test. Shop tests first fix the server time and then advance the
 * host clock, which carries that time forward. CheckShopAd opens a new shop day and refills the
 * daily counts, while the Ready methods only answer whether an offer can be taken now.
 */
namespace Ringfire.Game.Tests.Profile;

public sealed class MissionBuffShopTests : ProfileTestBase
{
    public MissionBuffShopTests()
    {
        GivenTables();
        GivenNewProfile();
    }

    /// <summary>
    /// Asking for a mission creates its entry at step 1 with no progress. A fresh profile holds no
    /// mission entries, so the saved KILL entry comes from this read alone.
    /// </summary>
    [Fact]
    public void TouchedMissionStartsAtStepOneAndIsSaved()
    {
        var kill = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL);

        Assert.Equal(1, (int)kill._level);
        Assert.Equal(0, (int)kill._current);
        UserManager.Save(true);
        using var save = ReadSaveJson();
        using var section = Section(save, "achievement");
        var entry = section.RootElement.GetProperty("KILL");
        Assert.Equal(1, entry.GetProperty("lv").GetInt32());
        Assert.Equal(0, entry.GetProperty("v").GetInt32());
    }

    /// <summary>
    /// A claim raises the step but leaves the progress running, so the targets count from the first
    /// event: 10, then 15 more for each step. At 45 events step 4 is still short of its target,
    /// which is why the last claim is refused. Three claims at 3 gems give 9.
    /// </summary>
    [Fact]
    public void SteppedMissionIsReadyAtCumulativeTargets()
    {
        // kill: value 10, add 5, reward 3 gems: targets 10, 25, 40.
        var readyAt = new List<int>();
        for (int events = 1; events <= 45; events++)
        {
            UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, 1);
            if (!UserManager.IsAchievementReady()) continue;
            readyAt.Add(events);
            Assert.True(UserManager.ClaimAchievement(ACHIEVEMENT.KILL));
        }

        Assert.Equal(new[] { 10, 25, 40 }, readyAt);
        Assert.Equal(4, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._level);
        Assert.Equal(9, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.False(UserManager.ClaimAchievement(ACHIEVEMENT.KILL));
    }

    [Fact]
    public void OneTimeMissionIsDoneForGoodAfterItsStep()
    {
        UserManager.AddUserAchievementData(ACHIEVEMENT.NICKNAME, 1);
        Assert.True(UserManager.GetUserAchievementData(ACHIEVEMENT.NICKNAME).IsReady());
        Assert.True(UserManager.ClaimAchievement(ACHIEVEMENT.NICKNAME));
        Assert.Equal(50, UserManager.GetMoney(MONEY_TYPE.GEM));

        // Past its single step the mission has target -1. A bare comparison of progress with
        // target would call it ready again, so -1 has to count as finished.
        UserManager.AddUserAchievementData(ACHIEVEMENT.NICKNAME, 1000);

        var entry = UserManager.GetUserAchievementData(ACHIEVEMENT.NICKNAME);
        Assert.Equal(2, (int)entry._level);
        Assert.Equal(-1, entry.GetTarget());
        Assert.False(entry.IsReady());
        Assert.False(UserManager.IsAchievementReady());
    }

    /// <summary>
    /// A charge is spent when a stage starts, so the last one leaves the count at 0 with the buff
    /// still on. The next call finds no charge, switches the buff off and does not take the count
    /// below zero.
    /// </summary>
    [Fact]
    public void BuffCountsDownOneStageAtATime()
    {
        UserManager._buffType = BUFF_TYPE.ADS;
        UserManager._buffCount = 1;

        UserManager.UseBuffCharge();
        Assert.True(UserManager._buffNow);
        Assert.Equal(0, (int)UserManager._buffCount);

        UserManager.UseBuffCharge();
        Assert.False(UserManager._buffNow);
        Assert.Equal(0, (int)UserManager._buffCount);
    }

    [Fact]
    public void GemBuffCostsGemsAndWaitsForTheLastToRunOut()
    {
        // buff_gem: 30 gems for 3 stages.
        UserManager.SetMoney(MONEY_TYPE.GEM, 29);
        Assert.False(UserManager.BuyGemBuff());

        UserManager.SetMoney(MONEY_TYPE.GEM, 65);
        Assert.True(UserManager.BuyGemBuff());
        Assert.Equal(BUFF_TYPE.GEM, UserManager._buffType);
        Assert.Equal(3, (int)UserManager._buffCount);
        Assert.Equal(35, UserManager.GetMoney(MONEY_TYPE.GEM));

        // The 35 gems left would pay for another 30, so it is the running buff that blocks both
        // offers. Refused attempts cost nothing and do not advance the BUFF mission.
        Assert.False(UserManager.BuyGemBuff());
        Assert.False(UserManager.SetAdBuff());
        Assert.Equal(35, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.BUFF)._current);

        UserManager.Load();
        Assert.Equal(3, (int)UserManager._buffCount); // saved with the purchase
    }

    /// <summary>
    /// The 2 stages come from the max column of the buff_ad row, as the 3 stages of the gem buff do
    /// from buff_gem.
    /// </summary>
    [Fact]
    public void AdvertisementBuffLastsItsStages()
    {
        Assert.True(UserManager.SetAdBuff());
        Assert.Equal(BUFF_TYPE.ADS, UserManager._buffType);
        Assert.Equal(2, (int)UserManager._buffCount);
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.ADS)._current);
    }

    [Fact]
    public void FreeGemLimitHoldsUntilTheNextServerDay()
    {
        // Fetched at 23:00 server time; the device clock then moves the advanced form on.
        var evening = new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc);
        GivenServerTime(evening);
        // A new profile has 0 as its refresh time, so the first check always opens a day.
        Assert.True(UserManager.CheckShopAd());

        for (int i = 0; i < 10; i++)
        {
            Assert.True(UserManager.CheckShopAdReady());
            Assert.Equal(7, UserManager.RewardShopAd());
            Assert.False(UserManager.CheckShopAdReady()); // the 60 s timer runs again
            Host.Clock.Advance(TimeSpan.FromSeconds(60));
        }

        Assert.Equal(10, (int)UserManager._shopAdCount);
        Assert.Equal(70, UserManager.GetMoney(MONEY_TYPE.GEM));
        Assert.Equal(10, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.FREE_GEM)._current);
        // At 23:20 the 60 s timer has long run out, so only the count of ten keeps the offer
        // closed.
        Host.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.False(UserManager.CheckShopAdReady());
        Assert.False(UserManager.CheckShopAd()); // still the same day
        Assert.Equal(40 * 60, UserManager.GetShopAdRefreshWait()); // 23:20 → midnight

        Host.Clock.Advance(TimeSpan.FromMinutes(41)); // 00:01 the next server day
        // The wait ends at midnight and stays at 0 rather than going negative, but the counts are
        // reset only by the CheckShopAd call that follows.
        Assert.Equal(0, UserManager.GetShopAdRefreshWait());
        Assert.True(UserManager.CheckShopAd());

        Assert.Equal(0, (int)UserManager._shopAdCount);
        Assert.Equal(5, (int)UserManager._shopDroneAdCount);
        Assert.Equal(Seconds(new DateTime(2026, 3, 11)), (long)UserManager._shopAdRefreshTime);
        Assert.True(UserManager.CheckShopAdReady());
    }

    /// <summary>
    /// Starting from 8, the reward makes the count 9, one below the limit, so only the timer
    /// decides. It opens at exactly 60 seconds, not one second later.
    /// </summary>
    [Fact]
    public void NinthRewardLeavesTheOfferOpenAfterItsTimer()
    {
        GivenServerTime(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        UserManager.CheckShopAd();
        UserManager._shopAdCount = 8;

        UserManager.RewardShopAd();
        Host.Clock.Advance(TimeSpan.FromSeconds(59));
        Assert.False(UserManager.CheckShopAdReady());
        Host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(UserManager.CheckShopAdReady());
    }

    [Fact]
    public void RefreshComparesDayStartsNotTwentyFourHours()
    {
        GivenServerTime(new DateTime(2026, 3, 10, 23, 59, 0, DateTimeKind.Utc));
        Assert.True(UserManager.CheckShopAd());
        // Emptied so that the refill to 5 shows; a new profile already starts with 5.
        UserManager._shopDroneAdCount = 0;

        Host.Clock.Advance(TimeSpan.FromMinutes(2)); // 00:01

        Assert.True(UserManager.CheckShopAd());
        Assert.Equal(5, (int)UserManager._shopDroneAdCount);
    }

    [Fact]
    public void ShopDayFollowsTheServerClockNotTheDevice()
    {
        // The device says noon on the 1st; the server says 23:58 on the 10th.
        GivenServerTime(new DateTime(2026, 3, 10, 23, 58, 0, DateTimeKind.Utc));
        UserManager.CheckShopAd();

        Assert.Equal(Seconds(new DateTime(2026, 3, 10)), (long)UserManager._shopAdRefreshTime);
        // 23:58 to midnight is 120 seconds, and the stored refresh time is the start of the
        // server's day rather than the moment of the check.
        Assert.Equal(120, UserManager.GetShopAdRefreshWait());
    }

    [Fact]
    public void FreeDronesStopAtTheDailyCountOrAFullHangar()
    {
        Assert.True(UserManager.CheckShopDroneAdReady());
        for (int i = 0; i < 5; i++) UserManager.UseShopDroneAd();
        Assert.False(UserManager.CheckShopDroneAdReady());

        // The daily count is restored so that the full inventory is the one remaining reason to
        // refuse.
        UserManager._shopDroneAdCount = 5;
        for (int i = 0; i < UserManager.DRONE_INVENTORY_MAX; i++) UserManager.AddNewDroneInventory("G1_A");
        Assert.False(UserManager.CheckShopDroneAdReady());
    }
}
