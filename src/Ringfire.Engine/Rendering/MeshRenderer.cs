using System.Numerics;
namespace Ringfire.Engine.Rendering;

/// <summary>Draws a shared <see cref="Rendering.Mesh"/> with a material at its object's transform.</summary>
public sealed class MeshRenderer : RenderComponent
{
    private Material _material = DefaultMaterial;
    private bool _instanced;

    /// <summary>What a renderer without a material shows: plain light grey.</summary>
    public static readonly Material DefaultMaterial = new(new Color(0.8f, 0.8f, 0.8f), "Default");

    public Mesh? Mesh { get; set; }

    /// <summary>The material as it is held, possibly shared with other renderers; assigning swaps it (the hit flash).</summary>
    public Material SharedMaterial
    {
        get => _material;
        set
        {
            _material = value ?? DefaultMaterial;
            _instanced = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so changing its colour touches
    /// no other renderer. Assigning is the same as assigning <see cref="SharedMaterial"/>.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_instanced)
            {
                _material = _material.Clone();
                _instanced = true;
            }
            return _material;
        }
        set => SharedMaterial = value;
    }

    private protected override RenderList List => GameObject.World.Rendering.MeshRenderers;

    /// <summary>A sphere around the drawn mesh in world space (loose under rotation, never too small).</summary>
    [LookOnly]
    public bool TryGetWorldBounds(out System.Numerics.Vector3 center, out float radius)
    {
        if (Mesh is null)
        {
            center = default;
            radius = 0f;
            return false;
        }
        var m = Transform.LocalToWorld;
        var localCenter = (Mesh.BoundsMin + Mesh.BoundsMax) * 0.5f;
        center = System.Numerics.Vector3.Transform(localCenter, m);
        float extent = (Mesh.BoundsMax - Mesh.BoundsMin).Length() * 0.5f;
        // The longest axis the matrix stretches by bounds every direction.
        float sx = new System.Numerics.Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new System.Numerics.Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new System.Numerics.Vector3(m.M31, m.M32, m.M33).Length();
        radius = extent * MathF.Max(sx, MathF.Max(sy, sz));
        return true;
    }

    /// <summary>Adds a renderer drawing the mesh with the material.</summary>
    public static MeshRenderer AddTo(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A new object showing one mesh, placed and scaled in the world.</summary>
    public static GameObject NewShape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        AddTo(go, mesh, material);
        return go;
    }
}
