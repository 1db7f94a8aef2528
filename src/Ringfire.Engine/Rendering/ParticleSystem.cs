using System.Numerics;

namespace Ringfire.Engine.Rendering;

public enum ParticleShape
{
    /// <summary>From the centre in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outward.</summary>
    Sphere,
    /// <summary>Along the object's forward direction within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
}

public enum SimulationSpace
{
    World,
    Local,
}

/// <summary>A burst of particles at a time into each cycle of emission.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle; positions are in world space, or local space for local simulation.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life01 => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// Particles on scaled time with the world's seeded random: bursts and a rate over a cycle, start ranges,
/// a fade over life, gravity. <see cref="Stop"/> stops emitting and lets live particles finish;
/// <see cref="Clear"/> removes them. Particles live in a fixed pool, so playing allocates nothing.
/// </summary>
[LookOnly]
public sealed class ParticleSystem : RenderComponent
{
    private Particle[] _particles = new Particle[64];
    private readonly List<ParticleBurst> _bursts = new();
    private float _cycleTime;
    private float _rateCarry;
    private int _nextBurst;
    private int _maxParticles = 256;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends, instead of stopping.</summary>
    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }

    public List<ParticleBurst> Bursts => _bursts;

    /// <summary>Particles alive at most; the pool is sized to it when set, so that a system's first big burst allocates nothing.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (ParticleCount <= _maxParticles && _particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
        }
    }

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 3f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.3f;
    public Color StartColorA { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Colour multiplier at the end of life; the default fades alpha to nothing.</summary>
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Size multiplier at the end of life.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; }

    /// <summary>Half angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    public bool Additive { get; set; } = true;

    /// <summary>True while emitting.</summary>
    public bool IsPlaying { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>Live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, ParticleCount);

    /// <summary>True while emitting or while particles are alive, here or in child systems.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsPlaying || ParticleCount > 0) return true;
        if (!withChildren) return false;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (AnyAlive(Transform.GetChild(i))) return true;
        return false;
    }

    private static bool AnyAlive(Transform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem p && (p.IsPlaying || p.ParticleCount > 0)) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (AnyAlive(t.GetChild(i))) return true;
        return false;
    }

    private protected override RenderList List => GameObject.World.Rendering.Particles;

    public ParticleSystem AddBurst(float time, int count)
    {
        _bursts.Add(new ParticleBurst(time, count));
        _bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Starts a new emission cycle (also in child systems).</summary>
    public void Play(bool withChildren = true)
    {
        IsPlaying = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _nextBurst = 0;
        if (withChildren) ForChildren(static p => p.Play(false));
        EmitDue(0f);
    }

    /// <summary>Stops emitting; particles already out finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        if (withChildren) ForChildren(static p => p.Stop(false));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        ParticleCount = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Emits this many particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) ForDescendants(children[i], action);
    }

    private static void ForDescendants(Transform t, Action<ParticleSystem> action)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem p) action(p);
        for (int i = 0; i < t.ChildCount; i++) ForDescendants(t.GetChild(i), action);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IsPlaying = false;
        ParticleCount = 0;
    }

    protected override void LateUpdate() => Simulate(GameObject.World.Time.DeltaTime);

    /// <summary>Advances the particles and emission by seconds of game time.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f) return;
        float drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * seconds) : 1f;
        var g = Gravity * seconds;
        for (int i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * drag + g;
            p.Position += p.Velocity * seconds;
        }
        if (IsPlaying) EmitDue(seconds);
    }

    private void EmitDue(float seconds)
    {
        float from = _cycleTime;
        _cycleTime += seconds;
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _cycleTime)
        {
            Emit(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
        if (EmissionRate > 0f)
        {
            float end = MathF.Min(_cycleTime, Duration);
            _rateCarry += MathF.Max(0f, end - from) * EmissionRate;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }
        if (_cycleTime >= Duration)
        {
            if (Loop)
            {
                _cycleTime -= Duration;
                _nextBurst = 0;
                if (_cycleTime > 0f) EmitDue(0f);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void Spawn()
    {
        if (ParticleCount >= _maxParticles) return;
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));
        var rnd = GameObject.World.LookRandom;
        Vector3 dir, offset;
        switch (Shape)
        {
            case ParticleShape.Cone:
                {
                    float half = ConeAngle * Mathf.Deg2Rad;
                    float cosA = 1f - rnd.Value * (1f - MathF.Cos(half));
                    float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
                    float phi = rnd.Value * MathF.PI * 2f;
                    dir = new Vector3(MathF.Cos(phi) * sinA, MathF.Sin(phi) * sinA, cosA);
                    offset = new Vector3(dir.X, dir.Y, 0f) * (ShapeRadius * rnd.Value);
                    break;
                }
            case ParticleShape.Sphere:
                dir = RandomDirection(rnd);
                offset = dir * (ShapeRadius * MathF.Cbrt(rnd.Value));
                break;
            default:
                dir = RandomDirection(rnd);
                offset = Vector3.Zero;
                break;
        }
        float speed = rnd.Range(StartSpeedMin, StartSpeedMax);
        var p = new Particle
        {
            Lifetime = MathF.Max(0.01f, rnd.Range(StartLifetimeMin, StartLifetimeMax)),
            StartSize = rnd.Range(StartSizeMin, StartSizeMax),
            StartColor = Color.Lerp(StartColorA, StartColorB, rnd.Value),
        };
        if (SimulationSpace == SimulationSpace.World)
        {
            var rot = Transform.Rotation;
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        _particles[ParticleCount++] = p;
    }

    private static Vector3 RandomDirection(GameRandom rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float phi = rnd.Value * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(phi) * r, MathF.Sin(phi) * r, z);
    }

    /// <summary>World position, colour and size of a live particle as drawn now.</summary>
    public void Evaluate(in Particle p, out Vector3 worldPosition, out Color color, out float size)
    {
        float t = p.Life01;
        worldPosition = SimulationSpace == SimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;
        var end = EndColor;
        var k = new Color(1f + (end.R - 1f) * t, 1f + (end.G - 1f) * t, 1f + (end.B - 1f) * t, 1f + (end.A - 1f) * t);
        color = p.StartColor * k;
        size = p.StartSize * (1f + (EndSize - 1f) * t);
    }
}
