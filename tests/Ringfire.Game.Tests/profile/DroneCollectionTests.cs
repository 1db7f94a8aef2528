/*
 * Checks how UserManager keeps drones: inventory order, slots, new marks, prices, power and
 * saving. The constructor loads the fixture tables, and the Drone helper puts each drone straight
 * into the inventory. Inventory and slots are separate places that can hold the same object, so a
 * test that wants a drone only in a slot takes it out of the inventory itself.
 */
namespace Ringfire.Game.Tests.Profile;

public sealed class DroneCollectionTests : ProfileTestBase
{
    public DroneCollectionTests() => GivenTables();

    /// <summary>
    /// Grade and level sort downwards, id upwards: G3_A leads even at level 1, then the two level 9
    /// drones by id, then G2_A at level 5.
    /// </summary>
    [Fact]
    public void InventorySortsByGradeThenLevelThenId()
    {
        var g2l5 = Drone("G2_A", 5);
        var g3l1 = Drone("G3_A", 1);
        var g2l9 = Drone("G2_B", 9);
        var g2l9a = Drone("G2_A", 9);

        UserManager.DroneInventorySort();

        Assert.Equal(new[] { g3l1, g2l9a, g2l9, g2l5 }, UserManager.GetDroneInventory());
    }

    [Fact]
    public void SlotsFindTheVeryDroneNotItsTwin()
    {
        var a = Drone("G1_A", 1);
        // Same id and level as a, so a search by value would wrongly find it in slot 3.
        var twin = Drone("G1_A", 1);
        Assert.Equal(-1, UserManager.FindDroneSlot(a));

        UserManager.SetDroneSlot(3, a);

        Assert.Equal(3, UserManager.FindDroneSlot(a));
        Assert.Equal(-1, UserManager.FindDroneSlot(twin));
        UserManager.SetDroneSlot(3, null);
        Assert.Null(UserManager.GetDroneSlot(3));
        Assert.Equal(-1, UserManager.FindDroneSlot(a));
    }

    [Fact]
    public void RemovingAMountedDroneEmptiesItsSlotOnly()
    {
        var mounted = Drone("G2_A", 4);
        UserManager.RemoveDroneInventory(mounted);
        UserManager.SetDroneSlot(1, mounted);
        var spare = Drone("G1_A", 1);

        UserManager.RemoveDrone(mounted);

        Assert.Null(UserManager.GetDroneSlot(1));
        Assert.Equal(new[] { spare }, UserManager.GetDroneInventory());
    }

    [Fact]
    public void RemovingFromTheInventoryDropsStrayNones()
    {
        var a = Drone("G1_A", 1);
        var b = Drone("G1_B", 1);
        UserManager.GetDroneInventory().Add(null!);

        UserManager.RemoveDroneInventory(a);

        Assert.Equal(new[] { b }, UserManager.GetDroneInventory());
        Assert.Contains("Drone Count : 1", LogLines);
    }

    [Fact]
    public void NewDronesAreMarkedAndLevelOne()
    {
        Assert.False(UserManager.HasNewDrone());
        var d = UserManager.AddNewDroneInventory("G1_B");
        Assert.True(d._isNew);
        Assert.Equal(1, (int)d._level);
        Assert.True(UserManager.HasNewDrone());

        d._isNew = false;
        // This drone keeps its new mark while it moves to slot 0, and the mark on d is cleared, so
        // the inventory holds no marked drone.
        UserManager.SetDroneSlot(0, UserManager.AddNewDroneInventory("G1_A"));
        UserManager.RemoveDroneInventory(UserManager.GetDroneSlot(0));
        Assert.False(UserManager.HasNewDrone()); // marks in slots do not count

        UserManager.AddDroneInventory(null);
        Assert.Single(UserManager.GetDroneInventory());
    }

    /// <summary>
    /// The reward is grade × level. The costs fit grade × (1 + level / 10) in whole numbers: G2_A
    /// pays 2 at level 9 but 4 at level 10.
    /// </summary>
    [Theory]
    [InlineData("G2_A", 9, 2, 18)]
    [InlineData("G2_A", 10, 4, 20)]
    [InlineData("G3_A", 5, 3, 15)]
    [InlineData("G1_A", 25, 3, 25)]
    public void DronePricesFollowGradeAndLevel(string id, int level, int upgradeCost, int breakReward)
    {
        var d = Drone(id, level);
        Assert.Equal(upgradeCost, d.GetUpgradeCost());
        Assert.Equal(breakReward, d.GetBreakReward());
    }

    /// <summary>
    /// A fifth of 57 is 11.4 and fractions are dropped: level 3 gives 79.8, so 79, where rounding
    /// would give 80.
    /// </summary>
    [Theory]
    [InlineData(1, 57)]
    [InlineData(2, 68)]
    [InlineData(3, 79)]
    public void DronePowerAddsAFifthPerLevel(int level, int power) => Assert.Equal(power, Drone("G1_B", level).GetPower());

    [Fact]
    public void DroneWithoutTableRowKeepsItsIdThroughASave()
    {
        // No table row has the saved id, so _data stays null and the id must survive without it.
        UserManager.Initialize();
        WriteSave(("inven", "{\"drone\":[{\"id\":\"RETIRED_9\",\"lv\":4,\"new\":false}],\"machine\":[]}"));
        Assert.True(UserManager.Load());
        var d = Assert.Single(UserManager.GetDroneInventory());
        Assert.Null(d._data);
        Assert.Equal(0, d.GetPower());

        UserManager.Save(false);
        UserManager.Load();

        Assert.Equal("RETIRED_9", Assert.Single(UserManager.GetDroneInventory()).ID);
    }

    private static UserDroneData Drone(string id, int level)
    {
        var d = UserManager.AddNewDroneInventory(id);
        d._level = level;
        return d;
    }
}
