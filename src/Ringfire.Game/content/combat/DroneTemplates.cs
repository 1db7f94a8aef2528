using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Combat;

/// <summary>
/// The drones, "Drone/" + drone id: compact cyan bodies shaped after their weapon, a spinning rotor and a trim
/// ring in the grade's colour, about half the machine's size. Drones have no collider: enemy fire passes them.
/// </summary>
public static class DroneTemplates
{
    /// <summary>Drone ids with their grades and weapon kinds, as the drone and weapon tables list them.</summary>
    public static readonly (string Id, int Grade, WEAPON_TYPE Kind)[] Drones =
    [
        ("D_01", 1, WEAPON_TYPE.GUIDE), ("D_03", 1, WEAPON_TYPE.SINGLE), ("D_04", 1, WEAPON_TYPE.SPEAR),
        ("D_05", 1, WEAPON_TYPE.CLOUD), ("D_06", 1, WEAPON_TYPE.CANNON), ("D_07", 1, WEAPON_TYPE.MINE),
        ("D_08", 1, WEAPON_TYPE.SINGLE), ("D_10", 1, WEAPON_TYPE.BEAM), ("D_11", 1, WEAPON_TYPE.SINGLE),
        ("D_09", 2, WEAPON_TYPE.CANNON), ("D_12", 2, WEAPON_TYPE.GUIDE), ("D_13", 2, WEAPON_TYPE.SINGLE),
        ("D_14", 2, WEAPON_TYPE.MINE), ("D_15", 2, WEAPON_TYPE.CLOUD), ("D_17", 2, WEAPON_TYPE.SPEAR),
        ("D_20", 2, WEAPON_TYPE.BEAM), ("D_16", 3, WEAPON_TYPE.SPEAR), ("D_18", 3, WEAPON_TYPE.GUIDE),
        ("D_19", 3, WEAPON_TYPE.BEAM), ("D_21", 3, WEAPON_TYPE.CLOUD), ("D_22", 3, WEAPON_TYPE.CANNON),
        ("D_02", 4, WEAPON_TYPE.GUIDE),
    ];

    public static void Register(Catalog catalog)
    {
        foreach (var (id, grade, kind) in Drones)
        {
            string drone = id;
            int g = grade;
            var k = kind;
            catalog.RegisterTemplate("Drone/" + drone, () => Build(drone, g, k));
        }
    }

    public static GameObject Build(string id, int grade, WEAPON_TYPE kind)
    {
        var root = Kit.Root("Drone_" + id);
        var body = Kit.Node(root.Transform, "Body", Vector3.Zero);
        var b = body.Transform;
        float size = 0.62f + 0.06f * (grade - 1);
        b.LocalScale = new Vector3(size);

        var hull = Materials.Solid(Look.Cyan, 0.22f);
        var teal = Materials.Solid(Look.Teal);
        var white = Materials.Solid(Look.Highlight, 0.2f);
        var glow = Materials.Glow(Look.Highlight);
        var trim = Materials.Glow(Kit.GradeColor(grade));
        Vector3 muzzle;
        switch (kind)
        {
            case WEAPON_TYPE.SINGLE: // a small box with a barrel
                Kit.Part(b, "Hull", Mesh.Box, hull, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.8f));
                Kit.Part(b, "Barrel", Mesh.Cylinder, white, new Vector3(0f, 0f, 0.6f), new Vector3(0.18f, 0.6f, 0.18f), Kit.AlongZ);
                muzzle = new Vector3(0f, 0f, 0.95f);
                break;
            case WEAPON_TYPE.GUIDE: // a pod with a missile rack
                Kit.Part(b, "Pod", Mesh.Capsule, hull, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f), Kit.AlongZ);
                Kit.Part(b, "RackL", Mesh.Box, teal, new Vector3(-0.42f, 0f, 0.1f), new Vector3(0.22f, 0.3f, 0.6f));
                Kit.Part(b, "RackR", Mesh.Box, teal, new Vector3(0.42f, 0f, 0.1f), new Vector3(0.22f, 0.3f, 0.6f));
                Kit.Part(b, "Tips", Mesh.Box, glow, new Vector3(0f, 0f, 0.42f), new Vector3(1f, 0.14f, 0.06f));
                muzzle = new Vector3(0f, 0f, 0.7f);
                break;
            case WEAPON_TYPE.CANNON: // a sphere with a thick barrel
                Kit.Part(b, "Ball", Mesh.Sphere, hull, Vector3.Zero, new Vector3(0.85f));
                Kit.Part(b, "Barrel", Mesh.Cylinder, teal, new Vector3(0f, 0.05f, 0.5f), new Vector3(0.36f, 0.5f, 0.36f), Kit.AlongZ);
                muzzle = new Vector3(0f, 0.05f, 0.8f);
                break;
            case WEAPON_TYPE.BEAM: // a disc with a lens
                Kit.Part(b, "Disc", Mesh.Cylinder, hull, Vector3.Zero, new Vector3(1f, 0.25f, 1f));
                Kit.Part(b, "Lens", Mesh.Sphere, glow, new Vector3(0f, 0f, 0.5f), new Vector3(0.34f, 0.3f, 0.2f));
                muzzle = new Vector3(0f, 0f, 0.6f);
                break;
            case WEAPON_TYPE.CLOUD: // a sphere with vents
                Kit.Part(b, "Ball", Mesh.Sphere, hull, Vector3.Zero, new Vector3(0.8f));
                for (int i = 0; i < 4; i++)
                {
                    float yaw = 45f + 90f * i;
                    var dir = Mathf.DirectionOfYaw(yaw);
                    Kit.Part(b, "Vent" + i, Mesh.Cylinder, teal, dir * 0.4f, new Vector3(0.2f, 0.2f, 0.2f), Mathf.LookRotation(dir) * Kit.AlongZ);
                }
                Kit.Part(b, "Nozzle", Mesh.Cylinder, white, new Vector3(0f, 0f, 0.45f), new Vector3(0.3f, 0.2f, 0.3f), Kit.AlongZ);
                muzzle = new Vector3(0f, 0f, 0.6f);
                break;
            case WEAPON_TYPE.MINE: // a flat disc with a hatch
                Kit.Part(b, "Disc", Mesh.Cylinder, hull, Vector3.Zero, new Vector3(1.05f, 0.3f, 1.05f));
                Kit.Part(b, "Hatch", Mesh.Box, teal, new Vector3(0f, 0.17f, 0f), new Vector3(0.45f, 0.06f, 0.45f));
                Kit.Part(b, "Light", Mesh.Sphere, glow, new Vector3(0f, 0.05f, 0.52f), new Vector3(0.18f));
                muzzle = new Vector3(0f, -0.1f, 0.6f);
                break;
            default: // SPEAR, a long thin diamond
                Kit.Part(b, "Front", Mesh.Cone, hull, new Vector3(0f, 0f, 0.4f), new Vector3(0.5f, 0.8f, 0.35f), Kit.AlongZ);
                Kit.Part(b, "Back", Mesh.Cone, teal, new Vector3(0f, 0f, -0.3f), new Vector3(0.5f, 0.6f, 0.35f), Kit.AlongNegZ);
                muzzle = new Vector3(0f, 0f, 0.85f);
                break;
        }
        Kit.Part(b, "Trim", Meshes.Ring(0.14f), trim, new Vector3(0f, -0.05f, 0f), new Vector3(1.2f));

        // The rotor spins in world orientation, so it carries only looks; the weapon stays on the body.
        var rotor = Kit.Node(root.Transform, "Rotor", new Vector3(0f, 0.32f * size, 0f));
        var r = rotor.Transform;
        r.LocalScale = new Vector3(size);
        Kit.Part(r, "Hub", Mesh.Cylinder, white, Vector3.Zero, new Vector3(0.16f, 0.1f, 0.16f));
        // See-through blades, so the body's shape reads from above.
        var blade = Materials.Additive(new Color(0.8f, 1f, 1f, 0.45f));
        Kit.Part(r, "Blade1", Mesh.Box, blade, Vector3.Zero, new Vector3(1f, 0.02f, 0.12f));
        Kit.Part(r, "Blade2", Mesh.Box, blade, Vector3.Zero, new Vector3(0.12f, 0.02f, 1f));

        var drone = root.AddComponent<Drone>();
        drone._roter = rotor;
        Look.Weapon(b, id, muzzle);
        return root;
    }
}
