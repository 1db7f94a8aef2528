using System.Numerics;

namespace Ringfire.Engine.Rendering;

/// <summary>Keeps its object turned the way the main camera looks, parallel to the picture (hit-point bars, effects).</summary>
public sealed class Billboard : Component
{
    protected override void OnEnable() => Face();

    protected override void LateUpdate() => Face();

    [LookOnly]
    public void Face()
    {
        var cam = GameObject.World.Rendering.MainCamera;
        if (cam == null) return;
        var rot = cam.Transform.Rotation;
        Transform.Rotation = Mathf.LookRotation(Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
    }
}

/// <summary>A flat picture in the world: a sprite on a quad, optionally always facing the camera.</summary>
public sealed class SpriteRenderer : RenderComponent
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turned toward the camera when drawn, whatever the object's rotation.</summary>
    public bool FaceCamera { get; set; } = true;
    public bool Additive { get; set; }

    private protected override RenderList List => GameObject.World.Rendering.Sprites;
}
