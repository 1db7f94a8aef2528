using System.Numerics;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The 3D stage behind the machine panel and the drone hangar: one machine at the view's origin, with or
/// without its drones. Other screens ask for a different machine or new drones through the two static
/// requests; only a view that is shown takes them up.
/// </summary>
public sealed class PreviewMachine : Component
{
    public const string FIGHTER_PATH = "Fighter/";

    /// <summary>The drone slots changed: the shown drones are made again.</summary>
    public static bool _changedDrone;

    /// <summary>A machine to show instead; empty when nothing is pending.</summary>
    public static string _changedPlayerID = "";

    public GameObject? _body;
    public string _machineID = "";
    public bool _enableDrone;
    public UNIT_STATUS _bodyStatus;
    public UNIT_STATUS _droneStatus;

    internal static void ResetStatics()
    {
        _changedDrone = false;
        _changedPlayerID = "";
    }

    /// <summary>The machine shown now, if it is one.</summary>
    public Player? Machine => _body != null ? _body.GetComponent<Player>() : null;

    /// <summary>Shows a machine at the view's origin with its body and drones in the given states.</summary>
    public void Initialize(string id, bool enableDrone, UNIT_STATUS bodyStatus, UNIT_STATUS droneStatus)
    {
        _machineID = id;
        _enableDrone = enableDrone;
        _bodyStatus = bodyStatus;
        _droneStatus = droneStatus;
        ReleaseBody();
        _body = ResourceManager.Load(FIGHTER_PATH + id, Transform, Vector3.Zero);
        if (_body == null) return;
        _body.Transform.LocalRotation = Quaternion.Identity;
        var machine = _body.GetComponent<Player>();
        if (machine == null) return;
        machine.Initialize(id);
        machine.SetStatus(bodyStatus);
        if (enableDrone) machine.SetDroneStatus(droneStatus);
        else machine.ReleaseDrone();
    }

    /// <summary>Makes the drones again from the profile's slots, when this view shows them.</summary>
    public void RefreshPlayerDrone()
    {
        var machine = Machine;
        if (machine == null || !_enableDrone) return;
        machine.CreateDrone();
        machine.SetDroneStatus(_droneStatus);
    }

    /// <summary>Hands the shown machine (and with it its drones) back to its pool.</summary>
    public void ReleaseBody()
    {
        if (_body == null) return;
        ResourceManager.Release(_body);
        _body = null;
    }

    protected override void Update()
    {
        if (_changedDrone)
        {
            RefreshPlayerDrone();
            _changedDrone = false;
        }
        if (_changedPlayerID.Length > 0)
        {
            if (_changedPlayerID != _machineID) Initialize(_changedPlayerID, _enableDrone, _bodyStatus, _droneStatus);
            _changedPlayerID = "";
        }
    }

    // A moving machine answers the sticks as in play; on the pad it may aim and fire but stays where it stands.
    protected override void LateUpdate()
    {
        if (_body == null || !_body.ActiveSelf) return;
        var t = _body.Transform;
        if (t.LocalPosition != Vector3.Zero) t.LocalPosition = Vector3.Zero;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }
}
