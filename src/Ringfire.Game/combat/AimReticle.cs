using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game;

/// <summary>The ring on the ground ahead of the machine that shows where the turret aims.</summary>
public static class AimReticle
{
    private static readonly Color Cyan = new(0.1f, 0.85f, 1f, 0.9f);
    private static Material? _ring;
    private static Material? _dot;

    /// <summary>Builds the reticle under the machine; it is part of the machine's tree, so it is pooled with it.</summary>
    public static GameObject Build(Engine.Transform machine)
    {
        _ring ??= new Material(Cyan, "AimRing") { Unlit = true, Additive = true, DoubleSided = true };
        _dot ??= new Material(Cyan, "AimDot") { Unlit = true, Additive = true, DoubleSided = true };
        var root = new GameObject("AimReticle");
        root.Transform.SetParent(machine, false);
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(root.Transform, false);
        ring.Transform.LocalScale = new Vector3(0.9f, 0.04f, 0.9f);
        MeshRenderer.AddTo(ring, Mesh.Torus, _ring);
        var dot = new GameObject("Dot");
        dot.Transform.SetParent(root.Transform, false);
        dot.Transform.LocalScale = new Vector3(0.18f, 0.02f, 0.18f);
        MeshRenderer.AddTo(dot, Mesh.Cylinder, _dot);
        // A short tick toward the far side shows the aim's direction even when the ring alone looks round.
        var tick = new GameObject("Tick");
        tick.Transform.SetParent(root.Transform, false);
        tick.Transform.LocalPosition = new Vector3(0f, 0f, 0.55f);
        tick.Transform.LocalScale = new Vector3(0.08f, 0.02f, 0.3f);
        MeshRenderer.AddTo(tick, Mesh.Box, _dot);
        return root;
    }
}
