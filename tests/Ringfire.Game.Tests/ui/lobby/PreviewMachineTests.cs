using System.Numerics;
using Ringfire.Engine.Input;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>The 3D view behind the machine panel and the hangar: which machine it shows, in which state, with which drones.</summary>
public sealed class PreviewMachineTests : ChangeTestBase
{
    private PreviewMachine View(Vector3 at)
    {
        var go = new GameObject("PreviewMachineView");
        go.Transform.Position = at;
        return go.AddComponent<PreviewMachine>();
    }

    private static void GivenDrones(params string[] ids)
    {
        for (int i = 0; i < ids.Length; i++) UserManager.SetDroneSlot(i, new UserDroneData(null, 1, false, ids[i]));
    }

    [Fact]
    public void MachineViewShowsTheMachineAloneAndMovingAtItsOrigin()
    {
        GivenDrones("D_01", "D_03");
        var view = View(new Vector3(40f, 0f, 0f));
        view.Initialize("R_01", false, UNIT_STATUS.MOVE, UNIT_STATUS.READY);
        Host.StepFrames(2);

        var machine = view.Machine!;
        Assert.Same(view.Transform, machine.Transform.Parent);
        Assert.Equal("R_01", machine._data!._id);
        Assert.Equal(UNIT_STATUS.MOVE, machine._status);
        Assert.Empty(machine._drone);

        // The sticks turn a moving machine as in play; on the pad it stays where it stands.
        Host.Input.PressKey(Key.D);
        Host.StepFrames(30);
        Host.Input.ReleaseKey(Key.D);
        Assert.Equal(new Vector3(40f, 0f, 0f), machine.Transform.Position);
    }

    [Fact]
    public void SlotViewShowsTheDronesOfTheSlotsInTheirState()
    {
        GivenDrones("D_01", "D_03");
        var view = View(Vector3.Zero);
        view.Initialize("R_01", true, UNIT_STATUS.READY, UNIT_STATUS.MOVE);
        Host.Step();

        var machine = view.Machine!;
        Assert.Equal(UNIT_STATUS.READY, machine._status);
        Assert.Equal(new[] { "D_01", "D_03" }, machine._drone.Select(d => d._data!.ID));
        Assert.All(machine._drone, d => Assert.Equal(UNIT_STATUS.MOVE, d._status));

        // The hangar changed a slot: the shown view makes its drones again.
        UserManager.SetDroneSlot(2, new UserDroneData(null, 1, false, "D_05"));
        PreviewMachine._changedDrone = true;
        Host.Step();
        Assert.False(PreviewMachine._changedDrone);
        Assert.Equal(3, machine._drone.Count);
        Assert.All(machine._drone, d => Assert.Equal(UNIT_STATUS.MOVE, d._status));
    }

    [Fact]
    public void RequestedMachineReplacesTheShownOneOnlyInAShownView()
    {
        var view = View(Vector3.Zero);
        view.Initialize("R_01", false, UNIT_STATUS.MOVE, UNIT_STATUS.READY);
        var first = view._body!;
        view.GameObject.SetActive(false);

        PreviewMachine._changedPlayerID = "R_03";
        Host.StepFrames(3);
        Assert.Equal("R_03", PreviewMachine._changedPlayerID); // a hidden view leaves the request

        view.GameObject.SetActive(true);
        Host.Step();
        Assert.Equal("", PreviewMachine._changedPlayerID);
        Assert.Equal("R_03", view._machineID);
        Assert.Equal("R_03", view.Machine!._data!._id);
        Assert.Equal(UNIT_STATUS.MOVE, view.Machine._status); // the other settings are kept
        Assert.False(first.ActiveSelf); // back in its pool

        // Asking for the machine already shown changes nothing.
        var shown = view._body;
        PreviewMachine._changedPlayerID = "R_03";
        Host.Step();
        Assert.Same(shown, view._body);
        Assert.Equal("", PreviewMachine._changedPlayerID);
    }

    [Fact]
    public void PagingThePanelChangesTheMachineOnThePad()
    {
        var view = View(Vector3.Zero);
        view.Initialize(UserManager._mountedMachineID, false, UNIT_STATUS.MOVE, UNIT_STATUS.READY);
        var ui = OpenPanel();
        ui.Next();
        Host.Step();
        Assert.Equal("R_02", view.Machine!._data!._id);

        view.ReleaseBody();
        Assert.Null(view._body);
    }
}
