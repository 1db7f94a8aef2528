/*
 * Checks that the hangar's empty line follows the inventory, and that the lobby offers one free
 * reward at a time without switching between the two.
 */
namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>What a newcomer's lobby says and keeps still: the empty hangar's line, the one free offer.</summary>
public sealed class NewcomerLobbyTests : DroneHangarTestBase
{
    [Fact]
    public void AnEmptyInventorySaysWhereDronesComeFromAndTheLineGoesWithTheFirstDrone()
    {
        EnterLobby();
        AnswerUntilEnd();
        LobbyScene.SetMode(LOBBY_MODE.WEAPON);
        Host.StepFrames(5);
        Assert.Empty(UserManager.GetDroneInventory());
        Assert.True(SlotPage._empty!.GameObject.ActiveInHierarchy);
        Assert.Equal(StringManager.GetString(DroneSlotUI.EMPTY_KEY), SlotPage._empty.Value);

        GivenDrones(("D_01", 1));
        // The line is decided again when the list is refreshed, so the refresh has to follow the
        // new drone.
        SlotPage.RefreshList();
        Assert.False(SlotPage._empty.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WithBothFreeOffersOpenTheLobbyButtonNeverTurnsIntoTheOther()
    {
        UserManager._shopDroneAdCount = 5;
        UserManager._shopAdCount = 0;
        UserManager._shopAdTime = 0;
        EnterLobby();
        AnswerUntilEnd();
        var ui = LobbyUI._instance!;
        // Either offer may come first; the test notes which one shows and then holds the lobby to
        // it.
        bool drone = ui._freeDrone!.GameObject.ActiveSelf;
        Assert.NotEqual(drone, ui._freeGem!.GameObject.ActiveSelf);
        // Forty rounds of half a second cover 20 seconds of refreshes.
        for (int i = 0; i < 40; i++)
        {
            ui.RefreshFreeButton();
            Host.StepSeconds(0.5f);
            Assert.Equal(drone, ui._freeDrone.GameObject.ActiveSelf);
            Assert.NotEqual(drone, ui._freeGem.GameObject.ActiveSelf);
        }
    }
}
