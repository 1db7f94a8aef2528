using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content;

/// <summary>
/// Root of every effect: plays its particle systems once the effect has been placed and scaled, and keeps
/// their sizes (and, for world-space systems, speeds and spread) in step with the object's scale. Callers
/// scale an effect right after loading it (a boss dies with a burst twice as big, a shot's impact follows
/// its bullet size), which is after the enable hooks ran, so playing waits for the first update.
/// </summary>
public sealed class FxRoot : Component
{
    private struct Tuned
    {
        public ParticleSystem System;
        public float SizeMin, SizeMax, SpeedMin, SpeedMax, Radius;
        public Vector3 Gravity;
    }

    private Tuned[] _systems = [];
    private float _appliedScale = 1f;
    private bool _pending;

    protected override void Awake()
    {
        var found = GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _systems = new Tuned[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            var ps = found[i];
            ps.PlayOnEnable = false;
            _systems[i] = new Tuned
            {
                System = ps,
                SizeMin = ps.StartSizeMin,
                SizeMax = ps.StartSizeMax,
                SpeedMin = ps.StartSpeedMin,
                SpeedMax = ps.StartSpeedMax,
                Radius = ps.ShapeRadius,
                Gravity = ps.Gravity,
            };
        }
    }

    protected override void OnEnable() => _pending = true;

    protected override void Update() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        float scale = Transform.LossyScale.X;
        if (_pending)
        {
            _pending = false;
            Apply(scale);
            for (int i = 0; i < _systems.Length; i++) _systems[i].System.Play(false);
        }
        else if (MathF.Abs(scale - _appliedScale) > 1e-4f)
        {
            Apply(scale);
        }
    }

    private void Apply(float scale)
    {
        _appliedScale = scale;
        for (int i = 0; i < _systems.Length; i++)
        {
            ref var t = ref _systems[i];
            var ps = t.System;
            ps.StartSizeMin = t.SizeMin * scale;
            ps.StartSizeMax = t.SizeMax * scale;
            // Local systems already draw through the transform's scale; world ones fly as they were told.
            if (ps.SimulationSpace == SimulationSpace.World)
            {
                ps.StartSpeedMin = t.SpeedMin * scale;
                ps.StartSpeedMax = t.SpeedMax * scale;
                ps.ShapeRadius = t.Radius * scale;
                ps.Gravity = t.Gravity * scale;
            }
        }
    }

    /// <summary>True while any particle system of the effect emits or has particles out.</summary>
    public bool IsAlive()
    {
        if (_pending) return _systems.Length > 0;
        for (int i = 0; i < _systems.Length; i++)
            if (_systems[i].System.IsAlive(false)) return true;
        return false;
    }
}

/// <summary>
/// A mesh of an effect that grows or shrinks and fades over its life on game time: flashes, shock rings,
/// light columns. Looping pulses (a shield's shimmer, a mine's blink) go back and forth instead.
/// </summary>
public sealed class FxPulse : Component
{
    public float _delay;
    public float _duration = 0.5f;
    public Vector3 _fromScale = Vector3.One;
    public Vector3 _toScale = Vector3.One;
    public float _fromAlpha = 1f;
    public float _toAlpha;

    /// <summary>Above 1 the change is quick at first and slow at the end.</summary>
    public float _easeOut = 2f;

    /// <summary>Back and forth for ever instead of once.</summary>
    public bool _loop;

    private MeshRenderer? _renderer;
    private Color _color;
    private float _time;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null) _color = _renderer.Material.Color; // own copy: pooled twins fade apart
    }

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        // A finished pulse stays as it ended without touching its transform every frame.
        if (!_loop && _time > _delay + _duration) return;
        _time += Time.DeltaTime;
        Apply();
    }

    /// <summary>Seconds until the pulse has faded out for good; infinity for a loop.</summary>
    public float Lifetime => _loop ? float.PositiveInfinity : _delay + _duration;

    private void Apply()
    {
        float k;
        if (_time < _delay)
        {
            k = 0f;
        }
        else if (_loop)
        {
            float phase = (_time - _delay) / MathF.Max(0.01f, _duration);
            k = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        }
        else
        {
            float t = Math.Clamp((_time - _delay) / MathF.Max(0.01f, _duration), 0f, 1f);
            k = 1f - MathF.Pow(1f - t, _easeOut);
        }
        Transform.LocalScale = Vector3.Lerp(_fromScale, _toScale, k);
        if (_renderer != null)
        {
            float alpha = _time < _delay && !_loop ? 0f : _fromAlpha + (_toAlpha - _fromAlpha) * k;
            _renderer.SharedMaterial.Color = _color with { A = _color.A * alpha };
        }
    }
}

/// <summary>Turns an effect's part about one of its own axes, in degrees per second of game time.</summary>
public sealed class FxSpin : Component
{
    public Vector3 _axis = Vector3.UnitY;
    public float _degreesPerSecond = 90f;

    protected override void Update()
    {
        var step = Quaternion.CreateFromAxisAngle(_axis, _degreesPerSecond * Time.DeltaTime * Mathf.Deg2Rad);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
    }
}
