using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Combat;

/// <summary>Keeps an object, such as a hit-point bar, parallel to the view plane.</summary>
public sealed class CameraFacingBillboard : Component
{
    protected override void OnEnable() => Face();
    protected override void LateUpdate()
    {
        if (!GameObject.World.Rendering.SkipLookUpdates) Face();
    }

    private void Face()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var view = camera.Transform;
        Transform.LookAt(Transform.Position + view.Forward, view.Up);
    }
}
