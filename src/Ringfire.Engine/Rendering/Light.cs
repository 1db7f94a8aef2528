using System.Numerics;

namespace Ringfire.Engine.Rendering;

/// <summary>A directional light shining along its object's forward direction.</summary>
public sealed class Light : RenderComponent
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    private protected override RenderList List => GameObject.World.Rendering.Lights;
}
