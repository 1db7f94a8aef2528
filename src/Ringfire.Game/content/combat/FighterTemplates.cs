/*
 * Assembles each fighter as a tree of simple meshes under one root. Register puts one template per
 * Machines row into the catalog, and each template calls Build with that row's id and grade. Build
 * makes the hull from the grade, then the turret, and BuildGun picks the gun parts from the id and
 * returns the shot point that Build passes on to Look.Weapon. Body and Turret are siblings under
 * the root, so either can turn without the other, and both take the same grade scale.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Combat;

/// <summary>
/// The combat machines, "Fighter/" + machine id: a cyan and teal hull that grows with the grade, and a turret
/// (the rotor) shaped after the machine's weapon, which carries the weapon of the same id.
/// </summary>
public static class FighterTemplates
{
    /// <summary>Machine ids with their grades, as the machine table lists them.</summary>
    public static readonly (string Id, int Grade)[] Machines =
    [
        ("R_01", 1), ("R_02", 1), ("R_03", 2), ("R_04", 2), ("R_05", 3), ("R_06", 3), ("R_07", 4), ("R_08", 4),
    ];

    /// <summary>
    /// Radius and height go to Look.Mover as they stand, so they are equal for all grades while the
    /// visible hull grows.
    /// </summary>
    public const float MOVER_RADIUS = 0.7f;
    public const float MOVER_HEIGHT = 1.6f;
    /// <summary>
    /// Height of the turret pivot at grade 1; Build multiplies it by the grade scale.
    /// </summary>
    public const float TURRET_HEIGHT = 0.72f;

    public static void Register(Catalog catalog)
    {
        foreach (var (id, grade) in Machines)
        {
            // Locals declared inside the loop body give each lambda its own id and grade to
            // capture.
            string machine = id;
            int g = grade;
            catalog.RegisterTemplate(PreviewMachine.FIGHTER_PATH + machine, () => Build(machine, g));
        }
    }

    /// <summary>
    /// Makes a new tree on each call. The grade is not range-checked: below 2 it adds no extra
    /// parts, and above 4 it adds no more parts but still enlarges the machine.
    /// </summary>
    public static GameObject Build(string id, int grade)
    {
        var root = Kit.Root("Fighter_" + id);
        var t = root.Transform;
        var body = Kit.Node(t, "Body", Vector3.Zero);
        var b = body.Transform;
        // Each grade above the first adds 7 percent: grade 1 gives 1, grade 3 gives 1.14 and grade
        // 4 gives 1.21.
        float s = 1f + 0.07f * (grade - 1);
        // The scale sits on the Body node, not the root, so hull positions and sizes below are all
        // written in grade 1 units. Body's origin is at floor level, so the hull grows upwards and
        // outwards instead of sinking.
        b.LocalScale = new Vector3(s);

        var hull = Materials.Solid(Look.Teal);
        var dark = Materials.Solid(Look.DeepTeal, 0.05f);
        var bright = Materials.Solid(Look.Cyan, 0.2f);
        var white = Materials.Solid(Look.Highlight, 0.15f);
        // The one material whose colour depends on the grade; the deck band uses it, and so do the
        // wing tips and crest of grade 4.
        var trim = Materials.Glow(Kit.GradeColor(grade));

        // Hull: a low deck on two tracks, a nose that shows which way the body faces.
        Kit.Part(b, "Deck", Mesh.Box, hull, new Vector3(0f, 0.38f, 0f), new Vector3(1.05f, 0.34f, 1.35f));
        Kit.Part(b, "TrackL", Mesh.Box, dark, new Vector3(-0.62f, 0.22f, 0f), new Vector3(0.3f, 0.36f, 1.55f));
        Kit.Part(b, "TrackR", Mesh.Box, dark, new Vector3(0.62f, 0.22f, 0f), new Vector3(0.3f, 0.36f, 1.55f));
        Kit.Part(b, "Nose", Meshes.Prism(3), bright, new Vector3(0f, 0.38f, 0.78f), new Vector3(0.9f, 0.3f, 0.5f));
        Kit.Part(b, "Stripe", Mesh.Box, white, new Vector3(0f, 0.56f, -0.35f), new Vector3(0.7f, 0.04f, 0.16f));
        // Grade trim: a glowing band round the deck in the grade's colour.
        Kit.Part(b, "TrimL", Mesh.Box, trim, new Vector3(-0.78f, 0.42f, 0f), new Vector3(0.04f, 0.08f, 1.4f));
        Kit.Part(b, "TrimR", Mesh.Box, trim, new Vector3(0.78f, 0.42f, 0f), new Vector3(0.04f, 0.08f, 1.4f));
        // The band has only side and back pieces; the front is left to the nose.
        Kit.Part(b, "TrimBack", Mesh.Box, trim, new Vector3(0f, 0.42f, -0.8f), new Vector3(1.2f, 0.08f, 0.04f));
        // The grade checks are cumulative, not exclusive: a grade 3 machine gets these fins and
        // the engines, and grade 4 gets both plus the wings.
        if (grade >= 2)
        {
            // Left and right parts mirror each other, so both the x offset and the yaw change
            // sign. Change them in pairs or the hull becomes lopsided.
            Kit.Part(b, "FinL", Mesh.Box, bright, new Vector3(-0.9f, 0.5f, -0.35f), new Vector3(0.22f, 0.06f, 0.6f), Mathf.Euler(0f, -12f, 0f));
            Kit.Part(b, "FinR", Mesh.Box, bright, new Vector3(0.9f, 0.5f, -0.35f), new Vector3(0.22f, 0.06f, 0.6f), Mathf.Euler(0f, 12f, 0f));
        }
        if (grade >= 3)
        {
            // For cylinders laid down with Kit.AlongZ, the middle scale value is the length,
            // because scale applies along the mesh's own axes before the rotation.
            Kit.Part(b, "EngineL", Mesh.Cylinder, dark, new Vector3(-0.38f, 0.4f, -0.82f), new Vector3(0.26f, 0.3f, 0.26f), Kit.AlongZ);
            Kit.Part(b, "EngineR", Mesh.Cylinder, dark, new Vector3(0.38f, 0.4f, -0.82f), new Vector3(0.26f, 0.3f, 0.26f), Kit.AlongZ);
            Kit.Part(b, "ExhaustL", Mesh.Sphere, Materials.Glow(Look.Cyan), new Vector3(-0.38f, 0.4f, -0.98f), new Vector3(0.2f));
            Kit.Part(b, "ExhaustR", Mesh.Sphere, Materials.Glow(Look.Cyan), new Vector3(0.38f, 0.4f, -0.98f), new Vector3(0.2f));
        }
        if (grade >= 4)
        {
            Kit.Part(b, "WingL", Mesh.Box, bright, new Vector3(-0.98f, 0.3f, 0.05f), new Vector3(0.45f, 0.07f, 0.8f), Mathf.Euler(0f, 20f, 0f));
            Kit.Part(b, "WingR", Mesh.Box, bright, new Vector3(0.98f, 0.3f, 0.05f), new Vector3(0.45f, 0.07f, 0.8f), Mathf.Euler(0f, -20f, 0f));
            Kit.Part(b, "WingTipL", Mesh.Box, trim, new Vector3(-1.2f, 0.34f, 0.1f), new Vector3(0.06f, 0.1f, 0.6f), Mathf.Euler(0f, 20f, 0f));
            Kit.Part(b, "WingTipR", Mesh.Box, trim, new Vector3(1.2f, 0.34f, 0.1f), new Vector3(0.06f, 0.1f, 0.6f), Mathf.Euler(0f, -20f, 0f));
            Kit.Part(b, "Crest", Mesh.Box, trim, new Vector3(0f, 0.6f, 0.35f), new Vector3(0.08f, 0.1f, 0.5f));
        }

        // Turret: the rotor, turned by the aim; the weapon rides on it.
        var turret = Kit.Node(t, "Turret", new Vector3(0f, TURRET_HEIGHT * s, 0f));
        var r = turret.Transform;
        // The turret hangs from the root and inherits nothing from Body, so the scale is repeated
        // here and in its height. At grade 4 the pivot is at 0.72 * 1.21 = 0.87, which keeps it
        // seated on the enlarged deck.
        r.LocalScale = new Vector3(s);
        Kit.Part(r, "Ring", Mesh.Cylinder, white, new Vector3(0f, 0f, 0f), new Vector3(0.8f, 0.16f, 0.8f));
        Kit.Part(r, "Dome", Mesh.Sphere, bright, new Vector3(0f, 0.08f, -0.05f), new Vector3(0.62f, 0.34f, 0.7f));
        // The muzzle is in the turret's local space, the same transform Look.Weapon receives
        // below, so it must not be multiplied by the scale again.
        Vector3 muzzle = BuildGun(r, id, white, bright, dark);
        var player = root.AddComponent<Player>();
        // Player gets the turret node only, so turning it carries the gun along and leaves the
        // hull's facing alone.
        player._roter = turret;
        Look.Weapon(r, id, muzzle);

        Look.Mover(root, MOVER_RADIUS, MOVER_HEIGHT);
        Look.HitFlash(root);
        return root;
    }

    // The turret's weapon look; returns the shot point in the turret's space.
    private static Vector3 BuildGun(Engine.Core.Transform r, string id, Material white, Material bright, Material dark)
    {
        var glow = Materials.Glow(Look.Cyan);
        // Each case returns a point on the centre line, slightly ahead of its foremost part. If
        // you move or lengthen a barrel, move the returned point too, or shots will start inside
        // the model or away from it. An id without its own case falls to the default and gets the
        // R_08 gun.
        switch (id)
        {
            case "R_01": // rapid laser: one slim barrel
                Kit.Part(r, "Barrel", Mesh.Cylinder, white, new Vector3(0f, 0.1f, 0.5f), new Vector3(0.13f, 0.8f, 0.13f), Kit.AlongZ);
                Kit.Part(r, "Tip", Mesh.Sphere, glow, new Vector3(0f, 0.1f, 0.9f), new Vector3(0.16f));
                return new Vector3(0f, 0.1f, 1f);
            case "R_02": // homing missiles: two box pods with glowing cells
                // The side takes the values -1 and 1, placing the pods at x = -0.34 and 0.34. Both
                // pairs share the same names, so a search by name can't tell left from right.
                for (int side = -1; side <= 1; side += 2)
                {
                    Kit.Part(r, "Pod", Mesh.Box, dark, new Vector3(0.34f * side, 0.16f, 0.18f), new Vector3(0.26f, 0.26f, 0.6f));
                    Kit.Part(r, "Cells", Mesh.Box, glow, new Vector3(0.34f * side, 0.16f, 0.49f), new Vector3(0.18f, 0.18f, 0.04f));
                }
                // One shot point serves both pods, midway between them at their height.
                return new Vector3(0f, 0.16f, 0.6f);
            case "R_03": // rapid gun: twin barrels
                Kit.Part(r, "Mantle", Mesh.Box, dark, new Vector3(0f, 0.1f, 0.3f), new Vector3(0.42f, 0.2f, 0.2f));
                Kit.Part(r, "BarrelL", Mesh.Cylinder, white, new Vector3(-0.1f, 0.1f, 0.62f), new Vector3(0.1f, 0.7f, 0.1f), Kit.AlongZ);
                Kit.Part(r, "BarrelR", Mesh.Cylinder, white, new Vector3(0.1f, 0.1f, 0.62f), new Vector3(0.1f, 0.7f, 0.1f), Kit.AlongZ);
                // The point lies between the two barrels, not at the end of either.
                return new Vector3(0f, 0.1f, 1f);
            case "R_04": // shell launcher: a short thick barrel
                Kit.Part(r, "Barrel", Mesh.Cylinder, dark, new Vector3(0f, 0.16f, 0.5f), new Vector3(0.34f, 0.7f, 0.34f), Kit.AlongZ);
                Kit.Part(r, "Muzzle", Mesh.Torus, white, new Vector3(0f, 0.16f, 0.85f), new Vector3(0.5f, 0.6f, 0.5f), Kit.AlongZ);
                return new Vector3(0f, 0.16f, 0.95f);
            case "R_05": // piercing lance: long thin barrel with collars
                Kit.Part(r, "Barrel", Mesh.Cylinder, white, new Vector3(0f, 0.1f, 0.7f), new Vector3(0.1f, 1.3f, 0.1f), Kit.AlongZ);
                Kit.Part(r, "Collar1", Mesh.Torus, bright, new Vector3(0f, 0.1f, 0.55f), new Vector3(0.3f, 0.4f, 0.3f), Kit.AlongZ);
                Kit.Part(r, "Collar2", Mesh.Torus, bright, new Vector3(0f, 0.1f, 0.95f), new Vector3(0.3f, 0.4f, 0.3f), Kit.AlongZ);
                return new Vector3(0f, 0.1f, 1.4f);
            case "R_06": // heavy beam: a wide emitter with a glowing lens
                Kit.Part(r, "Emitter", Mesh.Cylinder, dark, new Vector3(0f, 0.14f, 0.42f), new Vector3(0.42f, 0.4f, 0.42f), Kit.AlongZ);
                Kit.Part(r, "Lens", Mesh.Sphere, glow, new Vector3(0f, 0.14f, 0.64f), new Vector3(0.34f, 0.34f, 0.18f));
                Kit.Part(r, "LensRing", Mesh.Torus, white, new Vector3(0f, 0.14f, 0.64f), new Vector3(0.55f, 0.5f, 0.55f), Kit.AlongZ);
                return new Vector3(0f, 0.14f, 0.75f);
            case "R_07": // missile battery: a wide rack of cells
                Kit.Part(r, "Rack", Mesh.Box, dark, new Vector3(0f, 0.22f, 0.15f), new Vector3(1f, 0.36f, 0.6f));
                // Four columns at x = -0.36, -0.12, 0.12 and 0.36, and two rows at y = 0.14 and
                // 0.30. The grid is centred on the rack, whose middle is at x = 0, y = 0.22, so a
                // change in count or spacing needs a new starting offset.
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j < 2; j++)
                        Kit.Part(r, "Cell", Mesh.Box, glow, new Vector3(-0.36f + 0.24f * i, 0.14f + 0.16f * j, 0.46f), new Vector3(0.14f, 0.1f, 0.04f));
                return new Vector3(0f, 0.22f, 0.6f);
            default: // R_08 plasma lance: long barrel, glowing rings and a core
                Kit.Part(r, "Core", Mesh.Sphere, glow, new Vector3(0f, 0.16f, 0.15f), new Vector3(0.36f));
                Kit.Part(r, "Barrel", Mesh.Cylinder, white, new Vector3(0f, 0.16f, 0.8f), new Vector3(0.14f, 1.3f, 0.14f), Kit.AlongZ);
                // Rings stand at z = 0.55, 0.85 and 1.15 and narrow from 0.42 to 0.36 to 0.30, so
                // the barrel seems to taper towards the muzzle.
                for (int i = 0; i < 3; i++)
                    Kit.Part(r, "Ring" + i, Mesh.Torus, glow, new Vector3(0f, 0.16f, 0.55f + 0.3f * i), new Vector3(0.42f - 0.06f * i, 0.5f, 0.42f - 0.06f * i), Kit.AlongZ);
                return new Vector3(0f, 0.16f, 1.5f);
        }
    }
}
