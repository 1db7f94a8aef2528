using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The hangar the lobby stands in: a dark bay with cyan strip lights, a round pad lit from above with a
/// glowing rim, and the views on it. The camera looks down at the pad from the front, so the machine stays
/// in the middle of the screen between the side panels.
/// </summary>
public static class HangarTemplates
{
    public static readonly Vector3 CameraPosition = new(0f, 6.4f, -8.8f);
    public static readonly Vector3 CameraTarget = new(0f, 0.4f, 0.6f);
    public const float FieldOfView = 38f;
    public const float PadRadius = 3f;
    public const float TurnDegreesPerSecond = 8f;

    /// <summary>Tall enough to fill the top of the view on a 9:16 window (its top edge meets the wall near 11 high).</summary>
    public const float WallHeight = 14f;

    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f);
    private static readonly Color Floor = new(0.06f, 0.075f, 0.1f);
    private static readonly Color PadSteel = new(0.2f, 0.23f, 0.28f);
    private static readonly Color PadTop = new(0.13f, 0.16f, 0.2f);
    private static readonly Color Rim = new(0.16f, 0.86f, 0.96f);
    private static readonly Color WallSteel = new(0.09f, 0.11f, 0.14f);

    /// <summary>Light, camera and the bay; the views go under the returned object, on the pad.</summary>
    public static GameObject BuildHangar()
    {
        var light = new GameObject("Light");
        light.Transform.Rotation = Mathf.Euler(58f, -30f, 0f);
        light.AddComponent<Light>().Intensity = 1.1f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        cam.FieldOfView = FieldOfView;
        cam.ClearColor = Backdrop;
        cam.GameObject.AddComponent<HangarCamera>()._fieldOfView = FieldOfView;

        var bay = new GameObject("Hangar");
        var floor = Part(bay.Transform, "Floor", Mesh.Cylinder, Solid(Floor, 0.05f), new Vector3(0f, -0.06f, 0f), new Vector3(40f, 0.1f, 40f));
        floor.Name = "Floor";
        // Grooves in the floor, radiating from the pad, so depth reads.
        for (int i = 0; i < 12; i++)
        {
            var groove = Node(bay.Transform, "Groove" + i, Vector3.Zero, Mathf.Euler(0f, i * 30f, 0f));
            Part(groove.Transform, "Line", Mesh.Box, Glow(new Color(0.05f, 0.16f, 0.2f)), new Vector3(0f, 0.002f, PadRadius + 4.2f), new Vector3(0.05f, 0.01f, 7f));
        }

        // The pad: a steel drum, a darker top, a glowing rim and a faint halo around it.
        var pad = Node(bay.Transform, "Pad", Vector3.Zero);
        Part(pad.Transform, "Drum", Mesh.Cylinder, Solid(PadSteel, 0.08f), new Vector3(0f, -0.1f, 0f), new Vector3(2f * PadRadius, 0.2f, 2f * PadRadius));
        Part(pad.Transform, "Top", Mesh.Cylinder, Solid(PadTop, 0.1f), new Vector3(0f, 0.005f, 0f), new Vector3(2f * PadRadius - 0.4f, 0.02f, 2f * PadRadius - 0.4f));
        Part(pad.Transform, "Rim", Meshes.Ring(0.03f), Glow(Rim), new Vector3(0f, 0.02f, 0f), new Vector3(2f * PadRadius, 1f, 2f * PadRadius));
        Part(pad.Transform, "Halo", Mesh.Cylinder, Additive(Rim with { A = 0.12f } * 0.6f), new Vector3(0f, -0.04f, 0f), new Vector3(2f * PadRadius + 1.6f, 0.01f, 2f * PadRadius + 1.6f));
        Part(pad.Transform, "InnerRing", Meshes.ThinRing, Glow(new Color(0.08f, 0.4f, 0.46f)), new Vector3(0f, 0.02f, 0f), new Vector3(4.2f, 1f, 4.2f));
        // A soft column of light over the pad.
        Part(pad.Transform, "Beam", Mesh.Cylinder, Additive(new Color(0.018f, 0.07f, 0.085f)), new Vector3(0f, 3f, 0f), new Vector3(2f * PadRadius - 0.8f, 6f, 2f * PadRadius - 0.8f));

        // The back wall of the bay with strip lights and two side pillars. It rises far above what a landscape
        // window shows, so the wide view of a portrait window still ends on the wall, not on the empty dark.
        var wall = Node(bay.Transform, "Wall", new Vector3(0f, 0f, 9f));
        Part(wall.Transform, "Panel", Mesh.Box, Solid(WallSteel, 0.06f), new Vector3(0f, WallHeight / 2f, 0f), new Vector3(30f, WallHeight, 0.4f));
        for (int i = 0; i < 8; i++)
            Part(wall.Transform, "Strip" + i, Mesh.Box, Glow(new Color(0.1f, 0.55f, 0.65f)), new Vector3(0f, 1.2f + 1.5f * i, -0.22f), new Vector3(22f, 0.06f, 0.02f));
        foreach (float x in new[] { -7.5f, 7.5f })
        {
            var pillar = Part(bay.Transform, "Pillar", Mesh.Box, Solid(WallSteel, 0.06f), new Vector3(x, 2.5f, 6f), new Vector3(1.2f, 5f, 1.2f));
            Part(pillar.Transform, "Light", Mesh.Box, Glow(Rim), new Vector3(-MathF.Sign(x) * 0.51f, 0f, -0.3f), new Vector3(0.02f, 0.8f, 0.1f));
        }
        return bay;
    }

    /// <summary>A view on the pad: the root the lobby puts a machine or a drone under.</summary>
    public static GameObject View(Engine.Core.Transform parent, string name, bool turning)
    {
        var view = Node(parent, name, Vector3.Zero);
        if (turning) Kit.Turning(view, TurnDegreesPerSecond);
        view.SetActive(false);
        return view;
    }

    /// <summary>A panel that only names its tab, for a mode whose screen is not in the game.</summary>
    public static GameObject PlaceholderPanel(string titleKey)
    {
        var root = UiKit.Canvas("Panel_" + titleKey, LobbyTemplates.PANEL_SORT_ORDER);
        var panel = UiKit.Panel(root, new Vector2(420f, 140f));
        panel.Rect.Place(new Vector2(0f, 0.5f), new Vector2(LobbyTemplates.Margin, 0f), new Vector2(420f, 140f));
        UiKit.Label(panel, Vector2.Zero, new Vector2(380f, 60f), 40f, titleKey, color: UiKit.Accent, bold: true, name: "Title");
        return root.GameObject;
    }

    private static GameObject Node(Engine.Core.Transform parent, string name, Vector3 localPosition, Quaternion? rotation = null) =>
        Kit.Node(parent, name, localPosition, rotation);

    private static GameObject Part(Engine.Core.Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale) =>
        Kit.Part(parent, name, mesh, material, localPosition, localScale);

    private static Material Solid(Color c, float glow) => Materials.Solid(c, glow);

    private static Material Glow(Color c) => Materials.Glow(c);

    private static Material Additive(Color c) => Materials.Additive(c);
}

/// <summary>
/// Keeps the hangar as wide on a narrow window as on a 16:9 one: below that shape the camera opens its
/// vertical angle, so the pad and its drones stay clear of the side panels.
/// </summary>
[LookOnly]
public sealed class HangarCamera : Component
{
    public const float REFERENCE_ASPECT = 16f / 9f;

    /// <summary>The vertical angle at 16:9 and wider, in degrees.</summary>
    public float _fieldOfView = 38f;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        float aspect = _camera.Aspect;
        float fov = _fieldOfView;
        if (aspect > 0f && aspect < REFERENCE_ASPECT)
        {
            float half = MathF.Tan(_fieldOfView * 0.5f * MathF.PI / 180f) * REFERENCE_ASPECT / aspect;
            fov = 2f * MathF.Atan(half) * 180f / MathF.PI;
        }
        if (MathF.Abs(_camera.FieldOfView - fov) > 0.01f) _camera.FieldOfView = fov;
    }
}
