/*
 * Pins the profile's arithmetic: balances, upgrade values and prices, stage bonuses, enemy levels,
 * rewards and slot costs, and what Initialize resets. The tests set UserManager's static state
 * directly and read the result back through its getters. Those on stage bonuses and on Initialize
 * register tables first, because they name drones from them. The rows sit mostly at the edges of a
 * rule, so a changed formula shows up as a specific wrong number.
 */
namespace Ringfire.Game.Tests.Profile;

public sealed class ProfileRulesTests : ProfileTestBase
{
    [Theory]
    [InlineData(9, 10, false, 9)]
    [InlineData(10, 10, true, 0)]
    [InlineData(25, 10, true, 15)]
    [InlineData(0, 0, true, 0)]
    public void UseMoneyRefusesWhenShort(int gems, int price, bool paid, int left)
    {
        GivenNewProfile();
        UserManager.SetMoney(MONEY_TYPE.GEM, gems);

        // UseMoney changes the balance when it succeeds, so the balance has to be read after this
        // call. A price equal to the balance is accepted and leaves 0.
        Assert.Equal(paid, UserManager.UseMoney(MONEY_TYPE.GEM, price));
        Assert.Equal(left, UserManager.GetMoney(MONEY_TYPE.GEM));
    }

    /// <summary>
    /// Sums that leave the int range are held at its ends: int.MaxValue - 10 plus 1000 would pass
    /// the top by 990, and 5 plus int.MinValue lands far below 0.
    /// </summary>
    [Theory]
    [InlineData(0, -4, 0)] // a balance never goes below 0
    [InlineData(10, -4, 6)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)] // stops at the top instead of wrapping round
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(5, int.MinValue, 0)]
    public void BalancesStopAtZeroAndAtTheLargestInt(int balance, int add, int expected)
    {
        UserManager.SetMoney(MONEY_TYPE.PARTS, balance);
        UserManager.AddMoney(MONEY_TYPE.PARTS, add);
        Assert.Equal(expected, UserManager.GetMoney(MONEY_TYPE.PARTS));
    }

    [Fact]
    public void AbsentBalancesReadZero()
    {
        // Clearing the dictionary removes the entries themselves, so this checks the fallback for
        // a missing key and not a stored 0.
        UserManager._money.Clear();
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.PARTS));
    }

    [Theory]
    [InlineData(9, -5, false, 9)] // paying a negative price would add to the balance
    [InlineData(9, int.MinValue, false, 9)]
    [InlineData(9, 0, true, 9)]
    [InlineData(0, 0, true, 0)]
    [InlineData(9, 9, true, 0)]
    public void UseMoneyRefusesANegativePriceAndPaysAZeroOne(int balance, int price, bool paid, int left)
    {
        UserManager.SetMoney(MONEY_TYPE.GEM, balance);
        Assert.Equal(paid, UserManager.UseMoney(MONEY_TYPE.GEM, price));
        Assert.Equal(left, UserManager.GetMoney(MONEY_TYPE.GEM));
    }

    /// <summary>
    /// The rows fit straight lines from level 1. POWER and HP gain 15 a level and cost 250 plus 50
    /// a level; SPEED gains 2 and costs 600 plus 100 a level. POWER at 17 is 100 + 16 * 15 = 340,
    /// priced 250 + 16 * 50 = 1050.
    /// </summary>
    [Theory]
    [InlineData(UPGRADE_TYPE.POWER, 1, 100, 250)]
    [InlineData(UPGRADE_TYPE.POWER, 17, 340, 1050)]
    [InlineData(UPGRADE_TYPE.POWER, 301, 4600, 15200)] // 15250: five digits keep three
    [InlineData(UPGRADE_TYPE.HP, 1, 150, 250)]
    [InlineData(UPGRADE_TYPE.HP, 25, 510, 1450)]
    [InlineData(UPGRADE_TYPE.SPEED, 1, 100, 600)]
    [InlineData(UPGRADE_TYPE.SPEED, 12, 122, 1700)]
    public void UpgradeValueAndPriceFollowTheLevel(UPGRADE_TYPE type, int level, int value, int cost)
    {
        // No default profile is created here: it would start each upgrade at level 1, while here
        // the level starts from 0 and ends at the one given.
        UserManager.AddUpgrade(type, level);

        // Level -1 asks for the value at the current level, so it must match the explicit level on
        // the next line.
        Assert.Equal(value, UserManager.GetUpgradeValue(type, -1));
        Assert.Equal(value, UserManager.GetUpgradeValue(type, level));
        Assert.Equal(cost, UserManager.GetUpgradeCost(type));
    }

    [Fact]
    public void UnknownUpgradeTypeIsWorthNothing()
    {
        Assert.Equal(0, UserManager.GetUpgradeValue((UPGRADE_TYPE)7, 3));
        Assert.Equal(0, UserManager.GetUpgrade(UPGRADE_TYPE.HP));
    }

    /// <summary>
    /// Coins fit 1000 plus 60 for each stage after the first, so stage 18 gives 1000 + 17 * 60 =
    /// 2020. From stage 25 on, the drone rows use k = stage / 5 as an index into a grade list,
    /// wrapping at its length. Stages of 0 and below still give a bonus.
    /// </summary>
    [Theory]
    [InlineData(1, "drone", "D_03")]
    [InlineData(2, "COIN", "1060")]
    [InlineData(3, "drone", "D_01")]
    [InlineData(4, "GEM", "10")]
    [InlineData(5, "drone", "D_05")]
    [InlineData(6, "PARTS", "2")]
    [InlineData(8, "drone", "D_20")]
    [InlineData(12, "drone", "D_09")]
    [InlineData(16, "drone", "D_16")]
    [InlineData(18, "COIN", "2020")]
    [InlineData(19, "PARTS", "3")]
    [InlineData(20, "drone", "D_02")]
    [InlineData(21, "PARTS", "4")]
    [InlineData(22, "GEM", "15")]
    [InlineData(23, "COIN", "2320")]
    [InlineData(24, "PARTS", "4")]
    [InlineData(25, "drone", "G1_C")] // k 5, odd: grade-1 list [A, B, C], element 5 mod 3
    [InlineData(30, "drone", "G2_A")] // k 6, even: grade-2 list [A, B], element 6 mod 2
    [InlineData(35, "drone", "G1_B")] // k 7: element 7 mod 3
    [InlineData(0, "GEM", "10")]
    [InlineData(-3, "GEM", "10")]
    public void StageBonusFollowsTheTable(int stage, string kind, string what)
    {
        GivenTables();

        var bonus = UserManager.GetStageBonus(stage)!;

        if (kind == "drone")
        {
            Assert.Equal(REWARD_TYPE.DRONE, bonus._type);
            // The D_ ids are not in the test tables, so for the early stages only the id is
            // compared and no table row is looked up.
            Assert.Equal(what, bonus._droneID);
        }
        else
        {
            Assert.Equal(REWARD_TYPE.MONEY, bonus._type);
            Assert.Equal(Enum.Parse<MONEY_TYPE>(kind), bonus._moneyType);
            Assert.Equal(int.Parse(what), (int)bonus._moneyValue);
        }
    }

    [Fact]
    public void StageBonusWithoutDronesOfTheGradeIsNone()
    {
        // Only grade-1 drones: stage 30 draws from the empty grade-2 list.
        new TableSet().Drone("G1_A", 50, 1).RegisterWith(Host.World);
        DataManager.Initialize();

        // An empty grade list must give null, as there is no length to wrap the index by. Stage 25
        // still works with a single drone: 5 mod 1 is 0.
        Assert.Null(UserManager.GetStageBonus(30));
        Assert.Equal("G1_A", UserManager.GetStageBonus(25)!._droneID);
    }

    /// <summary>
    /// From stage 4 the rows fit (stage - 1) * 3 / 2 rounded down, so stage 10 gives 13. From 50
    /// they rise by 2 a stage: 75 at 50 and 95 at 60.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 6)]
    [InlineData(10, 13)]
    [InlineData(49, 72)]
    [InlineData(50, 75)]
    [InlineData(60, 95)]
    public void EnemyLevelJumpsAtFourAndFifty(int stage, int level)
    {
        UserManager._stage = stage;
        Assert.Equal(level, UserManager.GetEnemyLevel());
    }

    [Fact]
    public void StageRewardGrowsWithTheStage()
    {
        // The two values lie 49 stages apart and differ by 1470, which is 30 a stage.
        Assert.Equal(500, UserManager.GetStageReward(1));
        Assert.Equal(1970, UserManager.GetStageReward(50));
    }

    /// <summary>
    /// The cost is 1 + 3 * (open - 2), so it is positive only while at least two slots are open.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 7)]
    [InlineData(5, 10)]
    [InlineData(6, 13)]
    public void NextSlotCostsThreeMorePartsEachTime(int open, int cost)
    {
        UserManager._droneSlotCount = open;
        Assert.Equal(cost, UserManager.GetNextSlotCost());
    }

    [Fact]
    public void InitializeResetsEverythingButTheIntegrityFlag()
    {
        GivenTables();
        GivenNewProfile();
        UserManager.SetMoney(MONEY_TYPE.COIN, 10);
        UserManager.AddNewDroneInventory("G1_A");
        UserManager.SetDroneSlot(0, UserManager.AddNewDroneInventory("G1_B"));
        UserManager._superMan = true;
        UserManager._stage = 9;
        UserManager._buffNow = true;

        UserManager.Initialize();

        // The flag was set to true above and survives, so a test that depends on it must set it
        // itself.
        Assert.True(UserManager._superMan);
        Assert.Equal(1, (int)UserManager._stage);
        Assert.False(UserManager._buffNow);
        // Initialize leaves no owned machine, although R_01 is already the mounted one;
        // SetDefaultData is what adds it to the list.
        Assert.Empty(UserManager._machineList);
        Assert.Empty(UserManager.GetDroneInventory());
        Assert.Null(UserManager.GetDroneSlot(0));
        Assert.Equal(new[] { MONEY_TYPE.COIN, MONEY_TYPE.GEM, MONEY_TYPE.PARTS }, UserManager._money.Keys);
        Assert.Equal("R_01", UserManager.GetMachineID());
    }
}
