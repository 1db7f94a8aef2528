using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content.Combat;

/// <summary>Turns its object about its own vertical axis, for parts that only look busy.</summary>
public sealed class Spin : Component
{
    public float _degreesPerSecond = 90f;
    public Vector3 _axis = Vector3.UnitY;

    protected override void Update()
    {
        float a = _degreesPerSecond * Time.DeltaTime * Mathf.Deg2Rad;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(_axis, a);
    }
}

/// <summary>Breathes its object's scale around a base size: blinking cores, marker rings.</summary>
public sealed class Pulse : Component
{
    public Vector3 _baseScale = Vector3.One;
    public float _amount = 0.15f;
    public float _cyclesPerSecond = 1.5f;
    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float k = 1f + _amount * MathF.Sin(_time * _cyclesPerSecond * MathF.PI * 2f);
        Transform.LocalScale = _baseScale * k;
    }
}

/// <summary>Floats a pick-up's icon up and down slowly and turns it.</summary>
public sealed class Bob : Component
{
    public float _height = 1.1f;
    public float _amplitude = 0.18f;
    public float _cyclesPerSecond = 0.6f;
    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        var p = Transform.LocalPosition;
        p.Y = _height + _amplitude * MathF.Sin(_time * _cyclesPerSecond * MathF.PI * 2f);
        Transform.LocalPosition = p;
    }
}

/// <summary>Keeps a second line on a beam's line, at a share of its width: the soft glow around the core.</summary>
public sealed class BeamCore : Component
{
    public LineRenderer? _outer;
    public LineRenderer? _core;
    public float _widthFactor = 0.4f;

    protected override void LateUpdate()
    {
        if (_outer == null || _core == null) return;
        int n = _outer.PositionCount;
        if (_core.PositionCount != n) _core.PositionCount = n;
        for (int i = 0; i < n; i++) _core.SetPosition(i, _outer.WorldPosition(i));
        _core.StartWidth = _outer.StartWidth * _widthFactor;
        _core.EndWidth = _outer.EndWidth * _widthFactor;
    }
}
