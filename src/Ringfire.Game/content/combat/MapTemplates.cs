/*
 * Builds the object trees for the enemy spawn marker, the spike wall, the fire floor, the meteor
 * and the arena, and animates the looks of the marker, the floor and the meteor. Register hands
 * the build methods to the catalog under their keys. A builder makes the visible parts first, then
 * adds the gameplay component and, where there is one, a look component that is given references
 * to both. From then on the gameplay component's timers and effects lead: the look components read
 * them each frame and change only scale, colour and active state. BlastLook alone keeps its own
 * clock, restarted whenever its object is enabled.
 */
using System.Numerics;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Combat;

/// <summary>
/// The spawn marker "EnemyGenerator", the hazards "MapObject/SpikeWall", "MapObject/FireFloor" and
/// "MapObject/Meteor" with their warning looks, and the arena "Map/Arena".
/// </summary>
public static class MapTemplates
{
    public const string ENEMY_GENERATOR = "EnemyGenerator";
    public const string SPIKE_WALL = "MapObject/SpikeWall";
    public const string FIRE_FLOOR = "MapObject/FireFloor";
    public const string METEOR = "MapObject/Meteor";

    /// <summary>Half the side of the arena rectangle; the corner markers sit at (±this, 0, ±this).</summary>
    public const float ARENA_HALF = 22f;

    /// <summary>
    /// Passes the build methods as delegates, not finished objects. The arena's key is held by
    /// CombatTemplates, the other four by this class, so a renamed key has to be changed where it
    /// is declared.
    /// </summary>
    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(ENEMY_GENERATOR, BuildEnemyGenerator);
        catalog.RegisterTemplate(SPIKE_WALL, BuildSpikeWall);
        catalog.RegisterTemplate(FIRE_FLOOR, BuildFireFloor);
        catalog.RegisterTemplate(METEOR, BuildMeteor);
        catalog.RegisterTemplate(CombatTemplates.ARENA, BuildArena);
    }

    /// <summary>A red ring on the ground that closes in over the three seconds before the enemy arrives.</summary>
    public static GameObject BuildEnemyGenerator()
    {
        var root = Kit.Root(ENEMY_GENERATOR);
        var t = root.Transform;
        var red = new Color(1f, 0.15f, 0.1f);
        Kit.Part(t, "Pad", Mesh.Cylinder, Materials.Additive(new Color(1f, 0.1f, 0.05f, 0.35f)), new Vector3(0f, 0.03f, 0f), new Vector3(2.2f, 0.02f, 2.2f));
        // Built at scale 2.6, which is the size MarkerLook gives the ring when the generator's
        // timer is at zero (1.1 + 1.5), so the first look update causes no jump. The flat layers
        // have heights of their own (0.03, 0.05 and 0.06) because surfaces sharing one plane would
        // flicker against each other.
        var ring = Kit.Part(t, "Ring", Meshes.Ring(0.1f), Materials.Glow(red), new Vector3(0f, 0.06f, 0f), new Vector3(2.6f));
        var inner = Kit.Part(t, "Inner", Meshes.Ring(0.12f), Materials.Glow(new Color(1f, 0.6f, 0.2f)), new Vector3(0f, 0.05f, 0f), new Vector3(1.2f));
        Kit.Turning(inner, -120f);
        var spin = Kit.Node(t, "Arrows", new Vector3(0f, 0.06f, 0f));
        Kit.Turning(spin, 90f);
        for (int i = 0; i < 3; i++)
        {
            // Three arrows at yaws of 0, 120 and 240 degrees, each 0.95 from the centre. Looking
            // along -dir turns them inward, toward the spot where the enemy appears.
            var dir = Mathf.DirectionOfYaw(120f * i);
            Kit.Part(spin.Transform, "Arrow" + i, Meshes.Prism(3), Materials.Glow(red), dir * 0.95f, new Vector3(0.35f, 0.04f, 0.3f), Mathf.LookRotation(-dir));
        }
        Kit.Particles(t, "Column", new Color(1f, 0.3f, 0.1f, 0.9f), new Color(1f, 0.7f, 0.2f, 0.9f), rate: 24f, loop: true, speedMin: 0f, speedMax: 0.2f,
            lifeMin: 0.6f, lifeMax: 1f, sizeMin: 0.083f, sizeMax: 0.167f, gravity: new Vector3(0f, 3f, 0f), radius: 0.9f,
            endColor: new Color(1f, 0.2f, 0.1f, 0f), max: 40, playOnEnable: true);
        var generator = root.AddComponent<EnemyGenerator>();
        var look = root.AddComponent<MarkerLook>();
        look.Generator = generator;
        look.Ring = ring.Transform;
        return root;
    }

    /// <summary>A steel wall with red spikes on both faces; it slides along its local x, toward the spikes.</summary>
    public static GameObject BuildSpikeWall()
    {
        var root = Kit.Root("SpikeWall");
        root.Layer = CombatLayers.Field;
        var t = root.Transform;
        var steel = Materials.Solid(Look.Steel, 0.08f);
        var dark = Materials.Solid(Look.DarkSteel, 0.05f);
        var spike = Materials.Solid(new Color(0.95f, 0.1f, 0.08f), 0.3f);
        const float length = 4f;
        Kit.Part(t, "Slab", Mesh.Box, steel, new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 1.4f, length));
        Kit.Part(t, "Cap", Mesh.Box, dark, new Vector3(0f, 1.45f, 0f), new Vector3(0.75f, 0.1f, length + 0.1f));
        Kit.Part(t, "Foot", Mesh.Box, dark, new Vector3(0f, 0.08f, 0f), new Vector3(0.9f, 0.16f, length + 0.1f));
        Kit.Part(t, "Stripe", Mesh.Box, Materials.Glow(new Color(1f, 0.15f, 0.1f)), new Vector3(0f, 1.51f, 0f), new Vector3(0.2f, 0.02f, length - 0.3f));
        // Both faces get the same two rows of cones: side is -1 or 1 and mirrors x, giving centres
        // at x = ±0.63, outside the slab's faces at ±0.3.
        for (int side = -1; side <= 1; side += 2)
            for (int row = 0; row < 2; row++)
                for (int i = 0; i < 5; i++)
                {
                    // The upper row is shifted by half a spacing, so its cones stand between those
                    // below. With length 4 the lower row lands at z = -1.6, -0.8, 0, 0.8 and 1.6,
                    // the upper at -1.2, -0.4, 0.4 and 1.2.
                    float z = -length * 0.5f + 0.4f + i * 0.8f + (row == 1 ? 0.4f : 0f);
                    // Drops a cone that would overhang the wall's end: the upper row's fifth falls
                    // at z = 2.0, past the limit of 1.8. That leaves nine spikes on each face.
                    if (z > length * 0.5f - 0.2f) continue;
                    Kit.Part(t, "Spike", Mesh.Cone, spike, new Vector3(0.3f * side + 0.33f * side, 0.45f + row * 0.55f, z),
                        new Vector3(0.36f, 0.7f, 0.36f), side > 0 ? Kit.AlongX : Kit.AlongNegX);
                }
        // Kinematic and without gravity, so that forces and falling do not move the wall; its
        // position is left to script.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.75f, 0f);
        // The trigger is wider than the slab, reaching x = ±0.8 so that it takes in the spikes'
        // centres, and runs from the ground to y = 1.5. Being a trigger, it reports overlaps
        // without pushing anything back.
        box.Size = new Vector3(1.6f, 1.5f, length);
        box.IsTrigger = true;
        root.AddComponent<SpikeWall>();
        return root;
    }

    /// <summary>A grated square that glows orange-yellow for three seconds before it bursts into flames.</summary>
    public static GameObject BuildFireFloor()
    {
        var root = Kit.Root("FireFloor");
        root.Layer = CombatLayers.Field;
        var t = root.Transform;
        const float size = 7f;
        var frame = Materials.Solid(new Color(0.35f, 0.2f, 0.1f), 0.15f);
        Kit.Part(t, "Plate", Mesh.Box, Materials.Solid(new Color(0.14f, 0.1f, 0.09f), 0.05f), new Vector3(0f, 0.02f, 0f), new Vector3(size, 0.04f, size));
        for (int i = 1; i < 7; i++)
        {
            // Bars at o = -2.5, -1.5 and so on to 2.5 divide the plate of side 7 into seven by
            // seven cells one unit wide. The loop starts at 1 and stops before 7 because the
            // plate's outer edges get their own frame below.
            float o = -size * 0.5f + i * size / 7f;
            Kit.Part(t, "GrateX" + i, Mesh.Box, frame, new Vector3(o, 0.045f, 0f), new Vector3(0.06f, 0.02f, size - 0.2f));
            Kit.Part(t, "GrateZ" + i, Mesh.Box, frame, new Vector3(0f, 0.045f, o), new Vector3(size - 0.2f, 0.02f, 0.06f));
        }
        var edge = Materials.Solid(new Color(0.9f, 0.45f, 0.1f), 0.4f);
        Kit.Part(t, "EdgeN", Mesh.Box, edge, new Vector3(0f, 0.06f, size * 0.5f), new Vector3(size + 0.2f, 0.1f, 0.2f));
        Kit.Part(t, "EdgeS", Mesh.Box, edge, new Vector3(0f, 0.06f, -size * 0.5f), new Vector3(size + 0.2f, 0.1f, 0.2f));
        Kit.Part(t, "EdgeE", Mesh.Box, edge, new Vector3(size * 0.5f, 0.06f, 0f), new Vector3(0.2f, 0.1f, size + 0.2f));
        Kit.Part(t, "EdgeW", Mesh.Box, edge, new Vector3(-size * 0.5f, 0.06f, 0f), new Vector3(0.2f, 0.1f, size + 0.2f));
        // Starts with zero alpha, so the plate looks dark until FireFloorLook raises it.
        var heat = Kit.Part(t, "Heat", Mesh.Box, Materials.Additive(new Color(1f, 0.6f, 0.1f, 0f)), new Vector3(0f, 0.08f, 0f), new Vector3(size, 0.02f, size));

        var glow = Emitters(t, "FloorGlow", size, 6f, 0.194f, 0.333f, 1.2f, 1f,
            new Color(1f, 0.9f, 0.3f, 1f), new Color(1f, 0.6f, 0.1f, 1f), new Color(1f, 0.4f, 0f, 0f), new Vector3(0f, 0.8f, 0f));
        var fire = Emitters(t, "Flames", size, 24f, 0.5f, 0.833f, 0.9f, 0.25f,
            new Color(1f, 0.85f, 0.25f, 1f), new Color(1f, 0.4f, 0.05f, 1f), new Color(0.9f, 0.1f, 0f, 0f), new Vector3(0f, 5f, 0f));

        var tongues = Kit.Node(t, "Tongues", Vector3.Zero);
        var flameA = Materials.Additive(new Color(1f, 0.55f, 0.1f, 0.75f));
        var flameB = Materials.Additive(new Color(1f, 0.85f, 0.3f, 0.7f));
        var rnd = new Random(7); // the same look for every floor
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                // A four by four grid from -2.6 to 2.65 with a jitter of up to 0.3 each way, so
                // centres stay within about ±2.95 on a plate reaching ±3.5. Each tongue draws from
                // the generator in a fixed order: x, z, then the flicker phase. Adding or
                // reordering a draw changes the look of all the tongues after it.
                var at = new Vector3(-2.6f + i * 1.75f + (float)rnd.NextDouble() * 0.6f - 0.3f, 0f, -2.6f + j * 1.75f + (float)rnd.NextDouble() * 0.6f - 0.3f);
                var cone = Kit.Part(tongues.Transform, "Tongue", Mesh.Cone, (i + j) % 2 == 0 ? flameA : flameB, at, new Vector3(0.9f, 1.6f, 0.9f));
                cone.AddComponent<Flicker>().Phase = (float)rnd.NextDouble() * 10f;
            }
        // Hidden until FireFloorLook sees the burning phase and switches the whole group on.
        tongues.SetActive(false);

        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.1f, 0f);
        box.Size = new Vector3(size, 0.2f, size);
        box.IsTrigger = true;
        // The gameplay component gets the two particle effects and the side length; the heat plate
        // and the tongues go to the look component, which reads the floor's play time to drive
        // them.
        var floor = root.AddComponent<FireFloor>();
        floor._size = size;
        floor._floorEffect = glow;
        floor._fireEffect = fire;
        var look = root.AddComponent<FireFloorLook>();
        look.Floor = floor;
        look.Heat = heat.GetComponent<MeshRenderer>();
        look.Tongues = tongues;
        return root;
    }

    // One effect over a square: a system at the centre and eight more around it as its children, so that
    // playing, stopping and clearing the centre one drives them all. Sizes are sizes seen.
    private static ParticleSystem Emitters(Engine.Core.Transform parent, string name, float size, float rate, float sizeMin, float sizeMax,
        float life, float endSize, Color a, Color b, Color end, Vector3 rise)
    {
        // Splits the square into three by three cells. For size 7 the step is 2.33 and each
        // emitter's radius 1.4, more than half a step, so neighbouring emitters overlap and leave
        // no gaps between them along the rows.
        float step = size / 3f;
        var centre = Emitter(parent, name, new Vector3(0f, 0.15f, 0f), step, rate, sizeMin, sizeMax, life, endSize, a, b, end, rise);
        // Visits the eight cells around the centre; i = j = 0 is skipped because the centre system
        // already covers it. Offsets are relative to the centre, hence y = 0 here although the
        // centre itself is raised by 0.15.
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                if (i != 0 || j != 0)
                    Emitter(centre.Transform, name + "_" + i + "_" + j, new Vector3(i * step, 0f, j * step), step, rate, sizeMin, sizeMax, life, endSize, a, b, end, rise);
        return centre;
    }

    /// <summary>
    /// The particle cap follows from the rate and the longest life, with half as much again and 8
    /// to spare. For the flames, 24 per second living at most 0.9 s gives about 22 alive at once,
    /// against a cap of 32 + 8 = 40. An emitter that hit its cap would thin out.
    /// </summary>
    private static ParticleSystem Emitter(Engine.Core.Transform parent, string name, Vector3 at, float step, float rate, float sizeMin, float sizeMax,
        float life, float endSize, Color a, Color b, Color end, Vector3 rise) =>
        Kit.Particles(parent, name, a, b, rate: rate, loop: true, speedMin: 0f, speedMax: 0.3f, lifeMin: life * 0.6f, lifeMax: life,
            sizeMin: sizeMin, sizeMax: sizeMax, endSize: endSize, gravity: rise, drag: 1.5f, radius: step * 0.6f, endColor: end,
            position: at, max: (int)(rate * life * 1.5f) + 8);

    /// <summary>A red warning ring of the blast's size, then a glowing rock from high up and an orange blast.</summary>
    public static GameObject BuildMeteor()
    {
        var root = Kit.Root("Meteor");
        root.Layer = CombatLayers.Field;
        var t = root.Transform;
        float blast = Meteor.BLAST_RADIUS;

        var warning = Kit.Node(t, "Warning", Vector3.Zero);
        // These sparks are also the signal for the warning: the same system goes to Meteor as
        // _ready, and MeteorLook shows the rings only while it is playing.
        var ready = Kit.Particles(warning.Transform, "Sparks", new Color(1f, 0.15f, 0.1f, 0.8f), new Color(1f, 0.4f, 0.1f, 0.8f), rate: 30f, loop: true,
            speedMin: 0f, speedMax: 0.1f, lifeMin: 0.4f, lifeMax: 0.7f, sizeMin: 0.111f, sizeMax: 0.194f, gravity: new Vector3(0f, 1.5f, 0f),
            radius: blast * 0.9f, endColor: new Color(1f, 0f, 0f, 0f), max: 40);
        // Scale is a diameter here, so twice the blast radius makes the ring and the zone below
        // mark the area of the blast itself. Both follow Meteor.BLAST_RADIUS, and so does the
        // blast ball.
        var ring = Kit.Part(warning.Transform, "Ring", Meshes.Ring(0.035f), Materials.Glow(new Color(1f, 0.1f, 0.08f)), new Vector3(0f, 0.06f, 0f), new Vector3(blast * 2f));
        var zone = Kit.Part(warning.Transform, "Zone", Mesh.Cylinder, Materials.Additive(new Color(1f, 0.05f, 0.02f, 0.25f)), new Vector3(0f, 0.03f, 0f), new Vector3(blast * 2f, 0.02f, blast * 2f));
        var closing = Kit.Part(warning.Transform, "Closing", Meshes.Ring(0.05f), Materials.Glow(new Color(1f, 0.55f, 0.15f)), new Vector3(0f, 0.05f, 0f), new Vector3(1f));
        var cross = Kit.Node(warning.Transform, "Cross", new Vector3(0f, 0.05f, 0f));
        Kit.Part(cross.Transform, "A", Mesh.Box, Materials.Glow(new Color(1f, 0.15f, 0.1f)), Vector3.Zero, new Vector3(1.6f, 0.02f, 0.14f));
        Kit.Part(cross.Transform, "B", Mesh.Box, Materials.Glow(new Color(1f, 0.15f, 0.1f)), Vector3.Zero, new Vector3(0.14f, 0.02f, 1.6f));

        var rock = Kit.Node(t, "Rock", new Vector3(0f, Meteor.START_HEIGHT, 0f));
        Kit.Part(rock.Transform, "Stone", Mesh.Sphere, Materials.Solid(new Color(0.3f, 0.18f, 0.12f), 0.2f), Vector3.Zero, new Vector3(1.6f));
        Kit.Part(rock.Transform, "Lump", Mesh.Box, Materials.Solid(new Color(0.25f, 0.15f, 0.1f), 0.2f), new Vector3(0.3f, 0.3f, -0.2f), new Vector3(0.9f), Mathf.Euler(30f, 40f, 10f));
        Kit.Part(rock.Transform, "Fire", Mesh.Sphere, Materials.Additive(new Color(1f, 0.45f, 0.1f, 0.6f)), new Vector3(0f, 0.4f, 0f), new Vector3(2.2f, 2.8f, 2.2f));
        RockTrail(rock.Transform);

        var explosion = Kit.Node(t, "Explosion", Vector3.Zero);
        var ball = Kit.Part(explosion.Transform, "Ball", Mesh.Sphere, Materials.Additive(new Color(1f, 0.5f, 0.1f, 0.7f)), new Vector3(0f, 0.3f, 0f), Vector3.One);
        Kit.Particles(explosion.Transform, "Burst", new Color(1f, 0.85f, 0.3f), new Color(1f, 0.35f, 0.05f), burst: 70, duration: 0.5f,
            speedMin: 3f, speedMax: 9f, lifeMin: 0.5f, lifeMax: 1.1f, sizeMin: 0.278f, sizeMax: 0.611f, endSize: 1.8f, gravity: new Vector3(0f, 1f, 0f),
            drag: 2f, radius: 0.5f, endColor: new Color(0.4f, 0.1f, 0.05f, 0f), position: new Vector3(0f, 0.3f, 0f), max: 80, playOnEnable: true);
        // Sits on the explosion object itself, so activating that object restarts the ball's
        // swelling and, through playOnEnable, the particle burst together.
        var blastLook = explosion.AddComponent<BlastLook>();
        blastLook.Ball = ball.Transform;
        blastLook.Radius = blast;

        var meteor = root.AddComponent<Meteor>();
        meteor._ready = ready;
        meteor._bullet = rock;
        meteor._explosion = explosion;
        // Rock and explosion start inactive, so neither is seen during the warning. The references
        // handed to Meteor remain valid while the objects are inactive.
        rock.SetActive(false);
        explosion.SetActive(false);
        var look = root.AddComponent<MeteorLook>();
        look.Meteor = meteor;
        // Lists the four parts one by one rather than their parent node. The sparks hang under
        // that same parent, and switching it off would also switch off the system whose IsPlaying
        // decides when the parts come back.
        look.Warning = new[] { ring, zone, closing, cross };
        look.Closing = closing.Transform;
        look.BlastRadius = blast;
        return root;
    }

    /// <summary>
    /// Plays on enable, so the smoke begins when the rock is activated. At 50 per second and at
    /// most 0.6 s of life about 30 puffs are alive, below the cap of 40.
    /// </summary>
    private static void RockTrail(Engine.Core.Transform rock) =>
        Kit.Particles(rock, "Smoke", new Color(1f, 0.5f, 0.1f, 0.8f), new Color(0.5f, 0.2f, 0.1f, 0.6f), rate: 50f, loop: true, speedMin: 0f, speedMax: 0.5f,
            lifeMin: 0.3f, lifeMax: 0.6f, sizeMin: 0.333f, sizeMax: 0.556f, endSize: 1.5f, radius: 0.6f, endColor: new Color(0.2f, 0.1f, 0.1f, 0f),
            max: 40, playOnEnable: true);

    /// <summary>
    /// The arena: a dark gridded floor, four lit walls tagged "map" and the corner markers "SensorMin" and
    /// "SensorMax" at (−22, 0, −22) and (22, 0, 22).
    /// </summary>
    public static GameObject BuildArena()
    {
        var root = Kit.Root("Arena");
        var t = root.Transform;
        float h = ARENA_HALF;
        // The floor extends 3 units past the corner markers: h + 3 = 25, so its scale is 50 and
        // the texture scale 25, one repeat for every two units. Change both together, or the grid
        // cells stretch.
        var floorMaterial = new Material(new Color(0.13f, 0.15f, 0.19f), "ArenaFloor")
        {
            Texture = Texture2D.GridCell("ArenaGrid", new Color(0.5f, 0.7f, 0.85f), new Color(0.72f, 0.74f, 0.8f)),
            TextureScale = new Vector2((h + 3f) * 2f / 2f, (h + 3f) * 2f / 2f),
        };
        Kit.Part(t, "Floor", Mesh.Plane, floorMaterial, Vector3.Zero, new Vector3((h + 3f) * 2f, 1f, (h + 3f) * 2f));
        var wall = Materials.Solid(new Color(0.22f, 0.27f, 0.34f), 0.1f);
        var light = Materials.Glow(new Color(0.3f, 0.85f, 1f));
        // With h = 22 the length is 47, so a wall reaches ±23.5, the outer face of the walls
        // crossing it, which closes the corners. The walls are centred at ±23 and one unit thick,
        // putting their inner faces at 22.5, half a unit outside the markers.
        float length = h * 2f + 3f;
        Wall(t, "WallN", new Vector3(0f, 0f, h + 1f), new Vector3(length, 1.2f, 1f), wall, light);
        Wall(t, "WallS", new Vector3(0f, 0f, -h - 1f), new Vector3(length, 1.2f, 1f), wall, light);
        Wall(t, "WallE", new Vector3(h + 1f, 0f, 0f), new Vector3(1f, 1.2f, length), wall, light);
        Wall(t, "WallW", new Vector3(-h - 1f, 0f, 0f), new Vector3(1f, 1.2f, length), wall, light);
        var post = Materials.Solid(new Color(0.3f, 0.85f, 1f), 0.5f);
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side in x and bit 1 the side in z, which gives the four
            // corners: 0 is (-23, -23), 1 is (23, -23), 2 is (-23, 23) and 3 is (23, 23).
            float x = (i & 1) == 0 ? -h - 1f : h + 1f, z = (i & 2) == 0 ? -h - 1f : h + 1f;
            Kit.Part(t, "Post" + i, Mesh.Cylinder, post, new Vector3(x, 0.9f, z), new Vector3(1.4f, 1.8f, 1.4f));
        }
        Kit.Node(t, "SensorMin", new Vector3(-h, 0f, -h));
        Kit.Node(t, "SensorMax", new Vector3(h, 0f, h));
        return root;
    }

    /// <summary>
    /// Here at is the wall's foot on the ground; the box is lifted by half its height to stand on
    /// it. The position must lie off the arena's centre in x or z, since the direction inward comes
    /// from normalizing it and a zero vector would give NaN.
    /// </summary>
    private static void Wall(Engine.Core.Transform parent, string name, Vector3 at, Vector3 size, Material wall, Material light)
    {
        var go = Kit.Part(parent, name, Mesh.Box, wall, at + new Vector3(0f, size.Y * 0.5f, 0f), size);
        go.Tag = "map";
        go.AddComponent<BoxCollider>(); // unit box, scaled with the wall
        // The light strip runs along the wall's longer horizontal side.
        var strip = size.X > size.Z ? new Vector3(size.X, 0.08f, 0.15f) : new Vector3(0.15f, 0.08f, size.Z);
        // Half a unit toward the arena's centre, which is half the wall's thickness. For the north
        // wall at z = 23 the strip lands at z = 22.5, on the top inner edge.
        var toward = -Vector3.Normalize(new Vector3(at.X, 0f, at.Z)) * 0.5f;
        // Parented beside the wall, not under it, because the wall's uneven scale would stretch
        // the strip as well.
        Kit.Part(parent, name + "Light", Mesh.Box, light, at + new Vector3(toward.X, size.Y, toward.Z), strip);
    }
}

/// <summary>The spawn marker's ring closes in as the enemy's arrival nears.</summary>
public sealed class MarkerLook : Component
{
    public EnemyGenerator? Generator { get; set; }
    public Engine.Core.Transform? Ring { get; set; }

    protected override void LateUpdate()
    {
        if (Generator == null || Ring == null) return;
        // k falls from 1 to 0 as the timer runs from 0 to DELAY, and the clamp holds it there
        // afterwards. The ring's scale goes from 2.6 through 1.85 at half time to 1.1.
        float k = 1f - Mathf.Clamp01(Generator._timer / EnemyGenerator.DELAY);
        float s = 1.1f + 1.5f * k;
        Ring.LocalScale = new Vector3(s);
    }
}

/// <summary>Shows the fire floor's phase on the plate: dark while quiet, a pulsing glow as the warning, bright while burning.</summary>
[LookOnly]
public sealed class FireFloorLook : Component
{
    public FireFloor? Floor { get; set; }
    public MeshRenderer? Heat { get; set; }
    public GameObject? Tongues { get; set; }
    /// <summary>
    /// The alpha last written to the material. It starts at -1, outside the range in use, so the
    /// first update always writes.
    /// </summary>
    private float _shown = -1f;

    protected override void LateUpdate()
    {
        if (Floor == null || Heat == null) return;
        float t = Floor._playTime;
        bool burning = t >= FireFloor.FIRE_AT;
        if (Tongues != null && Tongues.ActiveSelf != burning) Tongues.SetActive(burning);
        float a;
        if (burning) a = 0.6f;
        else if (t >= FireFloor.GLOW_AT) a = 0.32f + 0.14f * MathF.Sin((t - FireFloor.GLOW_AT) * MathF.PI * 4f);
        else a = 0f;
        // Skips material writes for changes too small to see. Only alpha is compared although the
        // hue changes with burning too; this works because 0.6 lies well away from both the glow's
        // range and 0. Bring those values together and the plate could keep the wrong hue.
        if (MathF.Abs(a - _shown) < 0.005f) return;
        _shown = a;
        var m = Heat.Material;
        m.Color = burning ? new Color(1f, 0.3f, 0.05f, a) : new Color(1f, 0.7f, 0.1f, a);
    }
}

/// <summary>The meteor's warning ring shows while the warning runs, with an inner ring closing on the point of impact.</summary>
public sealed class MeteorLook : Component
{
    public Meteor? Meteor { get; set; }
    public GameObject[] Warning { get; set; } = Array.Empty<GameObject>();
    public Engine.Core.Transform? Closing { get; set; }
    public float BlastRadius { get; set; } = 5.5f;
    private float _time;
    /// <summary>
    /// Mirrors the active state of the warning parts. They are built active, so true makes the
    /// first update without a warning hide them. OnEnable leaves it alone because enabling this
    /// component does not change the parts.
    /// </summary>
    private bool _shown = true;

    // The blast waits inactive until the meteor lands; its material is made with the meteor instead.
    protected override void Awake() => Meteor?._explosion?.GetComponent<BlastLook>()?.Prepare();

    protected override void OnEnable() => _time = 0f;

    protected override void LateUpdate()
    {
        // The warning has no flag of its own; it lasts as long as the ready effect plays. A
        // missing meteor or effect counts as no warning.
        bool warn = Meteor?._ready != null && Meteor._ready.IsPlaying;
        if (warn != _shown)
        {
            _shown = warn;
            for (int i = 0; i < Warning.Length; i++) Warning[i].SetActive(warn);
        }
        if (!warn)
        {
            // Held at zero between warnings, so the next one starts again with the ring at full
            // width.
            _time = 0f;
            return;
        }
        _time += Time.DeltaTime;
        if (Closing != null)
        {
            // With a radius of 5.5 the ring shrinks from 11.4 through 5.9 at half time to 0.4. The
            // clamp keeps it at 0.4 if the effect plays on past WARNING.
            float k = 1f - Mathf.Clamp01(_time / Meteor.WARNING);
            float d = BlastRadius * 2f * k + 0.4f;
            Closing.LocalScale = new Vector3(d);
        }
    }
}

/// <summary>The blast ball swells to the blast radius and fades.</summary>
public sealed class BlastLook : Component
{
    public const float FADE_SECONDS = 0.8f;

    public Engine.Core.Transform? Ball { get; set; }
    public float Radius { get; set; } = 5.5f;
    private float _time;
    private Material? _material;
    /// <summary>
    /// The ball's colour as built, taken before any fading. Fades are computed from it and not from
    /// the material's current colour, which would compound from frame to frame.
    /// </summary>
    private Color _color;

    protected override void OnEnable()
    {
        // A repeated blast finds the ball at zero scale and fully faded, so clock, scale and
        // colour are all put back. Prepare is called here too, for the case that nobody did so
        // earlier.
        _time = 0f;
        if (Ball == null) return;
        Ball.LocalScale = Vector3.One;
        Prepare();
        if (_material != null) _material.Color = _color;
    }

    /// <summary>Gives the ball its own material, once.</summary>
    public void Prepare()
    {
        // Must not run twice: a second pass could store a half-faded colour as the base. Without a
        // renderer the material stays null, and the ball still swells but does not fade.
        if (_material != null || Ball == null) return;
        if (Ball.GameObject.GetComponent<MeshRenderer>() is { } r)
        {
            _material = r.Material;
            _color = _material.Color;
        }
    }

    protected override void Update()
    {
        // The frame that crosses FADE_SECONDS still runs to the end and leaves the ball at zero
        // scale and zero alpha; after that, updates stop here until the next enable.
        if (Ball == null || _time > FADE_SECONDS) return;
        _time += Time.DeltaTime;
        float k = Mathf.Clamp01(_time / 0.3f);
        // Swells from 1 to the blast's diameter in 0.3 s, then holds while the fade goes on. With
        // radius 5.5, d is 6 at 0.15 s and 11 from 0.3 s; the height is half of that, making a
        // flattened dome.
        float d = 1f + (Radius * 2f - 1f) * k;
        Ball.LocalScale = _time <= FADE_SECONDS ? new Vector3(d, d * 0.5f, d) : Vector3.Zero;
        if (_material != null) _material.Color = _color with { A = _color.A * (1f - Mathf.Clamp01(_time / FADE_SECONDS)) };
    }
}
