using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game;

/// <summary>The play scene's layout: light, arena floor and walls, corner markers, camera rig and aim marker.</summary>
public sealed partial class PlayScene
{
    public const string SCENE_NAME = "PlayScene";
    public const float ARENA_HALF = 22f;
    public const float WALL_THICKNESS = 1f;
    public const float WALL_HEIGHT = 1.6f;

    /// <summary>Where the camera sits relative to the rig (the machine): high and behind, looking down at about 60 degrees.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 19f, -11f);
    public const float CAMERA_FOV = 50f;

    public static void Register(World world) => world.Scenes.Register(SCENE_NAME, Build);

    private static void Build()
    {
        CombatLayers.Configure(World.Current.Physics);

        var light = new GameObject("Light");
        light.Transform.Rotation = Mathf.Euler(55f, -35f, 0f);
        light.AddComponent<Light>().Intensity = 1.05f;

        BuildArena();

        var rig = new GameObject("CameraRig");
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.SetParent(rig.Transform, false);
        camGo.Transform.LocalPosition = CameraOffset;
        camGo.Transform.LocalRotation = Mathf.LookRotation(-CameraOffset);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = CAMERA_FOV;
        cam.ClearColor = new Color(0.02f, 0.025f, 0.04f);
        camGo.AddComponent<PlayCamera>();

        var min = new GameObject("SensorMin");
        min.Transform.Position = new Vector3(-ARENA_HALF, 0f, -ARENA_HALF);
        var max = new GameObject("SensorMax");
        max.Transform.Position = new Vector3(ARENA_HALF, 0f, ARENA_HALF);

        var scene = new GameObject(nameof(PlayScene)).AddComponent<PlayScene>();
        scene._sensor = new GameObject?[] { min, max };
        scene._camera = rig;
        scene._targetPoint = BuildTargetPoint();
    }

    private static void BuildArena()
    {
        var floorMat = new Material(new Color(0.11f, 0.13f, 0.17f), "ArenaFloor")
        {
            Texture = GridTexture(),
            TextureScale = new Vector2(ARENA_HALF, ARENA_HALF),
        };
        var floor = Shape("Floor", Mesh.Plane, floorMat, Vector3.Zero, new Vector3(2f * ARENA_HALF + 2f * WALL_THICKNESS, 1f, 2f * ARENA_HALF + 2f * WALL_THICKNESS));
        floor.Layer = CombatLayers.Default;

        var wallMat = new Material(new Color(0.32f, 0.38f, 0.46f), "ArenaWall") { EmissionColor = new Color(0.03f, 0.12f, 0.16f) };
        var trimMat = new Material(new Color(0.16f, 0.86f, 0.96f), "ArenaWallTrim") { EmissionColor = new Color(0.1f, 0.55f, 0.65f) };
        float edge = ARENA_HALF + WALL_THICKNESS * 0.5f;
        float length = 2f * ARENA_HALF + 2f * WALL_THICKNESS;
        Wall("WallNorth", new Vector3(0f, 0f, edge), new Vector3(length, WALL_HEIGHT, WALL_THICKNESS), wallMat, trimMat);
        Wall("WallSouth", new Vector3(0f, 0f, -edge), new Vector3(length, WALL_HEIGHT, WALL_THICKNESS), wallMat, trimMat);
        Wall("WallEast", new Vector3(edge, 0f, 0f), new Vector3(WALL_THICKNESS, WALL_HEIGHT, length), wallMat, trimMat);
        Wall("WallWest", new Vector3(-edge, 0f, 0f), new Vector3(WALL_THICKNESS, WALL_HEIGHT, length), wallMat, trimMat);
    }

    // Spike walls bounce off anything tagged "map", so the walls carry it.
    private static void Wall(string name, Vector3 foot, Vector3 size, Material wallMat, Material trimMat)
    {
        var wall = new GameObject(name) { Tag = "map", Layer = CombatLayers.Default };
        wall.Transform.Position = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        var body = new GameObject("Body");
        body.Transform.SetParent(wall.Transform, false);
        body.Transform.LocalScale = size;
        MeshRenderer.AddTo(body, Mesh.Box, wallMat);
        var trim = new GameObject("Trim");
        trim.Transform.SetParent(wall.Transform, false);
        trim.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        trim.Transform.LocalScale = new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.02f);
        MeshRenderer.AddTo(trim, Mesh.Box, trimMat);
        wall.AddComponent<BoxCollider>().Size = size;
    }

    // A flat ring under the machine with a notch that points where the turret aims.
    private static GameObject BuildTargetPoint()
    {
        var mat = new Material(new Color(0.16f, 0.86f, 0.96f, 0.8f), "TargetPoint") { EmissionColor = new Color(0.1f, 0.5f, 0.6f) };
        var root = new GameObject("TargetPoint");
        var ring = Shape("Ring", Mesh.Torus, mat, new Vector3(0f, 0.03f, 0f), new Vector3(3.2f, 0.3f, 3.2f));
        ring.Transform.SetParent(root.Transform, false);
        var notch = Shape("Notch", Mesh.Cone, mat, new Vector3(0f, 0.05f, 1.9f), new Vector3(0.45f, 0.1f, 0.6f));
        notch.Transform.SetParent(root.Transform, false);
        notch.Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
        return root;
    }

    private static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        MeshRenderer.AddTo(go, mesh, material);
        return go;
    }

    // One cell of the floor: a faint line along two edges, tiled one cell per two world units.
    private static Texture2D GridTexture()
    {
        const int n = 64;
        var tex = new Texture2D(n, n, name: "ArenaGrid");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool line = x < 2 || y < 2;
                tex.SetPixel(x, y, line ? new Color(0.45f, 0.7f, 0.82f) : new Color(0.72f, 0.74f, 0.8f));
            }
        return tex;
    }
}
