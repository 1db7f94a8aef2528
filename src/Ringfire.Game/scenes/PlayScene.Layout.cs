/*
 * Builds the play scene's objects in code and wires them into one PlayScene component. Register
 * hands Build to GameEntry under the scene's name; Build makes the arena and camera rig first,
 * because the component's fields then refer to them. The HUD comes last, and its minimap gets the
 * same two corner markers as the scene.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Scenes;

/// <summary>The play scene's layout: light, arena with its corner markers, camera rig, aim marker and HUD.</summary>
public sealed partial class PlayScene
{
    public const string SCENE_NAME = "PlayScene";

    /// <summary>Where the camera sits relative to the rig (the machine): high and behind, looking down at about 60 degrees.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 19f, -11f);
    public const float CAMERA_FOV = 50f;

    public static void Register(World world) => GameEntry.RegisterAfterBoot(world, SCENE_NAME, Build);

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
        // The negated offset points from the camera back to the rig's origin, so the rig stays
        // centred if the offset changes; atan(19 / 11) gives the downward angle of about 60
        // degrees.
        camGo.Transform.LocalRotation = Mathf.LookRotation(-CameraOffset);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = CAMERA_FOV;
        cam.ClearColor = new Color(0.02f, 0.025f, 0.04f);
        camGo.AddComponent<PlayCamera>();

        // Without the arena or a marker the entry is null, but the arrays below still have two
        // slots, min first.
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

    public const float TARGET_RADIUS = 1.45f;
    public const int TARGET_DASHES = 16;

    // A thin dashed ring on the ground around the machine with a chevron where the turret points.
    private static GameObject BuildTargetPoint()
    {
        var mat = new Material(new Color(0.16f, 0.86f, 0.96f, 0.85f), "TargetPoint") { EmissionColor = new Color(0.12f, 0.6f, 0.7f) };
        var root = new GameObject("TargetPoint");
        // Each dash fills 55% of its share of the circle: 2 x pi x 1.45 / 16 is about 0.57, so a
        // dash is about 0.31 long with a gap of about 0.26.
        float dash = 2f * MathF.PI * TARGET_RADIUS / TARGET_DASHES * 0.55f;
        for (int i = 0; i < TARGET_DASHES; i++)
        {
            // The half step puts the dashes at 11.25, 33.75 and so on up to 348.75 degrees, which
            // leaves a gap at yaw 0.
            float yaw = 360f / TARGET_DASHES * (i + 0.5f);
            var at = Mathf.DirectionOfYaw(yaw) * TARGET_RADIUS + new Vector3(0f, 0.04f, 0f);
            var part = Shape("Dash" + i, Mesh.Box, mat, at, new Vector3(dash, 0.03f, 0.07f));
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalRotation = Mathf.Euler(0f, yaw, 0f);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // Half an arm turned by 40 degrees spans 0.25 x cos 40, about 0.19, sideways, so arms
            // centred 0.2 to each side nearly meet in the middle.
            var arm = Shape("Chevron", Mesh.Box, mat, new Vector3(side * 0.2f, 0.05f, TARGET_RADIUS + 0.35f), new Vector3(0.5f, 0.04f, 0.1f));
            arm.Transform.SetParent(root.Transform, false);
            arm.Transform.LocalRotation = Mathf.Euler(0f, side * 40f, 0f);
        }
        return root;
    }

    private static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale) =>
        MeshRenderer.NewShape(name, mesh, material, position, scale);
}
