/*
 * Runs the machine the player steers: its stats, its turret and body, its ring of drones and the
 * timed items it picks up. Initialize finds the parts, loads the item data, resets the timers,
 * works out the stats and then builds the drones, in that order, because later steps read what
 * earlier ones set. Update then branches on status: READY idles the turret and ring, while MOVE
 * reads input, moves, aims and runs the timers. Stats are rebuilt by ResetStats from the base
 * values whenever an item starts or ends. Contacts reported during a move can damage or end the
 * machine in the middle of Update.
 */
using System.Numerics;
using Ringfire.Engine.Input;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;
using Input = Ringfire.Engine.Input.Input;

namespace Ringfire.Game.Combat;

/// <summary>The player's combat machine: stats from the upgrades, the sticks, the drone ring, pick-ups and the shield.</summary>
public sealed class Player : Unit
{
    public const float DEAD_ZONE = 0.01f;
    public const float BODY_TURN_DEGREES_PER_SECOND = 480f;
    public const float RING_RADIUS = 2f;
    public const float DRONE_HEIGHT = 0.8f;
    public const float RING_TURN_DEGREES_PER_SECOND = 30f;
    public const float IDLE_TURRET_SPIN_DEGREES_PER_SECOND = 10f;
    public const float PUSH_UNITS_PER_SECOND = 23f;
    /// <summary>
    /// With PUSH_UNITS_PER_SECOND this sets the length of a shove: 23 * 0.15 = 3.45 units for a
    /// direction of length one.
    /// </summary>
    public const float PUSH_TIME = 0.15f;
    public const float SHAKE_TIME = 0.15f;
    public const float AIM_MARKER_DISTANCE = 3.5f;

    /// <summary>
    /// ITEM_TYPE values are cast to indexes into _itemTime, so they must run from 0 to 4; a new
    /// item type needs this raised.
    /// </summary>
    private const int ItemCount = 5;

    public readonly List<Drone> _drone = new(UserManager.DRONE_SLOT_COUNT);
    /// <summary>
    /// The aim on the ground. It keeps its last value while the aim stick is at rest, so the turret
    /// holds its heading.
    /// </summary>
    public Vector3 _shotVector = Vector3.UnitZ;
    public MachineData? _data;
    /// <summary>
    /// Mirror of _itemTime, written alongside it in SetTime and RunItemTimers; this class decides
    /// from the array, so a change made here alone has no effect on the stats.
    /// </summary>
    public readonly Dictionary<ITEM_TYPE, float> _itemStatus = new();
    public readonly Dictionary<ITEM_TYPE, EtcData?> _itemData = new();
    public GameObject? _shieldEffect;
    public readonly List<GameObject> _followEffectList = new();
    public float _pushTime;
    public Vector3 _pushVector;
    public float _currentRotate;
    public float _roterAutoRotate;
    /// <summary>What the machine carries in play; none reads the profile (the hangar's preview).</summary>
    public StageLoadout? _loadout;
    /// <summary>The ground reticle that shows the aim; set in the template, may be absent.</summary>
    public GameObject? _aimMarker;

    // Item timers live in an array so the frame loop does not walk the dictionary.
    private readonly float[] _itemTime = new float[ItemCount];

    public Player()
    {
        for (int i = 0; i < ItemCount; i++) _itemStatus[(ITEM_TYPE)i] = 0f;
    }

    protected override void Awake()
    {
        _isPlayer = true;
        _aimMarker ??= AimReticle.Build(Transform);
    }

    protected override void OnEnable()
    {
        // Mouse aim needs the pointer on the ground; the play camera answers unless a host set its own.
        var input = GameObject.World.Input;
        // An existing ScreenToGround is kept, so a host must set its own before this runs or
        // overwrite it afterwards.
        input.ScreenToGround ??= PointerOnGround;
        input.AimOrigin = Transform.Position;
    }

    private static Vector3? PointerOnGround(Vector2 screen) => Camera.Main?.ScreenToGround(screen);

    /// <summary>
    /// Makes the machine ready from scratch, including after a reuse: timers, push, turret and hit
    /// points go back to their starting values and old drones are replaced.
    /// </summary>
    public void Initialize(string id)
    {
        FindParts();
        GameObject.Layer = CombatLayers.Player;
        _pushTime = 0f;
        _pushVector = Vector3.Zero;
        _itemData[ITEM_TYPE.POWER] = DataManager.GetEtcData("item_power");
        _itemData[ITEM_TYPE.SHIELD] = DataManager.GetEtcData("item_shield");
        _itemData[ITEM_TYPE.ENERGY] = DataManager.GetEtcData("item_energy");
        _itemData[ITEM_TYPE.FURY] = DataManager.GetEtcData("item_fury");
        _itemData[ITEM_TYPE.SPEED] = DataManager.GetEtcData("item_speed");
        // SetTime rather than SetItemTime, so the stats are worked out once below instead of five
        // times with half-filled state.
        for (int i = 0; i < ItemCount; i++) SetTime((ITEM_TYPE)i, 0f);
        _data = DataManager.GetMachineData(id);
        _isPlayer = true;
        ResetStats();
        // Must follow ResetStats, which sets _maxHP but leaves _hp alone.
        _hp = _maxHP;
        _currentRotate = 0f;
        _roterAutoRotate = 0f;
        if (_roter != null) _roter.Transform.LocalRotation = Quaternion.Identity;
        _shotVector = Transform.Forward;
        SetStatus(UNIT_STATUS.READY);
        CreateDrone();
    }

    public bool IsPlay() => _controller != null;

    public float GetItemTime(ITEM_TYPE type) => _itemTime[(int)type];

    /// <summary>
    /// Replaces the time left and rebuilds the stats at once, so the item's effect starts or stops
    /// with this call.
    /// </summary>
    public void SetItemTime(ITEM_TYPE type, float seconds)
    {
        SetTime(type, seconds);
        ResetStats();
    }

    private void SetTime(ITEM_TYPE type, float seconds)
    {
        _itemTime[(int)type] = seconds;
        _itemStatus[type] = seconds;
    }

    /// <summary>
    /// Missing data gives 0, which leaves a stat unchanged in formulas such as p + p * 0.
    /// </summary>
    private float ItemValue(ITEM_TYPE type) => _itemData.TryGetValue(type, out var d) && d != null ? d._value : 0f;

    private int ItemDuration(ITEM_TYPE type) => _itemData.TryGetValue(type, out var d) && d != null ? d.GetIntMin() : 0;

    /// <summary>
    /// Starts from the upgrade values, not from the current stats, so repeated calls do not pile up
    /// boosts. It reads the item timers, so they must be set before the call.
    /// </summary>
    public void ResetStats()
    {
        var loadout = _loadout;
        _maxHP = loadout?.GetUpgradeValue(UPGRADE_TYPE.HP) ?? UserManager.GetUpgradeValue(UPGRADE_TYPE.HP);
        float p = loadout?.GetUpgradeValue(UPGRADE_TYPE.POWER) ?? UserManager.GetUpgradeValue(UPGRADE_TYPE.POWER);
        // A loadout's buff counts even when it is null: the profile's buff is consulted just when
        // there is no loadout.
        BUFF_TYPE? buffType = loadout != null ? loadout.Buff : UserManager._buffNow ? UserManager._buffType : null;
        if (buffType != null)
        {
            var buff = DataManager.GetEtcData(buffType == BUFF_TYPE.GEM ? "buff_gem" : "buff_ad");
            int b = buff?.GetIntMin() ?? 0;
            // The buff is a percentage and the item value below a fraction, applied one on the
            // other: power 100 with a buff of 50 is 150, and an item value of 0.5 then makes it
            // 225.
            p = p + p * b * 0.01f;
        }
        if (GetItemTime(ITEM_TYPE.POWER) > 0f) p = p + p * ItemValue(ITEM_TYPE.POWER);
        _power = p;
        // Upgrade value to units per second: 50 gives 50 * 0.02 + 2.5 = 3.5.
        float s = (loadout?.GetUpgradeValue(UPGRADE_TYPE.SPEED) ?? UserManager.GetUpgradeValue(UPGRADE_TYPE.SPEED)) * 0.02f + 2.5f;
        if (GetItemTime(ITEM_TYPE.SPEED) > 0f) s = s + s * ItemValue(ITEM_TYPE.SPEED);
        _speed = s;
        float f = GetItemTime(ITEM_TYPE.FURY) > 0f ? 1f + ItemValue(ITEM_TYPE.FURY) : 1f;
        for (int i = 0; i < _weapon.Length; i++) _weapon[i].SetAttackSpeed(f);
        if (GetItemTime(ITEM_TYPE.SHIELD) > 0f)
        {
            // A shield renewed while one is up keeps its effect object, so there is no second one
            // to release.
            if (_shieldEffect == null)
            {
                _shieldEffect = ResourceManager.Load(Ringfire.Game.Content.Fx.FxTemplates.SHIELD, null, Transform.Position);
                if (_shieldEffect != null) _shieldEffect.Transform.Rotation = TurretRotation();
            }
        }
        else if (_shieldEffect != null)
        {
            ResourceManager.Release(_shieldEffect);
            _shieldEffect = null;
        }
    }

    private Quaternion TurretRotation() => _roter != null ? _roter.Transform.Rotation : Transform.Rotation;

    /// <summary>
    /// Picking up a timed item again restarts its time rather than adding to it. ENERGY has no
    /// timer and acts at once.
    /// </summary>
    public void AddItem(ITEM_TYPE type)
    {
        switch (type)
        {
            case ITEM_TYPE.POWER:
                SetItemTime(type, ItemDuration(type));
                SoundManager.PlayEffect("Sound/Powerup", 0.8f);
                Follow(Ringfire.Game.Content.Fx.FxTemplates.POWERUP, 3f);
                break;
            case ITEM_TYPE.SHIELD:
                SetItemTime(type, ItemDuration(type));
                SoundManager.PlayEffect("Sound/Shield", 0.5f);
                break;
            case ITEM_TYPE.ENERGY:
                // The value is a fraction of the maximum: 0.3 with _maxHP 200 restores 60, capped
                // at 200.
                _hp = MathF.Min(_hp + ItemValue(type) * _maxHP, _maxHP);
                SoundManager.PlayEffect("Sound/Heal", 1f);
                Follow(Ringfire.Game.Content.Fx.FxTemplates.HEAL, 2f);
                break;
            case ITEM_TYPE.FURY:
                SetItemTime(type, ItemDuration(type));
                SoundManager.PlayEffect("Sound/fury", 0.7f);
                Follow(Ringfire.Game.Content.Fx.FxTemplates.FURY, 3f);
                break;
            case ITEM_TYPE.SPEED:
                SetItemTime(type, ItemDuration(type));
                SoundManager.PlayEffect("Sound/speedup", 0.7f);
                Follow(Ringfire.Game.Content.Fx.FxTemplates.SPEEDUP, 3f);
                break;
        }
    }

    /// <summary>
    /// The timed release ends the effect; the list just lets Update keep it on the machine until
    /// then.
    /// </summary>
    private void Follow(string path, float seconds)
    {
        var fx = ResourceManager.Load(path, null, Transform.Position);
        if (fx == null) return;
        _followEffectList.Add(fx);
        ResourceManager.ReleaseAtTime(fx, seconds);
    }

    public void CreateDrone()
    {
        ReleaseDrone();
        var mounted = _loadout?.Drones;
        int count = mounted?.Count ?? UserManager.DRONE_SLOT_COUNT;
        for (int i = 0; i < count; i++)
        {
            // In play the drones are the run's, made from its loadout; the hangar's preview shows the profile's.
            var owned = mounted != null ? new UserDroneData(DataManager.GetDroneData(mounted[i].Id), mounted[i].Level, false, mounted[i].Id) : UserManager.GetDroneSlot(i);
            // An empty slot adds nothing, so the ring is spaced by the drones actually made, not
            // by the slots.
            if (owned == null) continue;
            var go = ResourceManager.Load("Drone/" + owned.ID, null, Transform.Position);
            var drone = go?.GetComponent<Drone>();
            if (drone == null)
            {
                // The loaded object has no Drone to track it in _drone, so it has to be given back
                // here.
                ResourceManager.Release(go);
                continue;
            }
            _drone.Add(drone);
            drone.Initialize(owned);
        }
        // Zero time places the new drones on the ring without turning it.
        PlaceDrones(0f);
    }

    public void ReleaseDrone()
    {
        for (int i = 0; i < _drone.Count; i++) ResourceManager.Release(_drone[i].GameObject);
        _drone.Clear();
    }

    public void SetDroneStatus(UNIT_STATUS status)
    {
        for (int i = 0; i < _drone.Count; i++) _drone[i].SetStatus(status);
    }

    /// <summary>
    /// The status is stored first, so code called from the cases already sees the new one.
    /// </summary>
    public override void SetStatus(UNIT_STATUS status)
    {
        _status = status;
        switch (status)
        {
            case UNIT_STATUS.DIE:
                ReleaseDrone();
                DeathProcess(1f);
                break;
            case UNIT_STATUS.MOVE:
                SetDroneStatus(UNIT_STATUS.READY);
                if (_roter != null)
                {
                    var f = _roter.Transform.Forward;
                    f.Y = 0f;
                    // Takes the aim from where the idle spin left the turret, so it does not jump
                    // when play starts. A turret pointing straight up or down has no ground
                    // heading, and the old aim stays.
                    if (f.LengthSquared() > 1e-8f) _shotVector = Vector3.Normalize(f);
                }
                break;
            case UNIT_STATUS.READY:
                SetDroneStatus(UNIT_STATUS.READY);
                break;
        }
    }

    /// <summary>
    /// The view shakes even under a shield, but the shield skips the base method, and with it the
    /// hit point loss, flash, sound and damage number.
    /// </summary>
    public override void Damage(float damage)
    {
        PlayCamera.PlayEffect(SHAKE_TIME);
        if (GetItemTime(ITEM_TYPE.SHIELD) > 0f) return;
        base.Damage(damage);
    }

    /// <summary>
    /// The direction is used as given, so its length scales the distance. A new push replaces one
    /// under way.
    /// </summary>
    public void Push(Vector3 direction)
    {
        _pushVector = direction;
        _pushTime = PUSH_TIME;
        SoundManager.PlayEffect(SoundPaths.UnitHit, 1f);
    }

    protected override void Update()
    {
        // The reticle only means something while the player steers: not in the hangar, not once it is over.
        bool steering = _controller != null && _status == UNIT_STATUS.MOVE;
        if (_aimMarker != null && _aimMarker.ActiveSelf != steering) _aimMarker.SetActive(steering);
        if (_controller == null) return;
        float dt = Time.DeltaTime;
        if (_status == UNIT_STATUS.READY)
        {
            PlaceDrones(dt);
            _roterAutoRotate += IDLE_TURRET_SPIN_DEGREES_PER_SECOND * dt;
            if (_roterAutoRotate >= 360f) _roterAutoRotate -= 360f;
            if (_roter != null) _roter.Transform.Rotation = Mathf.Euler(0f, _roterAutoRotate, 0f);
            return;
        }
        if (_status != UNIT_STATUS.MOVE) return;

        // A paused frame is no play step: nothing moves or turns, and no input is read into play.
        if (dt <= 0f) return;
        // The step's input, quantised before play reads it, the same in the live game and in a playback.
        var input = PlayScene.ReadInput();
        float h = input.Move.X;
        float v = input.Move.Y;
        if (MathF.Abs(v) > DEAD_ZONE || MathF.Abs(h) > DEAD_ZONE)
        {
            // Normalising makes speed independent of how far the stick is tilted: past the dead
            // zone, 0.2 moves as fast as 1.
            var d = Vector3.Normalize(new Vector3(h, 0f, v));
            TurnToward(Transform, d, BODY_TURN_DEGREES_PER_SECOND * dt);
            // The downward part holds the machine to the ground; the idle branch keeps it too.
            _controller.Move(new Vector3(d.X, -1f, d.Z) * (_speed * dt));
        }
        else
        {
            _controller.Move(new Vector3(0f, -1f, 0f) * dt);
        }
        if (_status != UNIT_STATUS.MOVE || !GameObject.ActiveInHierarchy) return; // a contact may have ended the machine

        // The mouse aims from where the machine is now; the engine reads it at the start of the next frame.
        GameObject.World.Input.AimOrigin = Transform.Position;
        float rh = input.Aim.X;
        float rv = input.Aim.Y;
        if (MathF.Abs(rh) > DEAD_ZONE || MathF.Abs(rv) > DEAD_ZONE) _shotVector = Vector3.Normalize(new Vector3(rh, 0f, rv));
        if (_shotVector != Vector3.Zero && _roter != null) _roter.Transform.Rotation = Mathf.LookRotation(_shotVector);
        PlaceAimMarker();

        if (_pushTime > 0f)
        {
            // The last step is cut to the time left, so the distance does not depend on frame
            // rate: at dt 0.1 the steps are 2.3 and 1.15, together 3.45.
            _controller.Move(_pushVector * (PUSH_UNITS_PER_SECOND * MathF.Min(dt, _pushTime)));
            _pushTime -= dt;
            // Shield, drones, item timers and following effects wait while the push lasts, so
            // items do not run down in these frames.
            return;
        }

        if (_shieldEffect != null) _shieldEffect.Transform.SetPositionAndRotation(Transform.Position, TurretRotation());
        PlaceDrones(dt);
        RunItemTimers(dt);
        // Backwards, so that RemoveAt does not make the loop skip the next effect.
        for (int i = _followEffectList.Count - 1; i >= 0; i--)
        {
            var fx = _followEffectList[i];
            if (GameObject.IsAlive(fx) && fx.ActiveInHierarchy) fx.Transform.Position = Transform.Position;
            else _followEffectList.RemoveAt(i);
        }
    }

    private void PlaceAimMarker()
    {
        if (_aimMarker == null) return;
        var aim = _shotVector == Vector3.Zero ? Transform.Forward : _shotVector;
        // Near a wall the ring comes closer along the aim, so it stays on the arena floor.
        var from = Transform.Position;
        // The nearest limit wins: at x 8 with a maximum of 10 and an aim of (0.8, 0, 0.6), x
        // leaves 2 / 0.8 = 2.5 units, so the ring sits at x 10 rather than 3.5 units out, if z has
        // room.
        float distance = MathF.Min(AIM_MARKER_DISTANCE, MathF.Min(
            RoomAlong(from.X, aim.X, PlayScene._min.X, PlayScene._max.X),
            RoomAlong(from.Z, aim.Z, PlayScene._min.Z, PlayScene._max.Z)));
        var p = from + aim * distance;
        _aimMarker.Transform.SetPositionAndRotation(new Vector3(p.X, 0.05f, p.Z), Mathf.LookRotation(Mathf.Flat(aim)));
    }

    // How far one can go from a coordinate along a direction before leaving [min, max] (0 when already out).
    private static float RoomAlong(float at, float direction, float min, float max)
    {
        if (direction > 1e-6f) return MathF.Max(0f, (max - at) / direction);
        // Both parts are negative here, so the result is a positive distance: from 3 to a minimum
        // of 0 along -0.5 is 6. A direction near zero sets no limit on this axis, hence the
        // infinity below.
        if (direction < -1e-6f) return MathF.Max(0f, (min - at) / direction);
        return float.PositiveInfinity;
    }

    private void RunItemTimers(float dt)
    {
        bool ended = false;
        for (int i = 0; i < ItemCount; i++)
        {
            float t = _itemTime[i];
            if (t <= 0f) continue;
            t -= dt;
            if (t <= 0f)
            {
                t = 0f;
                ended = true;
            }
            _itemTime[i] = t;
            _itemStatus[(ITEM_TYPE)i] = t;
        }
        // After the loop, so that the new times are stored before ResetStats reads them, and
        // several items ending together cost one rebuild.
        if (ended) ResetStats();
    }

    /// <summary>Puts the drones on the ring and turns it by the frame's share.</summary>
    private void PlaceDrones(float dt)
    {
        int n = _drone.Count;
        if (n == 0) return;
        // Whole degrees: 4 drones stand 90 apart, while 7 would stand 51 apart with a last gap of
        // 54.
        int step = 360 / n;
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var drone = _drone[i];
            if (drone == null) continue;
            float angle = step * i + _currentRotate;
            var offset = Mathf.DirectionOfYaw(angle) * RING_RADIUS;
            drone.Transform.SetPositionAndRotation(origin + offset + new Vector3(0f, DRONE_HEIGHT, 0f), Mathf.LookRotation(offset));
        }
        // Turned after placing, so the new angle shows at the next call. At 30 degrees a second a
        // full circle takes 12 seconds.
        _currentRotate += RING_TURN_DEGREES_PER_SECOND * dt;
        if (_currentRotate > 360f) _currentRotate -= 360f;
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (_status != UNIT_STATUS.MOVE) return;
        var enemy = hit.Collider.GetComponentInParent<Enemy>();
        // A clash damages both sides and may end this machine, which is why Update checks its
        // status again after moving.
        if (enemy != null && enemy.IsLive()) enemy.ClashUnit(this);
    }

    protected override void OnDisable()
    {
        ReleaseDrone();
        if (_shieldEffect != null)
        {
            ResourceManager.Release(_shieldEffect);
            _shieldEffect = null;
        }
        // The effects are dropped, not released, since Follow has already scheduled their release.
        _followEffectList.Clear();
    }
}
