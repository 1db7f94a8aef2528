using System.Numerics;
using Ringfire.Engine;

namespace Ringfire.Game;

// The preview views behind the machine change and the drone hangar. The machine views show a machine the
// way the machine change panel's preview does; the drone view is filled by the hangar.
public sealed partial class LobbyScene
{
    private static void AddPreviews(LobbyScene lobby)
    {
    }

    private void ShowPreview(GameObject? view, bool enableDrone, UNIT_STATUS bodyStatus, UNIT_STATUS droneStatus)
    {
        if (view == null) return;
        // One machine per view: the one shown before goes back to its pool.
        foreach (var child in view.Transform.Children.ToArray())
            if (child.GameObject.GetComponent<Player>() != null) ResourceManager.Release(child.GameObject);
        string id = UserManager._mountedMachineID;
        var body = ResourceManager.Load("Fighter/" + id, view.Transform, Vector3.Zero);
        var machine = body?.GetComponent<Player>();
        if (machine == null) return;
        body!.Transform.LocalRotation = Quaternion.Identity;
        machine.Initialize(id);
        machine.SetStatus(bodyStatus);
        if (!enableDrone)
        {
            machine.ReleaseDrone();
            return;
        }
        machine.SetDroneStatus(droneStatus);
    }

    private static void SelectDroneInHangar(UserDroneData data)
    {
    }

    private static void ShowDroneInView(GameObject? view, UserDroneData data)
    {
    }
}
