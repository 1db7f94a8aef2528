namespace Ringfire.Game.Scenes;

// The preview views behind the machine change and the drone hangar: each machine view carries the machine
// preview; the drone view is filled by the hangar.
public sealed partial class LobbyScene
{
    private static void AddPreviews(LobbyScene lobby)
    {
        lobby._previewMachineView?.AddComponent<PreviewMachine>();
        lobby._previewAllView?.AddComponent<PreviewMachine>();
        lobby._previewDroneView?.AddComponent<PreviewDrone>();
    }

    private static void ShowPreview(Engine.Core.GameObject? view, bool enableDrone, UNIT_STATUS bodyStatus, UNIT_STATUS droneStatus) =>
        view?.GetComponent<PreviewMachine>()?.Initialize(UserManager._mountedMachineID, enableDrone, bodyStatus, droneStatus);

    private static void SelectDroneInHangar(UserDroneData data) => DroneUI.SetSelectedData(data);

    private static void ShowDroneInView(Engine.Core.GameObject? view, UserDroneData data) =>
        view?.GetComponent<PreviewDrone>()?.Initialize(data);
}
