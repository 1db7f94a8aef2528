using System.Numerics;
using Ringfire.Engine.Input;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>The lobby opened on the drone hangar, with drones given in game terms.</summary>
public abstract class DroneHangarTestBase : LobbyTestBase
{
    protected static DroneUI Hangar => DroneUI._instance!;

    protected static DroneSlotUI SlotPage => Hangar._slotUI!;

    protected static DroneDetailUI Detail => Hangar._detailUI!;

    protected static DroneMountUI MountPage => Hangar._mountUI!;

    /// <summary>Adds drones to the inventory, in the order given, at their levels.</summary>
    protected static UserDroneData[] GivenDrones(params (string id, int level)[] drones)
    {
        var made = new UserDroneData[drones.Length];
        for (int i = 0; i < drones.Length; i++)
        {
            made[i] = UserManager.AddNewDroneInventory(drones[i].id);
            made[i]._level = drones[i].level;
            made[i]._isNew = false;
        }
        return made;
    }

    /// <summary>Mounts an inventory drone in a slot the way the hangar does.</summary>
    protected static UserDroneData Mount(int slot, string id, int level = 1)
    {
        var drone = GivenDrones((id, level))[0];
        UserManager.RemoveDroneInventory(drone);
        UserManager.SetDroneSlot(slot, drone);
        return drone;
    }

    protected void OpenHangar()
    {
        EnterLobby();
        AnswerUntilEnd();
        LobbyScene.SetMode(LOBBY_MODE.WEAPON);
        Host.StepFrames(2);
    }

    protected static DroneCellUI SlotCell(int slot) => SlotPage._slotList[slot];

    protected static DroneCellUI ListCell(int index) => SlotPage._cellList[index];

    protected static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Drags with the mouse from one cell to a screen point, in small moves as a hand would.</summary>
    protected void Drag(Component from, Vector2 to)
    {
        var start = CentreOf(from);
        Host.Input.MoveMouse(start.X, start.Y);
        Host.Step();
        Host.Input.PressMouse();
        Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(start, to, i / 8f);
            Host.Input.MoveMouse(p.X, p.Y);
            Host.Step();
        }
        Host.Input.ReleaseMouse();
        Host.StepFrames(2);
    }

    protected void Drag(Component from, Component to) => Drag(from, CentreOf(to));

    protected void ClickCell(Component cell)
    {
        var at = CentreOf(cell);
        Host.Input.Click(at.X, at.Y);
        Host.StepFrames(2);
    }

    /// <summary>Answers the top message box with OK, past its closing fade.</summary>
    protected void Ok()
    {
        var box = Shown<OkCancelUI>();
        Assert.NotNull(box);
        box!.OnClickOK();
        Host.StepFrames(30);
    }

    protected void ConfirmBreak()
    {
        var ui = Shown<BreakUI>();
        Assert.NotNull(ui);
        ui!.OK();
        Host.StepFrames(30);
    }

    protected static string ShownText(string key) => StringManager.GetString(key);
}
