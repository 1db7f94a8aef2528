/*
 * Steps a headless world and checks the mean step time and the allocated bytes against fixed
 * goals; the exit code is 0 when both hold and 1 otherwise. Run stores the options in Units and
 * Projectiles, has BuildArena fill the world with walls, obstacles, Wander units and Shot
 * projectiles, steps through a warm-up and then measures each step. Layout and respawns draw from
 * the world's one random source, so adding or reordering a draw changes the values that later ones
 * get. Shot keeps running totals in static counters, which Run reads before and after the measured
 * part.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Physics;

namespace Ringfire.Bench;

/// <summary>Headless frame cost: units with movers, projectiles on the fixed step, static colliders.</summary>
public static class FrameBench
{
    /// <summary>
    /// Run overwrites these defaults from the options before it calls BuildArena, which takes its
    /// counts from here.
    /// </summary>
    private static int Units = 60;
    private static int Projectiles = 400;
    private const int StaticColliders = 80; // four walls and the obstacles
    private const float ArenaHalf = 30f;
    private const double GoalMeanMs = 1.0;
    private const long GoalBytes = 0;

    public static int Run(string[] args)
    {
        // Zero is refused here, so there is at least one measured frame for the average, the
        // divisions and sorted[^1]. A --warmup of 0 also falls back, to 600.
        int frames = Option(args, "--frames", 3000);
        int warmup = Option(args, "--warmup", 600);
        Units = Option(args, "--units", Units, allowZero: true);
        Projectiles = Option(args, "--projectiles", Projectiles, allowZero: true);

        using var host = new HeadlessHost(seed: 12345, frameSeconds: 1f / 60f);
        host.World.RethrowErrors = true;
        BuildArena(host.World);

        // Gives JIT compilation and growing collections time to settle, so that they weigh less on
        // the steady-state figures.
        for (int i = 0; i < warmup; i++) host.Step();

        var ms = new double[frames];
        var bytes = new long[frames];
        // BuildArena and the warm-up have already raised these totals, by 400 respawns from the
        // build alone at the default count, so only the difference belongs to the measured frames.
        long enters0 = Shot.Enters, respawns0 = Shot.Respawns;
        long startBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // The byte counter is read outside the two timestamps, so its own cost stays out of
            // the step time.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            ms[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        long totalBytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;

        double mean = ms.Average();
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        // Nearest-rank percentile: 3000 frames give index 2970 - 1 = 2969, the 2970th smallest; 10
        // frames give ceil(9.9) - 1 = 9, the maximum.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        double max = sorted[^1];
        double bytesPerFrame = (double)totalBytes / frames;
        int framesAllocating = bytes.Count(b => b > 0);
        var physics = host.World.Physics;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frame bench: {0} movers, {1} projectiles, {2} static colliders; {3} frames of 1/60 s after {4} warm-up, fixed step {5} s",
            Units, Projectiles, StaticColliders, frames, warmup, host.World.Time.FixedDeltaTime));
        Console.WriteLine(string.Format(inv, "  colliders {0}, bodies {1}, live trigger contacts {2}; {3} projectile hits and {4} respawns while measured",
            physics.ColliderCount, physics.BodyCount, physics.ContactCount, Shot.Enters - enters0, Shot.Respawns - respawns0));
        Console.WriteLine(string.Format(inv, "  update per frame: mean {0:F3} ms, p99 {1:F3} ms, max {2:F3} ms (goal: mean < {3} ms)", mean, p99, max, GoalMeanMs));
        Console.WriteLine(string.Format(inv, "  allocated per frame: {0:F1} B in steady state, {1} of {2} frames allocated (goal: {3} B)",
            bytesPerFrame, framesAllocating, frames, GoalBytes));
        // Tests the total, not the rounded average: a single 40-byte allocation in 3000 frames
        // prints as 0.0 B and still misses the goal.
        bool ok = mean < GoalMeanMs && totalBytes <= GoalBytes;
        Console.WriteLine(ok ? "  goals met" : "  GOALS MISSED");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Looks only at the first occurrence of the name. A missing, unreadable or negative value
    /// quietly gives the fallback, and zero passes only with allowZero: --units 0 means none,
    /// --frames 0 means 3000.
    /// </summary>
    private static int Option(string[] args, string name, int fallback, bool allowZero = false)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            && (v > 0 || (allowZero && v == 0))
            ? v : fallback;
    }

    private static void BuildArena(World world)
    {
        var rng = world.Random;
        // Each wall is 2 * 30 + 1 = 61 long, so it reaches 30.5 to either side, level with the
        // outer faces of its neighbours, which closes the corners.
        Wall(new Vector3(0, 1.5f, ArenaHalf), new Vector3(2 * ArenaHalf + 1, 3, 1), 0f);
        Wall(new Vector3(0, 1.5f, -ArenaHalf), new Vector3(2 * ArenaHalf + 1, 3, 1), 0f);
        Wall(new Vector3(ArenaHalf, 1.5f, 0), new Vector3(1, 3, 2 * ArenaHalf + 1), 0f);
        Wall(new Vector3(-ArenaHalf, 1.5f, 0), new Vector3(1, 3, 2 * ArenaHalf + 1), 0f);

        // Starts at 4 because the walls count towards StaticColliders, which leaves 76 obstacles;
        // i % 3 cycles through the three shapes.
        for (int i = 4; i < StaticColliders; i++)
        {
            var go = new GameObject("obstacle") { Tag = "map" };
            var at = new Vector3(rng.Range(-ArenaHalf + 3, ArenaHalf - 3), 0f, rng.Range(-ArenaHalf + 3, ArenaHalf - 3));
            switch (i % 3)
            {
                case 0:
                    go.Transform.Position = at + new Vector3(0, 1, 0);
                    go.Transform.Rotation = Mathf.Euler(0f, rng.Range(0f, 360f), 0f);
                    go.AddComponent<BoxCollider>().Size = new Vector3(rng.Range(0.5f, 3f), 2f, rng.Range(0.5f, 3f));
                    break;
                case 1:
                    go.Transform.Position = at + new Vector3(0, 0.6f, 0);
                    go.AddComponent<SphereCollider>().Radius = rng.Range(0.4f, 1.2f);
                    break;
                default:
                    go.Transform.Position = at + new Vector3(0, 1, 0);
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Radius = rng.Range(0.3f, 1f);
                    cap.Height = 2.5f;
                    break;
            }
        }

        for (int i = 0; i < Units; i++)
        {
            var go = new GameObject("unit");
            go.Transform.Position = new Vector3(rng.Range(-ArenaHalf + 2, ArenaHalf - 2), 0f, rng.Range(-ArenaHalf + 2, ArenaHalf - 2));
            var cc = go.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            cc.Radius = 0.6f;
            go.AddComponent<Wander>().Init(cc, Mathf.DirectionOfYaw(rng.Range(0f, 360f)), rng.Range(3f, 6f));
        }

        for (int i = 0; i < Projectiles; i++)
        {
            var go = new GameObject("projectile");
            var s = go.AddComponent<SphereCollider>();
            s.Radius = 0.2f;
            s.IsTrigger = true;
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            var shot = go.AddComponent<Shot>();
            // Respawn sets the velocity through Body, so Body has to be assigned first.
            shot.Body = rb;
            shot.Respawn();
        }
    }

    private static void Wall(Vector3 center, Vector3 size, float yaw)
    {
        var go = new GameObject("wall") { Tag = "map" };
        go.Transform.Position = center;
        go.Transform.Rotation = Mathf.Euler(0f, yaw, 0f);
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Walks straight and bounces off whatever its mover touches, as the game's simple enemies do.</summary>
    private sealed class Wander : Component
    {
        private CharacterController _cc = null!;
        private Vector3 _dir;
        private float _speed;

        public void Init(CharacterController cc, Vector3 dir, float speed)
        {
            _cc = cc;
            _dir = dir;
            _speed = speed;
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            _cc.Move(new Vector3(_dir.X * _speed * dt, -dt, _dir.Z * _speed * dt));
        }

        protected override void OnControllerColliderHit(ControllerColliderHit hit)
        {
            // Heading (1, 0, 0) against a wall with normal (-1, 0, 0) turns to (-1, 0, 0), while a
            // floor's upright normal leaves a level heading as it is. If almost nothing remains
            // once Y is cleared, the old heading stays, since a zero vector can't be normalized.
            var r = Vector3.Reflect(_dir, hit.Normal);
            r.Y = 0f;
            if (r.LengthSquared() > 1e-6f) _dir = Vector3.Normalize(r);
        }
    }

    /// <summary>A projectile that flies for a while and is put back into play (off and on, as a pool does) when spent.</summary>
    private sealed class Shot : Component
    {
        public static long Enters;
        public static long Respawns;

        public Rigidbody Body = null!;
        private float _life;

        protected override void FixedUpdate()
        {
            _life += Time.FixedDeltaTime;
            var p = Transform.Position;
            if (_life > 3f || MathF.Abs(p.X) > ArenaHalf + 2 || MathF.Abs(p.Z) > ArenaHalf + 2) Respawn();
        }

        protected override void OnTriggerEnter(Collider other)
        {
            // Projectiles are triggers themselves, so without this test two that meet would count
            // as hits and respawn.
            if (other.IsTrigger) return;
            Enters++;
            Respawn();
        }

        public void Respawn()
        {
            Respawns++;
            var rng = GameObject.World.Random;
            GameObject.SetActive(false);
            Transform.Position = new Vector3(rng.Range(-ArenaHalf + 1, ArenaHalf - 1), 1f, rng.Range(-ArenaHalf + 1, ArenaHalf - 1));
            Transform.Rotation = Mathf.Euler(0f, rng.Range(0f, 360f), 0f);
            GameObject.SetActive(true);
            // Forward follows from the rotation set above, so the velocity has to be worked out
            // after it.
            Body.Velocity = Transform.Forward * rng.Range(15f, 40f);
            _life = 0f;
        }
    }
}
