/*
 * Runs one busy simulation twice from the same seed and requires the two text logs to be
 * identical. Run builds a fresh world, takes its random values from that world's generator, and
 * passes one StringBuilder to the Recorders, which append contacts as they happen. The final mover
 * positions are added at the end. A change in the order of contacts therefore fails the test just
 * as a change in their values does.
 */
using System.Numerics;
using System.Text;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Physics;

namespace Ringfire.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public sealed class DeterminismTests
{
    [Fact]
    public void SameSeedGivesTheSameMovesAndContactsInTheSameOrder()
    {
        var first = Run(42);

        // Without these two checks, a run with no contacts would compare little more than final
        // positions and still pass.
        Assert.Contains('>', first); // trigger contacts happened
        Assert.Contains('|', first); // and mover contacts
        Assert.Equal(first, Run(42));
    }

    // Movers bouncing in a walled box while projectiles cross it; every contact is written down in order.
    private static string Run(int seed)
    {
        var log = new StringBuilder();
        // Disposed when Run returns, so the first world is gone before the second run creates its
        // own.
        using var host = new HeadlessHost(seed, 0.02f);
        var rng = host.World.Random;
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("wall" + i);
            // The walls stand 10 out in four directions, each turned so that its thin side faces
            // the middle. A length of 21 reaches 10.5 to either side and closes the corners.
            wall.Transform.Position = Mathf.DirectionOfYaw(i * 90f) * 10f + new Vector3(0, 1, 0);
            wall.Transform.Rotation = Mathf.Euler(0, i * 90f, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(21, 2, 1);
        }
        var movers = new List<CharacterController>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("unit" + i);
            // Draws come from one sequence, so adding, removing or reordering a call changes the
            // values that follow it.
            go.Transform.Position = new Vector3(rng.Range(-8f, 8f), 0, rng.Range(-8f, 8f));
            var cc = go.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            go.AddComponent(new Recorder(log));
            movers.Add(cc);
        }
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("shot" + i);
            go.Transform.Position = new Vector3(rng.Range(-9f, 9f), 1, rng.Range(-9f, 9f));
            var s = go.AddComponent<SphereCollider>();
            s.Radius = 0.2f;
            s.IsTrigger = true;
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // At 30 units a second and 0.02 s a step, a shot travels 0.6 each frame.
            rb.Velocity = Mathf.DirectionOfYaw(rng.Range(0f, 360f)) * 30f;
            go.AddComponent(new Recorder(log));
        }
        var dirs = new Vector3[movers.Count];
        for (int i = 0; i < dirs.Length; i++) dirs[i] = Mathf.DirectionOfYaw(rng.Range(0f, 360f));
        for (int frame = 0; frame < 200; frame++)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                movers[i].Move(dirs[i] * 0.15f);
                // A touch from the side turns the mover round for the next frame, which keeps
                // contacts coming through the 200 frames.
                if ((movers[i].CollisionFlags & CollisionFlags.Sides) != 0) dirs[i] = -dirs[i];
            }
            host.Step();
        }
        // Five decimals make small drift visible even where the contacts came in the same order.
        foreach (var m in movers) log.Append(m.Transform.Position.ToString("F5", null)).Append('\n');
        return log.ToString();
    }

    /// <summary>
    /// Writes '&gt;' for a trigger contact and '|' for a mover contact, the two marks the test
    /// looks for.
    /// </summary>
    private sealed class Recorder : Component
    {
        private readonly StringBuilder _log;

        public Recorder(StringBuilder log) => _log = log;

        protected internal override void OnTriggerEnter(Collider other) => _log.Append(Name).Append('>').Append(other.Name).Append('\n');

        protected internal override void OnControllerColliderHit(ControllerColliderHit hit) =>
            _log.Append(Name).Append('|').Append(hit.Collider.Name).Append(hit.Normal.ToString("F4", null)).Append('\n');
    }
}
