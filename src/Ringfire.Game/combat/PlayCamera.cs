using System.Numerics;

namespace Ringfire.Game.Combat;

/// <summary>The play camera inside the rig: shakes relative to the rig when the machine is hit.</summary>
public sealed class PlayCamera : Component
{
    public static PlayCamera? _instance;

    public Vector3 _originPos;
    public Vector3 _offset;
    public float _time;

    internal static void ResetStatics() => _instance = null;

    protected override void Awake()
    {
        _instance = this;
        _originPos = Transform.LocalPosition;
    }

    protected override void Start()
    {
        _offset = Vector3.Zero;
        _time = 0f;
    }

    protected override void Update()
    {
        // The shake runs on game time: a paused stage holds the view where it is, as it holds everything else.
        if (Time.DeltaTime <= 0f) return;
        if (_time > 0f)
        {
            var random = GameObject.World.LookRandom;
            float r = SettingsManager.SHAKE_RANGE * SettingsManager._shakeStrength;
            _offset = new Vector3(random.Range(-r, r), random.Range(-r, r), random.Range(-r, r));
            Transform.LocalPosition = _originPos + _offset;
        }
        else
        {
            Transform.LocalPosition = _originPos;
        }
        _time -= Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Shakes for the given seconds; a new shake replaces the time left.</summary>
    public static void PlayEffect(float time)
    {
        if (_instance is null || !GameObject.IsAlive(_instance.GameObject)) return;
        if (!SettingsManager._screenShake) return; // the player turned it off
        _instance._time = time;
    }
}
