/*
 * Checks the life of a particle effect: bursts, stopping, clearing, pausing, pooling and the
 * particle limit. Burst builds a system that emits its particles as soon as it plays, so counts
 * can be read before any step. A system counts as playing while it emits and as alive while it is
 * playing or has particles left, and many tests turn on that difference. Time moves only through
 * the host, which ages the particles between the assertions.
 */
using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.Tests.Rendering;

// One world runs at a time (World.Current), so host tests never run in parallel.
[Collection("EngineHost")]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 3);

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Burst(int count = 20, bool loop = false, float lifetime = 1f, GameObject? parent = null)
    {
        var go = new GameObject("fx");
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = loop;
        ps.StartLifetimeMin = ps.StartLifetimeMax = lifetime;
        ps.AddBurst(0f, count);
        // Must follow AddBurst and must restart a system that is already playing; otherwise the
        // new burst at time 0 would be missed. False leaves child systems alone.
        ps.Play(false); // bursts were added after the enable-time play
        return ps;
    }

    [Fact]
    public void StopEndsEmissionButLiveParticlesFinish()
    {
        var ps = Burst(20, loop: true);
        ps.EmissionRate = 30;
        Assert.True(ps.IsPlaying);
        Assert.Equal(20, ps.ParticleCount);
        _host.StepSeconds(0.5f);
        ps.Stop();
        int atStop = ps.ParticleCount;
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());

        _host.StepSeconds(0.3f);
        // The burst is now 0.8 s old with a lifetime of 1 s, so it is still there, and nothing may
        // have been added since the stop.
        Assert.InRange(ps.ParticleCount, 1, atStop);
        // Particles emitted just before the stop are now at least 1.1 s old, so none can remain.
        _host.StepSeconds(0.8f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void ClearRemovesParticlesAtOnceAndPlayStartsAgain()
    {
        var ps = Burst(15);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "clearing does not stop emission");
        ps.Stop();
        Assert.False(ps.IsAlive());
        // Playing after a stop begins again at time 0, which is what makes the burst fire a second
        // time.
        ps.Play();
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void OneShotStopsPlayingAfterItsDurationAndLoopsKeepGoing()
    {
        var once = Burst(5, loop: false, lifetime: 3f);
        var looped = Burst(5, loop: true, lifetime: 3f);
        // The duration is left at its default. One repeat by 1.5 s fits a cycle of more than 0.75
        // s and at most 1.5 s, while the 3 s lifetime keeps the first particles in the count.
        _host.StepSeconds(1.5f);
        Assert.False(once.IsPlaying);
        Assert.Equal(5, once.ParticleCount);
        Assert.True(looped.IsPlaying);
        Assert.Equal(10, looped.ParticleCount); // the burst came again at the start of the second cycle
    }

    [Fact]
    public void PausedTimeFreezesParticles()
    {
        var ps = Burst(10);
        _host.World.Time.TimeScale = 0f;
        // Five seconds would outlast the 1 s lifetime if time were running; the ages must stay at
        // zero.
        _host.StepSeconds(5f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void StopWithChildrenStopsTheWholeEffect()
    {
        var root = Burst(4, loop: true);
        var child = Burst(4, loop: true, parent: root.GameObject);
        // Called on the root without arguments, and the child must stop too. The particles already
        // emitted keep the root alive until Clear, which also reaches the child.
        root.Stop();
        Assert.False(child.IsPlaying);
        Assert.True(root.IsAlive());
        root.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void PooledEffectComesBackCleanAndPlaysOnEnable()
    {
        var ps = Burst(8);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, _host.World.Rendering.Particles.Count);
        // Play is not called here: enabling starts the system, and since the burst is already
        // configured it fires at once.
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsAndTheCapHolds()
    {
        var ps = Burst(500);
        ps.MaxParticles = 100;
        // The helper has already emitted under the old limit, so those particles are removed
        // before the burst of 500 is played again under the cap of 100.
        ps.Clear();
        ps.Gravity = new Vector3(0, -10, 0);
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.Play();
        Assert.Equal(100, ps.ParticleCount);
        _host.StepSeconds(0.5f);
        // Free fall from rest for 0.5 s at 10 units/s² is about 1.25 units, which leaves a margin
        // beyond 0.5.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Y < -0.5f));
        ps.Evaluate(ps.Particles[0], out _, out var color, out _);
        Assert.InRange(color.A, 0.3f, 0.7f); // halfway through its life, halfway faded
    }
}
