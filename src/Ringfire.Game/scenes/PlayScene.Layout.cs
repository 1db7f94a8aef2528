using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game;

/// <summary>The play scene's layout: light, arena with its corner markers, camera rig, aim marker and HUD.</summary>
public sealed partial class PlayScene
{
    public const string SCENE_NAME = "PlayScene";

    /// <summary>Where the camera sits relative to the rig (the machine): high and behind, looking down at about 60 degrees.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 19f, -11f);
    public const float CAMERA_FOV = 50f;

    public static void Register(World world) => world.Scenes.Register(SCENE_NAME, Build);

    private static void Build()
    {
        var light = new GameObject("Light");
        light.Transform.Rotation = Mathf.Euler(55f, -35f, 0f);
        light.AddComponent<Light>().Intensity = 1.05f;

        // The arena template carries the floor, the walls tagged "map" and the two corner markers.
        var arena = Engine.Resources.Assets.Instantiate(Content.Combat.CombatTemplates.ARENA);

        var rig = new GameObject("CameraRig");
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.SetParent(rig.Transform, false);
        camGo.Transform.LocalPosition = CameraOffset;
        camGo.Transform.LocalRotation = Mathf.LookRotation(-CameraOffset);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = CAMERA_FOV;
        cam.ClearColor = new Color(0.02f, 0.025f, 0.04f);
        camGo.AddComponent<PlayCamera>();

        var min = arena?.Transform.Find("SensorMin")?.GameObject;
        var max = arena?.Transform.Find("SensorMax")?.GameObject;

        var scene = new GameObject(nameof(PlayScene)).AddComponent<PlayScene>();
        scene._sensor = new GameObject?[] { min, max };
        scene._camera = rig;
        scene._targetPoint = BuildTargetPoint();

        var hud = Engine.Resources.Assets.Instantiate(PlayUI.PATH)?.GetComponent<PlayUI>();
        if (hud != null)
        {
            scene._playUI = hud;
            if (hud._minimap != null) hud._minimap._sensor = new GameObject?[] { min, max };
        }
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
}
