using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content.Kits;

// The small components that keep a template's parts moving. All of them run on scaled time, so a paused
// stage stands still.

/// <summary>Turns its object about one of its own axes, for parts that only look busy.</summary>
[LookOnly]
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 90f;

    public Vector3 Axis { get; set; } = Vector3.UnitY;

    protected override void Update()
    {
        var step = Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * Time.DeltaTime * Mathf.Deg2Rad);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
    }
}

/// <summary>
/// Changes its object's scale between two sizes, and with <see cref="Fades"/> its mesh's alpha between two
/// values: once (flashes, shock rings, light columns: quick at first, slow at the end) or back and forth for
/// as long as it lives (a shield's shimmer, a mine's blinking core, a marker ring breathing).
/// </summary>
[LookOnly]
public sealed class Pulse : Component
{
    public float DelaySeconds { get; set; }

    /// <summary>How long the change takes; for a loop, one period there and back.</summary>
    public float DurationSeconds { get; set; } = 0.5f;

    public Vector3 FromScale { get; set; } = Vector3.One;

    public Vector3 ToScale { get; set; } = Vector3.One;

    /// <summary>Whether the mesh's alpha follows from <see cref="FromAlpha"/> to <see cref="ToAlpha"/>;
    /// a fading pulse draws with its own copy of the material, so pooled twins fade apart.</summary>
    public bool Fades { get; set; }

    public float FromAlpha { get; set; } = 1f;

    public float ToAlpha { get; set; } = 1f;

    /// <summary>Above 1 a one-shot change is quick at first and slow at the end.</summary>
    public float EaseOut { get; set; } = 2f;

    /// <summary>Back and forth for ever instead of once.</summary>
    public bool Loop { get; set; }

    /// <summary>Where in its period a loop starts, as a share of the period.</summary>
    public float Phase { get; set; }

    private MeshRenderer? _renderer;
    private bool _ownMaterial;
    private Color _color;
    private float _breath;
    private float _time;

    /// <summary>Breathes around a base size for ever, base × (1 + amount · sin(2π · cycles · t)).</summary>
    public void Breathe(Vector3 baseScale, float amount, float cyclesPerSecond)
    {
        _breath = amount;
        DurationSeconds = 1f / cyclesPerSecond;
        Loop = true;
        Phase = 0.25f;
        BreathBase = baseScale;
    }

    /// <summary>The size a breathing pulse swells and shrinks around.</summary>
    public Vector3 BreathBase
    {
        get => (FromScale + ToScale) * 0.5f;
        set
        {
            FromScale = value * (1f - _breath);
            ToScale = value * (1f + _breath);
        }
    }

    /// <summary>Seconds until a one-shot pulse has faded out for good; infinity for a loop.</summary>
    public float Lifetime => Loop ? float.PositiveInfinity : DelaySeconds + DurationSeconds;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        // A finished pulse stays as it ended without touching its transform every frame.
        if (!Loop && _time > DelaySeconds + DurationSeconds) return;
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float k;
        if (_time < DelaySeconds)
        {
            k = 0f;
        }
        else if (Loop)
        {
            float phase = (_time - DelaySeconds) / MathF.Max(0.01f, DurationSeconds) + Phase;
            k = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        }
        else
        {
            float t = Math.Clamp((_time - DelaySeconds) / MathF.Max(0.01f, DurationSeconds), 0f, 1f);
            k = 1f - MathF.Pow(1f - t, EaseOut);
        }
        Transform.LocalScale = Vector3.Lerp(FromScale, ToScale, k);
        if (Fades && _renderer != null)
        {
            if (!_ownMaterial)
            {
                _color = _renderer.Material.Color;
                _ownMaterial = true;
            }
            float alpha = _time < DelaySeconds && !Loop ? 0f : FromAlpha + (ToAlpha - FromAlpha) * k;
            _renderer.SharedMaterial.Color = _color with { A = _color.A * alpha };
        }
    }
}

/// <summary>Floats its object (a pick-up's icon) up and down slowly about a height.</summary>
[LookOnly]
public sealed class Bob : Component
{
    public float Height { get; set; } = 1.1f;

    public float Amplitude { get; set; } = 0.18f;

    public float CyclesPerSecond { get; set; } = 0.6f;

    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        var p = Transform.LocalPosition;
        p.Y = Height + Amplitude * MathF.Sin(_time * CyclesPerSecond * MathF.PI * 2f);
        Transform.LocalPosition = p;
    }
}

/// <summary>Flickers a flame tongue's height and width about the scale it was built with, standing on its base.</summary>
[LookOnly]
public sealed class Flicker : Component
{
    /// <summary>Seconds into the flicker it starts at, so neighbouring tongues differ.</summary>
    public float Phase { get; set; }

    private Vector3 _base;
    private bool _hasBase;
    private float _time;

    protected override void OnEnable()
    {
        if (!_hasBase)
        {
            _base = Transform.LocalScale;
            _hasBase = true;
        }
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float t = _time * 9f + Phase;
        float h = 0.75f + 0.25f * MathF.Sin(t) + 0.12f * MathF.Sin(t * 2.7f);
        float w = 0.9f + 0.1f * MathF.Sin(t * 1.9f);
        Transform.LocalScale = new Vector3(_base.X * w, _base.Y * h, _base.Z * w);
        var p = Transform.LocalPosition;
        p.Y = _base.Y * h * 0.5f;
        Transform.LocalPosition = p;
    }
}
