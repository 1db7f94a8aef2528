
namespace Ringfire.Game.Combat;

/// <summary>A drone on the machine's ring: a carrier for weapons with its own power; never live, never in a registry.</summary>
public sealed class Drone : Unit
{
    public const float ROTOR_SPIN = 20f;

    public UserDroneData? _data;
    public float _roterAutoRotate;

    protected override void Awake()
    {
        _isPlayer = true;
        FindParts();
        _controller = null;
        GameObject.Layer = CombatLayers.Player;
        SetStatus(UNIT_STATUS.READY);
    }

    protected override void OnEnable()
    {
        _isPlayer = true;
        SetStatus(UNIT_STATUS.READY);
    }

    public void Initialize(UserDroneData data)
    {
        _data = data;
        _power = data.GetPower();
    }

    protected override void Update()
    {
        if (_roter == null) return;
        _roterAutoRotate += ROTOR_SPIN * Time.DeltaTime;
        if (_roterAutoRotate >= 360f) _roterAutoRotate -= 360f;
        _roter.Transform.Rotation = Mathf.Euler(0f, _roterAutoRotate, 0f);
    }
}
