/*
 * Runs enemies from spawn to death and keeps the static registry of those in play. Initialize
 * registers and resets an enemy; once its status is MOVE, Tick drives it each frame: health bar,
 * weapons, boss summons, recoil, then the movement kind. Controller hits come in between, turning
 * the heading through Bounce and starting the recoil through ClashUnit. Death goes through
 * SetStatus, which takes the enemy off the registry before anything else, and a boss takes the
 * other enemies and the pending spawn markers with it.
 */
using System.Numerics;
using Ringfire.Engine.Physics;

namespace Ringfire.Game.Combat;

/// <summary>A unit of the other side: wave enemies, minions and bosses, with their movement kinds and the live registry.</summary>
public sealed class Enemy : Unit
{
    /// <summary>
    /// With RECOIL_TIME of 0.2 seconds a clash throws the enemy back 23 * 0.2 = 4.6 units,
    /// obstacles aside.
    /// </summary>
    public const float RECOIL_UNITS_PER_SECOND = 23f;
    public const float RECOIL_TIME = 0.2f;
    public const float SUMMON_INTERVAL = 5f;
    public const float RUN_TIME = 3f;
    public const float PAUSE_TIME = 2f;
    public const float BODY_TURN_DEGREES_PER_SECOND = 180f;
    public const float ROTOR_AIM = 360f;
    public const float ROTOR_SPIN = 40f;
    public const int DUMMY_HP = 50;

    /// <summary>
    /// Read by homing missiles through FindNearArcCollision. Initialize and Start add an enemy
    /// once; death and OnDisable take it out.
    /// </summary>
    public static readonly List<Enemy> _list = new(64);

    public Engine.Core.Transform? _hpBar;
    public ENEMY_AI _ai;
    public Vector3 _moveVector;
    public float _moveTimer;
    public float _waitTimer;
    /// <summary>
    /// The -1 differs from any starting hit points, so the first Tick writes the bar.
    /// </summary>
    public float _lastHP = -1f;
    public EnemyData? _enemyData;
    public float _monsterCreateTimer;
    public float _pushTime;
    public bool _hasItem;
    /// <summary>
    /// Units already hurt in the current clash; Tick empties it once the recoil is over.
    /// </summary>
    public readonly List<Unit> _damagedList = new(2);
    public float _roterAutoRotate;

    internal static void ResetStatics() => _list.Clear();

    /// <summary>
    /// An id without a record gives zero hit points, speed and power instead of failing. The
    /// closing Tick(0f) only refreshes the health bar, because the READY status stops it before any
    /// movement.
    /// </summary>
    public void Initialize(string id, int level, bool hasItem)
    {
        SetStatus(UNIT_STATUS.READY);
        if (!_list.Contains(this)) _list.Add(this);
        FindParts();
        GameObject.Layer = CombatLayers.Enemy;
        _isPlayer = false;
        _hasItem = hasItem;
        _enemyData = DataManager.GetEnemyData(id);
        _maxHP = _enemyData?.GetHP(level) ?? 0;
        _hp = _maxHP;
        _speed = _enemyData != null ? (float)_enemyData._speed : 0f;
        _power = _enemyData?.GetPower(level) ?? 0;
        _monsterCreateTimer = 0f;
        _pushTime = 0f;
        _moveTimer = 0f;
        _waitTimer = 0f;
        _roterAutoRotate = 0f;
        _damagedList.Clear();
        _lastHP = -1f;
        // Drawn afresh every time: a pooled enemy must not keep the heading of its last life.
        _moveVector = Vector3.Zero;
        var random = GameObject.World.Random;
        while (_moveVector == Vector3.Zero) _moveVector = new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
        _moveVector = Vector3.Normalize(_moveVector);
        Tick(0f);
    }

    protected override void Start()
    {
        // An enemy placed as a practice target registers itself.
        if (_status != UNIT_STATUS.DUMMY) return;
        FindParts();
        _isPlayer = false;
        GameObject.Layer = CombatLayers.Enemy;
        _maxHP = DUMMY_HP;
        _hp = DUMMY_HP;
        if (!_list.Contains(this)) _list.Add(this);
    }

    public override bool IsBoss() => _enemyData != null && _enemyData._type == ENEMY_TYPE.BOSS;

    public override void SetStatus(UNIT_STATUS status)
    {
        _status = status;
        if (status != UNIT_STATUS.DIE) return;
        // Leaves the registry first, so the sweep a dying boss starts below does not come back to
        // the boss itself.
        _list.Remove(this);
        if (IsBoss())
        {
            DeathProcess(2f);
            SetAllEnemyStatus(UNIT_STATUS.DIE);
            // Without this, markers still counting down would bring in enemies after the boss is
            // dead.
            EnemyGenerator.RemoveAll();
        }
        else
        {
            if (_hasItem) PlayScene.CreateRandomItem(Transform.Position);
            DeathProcess(1f);
        }
    }

    public override void ClashUnit(Unit u)
    {
        // Controller hits can repeat while two bodies touch; the list lets one clash hurt each
        // unit once.
        if (_damagedList.Contains(u)) return;
        _damagedList.Add(u);
        u.Damage(GetPower());
        StageStats.Hit(u);
        // The enemy pays half the other unit's power: ramming a unit of power 30 costs it 15.
        Damage(u.GetPower() * 0.5f);
        _pushTime = RECOIL_TIME;
    }

    /// <summary>Gives every live enemy the status and empties the registry.</summary>
    public static void SetAllEnemyStatus(UNIT_STATUS status)
    {
        while (_list.Count > 0)
        {
            var e = _list[0];
            // Dead or destroyed entries are dropped without a status change, so their death is not
            // run again.
            if (e == null || !GameObject.IsAlive(e.GameObject) || !e.IsLive())
            {
                _list.RemoveAt(0);
                continue;
            }
            e.SetStatus(status);
            // DIE has already removed the enemy and other statuses have not. Checking that it is
            // still first covers both: the loop always moves on, and the next enemy is not dropped
            // unhandled.
            if (_list.Count > 0 && _list[0] == e) _list.RemoveAt(0);
        }
    }

    /// <summary>The nearest live enemy inside a cone of full angle angleRange around forward; closer than distance when it is above 0.</summary>
    public static Enemy? FindNearArcCollision(Vector3 pos, Vector3 forward, float angleRange, float distance)
    {
        Enemy? best = null;
        float bestSqr = float.MaxValue;
        // Distances are compared squared, so the limit is squared too; 0 or less means unlimited.
        float limit = distance > 0f ? distance * distance : float.MaxValue;
        for (int i = 0; i < _list.Count; i++)
        {
            var e = _list[i];
            if (e == null || !e.IsLive()) continue;
            var target = e.Transform.Position;
            float sqr = Vector3.DistanceSquared(pos, target);
            // The cheap distance test comes before the cone test. On equal distance the enemy
            // earlier in the registry wins.
            if (sqr >= limit || sqr >= bestSqr) continue;
            if (!InCone(pos, forward, angleRange, target)) continue;
            best = e;
            bestSqr = sqr;
        }
        return best;
    }

    internal static bool InCone(Vector3 pos, Vector3 forward, float angleRange, Vector3 target)
    {
        var d = target - pos;
        // A target at the very same spot has no direction and counts as outside.
        if (d.LengthSquared() < 1e-12f) return false;
        d = Vector3.Normalize(d);
        float f = forward.Length();
        if (f < 1e-6f) return false;
        // Compares cosines, so a larger dot product means a smaller angle. For a cone of 60 the
        // half angle is 30 and the dot product must exceed about 0.866.
        return Vector3.Dot(d, forward / f) > DMath.Cos(angleRange * 0.5f * Mathf.Deg2Rad);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    private void Tick(float dt)
    {
        if (_controller == null) return;
        if (_hpBar != null && _hp != _lastHP)
        {
            _lastHP = _hp;
            _hpBar.LocalScale = new Vector3(_maxHP > 0 ? _hp / _maxHP : 0f, 1f, 1f);
        }
        if (_status != UNIT_STATUS.MOVE) return;
        var player = PlayScene.GetPlayer();
        bool hunting = player != null && player.IsLive();
        // Weapons are switched every frame, so they fall silent as soon as there is no live
        // player, and the enemy stops too.
        for (int i = 0; i < _weapon.Length; i++) _weapon[i]._enable = hunting;
        if (!hunting) return;
        var to = player!.Transform.Position - Transform.Position;
        var flatTo = new Vector3(to.X, 0f, to.Z);

        if (IsBoss())
        {
            // Counted before the recoil check, so knocking a boss back does not delay its summons.
            _monsterCreateTimer += dt;
            if (_monsterCreateTimer >= SUMMON_INTERVAL)
            {
                _monsterCreateTimer = 0f;
                PlayScene.CreateRandomMiniEnemy();
                PlayScene.CreateRandomEnemyGenerator(-1, false);
            }
        }

        if (_pushTime > 0f)
        {
            // The last frame covers only the time left: with 0.05 seconds remaining and a frame of
            // 0.1 it moves 1.15 units, not 2.3. The heading was already bounced, so this leads
            // away from the hit.
            _controller.Move(_moveVector * (RECOIL_UNITS_PER_SECOND * MathF.Min(dt, _pushTime)));
            _pushTime -= dt;
            return;
        }
        _damagedList.Clear();

        switch (_ai)
        {
            case ENEMY_AI.SIMPLE:
            case ENEMY_AI.SIMPLE_SHOT:
                // The heading of this kind changes only through Bounce.
                TurnToward(Transform, _moveVector, BODY_TURN_DEGREES_PER_SECOND * dt);
                GroundMove(dt);
                break;
            case ENEMY_AI.SIMPLE_FOLLOW:
            case ENEMY_AI.FAST_FOLLOW:
                // The heading itself turns gradually toward the player, so a follower swings round
                // in a curve and can be dodged.
                _moveVector = RotateTowards(_moveVector, flatTo, 180f * dt);
                if (_moveVector != Vector3.Zero) TurnToward(Transform, _moveVector, BODY_TURN_DEGREES_PER_SECOND * dt);
                GroundMove(dt);
                break;
            case ENEMY_AI.TURRET:
                AimRotor(flatTo, dt);
                break;
            case ENEMY_AI.FAST_RANDOM:
                _waitTimer -= dt;
                if (_waitTimer > 0f) break;
                _moveTimer -= dt;
                if (_moveTimer <= 0f)
                {
                    _moveTimer = RUN_TIME;
                    // Both timers are set together, but the wait is checked first. A new heading
                    // is followed by one frame of movement, two seconds of standing and then about
                    // three seconds of running before the next draw.
                    _waitTimer = PAUSE_TIME;
                    _moveVector = Mathf.DirectionOfYaw(GameObject.World.Random.Range(0f, 360f));
                }
                TurnToward(Transform, _moveVector, BODY_TURN_DEGREES_PER_SECOND * dt);
                GroundMove(dt);
                break;
            case ENEMY_AI.SIMPLE_TARGET:
                TurnToward(Transform, _moveVector, BODY_TURN_DEGREES_PER_SECOND * dt);
                // Moves without GroundMove, whose rotor spin would overwrite the aim set on the
                // next line.
                _controller.SimpleMove(_moveVector * _speed);
                AimRotor(flatTo, dt);
                break;
        }
    }

    private void GroundMove(float dt)
    {
        _controller!.SimpleMove(_moveVector * _speed);
        if (_roter == null) return;
        _roterAutoRotate += ROTOR_SPIN * dt;
        if (_roterAutoRotate >= 360f) _roterAutoRotate -= 360f;
        // Built on the body's rotation, so the spin is added to the turn made earlier in the
        // frame.
        _roter.Transform.Rotation = Transform.Rotation * Mathf.AroundY(_roterAutoRotate);
    }

    private void AimRotor(Vector3 flatTo, float dt)
    {
        if (_roter == null || flatTo.LengthSquared() < 1e-8f) return;
        TurnToward(_roter.Transform, flatTo, ROTOR_AIM * dt);
    }

    /// <summary>Bounces the move direction off a surface, as walls, hazards and other units do.</summary>
    public void Bounce(Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-8f || _moveVector.LengthSquared() < 1e-8f) return;
        // Mirrors the heading: (0.6, 0, 0.8) against a wall with normal (-1, 0, 0) becomes (-0.6,
        // 0, 0.8). A floor normal of (0, 1, 0) leaves a flat heading unchanged.
        var r = ExactVector.Reflect(Vector3.Normalize(_moveVector), Vector3.Normalize(normal));
        r.Y = 0f;
        // A result with nothing left on the ground plane is dropped and the old heading kept.
        if (r.LengthSquared() < 1e-8f) return;
        _moveVector = Vector3.Normalize(r);
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (_status != UNIT_STATUS.MOVE || !IsLive()) return;
        // Bounce must come before ClashUnit, because the recoil moves along the heading it sets.
        Bounce(hit.Normal);
        var player = hit.Collider.GetComponentInParent<Player>();
        if (player != null && player == PlayScene.GetPlayer()) ClashUnit(player);
    }

    protected override void OnDisable() => _list.Remove(this);
}
