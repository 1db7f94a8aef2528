using System.Numerics;
using Ringfire.Engine;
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
        var root = Look.Root("Drone_" + id);
        var body = Look.Node(root.Transform, "Body", Vector3.Zero);
        var b = body.Transform;
        float size = 0.62f + 0.06f * (grade - 1);
        b.LocalScale = new Vector3(size);

        var hull = Look.Solid(Look.Cyan, 0.22f);
        var teal = Look.Solid(Look.Teal);
        var white = Look.Solid(Look.Highlight, 0.2f);
        var glow = Look.Glow(Look.Highlight);
        var trim = Look.Glow(Look.Grade(grade));
        Vector3 muzzle;
        switch (kind)
        {
            case WEAPON_TYPE.SINGLE: // a small box with a barrel
                Look.Part(b, "Hull", Mesh.Box, hull, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.8f));
                Look.Part(b, "Barrel", Mesh.Cylinder, white, new Vector3(0f, 0f, 0.6f), new Vector3(0.18f, 0.6f, 0.18f), Look.AlongZ);
                muzzle = new Vector3(0f, 0f, 0.95f);
                break;
            case WEAPON_TYPE.GUIDE: // a pod with a missile rack
                Look.Part(b, "Pod", Mesh.Capsule, hull, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f), Look.AlongZ);
                Look.Part(b, "RackL", Mesh.Box, teal, new Vector3(-0.42f, 0f, 0.1f), new Vector3(0.22f, 0.3f, 0.6f));
                Look.Part(b, "RackR", Mesh.Box, teal, new Vector3(0.42f, 0f, 0.1f), new Vector3(0.22f, 0.3f, 0.6f));
                Look.Part(b, "Tips", Mesh.Box, glow, new Vector3(0f, 0f, 0.42f), new Vector3(1f, 0.14f, 0.06f));
                muzzle = new Vector3(0f, 0f, 0.7f);
                break;
            case WEAPON_TYPE.CANNON: // a sphere with a thick barrel
                Look.Part(b, "Ball", Mesh.Sphere, hull, Vector3.Zero, new Vector3(0.85f));
                Look.Part(b, "Barrel", Mesh.Cylinder, teal, new Vector3(0f, 0.05f, 0.5f), new Vector3(0.36f, 0.5f, 0.36f), Look.AlongZ);
                muzzle = new Vector3(0f, 0.05f, 0.8f);
                break;
            case WEAPON_TYPE.BEAM: // a disc with a lens
                Look.Part(b, "Disc", Mesh.Cylinder, hull, Vector3.Zero, new Vector3(1f, 0.25f, 1f));
                Look.Part(b, "Lens", Mesh.Sphere, glow, new Vector3(0f, 0f, 0.5f), new Vector3(0.34f, 0.3f, 0.2f));
                muzzle = new Vector3(0f, 0f, 0.6f);
                break;
            case WEAPON_TYPE.CLOUD: // a sphere with vents
                Look.Part(b, "Ball", Mesh.Sphere, hull, Vector3.Zero, new Vector3(0.8f));
                for (int i = 0; i < 4; i++)
                {
                    float yaw = 45f + 90f * i;
                    var dir = Mathf.DirectionOfYaw(yaw);
                    Look.Part(b, "Vent" + i, Mesh.Cylinder, teal, dir * 0.4f, new Vector3(0.2f, 0.2f, 0.2f), Mathf.LookRotation(dir) * Look.AlongZ);
                }
                Look.Part(b, "Nozzle", Mesh.Cylinder, white, new Vector3(0f, 0f, 0.45f), new Vector3(0.3f, 0.2f, 0.3f), Look.AlongZ);
                muzzle = new Vector3(0f, 0f, 0.6f);
                break;
            case WEAPON_TYPE.MINE: // a flat disc with a hatch
                Look.Part(b, "Disc", Mesh.Cylinder, hull, Vector3.Zero, new Vector3(1.05f, 0.3f, 1.05f));
                Look.Part(b, "Hatch", Mesh.Box, teal, new Vector3(0f, 0.17f, 0f), new Vector3(0.45f, 0.06f, 0.45f));
                Look.Part(b, "Light", Mesh.Sphere, glow, new Vector3(0f, 0.05f, 0.52f), new Vector3(0.18f));
                muzzle = new Vector3(0f, -0.1f, 0.6f);
                break;
            default: // SPEAR, a long thin diamond
                Look.Part(b, "Front", Mesh.Cone, hull, new Vector3(0f, 0f, 0.4f), new Vector3(0.5f, 0.8f, 0.35f), Look.AlongZ);
                Look.Part(b, "Back", Mesh.Cone, teal, new Vector3(0f, 0f, -0.3f), new Vector3(0.5f, 0.6f, 0.35f), Look.AlongNegZ);
                muzzle = new Vector3(0f, 0f, 0.85f);
                break;
        }
        Look.Part(b, "Trim", Look.Ring(0.14f), trim, new Vector3(0f, -0.05f, 0f), new Vector3(1.2f));

        // The rotor spins in world orientation, so it carries only looks; the weapon stays on the body.
        var rotor = Look.Node(root.Transform, "Rotor", new Vector3(0f, 0.32f * size, 0f));
        var r = rotor.Transform;
        r.LocalScale = new Vector3(size);
        Look.Part(r, "Hub", Mesh.Cylinder, white, Vector3.Zero, new Vector3(0.16f, 0.1f, 0.16f));
        // See-through blades, so the body's shape reads from above.
        var blade = Look.Additive(new Color(0.8f, 1f, 1f, 0.45f));
        Look.Part(r, "Blade1", Mesh.Box, blade, Vector3.Zero, new Vector3(1f, 0.02f, 0.12f));
        Look.Part(r, "Blade2", Mesh.Box, blade, Vector3.Zero, new Vector3(0.12f, 0.02f, 1f));

        var drone = root.AddComponent<Drone>();
        drone._roter = rotor;
        Look.Weapon(b, id, muzzle);
        return root;
    }
}
