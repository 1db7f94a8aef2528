using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content.Kits;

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

    protected override void Update()
    {
        if (!GameObject.World.Rendering.SkipLookUpdates) Refresh();
    }

    protected override void LateUpdate()
    {
        if (!GameObject.World.Rendering.SkipLookUpdates) Refresh();
    }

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
