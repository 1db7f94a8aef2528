/*
 * Runs one weapon of a unit: it looks up the weapon's record by id, then fires single shots or
 * drives a continuous beam while the unit's status is MOVE. The first enable calls Initialize, so
 * _weaponID and _shotPoint need to be set before it; a later enable only refills the clip, zeroes
 * the timer and sets the beam up again. Update advances _attTimer and branches on _beam: without
 * one it calls Attack at each interval, with one it switches the beam on and off. Attack shares
 * that timer and pushes it back to make a reload.
 */
using System.Numerics;

namespace Ringfire.Game.Combat;

/// <summary>A weapon in a unit's template: fires along its shot point on its own timer while its unit moves.</summary>
public sealed class Weapon : Component
{
    public const int MINION_CAP = 20;
    public const float GUIDE_SPREAD = 15f;
    public const int MUZZLE_ROOM = 16;

    public Engine.Core.Transform? _shotPoint;
    public string _weaponID = "";
    public bool _soundMute;
    public WeaponData? _data;
    public int _bulletCount;
    public Unit? _parent;
    public Beam? _beam;
    public float _attTimer;
    public float _attackSpeed = 1f;
    public bool _enable;

    /// <summary>
    /// Set by Initialize as well as by the first enable, so a weapon initialized by hand beforehand
    /// does not load its record twice.
    /// </summary>
    private bool _initialized;

    // A template is woken whole before anything in it is enabled, so the unit above is set up by now.
    protected override void OnEnable()
    {
        if (!_initialized)
        {
            _initialized = true;
            if (!string.IsNullOrEmpty(_weaponID)) Initialize(_weaponID);
            return;
        }
        if (_data == null) return;
        // A pooled unit fires as a new one: its last life's timer and clip are gone.
        _bulletCount = _data._bulletCount;
        _attTimer = 0f;
        EnableStep();
    }

    protected override void OnDisable()
    {
        if (_beam == null) return;
        _beam.SetEnable(false);
        ResourceManager.Release(_beam.GameObject);
        // With the field cleared, the next EnableStep loads a beam again instead of driving one
        // already released.
        _beam = null;
    }

    public void Initialize(string id)
    {
        _initialized = true;
        _parent = GetComponentInParent<Unit>();
        if (_parent == null) return;
        _weaponID = id;
        _data = DataManager.GetWeaponData(id);
        // Muzzle flashes stay on the shot point for two seconds; room for a quick gun's worth is made with the unit.
        if (_data != null && !string.IsNullOrEmpty(_data._muzzle)) _shotPoint?.ReserveChildren(MUZZLE_ROOM);
        _bulletCount = _data?._bulletCount ?? 0;
        _enable = true;
        _attTimer = 0f;
        _attackSpeed = 1f;
        EnableStep();
    }

    private void EnableStep()
    {
        if (_data == null || _data._type != WEAPON_TYPE.BEAM) return;
        if (_beam == null && _shotPoint != null)
        {
            var go = ResourceManager.Load(Beam.PATH, _shotPoint, Vector3.Zero);
            _beam = go?.GetComponent<Beam>();
            // An object without a Beam goes back at once, because OnDisable releases only what
            // _beam holds.
            if (go != null && _beam == null) ResourceManager.Release(go);
        }
        _beam?.Initialize(_data, _parent != null && _parent._isPlayer, GetPower(), _soundMute);
        if (_beam != null) _beam._shooter = _parent;
    }

    public void SetAttackSpeed(float speed) => _attackSpeed = speed;

    public string GetWeaponID() => _weaponID;

    /// <summary>
    /// The cast drops the fraction: a unit power of 15 at a rate of 0.5 gives 7.
    /// </summary>
    public float GetPower() => _parent == null || _data == null ? 0 : (int)(_parent.GetPower() * _data._powerRate);

    protected override void Update()
    {
        var data = _data;
        if (data == null || (_parent != null && _parent._status != UNIT_STATUS.MOVE))
        {
            _beam?.SetEnable(false);
            return;
        }
        if (!_enable) return;
        float attSpeed = data._attSpeed;
        if (_beam == null)
        {
            _attTimer += Time.DeltaTime * _attackSpeed;
            if (_attTimer >= attSpeed)
            {
                // Subtracting instead of zeroing carries the overshoot into the next interval, so
                // long frames do not slow the rate of fire.
                _attTimer -= attSpeed;
                Attack();
            }
            return;
        }
        _beam.SetAttackSpeed(_attackSpeed);
        // An interval of zero or less skips the on-off cycle, and the beam stays lit.
        if (attSpeed > 0f)
        {
            _attTimer += Time.DeltaTime * _attackSpeed;
            if (_attTimer >= attSpeed)
            {
                _beam.SetEnable(false);
                // With an interval of 3 and a reload of 2, the beam burns until the timer reaches
                // 3, rests until 5, then starts again from 0.
                if (_attTimer >= attSpeed + data._reload) _attTimer = 0f;
                return;
            }
        }
        _beam._power = GetPower();
        _beam.SetEnable(true);
    }

    /// <summary>One shot along the shot point.</summary>
    public void Attack()
    {
        var data = _data;
        if (_shotPoint == null || data == null) return;
        _bulletCount -= 1;
        if (_bulletCount <= 0)
        {
            _bulletCount = data._bulletCount;
            // With an interval of 0.5 and a reload of 2, the timer drops from about 0 to -2, so
            // the next shot waits for 2.5. _attackSpeed scales this wait too.
            _attTimer -= data._reload;
        }
        if (data._type == WEAPON_TYPE.MINION)
        {
            // The count covers the whole enemy list, not only minions; above the cap nothing
            // launches, though the round is already spent.
            if (Enemy._list.Count <= MINION_CAP) PlayScene.CreateEnemy(data._bullet, Transform.Position, false);
            return;
        }
        var go = ResourceManager.Load(data._bullet, null, _shotPoint.Position);
        if (go == null) return;
        var forward = _shotPoint.Forward;
        if (data._type == WEAPON_TYPE.GUIDE)
        {
            float turn = GameObject.World.Random.Range(-GUIDE_SPREAD, GUIDE_SPREAD);
            forward = ExactVector.Rotate(forward, Mathf.AroundY(turn));
        }
        go.Transform.Rotation = Mathf.LookRotation(forward);
        var bullet = go.GetComponent<Bullet>() ?? go.AddComponent<Bullet>();
        bullet.Initialize(data, _parent != null && _parent._isPlayer, (int)GetPower(), _soundMute);
        bullet._source = _parent;
        if (!string.IsNullOrEmpty(data._muzzle))
        {
            var muzzle = ResourceManager.Load(data._muzzle, _shotPoint, Vector3.Zero);
            if (muzzle != null) ResourceManager.ReleaseAtTime(muzzle, 2f);
        }
    }
}
