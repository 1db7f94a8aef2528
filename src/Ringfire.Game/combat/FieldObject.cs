/*
 * Holds the arena's hazards and its pick-ups, each driven by its own Update. The hazards take
 * their power from enemy records at the current enemy level when enabled, and hurt only the player
 * PlayScene reports as current and live. The spiked wall works by trigger contact, while the fire
 * floor, meteor and item compare positions. Meteors and items release themselves when done; the
 * wall and the floor go on for as long as they are enabled.
 */
using System.Numerics;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Combat;

/// <summary>Marks an arena hazard, so spawn points keep clear of it.</summary>
public abstract class FieldObject : Component
{
}

/// <summary>A spiked wall sliding back and forth; it hurts and knocks away the machine.</summary>
public sealed class SpikeWall : FieldObject
{
    public Rigidbody? _rig;
    /// <summary>
    /// Direction in the wall's own axes. Only the sign of X is ever flipped, so the wall slides
    /// along one line.
    /// </summary>
    public Vector3 _moveVector = new(1f, 0f, 0f);
    public ProtectedFloat _power;
    public float _speed;

    protected override void OnEnable()
    {
        _rig = GetComponent<Rigidbody>();
        GameObject.Layer = CombatLayers.Field;
        var record = DataManager.GetEnemyData("SpikeWall");
        if (record == null) return;
        _power = record.GetPower(UserManager.GetEnemyLevel());
        _speed = record._speed;
    }

    protected override void Update() =>
        Transform.Position += MoveDirection() * (Time.DeltaTime * _speed);

    /// <summary>
    /// Turns the local direction by the wall's rotation, so a wall placed at 90 degrees slides
    /// along the other axis.
    /// </summary>
    private Vector3 MoveDirection() => ExactVector.Rotate(_moveVector, Transform.LocalRotation);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("map"))
        {
            // Only a wall it is heading into turns it: one placed overlapping a wall it is leaving would
            // otherwise turn into it and slide out of the arena.
            var pos = Transform.Position;
            var toward = other.ClosestPoint(pos) - pos;
            toward.Y = 0f;
            // When the wall's centre is already inside the other collider the closest point gives
            // no direction, so that collider's centre is used.
            if (toward.LengthSquared() < 1e-8f) toward = other.Bounds.Center - pos;
            toward.Y = 0f;
            // A positive dot product means it is still closing in. Once turned, the same contact
            // gives a negative one and the wall is left to slide away.
            if (Vector3.Dot(MoveDirection(), toward) > 0f) _moveVector.X = -_moveVector.X;
            return;
        }
        var player = other.GetComponentInParent<Player>();
        if (player != null)
        {
            if (player != PlayScene.GetPlayer() || !player.IsLive()) return;
            player.Damage(_power);
            var away = player.Transform.Position - Transform.Position;
            away.Y = 0f;
            // Pushes along the ground, away from the wall's centre. If both centres coincide a
            // fixed direction stands in, since a zero vector cannot be normalized.
            player.Push(away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitZ);
            return;
        }
        // Enemies walking into the spikes bounce off them as off any wall; one overtaken from behind walks on.
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy != null)
        {
            var n = enemy.Transform.Position - Transform.Position;
            n.Y = 0f;
            // A negative dot product means the enemy is heading toward the wall.
            if (Vector3.Dot(enemy._moveVector, n) < 0f) enemy.Bounce(n);
        }
    }
}

/// <summary>A square of floor that glows as a warning, then burns the machine twice a second.</summary>
public sealed class FireFloor : FieldObject
{
    /// <summary>
    /// Seconds into the cycle: dark until 5, glowing from 5 to 8, burning from 8 to 11, then back
    /// to 0.
    /// </summary>
    public const float GLOW_AT = 5f;
    public const float FIRE_AT = 8f;
    public const float CYCLE = 11f;
    public const float HIT_INTERVAL = 0.5f;

    public ParticleSystem? _fireEffect;
    public ParticleSystem? _floorEffect;
    public float _playTime;
    public float _size = 7f;
    public Vector3 _min;
    public Vector3 _max;
    public ProtectedFloat _power;
    public float _damageTimer;

    protected override void OnEnable()
    {
        StopEffects();
        // A random start puts neighbouring floors out of step. The first glow comes between 2 and
        // 10 seconds after enabling, and never at once.
        _playTime = GameObject.World.Random.Range(-5f, 3f);
        var p = Transform.Position;
        // Corners of the burning square, fixed when enabled: size 7 reaches 3.5 units each way
        // from the centre. Moving the floor later would not move them.
        _min = p + new Vector3(-_size / 2f, 0f, -_size / 2f);
        _max = p + new Vector3(_size / 2f, 0f, _size / 2f);
        var record = DataManager.GetEnemyData("FireFloor");
        if (record != null) _power = record.GetPower(UserManager.GetEnemyLevel());
    }

    protected override void OnDisable() => StopEffects();

    private void StopEffects()
    {
        // The effects sit below the floor and are enabled after it; they must wait for the cycle, not start themselves.
        if (_fireEffect != null) _fireEffect.PlayOnEnable = false;
        if (_floorEffect != null) _floorEffect.PlayOnEnable = false;
        if (_fireEffect != null)
        {
            _fireEffect.Stop();
            _fireEffect.Clear();
        }
        if (_floorEffect != null)
        {
            _floorEffect.Stop();
            _floorEffect.Clear();
        }
    }

    public bool IsBurning() => _playTime >= FIRE_AT;

    protected override void Update()
    {
        // Each effect is started only if it is not yet playing, so Update can run every frame
        // without restarting it.
        _playTime += Time.DeltaTime;
        if (_playTime >= CYCLE)
        {
            _fireEffect?.Stop();
            _floorEffect?.Stop();
            _playTime = 0f;
            return;
        }
        if (_playTime >= GLOW_AT && _floorEffect != null && !_floorEffect.IsPlaying) _floorEffect.Play();
        if (_playTime < FIRE_AT) return;
        if (_fireEffect != null && !_fireEffect.IsPlaying) _fireEffect.Play();
        _damageTimer += Time.DeltaTime;
        // A long frame still deals its full number of hits: 1.2 seconds on the timer gives two and
        // leaves 0.2 for later. With no live player the time is used up without damage.
        while (_damageTimer >= HIT_INTERVAL)
        {
            _damageTimer -= HIT_INTERVAL;
            var player = PlayScene.GetPlayer();
            if (player == null || !player.IsLive()) continue;
            var p = player.Transform.Position;
            // Height plays no part, so a player above the square is burnt too.
            if (p.X >= _min.X && p.X <= _max.X && p.Z >= _min.Z && p.Z <= _max.Z) player.Damage(_power);
        }
    }
}

/// <summary>A warning ring, then a falling rock and a blast that hurts the machine close by.</summary>
public sealed class Meteor : FieldObject
{
    public const float WARNING = 3f;
    public const float START_HEIGHT = 20f;
    public const float FALL_UNITS_PER_SECOND = 30f;
    public const float BLAST_RADIUS = 5.5f;

    public ParticleSystem? _ready;
    public GameObject? _bullet;
    public GameObject? _explosion;
    public ProtectedFloat _power;

    public const float BURST_TIME = 2f;

    // Warning, fall and burst run on a phase and a clock in Update: a sequence per meteor would make garbage.
    private int _phase; // 0 idle, 1 warning, 2 falling, 3 burst
    private float _clock;
    private float _y;

    protected override void OnEnable()
    {
        _phase = 0;
        var record = DataManager.GetEnemyData("FireFloor");
        // Without a record the phase stays 0 and the meteor does nothing. Its power comes from the
        // same record as the fire floor's.
        if (record == null) return;
        _power = record.GetPower(UserManager.GetEnemyLevel());
        _ready?.Play();
        _bullet?.SetActive(false);
        _explosion?.SetActive(false);
        _phase = 1;
        _clock = 0f;
    }

    protected override void Update()
    {
        if (_phase == 0) return;
        float dt = Time.DeltaTime;
        if (_phase == 1)
        {
            _clock += dt;
            // On the frame the warning ends the code runs on into the falling phase, so no frame
            // is lost between them.
            if (_clock < WARNING) return;
            _ready?.Stop();
            _y = START_HEIGHT;
            if (_bullet != null)
            {
                _bullet.SetActive(true);
                _bullet.Transform.LocalPosition = new Vector3(0f, _y, 0f);
            }
            _phase = 2;
        }
        if (_phase == 2)
        {
            // The height is shown first and lowered after, so the rock is seen at the full 20
            // units. The fall takes about 20 / 30 = 0.67 seconds, and the blast comes on the first
            // frame that starts at 0 or below.
            if (_y > 0f)
            {
                _bullet?.Transform.SetLocalPositionY(_y);
                _y -= FALL_UNITS_PER_SECOND * dt;
                return;
            }
            _bullet?.SetActive(false);
            _explosion?.SetActive(true);
            var player = PlayScene.GetPlayer();
            // Damage is dealt once, at impact, and is not reduced with distance. The leftover
            // burst time is only for show.
            if (player != null && player.IsLive() && Vector3.Distance(player.Transform.Position, Transform.Position) <= BLAST_RADIUS)
                player.Damage(_power);
            _phase = 3;
            _clock = 0f;
            return;
        }
        _clock += dt;
        if (_clock < BURST_TIME) return;
        _phase = 0;
        ResourceManager.Release(GameObject);
    }

    /// <summary>
    /// Puts the parts back to idle even if the meteor is switched off halfway, so the next use
    /// starts clean.
    /// </summary>
    protected override void OnDisable()
    {
        _phase = 0;
        if (_ready != null)
        {
            _ready.Stop();
            _ready.Clear();
        }
        _bullet?.SetActive(false);
        _explosion?.SetActive(false);
    }
}

/// <summary>A pick-up lying on the floor until the machine comes close.</summary>
public sealed class Item : Component
{
    public const float CHECK_INTERVAL = 0.2f;
    /// <summary>
    /// Squared distance, so the reach is about 1.58 units.
    /// </summary>
    public const float PICK_SQR_DISTANCE = 2.5f;

    public ITEM_TYPE _type;
    public float _checkTime;

    protected override void Update()
    {
        var player = PlayScene.GetPlayer();
        if (player == null || !player.IsLive()) return;
        _checkTime += Time.DeltaTime;
        // Looks for the player five times a second at most, and the clock stands still while there
        // is no live player.
        if (_checkTime < CHECK_INTERVAL) return;
        _checkTime = 0f;
        var a = player.Transform.Position;
        var b = Transform.Position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        if (dx * dx + dz * dz > PICK_SQR_DISTANCE) return;
        player.AddItem(_type);
        // The stage's own count always goes up, but the lasting achievement only when this play
        // counts for the profile.
        if (PlayScene.CountsForProfile()) UserManager.AddUserAchievementData(ACHIEVEMENT.INGAME_ITEM, 1);
        StageStats.Item();
        ResourceManager.Release(GameObject);
    }
}

internal static class TransformExtensions
{
    /// <summary>
    /// Changes the height alone and keeps X and Z, as the falling rock needs.
    /// </summary>
    public static void SetLocalPositionY(this Engine.Core.Transform t, float y)
    {
        var p = t.LocalPosition;
        p.Y = y;
        t.LocalPosition = p;
    }
}
