namespace Ringfire.Engine.Rendering;

/// <summary>What a renderer draws: the live cameras, lights, mesh renderers, particles, lines and sprites, as flat lists.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _sortedCameras = new();

    /// <summary>
    /// No one will ever see this world (a replay checked headless): the look-only updates that opt in
    /// (particles, effects' tuning, billboards) stand still. Play never reads what they compute.
    /// </summary>
    public bool SkipLookUpdates { get; set; }

    // A busy stage has many hundreds of meshes and particle systems out (units, shots, effects).
    public RenderList MeshRenderers { get; } = new(2048);
    public RenderList Lights { get; } = new();
    public RenderList Cameras { get; } = new();
    public RenderList Particles { get; } = new(1024);
    public RenderList Lines { get; } = new(256);
    public RenderList Sprites { get; } = new(256);

    /// <summary>Light every lit surface gets from all around.</summary>
    public Color AmbientColor { get; set; } = new(0.32f, 0.34f, 0.4f);

    /// <summary>The first live directional light, if any.</summary>
    public Light? MainLight => Lights.Count > 0 ? (Light)Lights[0] : null;

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = (Camera)Cameras[i];
                if (c.TargetTexture != null) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Projects through the main camera (for world-space UI); false without one or behind it.</summary>
    public bool TryProjectMain(System.Numerics.Vector3 world, out System.Numerics.Vector2 screen, out float pixelsPerUnit)
    {
        if (MainCamera is { } cam) return cam.TryProject(world, out screen, out pixelsPerUnit);
        screen = default;
        pixelsPerUnit = 0f;
        return false;
    }

    /// <summary>Live cameras, off-screen ones first, then by depth; the list is reused between calls.</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        _sortedCameras.Clear();
        for (int i = 0; i < Cameras.Count; i++) _sortedCameras.Add((Camera)Cameras[i]);
        // Insertion sort: a handful of cameras, and no delegate allocation every frame.
        for (int i = 1; i < _sortedCameras.Count; i++)
        {
            var c = _sortedCameras[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _sortedCameras[j]))
            {
                _sortedCameras[j + 1] = _sortedCameras[j];
                j--;
            }
            _sortedCameras[j + 1] = c;
        }
        return _sortedCameras;
    }

    private static bool Before(Camera a, Camera b)
    {
        bool aOff = a.TargetTexture != null, bOff = b.TargetTexture != null;
        if (aOff != bOff) return aOff;
        return a.Depth < b.Depth;
    }
}
