using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Combat;

/// <summary>The hit flash: swaps the unit's mesh materials for a flash material for a short time.</summary>
public sealed class MaterialChangeEffect : Component
{
    public bool _children = true;
    public Material? _targetMaterial;
    public readonly Dictionary<MeshRenderer, Material> _origin = new();
    public float _endTime;
    public bool _inVisible;

    private bool _running;
    private readonly List<MeshRenderer> _scratch = new();

    protected override void OnEnable() => Initialize();

    protected override void OnDisable()
    {
        if (_inVisible) Restore();
        _running = false; // the sequence ends with the object
    }

    /// <summary>Records the meshes to flash and their own materials.</summary>
    public void Initialize()
    {
        if (_inVisible) Restore();
        _inVisible = false;
        _endTime = 0f;
        _origin.Clear();
        if (_children)
        {
            _scratch.Clear();
            GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
            foreach (var r in _scratch) _origin[r] = r.SharedMaterial;
        }
        else if (GetComponent<MeshRenderer>() is { } own)
        {
            _origin[own] = own.SharedMaterial;
        }
    }

    /// <summary>Flashes for the given seconds; a hit during a flash extends it.</summary>
    public void Visible(float time)
    {
        if (!SettingsManager._hitFlash) return; // turned off in the settings, for players bothered by flashes
        _endTime = time;
        if (_running || !GameObject.ActiveInHierarchy) return;
        _running = true;
        _inVisible = true;
        if (_targetMaterial != null)
            // Over the pairs: the first read of Keys makes a collection object, at the first hit of the unit.
            foreach (var (r, _) in _origin) r.SharedMaterial = _targetMaterial;
        _endTime -= Time.DeltaTime;
        if (_endTime <= 0f) End();
    }

    // Counted down here rather than in a sequence per hit, so that hits make no garbage.
    protected override void Update()
    {
        if (!_running) return;
        _endTime -= Time.DeltaTime;
        if (_endTime <= 0f) End();
    }

    private void End()
    {
        Restore();
        _running = false;
    }

    private void Restore()
    {
        foreach (var (r, material) in _origin) r.SharedMaterial = material;
        _inVisible = false;
    }
}
