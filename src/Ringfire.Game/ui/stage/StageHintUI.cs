using Ringfire.Engine.Input;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Stage;

/// <summary>
/// The first stages' help for the first seconds of play: how to move and aim with the device in use, that the
/// turret fires where it aims (and the drones by themselves, once there are any). A player whose machine has not
/// hit anything yet keeps the help, and the aim reticle pulses, until the first hits land. Not a popup: it takes
/// no touches and no back key, and it waits while the stage is paused.
/// </summary>
public sealed class StageHintUI : Component
{
    public const string PATH = "UI/StageHint";
    public const int FIRST_STAGES = 3;
    public const float SHOW_SECONDS = 6f;
    public const float FADE_SECONDS = 0.6f;

    public Text? _text;
    public CanvasGroup? _group;
    public float _time;

    // The one hint up now; the reticle pulses while it waits for the machine's first hit.
    private static StageHintUI? _shown;

    /// <summary>True while the help waits for the player's first hits: the aim reticle pulses meanwhile.</summary>
    public static bool TeachingAim => _shown != null && _shown._waitingForHit;

    private bool _waitingForHit;

    internal static void ResetStatics() => _shown = null;

    private InputDevice _device;

    /// <summary>Whether a stage is one of the first few, where the help shows.</summary>
    public static bool IsFirstStage(int stage) => stage >= 1 && stage <= FIRST_STAGES;

    public static StageHintUI? Show() => ResourceManager.Load(PATH)?.GetComponent<StageHintUI>();

    protected override void OnEnable()
    {
        _shown = this;
        _waitingForHit = false;
        _time = 0f;
        _device = Input.LastDevice;
        if (_text != null) _text.Value = ControlNames.Help(_device);
        if (_group != null) _group.Alpha = 1f;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (Input.LastDevice != _device)
        {
            _device = Input.LastDevice;
            if (_text != null) _text.Value = ControlNames.Help(_device);
        }
        // Past its time the help stays, at full strength, for as long as the machine has hit nothing.
        _waitingForHit = StageStats._machineDamage <= 0f;
        if (_waitingForHit && _time > SHOW_SECONDS - FADE_SECONDS) _time = SHOW_SECONDS - FADE_SECONDS;
        // Under a popup (pause, revive) the help hides rather than show half a line beside the panel.
        if (_group != null) _group.Alpha = PopupManager.AnyOpen() ? 0f : Math.Clamp((SHOW_SECONDS - _time) / FADE_SECONDS, 0f, 1f);
        if (_time >= SHOW_SECONDS) ResourceManager.Release(GameObject);
    }

    protected override void OnDisable()
    {
        _waitingForHit = false;
        if (_shown == this) _shown = null;
    }
}
