/*
 * Flies one pooled projectile from firing to release. Initialize loads the weapon's data and sets
 * it moving; FixedUpdate then ages it and acts by weapon type, while OnTriggerEnter handles
 * contacts. Either may call Explode for area damage, and a direct hit goes through Finish instead;
 * both meet in End, which shows the hit effect and releases the object. _isFinished makes sure a
 * projectile ends once, and Initialize is what clears it for the next flight.
 */
using System.Numerics;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Combat;

/// <summary>A projectile on the fixed step: straight, homing, shell, cloud, mine or spear, hurting only the other side.</summary>
public sealed class Bullet : Component
{
    /// <summary>
    /// Full angle in degrees: a target may be up to 30 degrees off the nose on either side.
    /// </summary>
    public const float GUIDE_CONE = 60f;
    public const float SHELL_GRAVITY = 8f;
    public const float MIN_BLAST_HEIGHT = 0.1f;
    public const float MINE_TRIGGER_RADIUS = 1f;

    public Rigidbody? _rigidbody;
    public WeaponData? _data;
    public int _power;
    public bool _isPlayer;
    public bool _isFinished;
    public float _timer;
    public float _timeMax;
    public float _speed;
    public float _gravity;
    public Unit? _target;

    /// <summary>The unit that fired, for the stage's damage figures.</summary>
    public Unit? _source;
    // Room for a spear through a whole swarm, made with the pooled projectile rather than grown mid-flight.
    public readonly List<Unit> _damagedList = new(64);
    /// <summary>
    /// Position at the start of the latest fixed step, from which OnTriggerEnter works out the
    /// contact point.
    /// </summary>
    public Vector3 _lastPos;
    public bool _mute;

    // Shared by every projectile: queries run one at a time on the main thread.
    private static readonly Collider[] Found = new Collider[64];

    /// <summary>
    /// Position and rotation must be set before this call, because the velocity and _lastPos are
    /// read from the transform here. Every per-flight value below is reset since the object may
    /// have flown before.
    /// </summary>
    public void Initialize(WeaponData data, bool isPlayer, int power, bool mute)
    {
        _rigidbody = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _rigidbody.UseGravity = false;
        _rigidbody.IsKinematic = false;
        _data = data;
        _isPlayer = isPlayer;
        _power = power;
        _mute = mute;
        _isFinished = false;
        _timer = 0f;
        _gravity = 0f;
        _target = null;
        _damagedList.Clear();
        // A life of 0.01 or less counts as not set and gives 10 seconds, so no projectile flies
        // forever.
        _timeMax = data._life > 0.01f ? data._life : 10f;
        _speed = data._speed;
        GameObject.Layer = CombatLayers.Shot(isPlayer);
        Transform.LocalScale = new Vector3(data._bulletSize);
        _rigidbody.Velocity = Transform.Forward * _speed;
        _lastPos = Transform.Position;
        if (!mute) SoundManager.PlayEffect(SoundPaths.ForWeapon(data._shotSound), 0.4f);
    }

    protected override void FixedUpdate()
    {
        var data = _data;
        if (_isFinished || data == null || _rigidbody == null) return;
        float dt = Time.FixedDeltaTime;
        _lastPos = Transform.Position;
        _timer += dt;
        // Running out of time releases the projectile quietly: no blast, hit effect or sound, as
        // End is not called.
        if (_timer > _timeMax)
        {
            _isFinished = true;
            ResourceManager.Release(GameObject);
            return;
        }
        switch (data._type)
        {
            case WEAPON_TYPE.GUIDE:
                Guide(dt);
                break;
            case WEAPON_TYPE.CANNON:
                // The fall speed builds up apart from the forward speed, because the velocity is
                // rebuilt from scratch each step. After half a second it is 0.5 * 8 = 4 units per
                // second downward.
                _gravity += dt * SHELL_GRAVITY;
                _rigidbody.Velocity = Transform.Forward * _speed + new Vector3(0f, -_gravity, 0f);
                if (Transform.Position.Y < MIN_BLAST_HEIGHT) Explode(Transform.Position);
                break;
            case WEAPON_TYPE.CLOUD:
                Cloud(dt);
                break;
            case WEAPON_TYPE.MINE:
                if (OtherSideWithin(Transform.Position, MINE_TRIGGER_RADIUS)) Explode(Transform.Position);
                break;
        }
    }

    private void Guide(float dt)
    {
        // A target is kept until it dies or is switched off; only then is the cone searched again.
        // With none found the missile flies straight on.
        if (_target == null || !_target.IsLive() || !_target.GameObject.ActiveInHierarchy) _target = FindTarget();
        if (_target != null)
        {
            var pos = Transform.Position;
            // The missile's own height is left out, so a target standing at height 0 gives a level
            // direction and the missile does not dive into the floor.
            var to = _target.Transform.Position - new Vector3(pos.X, 0f, pos.Z);
            // Turns by a share of the remaining angle, not a fixed rate: speed 10 at a step of
            // 0.02 closes 0.2 of it. The cap of 1 stops overshoot, and the length test avoids a
            // rotation from a zero direction.
            if (to.LengthSquared() > 1e-8f)
                Transform.Rotation = Mathf.Slerp(Transform.Rotation, Mathf.LookRotation(to), MathF.Min(_speed * dt, 1f));
        }
        _rigidbody!.Velocity = Transform.Forward * _speed;
    }

    // Player missiles pick from the enemy registry; an enemy's missile would chase enemies that way, so it
    // looks for the machine instead.
    private Unit? FindTarget()
    {
        var pos = Transform.Position;
        var ground = new Vector3(pos.X, 0f, pos.Z);
        // The distance of 0 means no range limit; the cone alone decides.
        if (_isPlayer) return Enemy.FindNearArcCollision(ground, Transform.Forward, GUIDE_CONE, 0f);
        var player = PlayScene.GetPlayer();
        if (player == null || !player.IsLive()) return null;
        return Enemy.InCone(ground, Transform.Forward, GUIDE_CONE, player.Transform.Position) ? player : null;
    }

    private void Cloud(float dt)
    {
        float range = _data!._range;
        int n = Physics.OverlapVerticalSweep(Transform.Position, range, float.PositiveInfinity, Found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        // Power is damage per second here: power 30 at a step of 0.02 gives 0.6 per step.
        float damage = _power * dt;
        for (int i = 0; i < n; i++)
        {
            var unit = Found[i].GetComponentInParent<Unit>();
            // Emptied so the static buffer does not keep colliders alive after the query.
            Found[i] = null!;
            if (unit != null && unit._isPlayer != _isPlayer) { StageStats.Hit(_source); unit.Damage(damage); }
        }
    }

    private bool OtherSideWithin(Vector3 p, float radius)
    {
        int n = Physics.OverlapVerticalSweep(p, radius, float.PositiveInfinity, Found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        // The loop runs to the end even after a match, because it also has to empty the buffer.
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var unit = Found[i].GetComponentInParent<Unit>();
            Found[i] = null!;
            if (unit != null && unit._isPlayer != _isPlayer) any = true;
        }
        return any;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var data = _data;
        // Trigger colliders are passed through, so only solid ones can stop or set off a
        // projectile.
        if (_isFinished || data == null || other.IsTrigger) return;
        var point = other.ClosestPointOnBounds(_lastPos);
        var unit = other.GetComponentInParent<Unit>();
        // A mine ignores walls and its own side; it stays until a unit of the other side touches
        // it or comes near.
        if (data._type == WEAPON_TYPE.MINE)
        {
            if (unit != null && unit._isPlayer != _isPlayer) Explode(point);
            return;
        }
        // Weapons with a blast radius go off on whatever they touch, walls included, and leave the
        // damage to Explode.
        if (data._range > 0f)
        {
            Explode(point);
            return;
        }
        if (unit != null)
        {
            if (unit._isPlayer == _isPlayer) return;
            if (data._type == WEAPON_TYPE.SPEAR)
            {
                // A spear flies on through units, so the list keeps it from hurting the same one
                // twice. It still ends at a wall, where unit is null and Finish is reached.
                if (_damagedList.Contains(unit)) return;
                _damagedList.Add(unit);
                StageStats.Hit(_source);
                unit.Damage(_power);
                HitEffect(point);
                return;
            }
            StageStats.Hit(_source);
            unit.Damage(_power);
        }
        Finish(point);
    }

    /// <summary>Hurts every unit of the other side within the blast radius, then ends the projectile.</summary>
    public void Explode(Vector3 p)
    {
        if (_isFinished) return;
        var data = _data!;
        // A shell that has sunk below the floor level blasts from just above it.
        if (p.Y < MIN_BLAST_HEIGHT) p.Y = MIN_BLAST_HEIGHT;
        _isFinished = true; // a unit killed here must not set off this blast again
        float radius = data._range;
        int n = Physics.OverlapVerticalSweep(p, MathF.Max(radius, 0f), float.PositiveInfinity, Found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var unit = Found[i].GetComponentInParent<Unit>();
            Found[i] = null!;
            if (unit != null && unit._isPlayer != _isPlayer) { StageStats.Hit(_source); unit.Damage(_power); }
        }
        End(p);
    }

    private void Finish(Vector3 p)
    {
        if (_isFinished) return;
        _isFinished = true;
        End(p);
    }

    /// <summary>
    /// Callers set _isFinished first. The object is released before the sound is played, so the
    /// weapon data is taken into a local beforehand.
    /// </summary>
    private void End(Vector3 p)
    {
        var data = _data!;
        HitEffect(p);
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
        ResourceManager.Release(GameObject);
        if (!_mute) SoundManager.PlayEffect(SoundPaths.ForWeapon(data._hitSound), 1f);
    }

    private void HitEffect(Vector3 p)
    {
        var data = _data!;
        // A weapon without a hit effect name shows nothing; otherwise the effect is scaled like
        // the projectile and released after two seconds.
        if (string.IsNullOrEmpty(data._hit)) return;
        var fx = ResourceManager.Load(data._hit, null, p);
        if (fx == null) return;
        fx.Transform.LocalScale = new Vector3(data._bulletSize);
        ResourceManager.ReleaseAtTime(fx, 2f);
    }

    protected override void OnDisable()
    {
        // A pooled projectile is parked; it must not keep flying or touching things until it is fired again.
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
        _isFinished = true;
    }
}
