using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;
using Ringfire.Game.Content.Combat;

namespace Ringfire.Game.Content;

/// <summary>
/// The game's mark: eight drones holding a glowing ring around a fire core, the name beneath. The intro clip
/// is the mark assembling — the drones sweep in from beyond the screen's edge on a tightening spiral, the ring
/// flares up where they settle, then the core catches and the name fades in. The still logo is the same
/// mark posed at the clip's last frame, so the hand-over shows no jump.
/// </summary>
[LookOnly]
public static class LogoTemplates
{
    public const int DRONE_COUNT = 8;
    public const float CLIP_SECONDS = 2.1f;
    public const float RING_RADIUS = 2.4f;
    public const float START_RADIUS = 13f;
    public const string WORDMARK = "RINGFIRE";

    public static readonly Color Backdrop = new(0.015f, 0.025f, 0.045f);
    public static readonly Color Fire = new(1f, 0.55f, 0.12f);
    public static readonly Color FireCore = new(1f, 0.9f, 0.65f);

    public static readonly Vector3 CameraPosition = new(0f, 10.5f, -8.5f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, -1.5f);
    public const float CameraFieldOfView = 40f;

    /// <summary>The camera and light of the logo scene, over the dark backdrop.</summary>
    public static Camera LightAndCamera()
    {
        var light = new GameObject("Light");
        light.Transform.Rotation = Mathf.Euler(55f, -35f, 0f);
        light.AddComponent<Light>().Intensity = 1.1f;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = CameraPosition;
        camGo.Transform.LookAt(CameraTarget);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.ClearColor = Backdrop;
        return cam;
    }

    /// <summary>The intro: the mark with a player that runs its assembly clip.</summary>
    public static ClipPlayer Intro()
    {
        var (root, clip) = Mark("IntroVideo");
        var player = root.AddComponent<ClipPlayer>();
        player.Clip = clip;
        return player;
    }

    /// <summary>The still logo: the mark as the intro leaves it.</summary>
    public static GameObject Still()
    {
        var (root, clip) = Mark("Logo");
        clip.Sample(clip.LengthSeconds);
        return root;
    }

    private static (GameObject Root, AnimationClip Clip) Mark(string name)
    {
        var root = new GameObject(name);
        var r = root.Transform;

        var ring = Kit.Part(r, "Ring", Meshes.Ring(0.05f), Materials.Glow(Look.Cyan), Vector3.Zero, Vector3.Zero);
        var halo = Kit.Part(r, "Halo", Meshes.Ring(0.16f), Materials.Additive(new Color(0.1f, 0.75f, 0.95f, 0.35f)), Vector3.Zero, Vector3.Zero);
        // The flash's fade is its own: the shared additive materials must not change under other models.
        var flashMaterial = new Material(new Color(0.5f, 0.95f, 1f, 0f), "LogoFlash") { Unlit = true, Additive = true, DoubleSided = true };
        var flash = Kit.Part(r, "Flash", Meshes.Ring(0.035f), flashMaterial, Vector3.Zero, Vector3.Zero);
        var core = Kit.Node(r, "Core", new Vector3(0f, 0.35f, 0f));
        Kit.Part(core.Transform, "Heart", Mesh.Sphere, Materials.Glow(FireCore), new Vector3(0f, 0.25f, 0f), new Vector3(0.6f));
        Kit.Part(core.Transform, "Flame", Mesh.Sphere, Materials.Glow(Fire), Vector3.Zero, new Vector3(1.05f));
        core.Transform.LocalScale = Vector3.Zero;

        var drones = new (Engine.Core.Transform Body, Engine.Core.Transform Rotor)[DRONE_COUNT];
        for (int i = 0; i < DRONE_COUNT; i++) drones[i] = Drone(r, i);

        var group = Title(root);

        float diameter = 2f * RING_RADIUS + 0.3f;
        var radius = new AnimationCurve().Key(0f, START_RADIUS).Key(1.45f, RING_RADIUS, Ease.Out);
        var spin = new AnimationCurve().Key(0f, -200f).Key(1.45f, 0f, Ease.Out);
        var height = new AnimationCurve().Key(0f, 2.2f).Key(1.45f, 0.35f, Ease.Out);
        var ringScale = new AnimationCurve().Key(1.2f, 0f).Key(1.5f, 1.1f, Ease.Out).Key(1.7f, 1f, Ease.InOut);
        var flashScale = new AnimationCurve().Key(1.4f, 1f).Key(2f, 1.9f, Ease.Out);
        var flashAlpha = new AnimationCurve().Key(1.4f, 0f).Key(1.5f, 0.6f).Key(2f, 0f, Ease.Out);
        var coreScale = new AnimationCurve().Key(1.45f, 0f).Key(1.7f, 1.3f, Ease.Out).Key(1.9f, 1f, Ease.InOut);
        var titleAlpha = new AnimationCurve().Key(1.4f, 0f).Key(2f, 1f, Ease.InOut);

        var clip = new AnimationClip(name, CLIP_SECONDS)
            .Track(t =>
            {
                float rad = radius.Evaluate(t), turn = spin.Evaluate(t), y = height.Evaluate(t);
                for (int i = 0; i < DRONE_COUNT; i++)
                {
                    float yaw = 360f * i / DRONE_COUNT + turn;
                    var dir = Mathf.DirectionOfYaw(yaw);
                    drones[i].Body.LocalPosition = dir * rad + new Vector3(0f, y, 0f);
                    // Facing along the ring, the way they fly round it.
                    drones[i].Body.LocalRotation = Mathf.Euler(0f, yaw + 90f, 0f);
                    drones[i].Rotor.LocalRotation = Mathf.Euler(0f, t * 900f + i * 20f, 0f);
                }
            })
            .Track(ringScale, s =>
            {
                ring.Transform.LocalScale = new Vector3(diameter * s);
                halo.Transform.LocalScale = new Vector3((diameter + 0.5f) * s);
            })
            .Track(flashScale, s => flash.Transform.LocalScale = new Vector3(diameter * s))
            .Track(flashAlpha, a => flashMaterial.Color = flashMaterial.Color with { A = a })
            .Track(coreScale, s => core.Transform.LocalScale = new Vector3(s))
            .Track(titleAlpha, a => group.Alpha = a);
        clip.Sample(0f);
        return (root, clip);
    }

    // A compact drone of the player's side: cyan hull, white nose, a trim ring and see-through rotor blades.
    private static (Engine.Core.Transform Body, Engine.Core.Transform Rotor) Drone(Engine.Core.Transform parent, int index)
    {
        var body = Kit.Node(parent, "Drone" + index, Vector3.Zero);
        var b = body.Transform;
        b.LocalScale = new Vector3(0.75f);
        Kit.Part(b, "Hull", Mesh.Capsule, Materials.Solid(Look.Cyan, 0.25f), Vector3.Zero, new Vector3(0.62f, 0.5f, 0.62f), Kit.AlongZ);
        Kit.Part(b, "WingL", Mesh.Box, Materials.Solid(Look.Teal), new Vector3(-0.45f, 0f, -0.05f), new Vector3(0.3f, 0.12f, 0.5f));
        Kit.Part(b, "WingR", Mesh.Box, Materials.Solid(Look.Teal), new Vector3(0.45f, 0f, -0.05f), new Vector3(0.3f, 0.12f, 0.5f));
        Kit.Part(b, "Nose", Mesh.Sphere, Materials.Glow(Look.Highlight), new Vector3(0f, 0f, 0.46f), new Vector3(0.2f));
        Kit.Part(b, "Trim", Meshes.Ring(0.14f), Materials.Glow(Look.Cyan), new Vector3(0f, -0.05f, 0f), new Vector3(1.25f));
        var rotor = Kit.Node(b, "Rotor", new Vector3(0f, 0.3f, 0f));
        var blade = Materials.Additive(new Color(0.8f, 1f, 1f, 0.22f));
        Kit.Part(rotor.Transform, "Blade1", Mesh.Box, blade, Vector3.Zero, new Vector3(1f, 0.02f, 0.12f));
        Kit.Part(rotor.Transform, "Blade2", Mesh.Box, blade, Vector3.Zero, new Vector3(0.12f, 0.02f, 1f));
        return (b, rotor.Transform);
    }

    // The name under the mark, on its own canvas so the whole title fades as one. The wordmark is part of the
    // logo's artwork, the same in every language; the text table is not even loaded before the boot.
    private static CanvasGroup Title(GameObject root)
    {
        var canvas = UiKit.Canvas(root.Name + "Title");
        canvas.Transform.SetParent(root.Transform, false);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var name = UiKit.Label(canvas, new Vector2(0f, -170f), new Vector2(900f, 110f), 96f, text: WORDMARK, bold: true, name: "Name");
        name.Wrap = false;
        var line = UiKit.Box(canvas, "Line", new Vector2(0f, -232f), new Vector2(300f, 4f)).GameObject.AddComponent<Image>();
        line.Color = UiKit.Accent;
        line.CornerRadius = 2f;
        line.RaycastTarget = false;
        return group;
    }

    /// <summary>The mark flat, for screens (the house card): the ring, its eight drones and the fire core.</summary>
    public static RectTransform UiMark(Component parent, Vector2 offset, float size)
    {
        var box = UiKit.Box(parent, "Mark", offset, new Vector2(size, size));
        float ringSize = size * 0.72f, edge = size * 0.035f;
        var ring = Circle(box, "Ring", Vector2.Zero, ringSize, UiKit.Accent);
        Circle(ring, "Inside", Vector2.Zero, ringSize - 2f * edge, HouseAdTemplates.Backdrop);
        Circle(box, "Flame", Vector2.Zero, size * 0.3f, Fire);
        Circle(box, "Heart", Vector2.Zero, size * 0.16f, FireCore);
        float droneSize = size * 0.13f;
        for (int i = 0; i < DRONE_COUNT; i++)
        {
            float a = MathF.PI * 2f * i / DRONE_COUNT;
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * (ringSize / 2f);
            var drone = UiKit.Box(box, "Drone" + i, at, new Vector2(droneSize, droneSize)).GameObject.AddComponent<Image>();
            drone.Color = Look.Cyan;
            drone.CornerRadius = droneSize * 0.3f;
            drone.RaycastTarget = false;
            Circle(drone, "Nose", Vector2.Zero, droneSize * 0.4f, Look.Highlight);
        }
        return box;
    }

    private static Image Circle(Component parent, string name, Vector2 offset, float size, Color color)
    {
        var img = UiKit.Box(parent, name, offset, new Vector2(size, size)).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = size / 2f;
        img.RaycastTarget = false;
        return img;
    }
}
