/*
 * Drives the drone hangar with simulated mouse, keyboard and gamepad input, or by direct calls on
 * its pages, and compares what the pages show with the profile held by UserManager. A test usually
 * fills the profile first, then calls OpenHangar, acts on a cell or page, steps the host so the UI
 * can react, and asserts. The slot page, detail page and mount page share the drone selected in
 * DroneUI, so several tests check that selection together with the page. Prices, break payouts and
 * power are pinned by worked numbers.
 */
using System.Numerics;
using Ringfire.Engine.Input;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>The drone hangar: slots and their price, drag and drop, pages, break mode and the detail page.</summary>
public sealed class DroneHangarTests : DroneHangarTestBase
{
    [Fact]
    public void ANewProfileHasTwoOpenSlotsTheThirdForOnePartAndBuyingItOffersTheFourthForFour()
    {
        // One part is exactly the price of the third slot, so the purchase empties the balance and
        // makes the next offer unaffordable.
        UserManager.SetMoney(MONEY_TYPE.PARTS, 1);
        OpenHangar();
        // Expected state by slot index. A slot with both flags false is open: 0 and 1 are open, 2
        // is for sale, and 3 to 5 stay locked until the slot before them is bought.
        bool[] buy = { false, false, true, false, false, false };
        bool[] locked = { false, false, false, true, true, true };
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(buy[i], SlotCell(i)._buy!.ActiveSelf);
            Assert.Equal(locked[i], SlotCell(i)._locked!.ActiveSelf);
        }
        Assert.Equal("1", SlotCell(2)._cost!.Value);

        ClickCell(SlotCell(3)); // locked: nothing
        Assert.Null(Shown<OkCancelUI>());

        ClickCell(SlotCell(2));
        Assert.Equal(ShownText("buy_drone_slot"), Shown<OkCancelUI>()!._msgText!.Value);
        Ok();
        Assert.Equal(3, (int)UserManager._droneSlotCount);
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.PARTS));
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.SLOT)._current);
        Assert.False(SlotCell(2)._buy!.ActiveSelf);
        Assert.True(SlotCell(3)._buy!.ActiveSelf);
        Assert.Equal("4", SlotCell(3)._cost!.Value);

        // Four parts short: the notice, and nothing opens.
        ClickCell(SlotCell(3));
        // Affordability is reported only after the confirmation: OK on the purchase question leads
        // to another box, and that one carries the shortage text.
        Ok();
        Assert.Equal(ShownText("no_parts"), Shown<OkCancelUI>()!._msgText!.Value);
        Assert.Equal(3, (int)UserManager._droneSlotCount);
    }

    [Fact]
    public void WithSixOpenSlotsNoCellOffersAPurchase()
    {
        // Six is also the number of slot cells, so there is no further cell that could carry the
        // next offer.
        UserManager._droneSlotCount = 6;
        OpenHangar();
        for (int i = 0; i < 6; i++)
        {
            Assert.False(SlotCell(i)._buy!.ActiveSelf);
            Assert.False(SlotCell(i)._locked!.ActiveSelf);
        }
    }

    /// <summary>
    /// Drop places for the drag test. With four slots open, slot 1 is empty, slot 2 holds D_05 and
    /// slot 5 is locked; List means the second cell of the inventory list.
    /// </summary>
    public enum Target { EmptySlot, OccupiedSlot, List, LockedSlot }

    [Theory]
    [InlineData(true, Target.EmptySlot)]
    [InlineData(true, Target.OccupiedSlot)]
    [InlineData(true, Target.List)]
    [InlineData(true, Target.LockedSlot)]
    [InlineData(false, Target.EmptySlot)]
    [InlineData(false, Target.OccupiedSlot)]
    [InlineData(false, Target.List)]
    public void DraggingADroneWithTheMouseMountsSwapsOrUnmountsIt(bool fromSlot, Target target)
    {
        UserManager._droneSlotCount = 4;
        var mountedA = Mount(0, "D_01");
        var mountedB = Mount(2, "D_05");
        // Two loose drones are needed so that list cell 1 exists as a drop place while list cell 0
        // is the one being dragged.
        GivenDrones(("D_06", 1), ("D_07", 1));
        OpenHangar();
        // Read after opening instead of taken from GivenDrones, because the inventory keeps an
        // order of its own and list cell 0 shows its first entry.
        var dragged = fromSlot ? mountedA : UserManager.GetDroneInventory()[0];
        var from = fromSlot ? SlotCell(0) : ListCell(0);
        Component to = target switch
        {
            Target.EmptySlot => SlotCell(1),
            Target.OccupiedSlot => SlotCell(2),
            Target.LockedSlot => SlotCell(5),
            _ => ListCell(1),
        };
        Drag(from, to);
        // The cell that follows the pointer must be gone after the release, whether the drop was
        // accepted or refused.
        Assert.Null(SlotPage._dragCell);

        switch (fromSlot, target)
        {
            case (true, Target.EmptySlot):
                Assert.Same(dragged, UserManager.GetDroneSlot(1));
                Assert.Null(UserManager.GetDroneSlot(0));
                break;
            // Between two slots the drones trade places, so the displaced one lands in slot 0 and
            // not in the inventory.
            case (true, Target.OccupiedSlot):
                Assert.Same(dragged, UserManager.GetDroneSlot(2));
                Assert.Same(mountedB, UserManager.GetDroneSlot(0));
                break;
            case (true, Target.List):
                Assert.Null(UserManager.GetDroneSlot(0));
                Assert.Contains(dragged, UserManager.GetDroneInventory());
                break;
            // A locked slot refuses the drop, and the drone stays where it was.
            case (true, Target.LockedSlot):
                Assert.Same(dragged, UserManager.GetDroneSlot(0));
                break;
            case (false, Target.EmptySlot):
                Assert.Same(dragged, UserManager.GetDroneSlot(1));
                Assert.DoesNotContain(dragged, UserManager.GetDroneInventory());
                break;
            // A drone from the list has no slot to trade, so the displaced one goes back into the
            // inventory. The count stays at two.
            case (false, Target.OccupiedSlot):
                Assert.Same(dragged, UserManager.GetDroneSlot(2));
                Assert.Contains(mountedB, UserManager.GetDroneInventory());
                Assert.DoesNotContain(dragged, UserManager.GetDroneInventory());
                break;
            case (false, Target.List):
                Assert.Equal(2, UserManager.GetDroneInventory().Count);
                Assert.Same(mountedA, UserManager.GetDroneSlot(0));
                break;
        }
        // What the cells show follows the profile.
        for (int i = 0; i < 6; i++) Assert.Same(UserManager.GetDroneSlot(i) is { } d && i < 4 ? d : null, SlotCell(i).GetData());
        // The inventory ends with one to three drones depending on the case, which fits on one
        // page of nine, so the number of cells equals the whole inventory.
        Assert.Equal(UserManager.GetDroneInventory().Count, SlotPage._cellList.Count);
    }

    [Fact]
    public void ADragShowsACellThatFollowsThePointerOnlyPastTheDragThreshold()
    {
        GivenDrones(("D_01", 1));
        OpenHangar();
        var start = CentreOf(ListCell(0));
        Host.Input.MoveMouse(start.X, start.Y);
        Host.Step();
        Host.Input.PressMouse();
        Host.Step();
        float threshold = Host.World.Ui.DragThreshold;
        // Half the threshold is still a press and not a drag, so no drag cell may exist yet.
        Host.Input.MoveMouse(start.X - threshold * 0.5f, start.Y);
        Host.Step();
        Assert.Null(SlotPage._dragCell);
        var to = start - new Vector2(200f, 40f);
        Host.Input.MoveMouse(to.X, to.Y);
        Host.Step();
        // The first long move starts the drag. This second one, ten units further left, proves
        // that the drag cell follows the pointer and does not stay where it appeared.
        Host.Input.MoveMouse(to.X - 10f, to.Y);
        Host.Step();
        var drag = SlotPage._dragCell;
        Assert.NotNull(drag);
        Assert.True(drag!._isDragCell);
        Assert.Equal(new Vector2(to.X - 10f, to.Y), CentreOf(drag), new Vector2Comparer(1f));
        Assert.True(SlotCell(0)._accept!.ActiveSelf); // open slots light up
        // A new profile has only slots 0 and 1 open, so slot 3 is locked and must not invite a
        // drop.
        Assert.False(SlotCell(3)._accept!.ActiveSelf);
        Host.Input.ReleaseMouse();
        Host.StepFrames(2);
        Assert.Null(SlotPage._dragCell);
        Assert.Null(Shown<OkCancelUI>());
    }

    /// <summary>
    /// Counts two points as equal when they lie no further apart than the tolerance. With a
    /// tolerance of 1, (100, 50) equals (100.5, 50) but not (102, 50).
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equal values must share a hash, and two points within the tolerance can have any
        /// coordinates, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// The rows fit grade × (level / 10 + 1) in whole numbers: 2 × (0 + 1) = 2, 2 × (1 + 1) = 4 and
    /// 3 × (0 + 1) = 3. The price therefore rises on reaching level 10, not on leaving it.
    /// </summary>
    [Theory]
    [InlineData(9, "D_09", 2)]   // level 9 grade 2: 2 parts
    [InlineData(10, "D_09", 4)]  // level 10 grade 2: 4 parts
    [InlineData(1, "D_16", 3)]   // grade 3 at level 1
    public void UpgradingCostsOneGradesWorthPerTenLevelsStarted(int level, string id, int cost)
    {
        var drone = GivenDrones((id, level))[0];
        // The balance is exactly the price, which proves that an equal amount is enough and leaves
        // nothing for the second upgrade.
        UserManager.SetMoney(MONEY_TYPE.PARTS, cost);
        OpenHangar();
        Hangar.SelectDrone(drone);
        Host.Step();
        Assert.Equal(cost.ToString(), Detail._upgradeCost!.Value);
        Detail.Upgrade();
        Assert.Equal(level + 1, (int)drone._level);
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.PARTS));
        Assert.Equal((level + 1).ToString(), Detail._level!.Value);
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.DRONE_UPGRADE)._current);

        // Now short of the next level's price.
        Detail.Upgrade();
        Host.Step();
        // The refused upgrade must leave the level alone as well as show the notice.
        Assert.Equal(level + 1, (int)drone._level);
        Assert.Equal(ShownText("no_parts"), Shown<OkCancelUI>()!._msgText!.Value);
    }

    [Fact]
    public void BreakingALevelTenGradeThreeDroneGivesThirtyPartsAndGoesBackToTheSlots()
    {
        // The payout fits grade × level, here 3 × 10 = 30, so it grows with each level, while the
        // upgrade price moves in steps of ten levels.
        var drone = Mount(1, "D_16", 10);
        OpenHangar();
        Hangar.SelectDrone(drone);
        Host.Step();
        // For a mounted drone the page shows its mounted mark in place of the mount button.
        Assert.True(Detail._mounted!.ActiveSelf);
        Assert.False(Detail._mount!.ActiveSelf);
        Detail.Break();
        Host.Step();
        Assert.Equal("30", Shown<BreakUI>()!._value!.Value);
        ConfirmBreak();
        Assert.Equal(30, UserManager.GetMoney(MONEY_TYPE.PARTS));
        Assert.Null(UserManager.GetDroneSlot(1));
        Assert.Equal(1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.DRONE_BREAK)._current);
        Assert.True(SlotPage.GameObject.ActiveSelf);
        Assert.False(Detail.GameObject.ActiveSelf);
        // The selection is static and outlives the page, so it has to be cleared or it would still
        // point to a drone the player no longer owns.
        Assert.Null(DroneUI._selectedData);
        // Confirming the break opens a further box that names the payout; [a] is the placeholder
        // in the text that takes the number.
        Assert.Equal(ShownText("get_parts").Replace("[a]", "30"), Shown<OkCancelUI>()!._msgText!.Value);
    }

    [Fact]
    public void ADroneOfBasePowerTwelveHasSixteenAtLevelThreeAndTheDetailPageSaysEighteenNext()
    {
        // Base data is made by hand so that the expected power does not depend on the game's own
        // values for D_03. The numbers fit a gain of 2 a level: 12 + 2 × 2 = 16 at level 3 and 12
        // + 3 × 2 = 18 at level 4.
        var data = new DroneData { _id = "D_03", _power = 12, _grade = 1 };
        var drone = new UserDroneData(data, 3, false);
        Assert.Equal(16, drone.GetPower());
        // Put straight into the inventory list, because AddNewDroneInventory takes only an id and
        // could not carry this hand-made data.
        UserManager.GetDroneInventory().Add(drone);
        OpenHangar();
        Hangar.SelectDrone(drone);
        Host.Step();
        Assert.Equal("16", Detail._power!.Value);
        Assert.Equal(ShownText("next_up").Replace("[a]", "18"), Detail._next!.Value);
    }

    [Fact]
    public void NineteenDronesMakeThreePagesTheLastWithOneAndTheArrowsWrap()
    {
        // A page holds nine cells, so 19 drones fill 9 + 9 + 1. The levels run from 1 to 19 so
        // that each drone can be told apart in the sorted list.
        for (int i = 0; i < 19; i++) GivenDrones(("D_03", i + 1));
        OpenHangar();
        Assert.Equal("1/3", SlotPage._page!.Value);
        Assert.Equal(9, SlotPage._cellList.Count);
        SlotPage.Right();
        Assert.Equal("2/3", SlotPage._page.Value);
        SlotPage.Right();
        Assert.Equal("3/3", SlotPage._page.Value);
        Assert.Single(SlotPage._cellList);
        // In inventory order: the highest level first, so the last page holds level 1.
        Assert.Equal(1, (int)SlotPage._cellList[0].GetData()!._level);
        // Right on the last page goes to the first, and Left on the first goes back to the last.
        SlotPage.Right();
        Assert.Equal("1/3", SlotPage._page.Value);
        SlotPage.Left();
        Assert.Equal("3/3", SlotPage._page.Value);

        // Emptied below the page shown, the list falls back to the last page there is.
        UserManager.GetDroneInventory().RemoveRange(9, 10);
        // Nine drones remain and fill exactly one page, while page 3 was being shown. The refresh
        // has to bring the page number back into range, or the page would start past the end of
        // the list.
        SlotPage.RefreshList();
        Assert.Equal("1/1", SlotPage._page.Value);
    }

    [Fact]
    public void AnEmptyInventoryShowsPageOneOfOne()
    {
        OpenHangar();
        // Nine to a page would give zero pages for no drones, so the count shown has a floor of
        // one.
        Assert.Equal("1/1", SlotPage._page!.Value);
        Assert.Empty(SlotPage._cellList);
    }

    [Fact]
    public void BreakModeWithNothingChosenOffersNoBreak()
    {
        GivenDrones(("D_01", 2), ("D_03", 1));
        OpenHangar();
        SlotPage.SetBreakMode(true);
        Assert.True(SlotPage._breakMenu!.ActiveSelf);
        Assert.False(SlotPage._menu!.ActiveSelf);
        var button = SlotPage._multiBreakButton!;
        Assert.False(button.Interactable);
        Assert.Equal(0.5f, button.GetComponent<CanvasGroup>()!.Alpha);
        // Called directly, past the disabled button, to show that the method itself refuses an
        // empty choice.
        SlotPage.BreakConfirm();
        Host.Step();
        Assert.Null(Shown<BreakUI>());

        // A press marks the drone instead of opening it; the button comes alive.
        ClickCell(ListCell(0));
        Assert.True(ListCell(0).IsSelected);
        Assert.False(Detail.GameObject.ActiveSelf);
        Assert.True(button.Interactable);
        Assert.Equal(1f, button.GetComponent<CanvasGroup>()!.Alpha);
        // A second press on the same cell takes its mark away, which empties the choice and
        // disables the button again.
        ClickCell(ListCell(0));
        Assert.False(button.Interactable);
    }

    [Fact]
    public void SelectAllMarksThePageAndBreakingTheChoicePaysTheSumOnce()
    {
        var mounted = Mount(0, "D_09", 3);   // grade 2, 6 parts
        for (int i = 0; i < 10; i++) GivenDrones(("D_03", 2)); // grade 1 level 2: 2 parts each
        OpenHangar();
        SlotPage.SetBreakMode(true);
        SlotPage.SelectAll();
        // Only the nine drones of the page shown are taken, not the tenth on the next page: 9 × 2
        // = 18 parts.
        Assert.Equal(9, SlotPage._selectionList.Count);
        Assert.Equal("18", SlotPage._breakCount!.Value);
        // A mounted drone can be chosen by hand; the next page keeps the marks of this one.
        ClickCell(SlotCell(0));
        SlotPage.Right();
        // The cells of a newly shown page must be in selection mode too, or a press there would
        // open a drone instead of marking it.
        Assert.True(SlotPage._cellList[0]._selectionMode);
        SlotPage.SelectAll();
        // Nine from the first page, the mounted one and the single drone of page two make 11.
        // Their payout is 18 + 6 + 2 = 26.
        Assert.Equal(11, SlotPage._selectionList.Count);
        SlotPage.Left();
        // Marks belong to the choice and not to the cells, so they have to be back when the page
        // is shown again.
        Assert.All(SlotPage._cellList, c => Assert.True(c.IsSelected));
        Assert.Equal("26", SlotPage._breakCount.Value);

        SlotPage.BreakConfirm();
        Host.Step();
        Assert.Equal("26", Shown<BreakUI>()!._value!.Value);
        ConfirmBreak();
        // The sum is paid once for the whole choice, while the achievement below counts each of
        // the 11 drones.
        Assert.Equal(26, UserManager.GetMoney(MONEY_TYPE.PARTS));
        Assert.Empty(UserManager.GetDroneInventory());
        Assert.Null(UserManager.GetDroneSlot(0));
        Assert.Equal(11, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.DRONE_BREAK)._current);
        Assert.False(SlotPage._breakMode);
        Assert.DoesNotContain(mounted, UserManager.GetDroneInventory());
    }

    [Fact]
    public void PrevAndNextStepThroughTheInventoryAndWrap()
    {
        var list = GivenDrones(("D_16", 1), ("D_09", 1), ("D_03", 1)); // already in inventory order
        var mounted = Mount(0, "D_01");
        OpenHangar();
        Hangar.SelectDrone(list[0]);
        // From the first entry, Prev wraps to the last; the Next that follows wraps back to the
        // first.
        Detail.Prev();
        Assert.Same(list[2], DroneUI._selectedData);
        // The hangar and the detail page each hold the selected drone, and stepping has to move
        // both, or the page's buttons would act on another drone than the one selected.
        Assert.Same(list[2], Detail._selectedData);
        Detail.Next();
        Assert.Same(list[0], DroneUI._selectedData);
        Detail.Next();
        Assert.Same(list[1], DroneUI._selectedData);

        // A mounted drone is not in the list: next is the first, prev the last.
        Hangar.SelectDrone(mounted);
        Detail.Next();
        Assert.Same(list[0], DroneUI._selectedData);
        Hangar.SelectDrone(mounted);
        Detail.Prev();
        Assert.Same(list[2], DroneUI._selectedData);
        Host.Step();
        Assert.Equal(LOBBY_VIEW.PREVIEW_DRONE, Lobby._view);
        // The model on the pad has to follow the arrows too, and not only the page's texts.
        Assert.Same(list[2], Lobby._previewDroneView!.GetComponent<PreviewDrone>()!._data);
    }

    [Fact]
    public void TheDetailPageDrawsTheDroneIntoItsPictureAndTheDroneStandsAloneOnThePad()
    {
        GivenDrones(("D_19", 4));
        OpenHangar();
        ClickCell(ListCell(0));
        Assert.True(Detail.GameObject.ActiveSelf);
        Assert.False(SlotPage.GameObject.ActiveSelf);
        var rig = Detail._renderDrone!;
        var texture = rig.GetTexture()!;
        // One texture links the two ends: the rig's camera draws into it and the picture on the
        // page displays it. Its width is taken from the picture's own size.
        Assert.Same(texture, Detail._shotPreview!.RenderTexture);
        Assert.Equal((int)Detail._shotPreview.Rect.SizeDelta.X, texture.Width);
        Assert.Same(texture, rig._camera!.TargetTexture);
        // The name is cut at the first space and loses any (Clone) suffix, so that only the
        // prefab's name is compared.
        Assert.Equal("Drone_D_19", rig._body!.Name.Split(' ')[0].Replace("(Clone)", ""));
        Assert.Equal(LOBBY_VIEW.PREVIEW_DRONE, Lobby._view);
        Assert.True(Lobby._previewDroneView!.ActiveSelf);
        Assert.Equal(StringManager.GetString("D_19"), Detail._name!.Value);
        Assert.Equal(DataManager.GetGradeString(3), Detail._grade!.Value);
        Assert.Equal(DroneDetailUI.AttributeText("D_19"), Detail._att!.Value);
        // Without this check the comparison above would also pass if both texts were empty.
        Assert.NotEqual("", Detail._att.Value);

        Detail.Back();
        Host.Step();
        Assert.True(SlotPage.GameObject.ActiveSelf);
        Assert.Equal(LOBBY_VIEW.PREVIEW_MACHINE_SLOT, Lobby._view);
    }

    [Fact]
    public void TwoRigsStandAHundredUnitsApart()
    {
        OpenHangar();
        var a = ResourceManager.Load(DroneDetailUI.RENDER_PATH)!.GetComponent<RenderDrone>()!;
        var b = ResourceManager.Load(DroneDetailUI.RENDER_PATH)!.GetComponent<RenderDrone>()!;
        a.Initialize(64, 64);
        b.Initialize(64, 64);
        // A second call must change nothing: the texture keeps its width of 64, and the rig keeps
        // its place, which the distance below depends on.
        a.Initialize(128, 128); // once per rig
        Assert.Equal(64, a.GetTexture()!.Width);
        // The distance is compared and not two fixed positions, so the test holds however many
        // rigs were set up before these.
        Assert.Equal(100f, b.Transform.Position.X - a.Transform.Position.X);
        Assert.Equal(RenderDrone._z, a.Transform.Position.Z);
    }

    [Theory]
    [InlineData(false, true)]   // from the list into an occupied slot: the one there goes back to the list
    [InlineData(false, false)]  // into an empty slot
    [InlineData(true, true)]    // from another slot: the two swap
    public void TheMountPagePutsTheDroneIntoTheChosenSlot(bool mounted, bool occupied)
    {
        UserManager._droneSlotCount = 3;
        // Slot 1 is the target in each row. When it starts empty there is no displaced drone, and
        // other stays null.
        var other = occupied ? Mount(1, "D_05") : null;
        var drone = mounted ? Mount(0, "D_12") : GivenDrones(("D_12", 1))[0];
        OpenHangar();
        Hangar.SelectDrone(drone);
        Hangar.ViewMountSlot(drone);
        Host.Step();
        Assert.True(MountPage.GameObject.ActiveSelf);
        Assert.True(Detail.GameObject.ActiveSelf);
        // With three slots open, index 3 is the one for sale. Cancelling the question must leave
        // the mount page open for the clicks that follow.
        ClickCell(MountPage._slotList[3]); // the buyable cell: a purchase question
        Assert.NotNull(Shown<OkCancelUI>());
        Shown<OkCancelUI>()!.OnClickCancel();
        // Gives the cancelled box time to close, so that the next click reaches the cells under
        // it.
        Host.StepFrames(30);
        ClickCell(MountPage._slotList[4]); // locked: nothing
        Assert.True(MountPage.GameObject.ActiveSelf);

        ClickCell(MountPage._slotList[1]);
        Assert.Same(drone, UserManager.GetDroneSlot(1));
        // The displaced drone takes the old slot if the new one came from a slot; otherwise it
        // goes to the inventory. The rows with mounted set are also occupied, so other is not null
        // here.
        if (mounted) Assert.Same(other, UserManager.GetDroneSlot(0));
        else if (occupied) Assert.Contains(other!, UserManager.GetDroneInventory());
        Assert.DoesNotContain(drone, UserManager.GetDroneInventory());
        // Choosing a slot closes only the mount page. The detail page stays on the same drone and
        // now shows it as mounted.
        Assert.False(MountPage.GameObject.ActiveSelf);
        Assert.Same(drone, Detail._selectedData);
        Assert.True(Detail._mounted!.ActiveSelf);
    }

    [Fact]
    public void KeysPickADroneAndPutItIntoASlotOrBackIntoTheList()
    {
        UserManager._droneSlotCount = 3;
        var loose = GivenDrones(("D_01", 1))[0];
        var mounted = Mount(1, "D_03");
        OpenHangar();

        // Enter on the list drone picks it, Enter on slot 0 puts it there.
        Focus(ListCell(0));
        Host.Input.TapKey(Key.Enter);
        Host.StepFrames(2);
        // By key, the first press picks the drone up, where a mouse click would open its page at
        // once.
        Assert.True(SlotPage.IsPicking);
        Assert.False(Detail.GameObject.ActiveSelf);
        Focus(SlotCell(0));
        Host.Input.TapKey(Key.Enter);
        Host.StepFrames(2);
        Assert.Same(loose, UserManager.GetDroneSlot(0));
        Assert.False(SlotPage.IsPicking);

        // The gamepad's A swaps two mounted drones.
        Focus(SlotCell(0));
        // Press and release are given a frame each, so that the UI sees the button go down and
        // come up again.
        Host.Input.PressPad(PadButton.A);
        Host.Step();
        Host.Input.ReleasePad(PadButton.A);
        Host.Step();
        Focus(SlotCell(1));
        Host.Input.PressPad(PadButton.A);
        Host.Step();
        Host.Input.ReleasePad(PadButton.A);
        Host.Step();
        Assert.Same(loose, UserManager.GetDroneSlot(1));
        Assert.Same(mounted, UserManager.GetDroneSlot(0));

        // Picked from a slot, the list's button takes it back.
        Focus(SlotCell(0));
        Host.Input.TapKey(Key.Enter);
        Host.StepFrames(2);
        // The button is offered while a drone picked from a slot can be taken back, and goes away
        // once that is done.
        Assert.True(SlotPage._toListButton!.GameObject.ActiveSelf);
        Focus(SlotPage._toListButton);
        Host.Input.TapKey(Key.Enter);
        Host.StepFrames(2);
        Assert.Null(UserManager.GetDroneSlot(0));
        Assert.Contains(mounted, UserManager.GetDroneInventory());
        Assert.False(SlotPage._toListButton.GameObject.ActiveSelf);

        // Enter twice on the same drone opens its page.
        Focus(SlotCell(1));
        // The first Enter picks the drone up; the second, on the same cell, opens its page instead
        // of moving it.
        Host.Input.TapKey(Key.Enter);
        Host.StepFrames(2);
        Host.Input.TapKey(Key.Enter);
        Host.StepFrames(2);
        Assert.True(Detail.GameObject.ActiveSelf);
        Assert.Same(loose, Detail._selectedData);
    }

    /// <summary>
    /// Puts the key focus on a control, which must carry a Selectable, and confirms after a frame
    /// that it stayed there. Otherwise the next key press would act on some other control and the
    /// test would fail far from the cause.
    /// </summary>
    private void Focus(Component target)
    {
        var selectable = target.GetComponent<Selectable>()!;
        Host.World.Ui.SetFocus(selectable, visible: true);
        Host.Step();
        Assert.Same(selectable, Host.World.Ui.FocusedSelectable);
    }

    [Fact]
    public void OpeningANewDroneClearsItsMarkAndTheTabsMark()
    {
        // Added directly and not through GivenDrones, which clears the new mark this test needs.
        var drone = UserManager.AddNewDroneInventory("D_05");
        OpenHangar();
        Assert.True(ListCell(0)._newIcon!.ActiveSelf);
        Assert.True(TopUI._instance!._droneNewIcon!.ActiveSelf);
        ClickCell(ListCell(0));
        Assert.False(drone._isNew);
        // This was the only new drone, so the mark on the tab has to go with it.
        Assert.False(TopUI._instance._droneNewIcon.ActiveSelf);
    }

    [Fact]
    public void TheDroneReceivedPopupsButtonOpensThatDronesPage()
    {
        var drone = GivenDrones(("D_05", 1))[0];
        EnterLobby();
        AnswerUntilEnd();
        // The popup is raised by hand while the lobby is in its normal mode, so Go has to change
        // the mode, open the hangar and select the drone in one go.
        PopupManager.Popup<GetDroneUI>(LobbyScene.GET_DRONE_UI, false)!.Initialize(drone, null);
        Host.StepFrames(2);
        Shown<GetDroneUI>()!.Go();
        Host.StepFrames(2);
        Assert.Equal(LOBBY_MODE.WEAPON, Lobby._mode);
        Assert.True(Detail.GameObject.ActiveSelf);
        Assert.Same(drone, Detail._selectedData);
        Assert.Equal(LOBBY_VIEW.PREVIEW_DRONE, Lobby._view);
    }
}
