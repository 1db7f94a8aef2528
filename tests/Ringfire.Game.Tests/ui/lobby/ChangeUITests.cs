/*
 * Checks the machine panel in its two halves: the upgrade cells for power, hit points and speed,
 * and the pages on which machines are bought and mounted. Each test sets money, stage, levels or
 * owned machines on UserManager, opens the panel, and then presses the drawn buttons or calls the
 * panel's methods directly. The outcome is checked both in what the panel shows and in
 * UserManager, with SaveCount showing how often the game saved. State is normally set before
 * OpenPanel, because the panel picks its machine and fills its texts as it opens.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.UI.Lobby;

public sealed class ChangeUITests : ChangeTestBase
{
    /// <summary>
    /// Uses the game's own formatter, so the upgrade tests compare amounts without fixing the
    /// notation; 12,300, for example, reads "12.3k".
    /// </summary>
    private static string Short(int v) => Util.IntToShortStr(v);

    // ---- upgrades ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(UPGRADE_TYPE.POWER, "100", "250", "Next: 115")]
    [InlineData(UPGRADE_TYPE.HP, "150", "250", "Next: 165")]
    [InlineData(UPGRADE_TYPE.SPEED, "100", "600", "Next: 102")]
    public void NewProfileShowsLevelOneValuesAndTheirCosts(UPGRADE_TYPE type, string value, string cost, string next)
    {
        // The next value is that of level 2: power goes from 100 to 115, hit points from 150 to
        // 165 and speed from 100 to 102.
        var cell = CellOf(OpenPanel(), type);
        Assert.Equal("1", cell._level!.Value);
        Assert.Equal(value, cell._value!.Value);
        Assert.Equal(cost, cell._cost!.Value);
        Assert.Equal(next, cell._next!.Value);
        Assert.True(Shown(cell._upgrade));
        Assert.False(Shown(cell._max));
        Assert.False(Shown(cell._pressImage));
    }

    /// <summary>
    /// The rows fit 200 + 50 × level for power and hit points and 500 + 100 × level for speed, cut
    /// to three leading digits. Power at level 403 gives 20,350 and is charged as 20,300, while
    /// speed at level 7 gives 1,200, which the cut leaves alone.
    /// </summary>
    [Theory]
    [InlineData(UPGRADE_TYPE.POWER, 17, 1050)]
    [InlineData(UPGRADE_TYPE.POWER, 20, 1200)]
    [InlineData(UPGRADE_TYPE.POWER, 21, 1250)] // 1,250 keeps its three leading digits as they are
    [InlineData(UPGRADE_TYPE.HP, 21, 1250)]
    [InlineData(UPGRADE_TYPE.SPEED, 7, 1200)]
    [InlineData(UPGRADE_TYPE.SPEED, 99, 10400)]
    [InlineData(UPGRADE_TYPE.POWER, 400, 20200)] // 20,200 is already cut
    [InlineData(UPGRADE_TYPE.POWER, 403, 20300)] // 20,350 is charged as 20,300
    public void UpgradeIsChargedAtItsCutCost(UPGRADE_TYPE type, int level, int charged)
    {
        UserManager._upgradeList[type] = level;
        UserManager.SetMoney(MONEY_TYPE.COIN, 50000);
        var cell = CellOf(OpenPanel(), type);
        // The price shown has to be the cut one as well, so that the player pays what the cell
        // says.
        Assert.Equal(Short(charged), cell._cost!.Value);

        Press(cell._upgrade);

        Assert.Equal(50000 - charged, Coins);
        Assert.Equal(level + 1, (int)UserManager.GetUpgrade(type));
        Assert.Equal((level + 1).ToString(), cell._level!.Value);
        Assert.Equal(Short(UserManager.GetUpgradeValue(type, level + 1)), cell._value!.Value);
    }

    [Fact]
    public void UpgradePaysCountsTheMissionSavesAndFlashesTheCell()
    {
        // The first hit point upgrade costs 250, which leaves 350. The cell then has to show level
        // 2 at once: value 165, next 180, cost 300.
        UserManager.SetMoney(MONEY_TYPE.COIN, 600);
        var ui = OpenPanel();
        var cell = CellOf(ui, UPGRADE_TYPE.HP);

        Press(cell._upgrade);

        Assert.Equal(350, Coins);
        Assert.Equal(2, UserManager.GetUpgrade(UPGRADE_TYPE.HP));
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.UPGRADE)._current);
        // Paying, raising the level and counting the mission share a single save.
        Assert.Equal(1, SaveCount);
        Assert.Equal("165", cell._value!.Value);
        Assert.Equal("300", cell._cost!.Value);
        Assert.Equal("Next: 180", cell._next!.Value);
        Assert.True(Shown(cell._pressImage), "no highlight after the upgrade");
        // The effect of the type plays over the machine and goes back to its pool after 2 s.
        var fx = GameObject.Find("FX_EnemyGen");
        Assert.True(fx != null && fx.ActiveInHierarchy, "no upgrade effect");
        // The two effects end at different times: the highlight is gone after this second, and the
        // effect over the machine after 2.2 seconds in all.
        Host.StepSeconds(1f);
        Assert.False(Shown(cell._pressImage), "the highlight stays on");
        Host.StepSeconds(1.2f);
        Assert.False(fx.ActiveInHierarchy);
        // The other cells did not move.
        Assert.Equal("1", CellOf(ui, UPGRADE_TYPE.POWER)._level!.Value);
    }

    [Fact]
    public void TooFewCoinsForAnUpgradeSaysSoAndChangesNothing()
    {
        // One coin below the cost of 250, so this is the largest balance that must still be
        // refused.
        UserManager.SetMoney(MONEY_TYPE.COIN, 249);
        var cell = CellOf(OpenPanel(), UPGRADE_TYPE.POWER);

        Press(cell._upgrade);

        Assert.Equal(StringManager.GetString("no_coin"), TopMessage);
        Assert.Equal(249, Coins);
        Assert.Equal(1, UserManager.GetUpgrade(UPGRADE_TYPE.POWER));
        Assert.Equal(0, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.UPGRADE)._current);
        Assert.Equal(0, SaveCount);
        Assert.False(Shown(cell._pressImage));
    }

    [Fact]
    public void SpeedStopsAtLevelOneHundredWhilePowerAndHitPointsKeepRising()
    {
        // Enough for all three upgrades: speed at level 99 costs 10,400, and power and hit points
        // at level 100 cost 5,200 each.
        UserManager.SetMoney(MONEY_TYPE.COIN, 100000);
        UserManager._upgradeList[UPGRADE_TYPE.SPEED] = 99;
        UserManager._upgradeList[UPGRADE_TYPE.POWER] = 100;
        UserManager._upgradeList[UPGRADE_TYPE.HP] = 100;
        var ui = OpenPanel();
        var speed = CellOf(ui, UPGRADE_TYPE.SPEED);
        Assert.Equal("Next: 298", speed._next!.Value);

        Press(speed._upgrade);

        Assert.Equal(100, UserManager.GetUpgrade(UPGRADE_TYPE.SPEED));
        // Speed gains 2 per level from 100, so level 100 gives 100 + 2 × 99 = 298, the value the
        // cell announced before.
        Assert.Equal("298", speed._value!.Value);
        Assert.True(Shown(speed._max));
        Assert.False(Shown(speed._upgrade));
        Assert.Equal("", speed._next!.Value);
        int coins = Coins;
        // The button is hidden by now, so the method is called directly to show that it checks the
        // cap itself.
        speed.Upgrade(); // no level past the cap, whoever asks
        Assert.Equal(100, UserManager.GetUpgrade(UPGRADE_TYPE.SPEED));
        Assert.Equal(coins, Coins);

        foreach (var type in new[] { UPGRADE_TYPE.POWER, UPGRADE_TYPE.HP })
        {
            var cell = CellOf(ui, type);
            Assert.False(Shown(cell._max));
            Press(cell._upgrade);
            Assert.Equal(101, UserManager.GetUpgrade(type));
        }
    }

    // ---- machines ---------------------------------------------------------------------------------------

    [Fact]
    public void PanelOpensOnTheMountedMachineWithItsNameGradeAndCombatPower()
    {
        UserManager._machineList.Add("R_03");
        UserManager._mountedMachineID = "R_03";
        var ui = OpenPanel();
        // The index counts places in the machine table, not among the owned machines, where R_03
        // would be at 1.
        Assert.Equal(2, ui._currentIndex);
        Assert.Equal(StringManager.GetString("R_03"), ui._name!.Value);
        Assert.Equal(DataManager.GetGradeString(3), ui._grade!.Value);
        Assert.Equal(StringManager.GetString("combat_point") + " : 200", ui._combatPoint!.Value);
        Assert.Equal("3 / 3", ui._page!.Value);
        Assert.Equal("mounted", Action(ui));
        Assert.Equal("R_03", PreviewMachine._changedPlayerID);

        // Paged away, closed and opened again: back on the mounted machine.
        ui.Prev();
        ui.GameObject.SetActive(false);
        ui.GameObject.SetActive(true);
        // Prev had moved to index 1, so being back at 2 shows that activating the panel selects
        // the mounted machine anew.
        Assert.Equal(2, ui._currentIndex);
    }

    [Fact]
    public void MountedMachineMissingFromTheTablesSelectsNothing()
    {
        // An id that no table row has must not fall back to another machine: the selection stays
        // null and the preview is asked for an empty id.
        UserManager._mountedMachineID = "R_99";
        var ui = OpenPanel();
        Assert.Null(ui._selectedData);
        Assert.Equal("", PreviewMachine._changedPlayerID);
    }

    /// <summary>
    /// Stages 9 and 10 lie on either side of R_02's unlock stage of 10, which itself already counts
    /// as unlocked.
    /// </summary>
    [Theory]
    [InlineData(9, "gem")]
    [InlineData(10, "coin")]
    [InlineData(40, "coin")]
    public void StageLockOffersGemsUntilTheMachinesStage(int stage, string action)
    {
        UserManager._stage = stage;
        var ui = OpenPanel();
        ui.Next();
        Assert.Equal("R_02", ui._selectedData!._id);
        Assert.Equal(action, Action(ui));
        if (action == "gem")
        {
            Assert.Equal("Buy with coins from stage 10", ui._lockText!.Value);
            Assert.Equal("300", ui._costGem!.Value);
            Assert.True(Shown(ui._lockText!.GameObject));
        }
        else
        {
            // The table price of 12,345 is cut to three leading digits, and the label is the short
            // form of that cut price.
            Assert.Equal(12300, ui.GetCost());
            Assert.Equal("12.3k", ui._cost!.Value);
            Assert.False(Shown(ui._lockText!.GameObject));
        }
    }

    [Fact]
    public void PagingWrapsAtBothEnds()
    {
        var ui = OpenPanel();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            ui.Prev();
            seen.Add(ui._selectedData!._id);
        }
        // Starting on R_01 at index 0, the four steps back go to 2, 1, 0 and 2 again.
        Assert.Equal(new[] { "R_03", "R_02", "R_01", "R_03" }, seen);
        Assert.Equal("3 / 3", ui._page!.Value);
        ui.Next();
        Assert.Equal("R_01", ui._selectedData!._id);
        Assert.Equal("1 / 3", ui._page!.Value);
        // Wraps like a true modulo: -7 + 9 = 2. The % operator of C# alone would give -1, which is
        // outside the list.
        ui.Select(-7);
        Assert.Equal(2, ui._currentIndex); // any index lands in the list
    }

    [Fact]
    public void ArrowButtonsPageAndAskTheViewForTheMachine()
    {
        var ui = OpenPanel();
        PressNamed(ui, "PrevButton");
        Assert.Equal("R_03", ui._selectedData!._id);
        Assert.Equal("R_03", PreviewMachine._changedPlayerID);
        PressNamed(ui, "NextButton");
        // From R_03 the first press wraps round to R_01 and the second reaches R_02.
        PressNamed(ui, "NextButton");
        Assert.Equal("R_02", ui._selectedData!._id);
    }

    [Fact]
    public void CoinPurchaseChargesTheCutCostOnOkAndLeavesTheMountAlone()
    {
        UserManager._stage = 10;
        UserManager.SetMoney(MONEY_TYPE.COIN, 13000);
        var ui = OpenPanel();
        ui.Next();

        Press(ui._buyCoin);
        Assert.Equal(StringManager.GetString("buy_machine"), TopMessage);
        // The question is refused first, to show that money and ownership change only on OK.
        Answer(ok: false);
        Assert.Equal(13000, Coins);
        Assert.DoesNotContain("R_02", UserManager._machineList);

        Press(ui._buyCoin);
        Answer(ok: true);
        Assert.Equal(700, Coins); // 12,345 is charged as 12,300
        Assert.Equal(new[] { "R_01", "R_02" }, UserManager._machineList);
        Assert.Equal("R_01", UserManager._mountedMachineID);
        // One save over both attempts: the cancelled one wrote nothing, and the purchase saved
        // once.
        Assert.Equal(1, SaveCount);
        Assert.Equal("mount", Action(ui));

        // Taken before the call, so that an equal count afterwards shows that no box was opened.
        int open = Stack.Count;
        ui.Buy(); // owned now: nothing at all, not even a question
        Assert.Equal(700, Coins);
        Assert.Equal(open, Stack.Count);
    }

    [Fact]
    public void GemPurchaseBeforeTheStageTakesGems()
    {
        UserManager._stage = 9;
        UserManager.SetMoney(MONEY_TYPE.GEM, 305);
        // There are more than enough coins for the machine, so a purchase that charged the wrong
        // currency would show up in the balance.
        UserManager.SetMoney(MONEY_TYPE.COIN, 99999);
        var ui = OpenPanel();
        ui.Next();

        Press(ui._buyGem);
        Answer(ok: true);

        Assert.Equal(5, Gems);
        Assert.Equal(99999, Coins);
        Assert.Contains("R_02", UserManager._machineList);
        Assert.Equal("mount", Action(ui));
    }

    /// <summary>
    /// Each balance is one short of the price actually charged: 12,299 against the cut 12,300, not
    /// the table's 12,345, and 299 against 300 gems.
    /// </summary>
    [Theory]
    [InlineData(10, MONEY_TYPE.COIN, 12299, "no_coin")]
    [InlineData(9, MONEY_TYPE.GEM, 299, "no_gem")]
    public void ShortBalanceForAMachineSaysSoAndChangesNothing(int stage, MONEY_TYPE type, int balance, string key)
    {
        UserManager._stage = stage;
        UserManager.SetMoney(type, balance);
        var ui = OpenPanel();
        ui.Next();

        Press(type == MONEY_TYPE.COIN ? ui._buyCoin : ui._buyGem);

        // The balance is checked before the question is asked, so the first box to appear is
        // already the refusal.
        Assert.Equal(StringManager.GetString(key), TopMessage);
        Assert.Equal(balance, UserManager.GetMoney(type));
        Assert.DoesNotContain("R_02", UserManager._machineList);
        Assert.Equal(0, SaveCount);
    }

    [Fact]
    public void MountingAnOwnedMachinePutsItInUse()
    {
        UserManager._machineList.Add("R_03");
        var ui = OpenPanel();
        // From the starter at index 0 one step back wraps to R_03, the last machine.
        ui.Prev();
        Assert.Equal("mount", Action(ui));

        Press(ui._mountButton);

        Assert.Equal("R_03", UserManager._mountedMachineID);
        Assert.Equal(1, SaveCount);
        Assert.Equal("mounted", Action(ui));
        ui.Next();
        Assert.Equal("mount", Action(ui)); // the starter is still owned

        ui.Next(); // R_02 is not owned: it cannot be mounted, whoever asks
        // Called directly, because the card offers no mount button for a machine that is not
        // owned. R_03 staying mounted shows that the method checks ownership itself.
        ui.Mount();
        Assert.Equal("R_03", UserManager._mountedMachineID);
    }
}
