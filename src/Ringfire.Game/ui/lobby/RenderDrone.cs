using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// A camera rig far from the hangar that draws one drone into a texture, for the picture on the detail
/// page. Every rig stands 100 units from the one before, so two pictures never see each other's drone.
/// </summary>
public sealed class RenderDrone : Component
{
    public const float START_X = 100f;
    public const float SPACING = 100f;
    public const int DEFAULT_SIZE = 512;

    public static float _x = START_X;
    public static float _z = 1000f;

    public Camera? _camera;
    public GameObject? _body;
    public RenderTexture? _renderTexture;

    protected override void Awake() => _camera ??= GetComponentInChildren<Camera>();

    protected override void Start()
    {
        if (_renderTexture == null) Initialize(DEFAULT_SIZE, DEFAULT_SIZE);
    }

    /// <summary>Makes the picture's target (once per rig) and puts the rig in its own place.</summary>
    public void Initialize(int width, int height)
    {
        if (_renderTexture != null) return;
        _camera ??= GetComponentInChildren<Camera>();
        _renderTexture = new RenderTexture(Math.Max(1, width), Math.Max(1, height));
        if (_camera != null) _camera.TargetTexture = _renderTexture;
        Transform.Position = new Vector3(_x, 0f, _z);
        _x += SPACING;
    }

    public RenderTexture? GetTexture() => _renderTexture;

    public void SetDrone(string id)
    {
        ReleaseDrone();
        _body = ResourceManager.Load("Drone/" + id, Transform, Vector3.Zero);
        if (_body == null) return;
        _body.Transform.LocalPosition = Vector3.Zero;
        _body.Transform.LocalRotation = Quaternion.Identity;
        _body.GetComponent<Unit>()?.SetStatus(UNIT_STATUS.READY);
    }

    public void ReleaseDrone()
    {
        if (_body != null) ResourceManager.Release(_body);
        _body = null;
    }

    protected override void OnDestroy() => ReleaseDrone();
}
