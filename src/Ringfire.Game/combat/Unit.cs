using System.Numerics;
using Ringfire.Engine.Physics;

namespace Ringfire.Game.Combat;

/// <summary>Receives the number a hit shows; the HUD's damage number implements it.</summary>
public interface IDamageNumber
{
    void Initialize(int value, Color color);
}

/// <summary>Every combatant: the machine, its drones and the enemies. Hit points, power, speed, status and the damage rule.</summary>
public abstract class Unit : Component
{
    public const float DAMAGE_UI_HEIGHT = 3.5f;
    public const float HIT_FLASH = 0.1f;
    public const float DEATH_FLASH = 1f;

    public GameObject? _roter;
    public Weapon[] _weapon = Array.Empty<Weapon>();
    public MaterialChangeEffect? _damageEffect;
    public int _maxHP;
    public ProtectedFloat _hp;
    public ProtectedFloat _power;
    public ProtectedFloat _speed;
    public UNIT_STATUS _status = UNIT_STATUS.MOVE;
    public CharacterController? _controller;
    public bool _isPlayer;

    private static readonly Color PlayerSideColor = new(0f, 1f, 1f, 1f);
    private static readonly Color EnemySideColor = new(1f, 0.2f, 0f, 1f);
    private static readonly List<Weapon> WeaponScratch = new();

    public virtual void SetStatus(UNIT_STATUS status) => _status = status;

    public virtual void Damage(float damage)
    {
        if (_status == UNIT_STATUS.DIE)
        {
            StageStats.Hit(null); // a shot at a wreck counts for nobody
            return;
        }
        if (_status == UNIT_STATUS.DUMMY)
        {
            StageStats.Hit(null);
            _damageEffect?.Visible(HIT_FLASH);
            SoundManager.PlayEffect(SoundPaths.UnitHit, 1f);
            return;
        }
        float before = _hp;
        _hp = _hp - damage;
        float taken = MathF.Min(damage, MathF.Max(before, 0f));
        if (_isPlayer) StageStats.Lost(taken);
        else StageStats.Dealt(taken);
        SoundManager.PlayEffect(SoundPaths.UnitHit, 1f);
        var number = ResourceManager.Load(DamageUI.PATH, null, Transform.Position + new Vector3(0f, DAMAGE_UI_HEIGHT, 0f));
        number?.GetComponent<IDamageNumber>()?.Initialize((int)damage, _isPlayer ? PlayerSideColor : EnemySideColor);
        if (_hp <= 0f)
        {
            _hp = 0f;
            SetStatus(UNIT_STATUS.DIE);
            if (!_isPlayer)
            {
                if (PlayScene.CountsForProfile()) UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, 1);
                StageStats.Kill();
            }
        }
        else
        {
            _damageEffect?.Visible(HIT_FLASH);
        }
    }

    public virtual bool IsBoss() => false;

    /// <summary>Body collision: u takes this unit's power, then this unit takes u's.</summary>
    public virtual void ClashUnit(Unit u)
    {
        StageStats.Hit(this);
        u.Damage(GetPower());
        StageStats.Hit(u);
        Damage(u.GetPower());
    }

    public GameObject? GetRoter() => _roter;

    public float GetPower() => _power;

    public bool IsLive() => _status != UNIT_STATUS.DIE && _hp > 0f;

    public float GetHP() => _hp;

    public void SetHP(float hp) => _hp = hp;

    public const float DEATH_RELEASE = 0.5f;

    // A timed release rather than a sequence per death: kills come by the dozen and must not make garbage.
    public void DeathProcess(float size)
    {
        var fx = ResourceManager.Load(Ringfire.Game.Content.Fx.FxTemplates.DEATH, null, Transform.Position);
        if (fx != null)
        {
            fx.Transform.LocalScale = new Vector3(size);
            ResourceManager.ReleaseAtTime(fx, 2f);
        }
        _damageEffect?.Visible(DEATH_FLASH);
        SoundManager.PlayEffect(SoundPaths.UnitDead, 1f);
        ResourceManager.ReleaseAtTime(GameObject, DEATH_RELEASE);
    }

    /// <summary>Finds the weapons, the mover and the flash of the template tree.</summary>
    protected void FindParts()
    {
        _controller = GetComponent<CharacterController>();
        _damageEffect = GetComponent<MaterialChangeEffect>() ?? GetComponentInChildren<MaterialChangeEffect>(true);
        WeaponScratch.Clear();
        GameObject.GetComponentsInChildren(WeaponScratch, includeInactive: true);
        if (_weapon.Length != WeaponScratch.Count) _weapon = new Weapon[WeaponScratch.Count];
        for (int i = 0; i < WeaponScratch.Count; i++) _weapon[i] = WeaponScratch[i];
        WeaponScratch.Clear();
    }

    /// <summary>Turns a direction toward another on the ground by at most maxRadians, keeping its length.</summary>
    internal static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        float len = current.Length();
        if (len < 1e-6f || target.LengthSquared() < 1e-12f) return current;
        float a = DMath.Atan2(current.X, current.Z);
        float b = DMath.Atan2(target.X, target.Z);
        float d = b - a;
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        if (MathF.Abs(d) > maxRadians) d = MathF.Sign(d) * maxRadians;
        float r = a + d;
        return new Vector3(DMath.Sin(r), 0f, DMath.Cos(r)) * len;
    }

    /// <summary>Turns a transform's yaw toward a ground direction by at most maxDegrees.</summary>
    internal static void TurnToward(Engine.Core.Transform t, Vector3 direction, float maxDegrees)
    {
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-10f) return;
        float current = Mathf.ToEuler(t.Rotation).Y;
        float target = Mathf.YawOf(direction);
        t.Rotation = Mathf.Euler(0f, Mathf.MoveTowardsAngle(current, target, maxDegrees), 0f);
    }
}

/// <summary>Sound paths combat plays, built once so that shots do not make strings.</summary>
public static class SoundPaths
{
    public const string UnitHit = "Sound/Weapon/unit_hit";
    public const string UnitDead = "Sound/Weapon/unit_dead3";

    [WorldFreeCache]
    private static readonly Dictionary<string, string> Weapon = new(StringComparer.Ordinal);

    /// <summary>"Sound/Weapon/" + name, or empty for an empty name.</summary>
    public static string ForWeapon(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (!Weapon.TryGetValue(name, out var path))
        {
            path = "Sound/Weapon/" + name;
            Weapon[name] = path;
        }
        return path;
    }
}
