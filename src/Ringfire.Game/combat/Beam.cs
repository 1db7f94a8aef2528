/*
 * Draws a weapon's beam and deals its damage for as long as it is switched on. Initialize stores
 * the weapon data and must come before SetEnable(true), which loads the effect objects through
 * Create. Update then calls Shine each frame to cast the ray, pay out damage and move the line,
 * hit effect and texture to match. Switching off, or disabling the component, hands the loaded
 * objects back through Remove.
 */
using System.Numerics;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Combat;

/// <summary>A continuous ray from a shot point: hurts the first unit of the other side in its path in ticks; walls stop it.</summary>
public sealed class Beam : Component
{
    /// <summary>The unit that fires the beam, for the stage's damage figures.</summary>
    public Unit? _shooter;

    public const float TICK = 0.1f;
    public const float DEFAULT_LENGTH = 100f;

    public GameObject? _beamStart;
    public GameObject? _beamEnd;
    public GameObject? _beam;
    public LineRenderer? _line;
    public bool _enable;
    public WeaponData? _data;
    public float _beamLength = DEFAULT_LENGTH;
    public float _textureScrollSpeed = 4f;
    public float _textureLengthScale = 1f;
    public bool _isPlayer;
    public float _power;
    public AudioSource? _source;
    public bool _mute;
    public float _attackSpeed = 1f;
    public float _hitTimer;

    private Material? _lineMaterial;
    private Vector2 _textureOffset;

    public const string PATH = "FX/FX_Beam";

    /// <summary>The beam holder a beam weapon loads under its shot point, unless the content gives its own.</summary>
    public static void Register(Engine.Resources.Catalog catalog)
    {
        if (catalog.HasTemplate(PATH)) return;
        catalog.RegisterTemplate(PATH, static () =>
        {
            var go = new GameObject("FX_Beam");
            go.AddComponent<Beam>();
            return go;
        });
    }

    public void Initialize(WeaponData data, bool isPlayer, float power, bool mute)
    {
        _data = data;
        _isPlayer = isPlayer;
        _power = power;
        _mute = mute;
        _beamLength = data._range > 0f ? data._range : DEFAULT_LENGTH;
        // The audio source is found or added once and kept for later calls; a muted beam gets none
        // here.
        if (_source == null && !mute) _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    public void SetAttackSpeed(float speed) => _attackSpeed = speed;

    public void SetEnable(bool on)
    {
        // Asking for the current state does nothing, so effects are not loaded twice. The flag is
        // set even when Create finds no data, and the beam must then be switched off before it can
        // start.
        if (_enable == on) return;
        _enable = on;
        if (on) Create(); else Remove();
    }

    private void Create()
    {
        var data = _data;
        if (data == null) return;
        if (!string.IsNullOrEmpty(data._muzzle)) _beamStart = ResourceManager.Load(data._muzzle, Transform, Vector3.Zero);
        if (!string.IsNullOrEmpty(data._hit)) _beamEnd = ResourceManager.Load(data._hit, Transform, Vector3.Zero);
        _beam = ResourceManager.Load(data._bullet, Transform, Vector3.Zero);
        _line = _beam?.GetComponent<LineRenderer>();
        if (_line != null)
        {
            _line.UseWorldSpace = true;
            _line.PositionCount = 2;
            _line.StartWidth = data._bulletSize * 0.15f;
            _line.EndWidth = data._bulletSize * 0.15f;
        }
        // The line's own material: its texture runs along the beam at the length scale and scrolls.
        _lineMaterial = _line?.Material;
        if (!string.IsNullOrEmpty(data._shotSound) && _source != null && !_mute)
            SoundManager.PlayEffectLoop(_source, SoundPaths.ForWeapon(data._shotSound), 0.7f);
        _hitTimer = 0f;
        // Places both ends at once instead of waiting for the next Update. With the timer at 0 and
        // no time passed, this call cannot hurt anything.
        Shine(0f);
    }

    private void Remove()
    {
        ResourceManager.Release(_beam);
        ResourceManager.Release(_beamStart);
        ResourceManager.Release(_beamEnd);
        // With _beam null, Update stops calling Shine, so the damage ends together with the
        // picture.
        _beam = _beamStart = _beamEnd = null;
        _line = null;
        _lineMaterial = null;
        if (_source != null && _source.IsPlaying) _source.Stop();
    }

    protected override void Update()
    {
        if (_beam != null) Shine(Time.DeltaTime);
    }

    private void Shine(float dt)
    {
        var start = Transform.Position;
        var forward = Transform.Forward;
        Vector3 end;
        if (Physics.Raycast(start, forward, out var hit, _beamLength, CombatLayers.BeamMask(_isPlayer), QueryTriggerInteraction.Ignore))
        {
            end = hit.Point;
            // Time counts only while the ray hits something, walls included, and is kept across a
            // change of target.
            _hitTimer += dt;
            if (_hitTimer >= TICK)
            {
                // The remainder carries over, with one tick at most per frame: a 0.25 s frame hits
                // once and leaves 0.15, enough for another hit next frame.
                _hitTimer -= TICK;
                var unit = hit.Collider.GetComponentInParent<Unit>();
                // Attack speed scales the damage and not the tick rate: power 50 at speed 1.5
                // gives 7.5 per tick, about 75 a second.
                if (unit != null && unit._isPlayer != _isPlayer) { StageStats.Hit(_shooter); unit.Damage(_power * TICK * _attackSpeed); }
            }
        }
        else
        {
            end = start + forward * _beamLength;
        }
        if (_line != null)
        {
            _line.SetPosition(0, start);
            _line.SetPosition(1, end);
        }
        if (_beamEnd != null)
        {
            _beamEnd.Transform.Position = end;
            var back = start - end;
            // Turns the hit effect back toward the shot point; when the ends nearly coincide there
            // is no direction to face, so the old rotation stays.
            if (back.LengthSquared() > 1e-8f) _beamEnd.Transform.Rotation = Mathf.LookRotation(back);
        }
        if (_lineMaterial != null)
        {
            float length = Vector3.Distance(start, end);
            _textureOffset.X -= dt * _textureScrollSpeed;
            // A 12-unit beam at length scale 4 repeats the texture 3 times; a scale of 0 or less
            // counts as 1.
            _lineMaterial.TextureScale = new Vector2(length / (_textureLengthScale > 0f ? _textureLengthScale : 1f), 1f);
            _lineMaterial.TextureOffset = _textureOffset;
        }
    }

    protected override void OnDisable()
    {
        if (_enable)
        {
            // Cleared so that a later SetEnable(true) builds the beam again.
            _enable = false;
            Remove();
        }
    }
}
