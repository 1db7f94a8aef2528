using System.Numerics;

namespace Ringfire.Game.UI.Lobby;

/// <summary>The drone view of the lobby: one drone hovering over the pad, turning slowly.</summary>
public sealed class PreviewDrone : Component
{
    public static readonly Vector3 POSITION = new(0f, 0.8f, 0f);

    /// <summary>A drone is half a machine across; on the pad alone it is shown this much larger.</summary>
    public const float SCALE = 2.2f;

    public GameObject? _body;
    public UserDroneData? _data;

    private GameObject? _stand;

    public void Initialize(UserDroneData data)
    {
        ReleaseDrone();
        _data = data;
        if (_stand == null)
        {
            _stand = new GameObject("Stand");
            _stand.Transform.SetParent(Transform, false);
            _stand.Transform.LocalScale = new Vector3(SCALE);
            Ringfire.Game.Content.Kits.Kit.Turning(_stand, 24f);
        }
        _body = ResourceManager.Load("Drone/" + data.ID, _stand.Transform, POSITION);
        if (_body == null) return;
        _body.Transform.LocalPosition = POSITION;
        _body.Transform.LocalRotation = Quaternion.Identity;
        var drone = _body.GetComponent<Drone>();
        if (drone == null) return;
        drone.Initialize(data);
        drone.SetStatus(UNIT_STATUS.MOVE);
    }

    public void ReleaseDrone()
    {
        if (_body != null) ResourceManager.Release(_body);
        _body = null;
        _data = null;
    }
}
