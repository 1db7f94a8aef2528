using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Dev.Previews;

/// <summary>
/// A fixed scene the window tests photograph: three lit shapes in known colours at known places, a beam,
/// a looping particle burst, an off-screen camera shown on a quad, a gridded floor; the UI part is built by
/// <see cref="BuildUi"/> in its own file.
/// </summary>
public static partial class EngineTestScene
{
    public const string Name = "EngineTestScene";

    /// <summary>Objects only the picture camera sees.</summary>
    public const int PictureLayer = 8;

    public static readonly Vector3 CameraPosition = new(0f, 11f, -9f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 2.5f);
    public const float CameraFieldOfView = 50f;
    public static readonly Color Background = new(0.05f, 0.06f, 0.09f);

    public static readonly Vector3 BoxPosition = new(-4.5f, 1f, 3f);
    public static readonly Vector3 SpherePosition = new(0f, 1f, 3f);
    public static readonly Vector3 CylinderPosition = new(4.5f, 1f, 3f);
    public static readonly Color BoxColor = new(0.1f, 0.85f, 0.95f);
    public static readonly Color SphereColor = new(0.95f, 0.15f, 0.12f);
    public static readonly Color CylinderColor = new(0.95f, 0.85f, 0.1f);

    public static readonly Vector3 BeamStart = new(-7f, 0.4f, -1.5f);
    public static readonly Vector3 BeamEnd = new(7f, 0.4f, -1.5f);
    public static readonly Color BeamColor = new(0.3f, 1f, 0.6f);

    public static readonly Vector3 BurstPosition = new(0f, 1.2f, 8f);

    // Two additive balls of one colour, one drawn as a ball, one as the flat disc flashes use: they must match.
    public static readonly Vector3 GlowBallPosition = new(5.6f, 1.2f, -0.2f);
    public static readonly Vector3 GlowDiscPosition = new(8.3f, 1.2f, -0.2f);
    public const float GlowRadius = 1f;
    public static readonly Color GlowColor = new(1f, 0.45f, 0.1f, 0.35f);

    // A lit flat plane and a lit flat box of one colour: the plane's light, worked out once per draw, must
    // match the box top's, worked out per pixel.
    public static readonly Vector3 FlatPlanePosition = new(-5.5f, 0.02f, 0.3f);
    public static readonly Vector3 FlatBoxPosition = new(-2.2f, 0.01f, 0.3f);
    public static readonly Vector3 PicturePosition = new(5.5f, 3f, 9f);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    static partial void BuildUi();

    private static void Build()
    {
        var cam = PreviewStage.LightAndCamera(CameraPosition, CameraTarget, CameraFieldOfView, Background);
        cam.CullingMask = ~(1 << PictureLayer);

        var floor = Shape("Floor", Mesh.Plane, new Material(new Color(0.16f, 0.18f, 0.23f), "Floor")
        {
            Texture = Texture2D.GridCell("FloorGrid", new Color(0.55f, 0.75f, 0.85f), new Color(0.75f, 0.75f, 0.8f)),
            TextureScale = new Vector2(40f, 40f),
        }, new Vector3(0, 0, 0), new Vector3(40f, 1f, 40f));
        floor.Transform.Position = new Vector3(0, 0, 4f);

        Shape("Box", Mesh.Box, new Material(BoxColor, "Box") { EmissionColor = new Color(0.02f, 0.08f, 0.1f) },
            BoxPosition, new Vector3(2f)).Transform.Rotation = Mathf.Euler(0f, 30f, 0f);
        Shape("Sphere", Mesh.Sphere, new Material(SphereColor, "Sphere") { EmissionColor = new Color(0.1f, 0.01f, 0.01f) },
            SpherePosition, new Vector3(2f));
        Shape("Cylinder", Mesh.Cylinder, new Material(CylinderColor, "Cylinder") { EmissionColor = new Color(0.1f, 0.08f, 0f) },
            CylinderPosition, new Vector3(1.8f, 2f, 1.8f));
        Shape("Ring", Mesh.Torus, new Material(new Color(0.2f, 0.9f, 0.85f), "Ring") { EmissionColor = new Color(0.05f, 0.3f, 0.3f) },
            SpherePosition with { Y = 0.05f }, new Vector3(4f, 2f, 4f));
        Shape("Cone", Mesh.Cone, new Material(new Color(1f, 0.45f, 0.1f), "Cone"), new Vector3(-2.2f, 0.5f, 6.5f), Vector3.One);
        Shape("Capsule", Mesh.Capsule, new Material(new Color(0.85f, 0.2f, 0.85f), "Capsule"), new Vector3(2.2f, 0.75f, 6.5f), new Vector3(0.7f, 0.75f, 0.7f));

        var glow = new Material(GlowColor, "GlowBall") { Unlit = true, Additive = true, DoubleSided = true };
        Shape("GlowBall", Mesh.Sphere, glow, GlowBallPosition, new Vector3(GlowRadius * 2f));
        var disc = glow.Clone();
        disc.FlatGlow = true;
        Shape("GlowDisc", Mesh.Sphere, disc, GlowDiscPosition, new Vector3(GlowRadius * 2f));
        var flat = new Material(new Color(0.7f, 0.35f, 0.6f), "Flat") { EmissionColor = new Color(0.02f, 0f, 0.02f) };
        Shape("FlatPlane", Mesh.Plane, flat, FlatPlanePosition, new Vector3(1.6f, 1f, 1.6f));
        Shape("FlatBox", Mesh.Box, flat, FlatBoxPosition, new Vector3(1.6f, 0.02f, 1.6f));

        // A world-space glyph that always faces the camera, like the pick-ups' icons.
        var glyph = new GameObject("Glyph");
        glyph.Transform.Position = new Vector3(2.2f, 2.3f, 6.5f);
        var sprite = glyph.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(PlusTexture(), "Plus");
        sprite.Size = new Vector2(1.1f, 1.1f);
        sprite.Color = new Color(0.3f, 1f, 0.45f);

        var beam = new GameObject("Beam").AddComponent<LineRenderer>();
        beam.SetPositions([BeamStart, BeamEnd]);
        beam.Width = 0.5f;
        beam.Color = BeamColor;
        beam.EmissionColor = new Color(0.2f, 0.3f, 0.2f);

        var burstGo = new GameObject("Burst");
        burstGo.Transform.Position = BurstPosition;
        burstGo.Transform.Rotation = Mathf.Euler(-90f, 0f, 0f); // the cone opens upward
        var burst = burstGo.AddComponent<ParticleSystem>();
        burst.Loop = true;
        burst.Duration = 1.2f;
        burst.AddBurst(0f, 60);
        burst.EmissionRate = 40f;
        burst.Shape = ParticleShape.Cone;
        burst.ConeAngle = 35f;
        burst.StartSpeedMin = 2f;
        burst.StartSpeedMax = 5f;
        burst.StartLifetimeMin = 0.8f;
        burst.StartLifetimeMax = 1.4f;
        burst.StartSizeMin = 0.25f;
        burst.StartSizeMax = 0.5f;
        burst.StartColorA = new Color(1f, 0.55f, 0.1f);
        burst.StartColorB = new Color(1f, 0.9f, 0.3f);
        burst.EndColor = new Color(1f, 0.2f, 0.1f, 0f);
        burst.EndSize = 0.4f;
        burst.Gravity = new Vector3(0, -6f, 0);

        BuildPicture();
        BuildUi();
    }

    // A second camera looks at a drone-like model far away, into a texture shown on a quad in the arena
    // (top right: the UI part puts its panel top left).
    private static void BuildPicture()
    {
        var target = new RenderTexture(256, 256);
        var rig = new GameObject("PictureRig");
        rig.Transform.Position = new Vector3(200f, 0f, 200f);
        var model = Shape("PictureModel", Mesh.Torus, new Material(new Color(0.95f, 0.2f, 0.95f), "PictureModel") { EmissionColor = new Color(0.2f, 0f, 0.2f) },
            Vector3.Zero, new Vector3(2f));
        model.Transform.SetParent(rig.Transform, false);
        model.Transform.LocalRotation = Mathf.Euler(60f, 0f, 0f);
        model.Layer = PictureLayer;
        var core = Shape("PictureCore", Mesh.Sphere, new Material(new Color(0.2f, 0.9f, 1f), "PictureCore"), Vector3.Zero, new Vector3(0.8f));
        core.Transform.SetParent(rig.Transform, false);
        core.Layer = PictureLayer;
        // A marker up and to the right shows that the picture is neither flipped nor mirrored.
        var marker = Shape("PictureMarker", Mesh.Box, new Material(CylinderColor, "PictureMarker"), Vector3.Zero, new Vector3(0.35f));
        marker.Transform.SetParent(rig.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0.9f, 0.9f, 0f);
        marker.Layer = PictureLayer;

        var camGo = new GameObject("PictureCamera");
        camGo.Transform.SetParent(rig.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0f, 0f, -3.2f);
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.ClearColor = new Color(0.1f, 0.12f, 0.2f);
        cam.CullingMask = 1 << PictureLayer;
        cam.FieldOfView = 45f;

        var screen = Shape("PictureScreen", Mesh.Quad, new Material(Color.White, "PictureScreen") { RenderTexture = target, Unlit = true },
            PicturePosition, new Vector3(3.5f, 3.5f, 1f));
        screen.Transform.Rotation = Mathf.LookRotation(PicturePosition - CameraPosition);
        screen.AddComponent<Billboard>();
    }

    private static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale) =>
        MeshRenderer.NewShape(name, mesh, material, position, scale);

    private static Texture2D PlusTexture()
    {
        const int n = 32;
        var tex = new Texture2D(n, n, name: "Plus");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool bar = (x >= 12 && x < 20 && y >= 3 && y < 29) || (y >= 12 && y < 20 && x >= 3 && x < 29);
                tex.SetPixel(x, y, bar ? Color.White : Color.Clear);
            }
        return tex;
    }
}
