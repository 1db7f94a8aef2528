using Ringfire.Engine.Input;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>One action's row on the controls page: its key and its gamepad control.</summary>
public sealed class BindingRow : Component
{
    public InputAction _action;
    public Text? _key;
    public Text? _pad;

    public void BindKey() => GetComponentInParent<ControlsPage>()?.StartCapture(_action, pad: false);

    /// <summary>Move and aim rows swap the sticks; back and pause wait for a button.</summary>
    public void BindPad()
    {
        var page = GetComponentInParent<ControlsPage>();
        if (InputBindings.IsMove(_action) || InputBindings.IsAim(_action))
        {
            var b = Input.Bindings;
            SettingsManager.SetMoveStick(b.MoveStick == PadStick.Left ? PadStick.Right : PadStick.Left);
            page?.Refresh();
            return;
        }
        page?.StartCapture(_action, pad: true);
    }

    public void Refresh(bool capturingKey, bool capturingPad)
    {
        var b = Input.Bindings;
        if (_key != null)
            _key.Value = capturingKey ? StringManager.GetString("press_key") : ControlNames.Keys(b.KeyOf(_action), b.AltKeyOf(_action));
        if (_pad != null)
            _pad.Value = capturingPad ? StringManager.GetString("press_button") : ControlNames.Pad(_action, b);
    }
}

/// <summary>
/// The controls page: every action with its key and its gamepad control, rebinding by pressing the new
/// one (a key another action had is swapped onto it), a reset to the defaults and how to play with the
/// device in use.
/// </summary>
public sealed class ControlsPage : Component
{
    public const float CAPTURE_SECONDS = 6f;

    public Text? _help;
    public InputAction? _capturing;
    public bool _capturingPad;

    private float _captureLeft;
    private int _captureStartFrame = -1;
    private int _captureEndFrame = -1;
    private int _shownVersion = -1;
    private InputDevice _shownDevice;
    private readonly List<BindingRow> _rows = new();

    /// <summary>True while waiting for a key, and in the frame the key came, so that key does nothing else.</summary>
    public bool IsCapturing => _capturing != null || _captureEndFrame == Time.FrameCount;

    protected override void OnEnable()
    {
        _capturing = null;
        Refresh();
    }

    protected override void OnDisable() => _capturing = null;

    public void StartCapture(InputAction action, bool pad)
    {
        _capturing = action;
        _capturingPad = pad;
        _captureLeft = CAPTURE_SECONDS;
        _captureStartFrame = Time.FrameCount;
        Refresh();
    }

    public void ResetControls()
    {
        _capturing = null;
        SettingsManager.ResetControls();
        Refresh();
    }

    protected override void Update()
    {
        if (_capturing is { } action && Time.FrameCount != _captureStartFrame)
        {
            _captureLeft -= Time.UnscaledDeltaTime;
            if (!_capturingPad && Input.GetKeyDownAny(out var key)) Finish(() => SettingsManager.SetKey(action, key));
            else if (_capturingPad && Input.GetPadButtonDownAny(out var button)) Finish(() => SettingsManager.SetPadButton(action, button));
            else if (_captureLeft <= 0f || Input.GetMouseButtonDown(MouseButton.Right)) Finish(null);
        }
        var device = Input.LastDevice;
        if (_shownVersion != Input.Bindings.Version || device != _shownDevice) Refresh();
    }

    private void Finish(Func<InputAction?>? bind)
    {
        _capturing = null;
        _captureEndFrame = Time.FrameCount;
        bind?.Invoke();
        Input.ResetInputAxes(); // the bound key does nothing else this frame
        Refresh();
    }

    public void Refresh()
    {
        _rows.Clear();
        GameObject.GetComponentsInChildren(_rows, includeInactive: true);
        foreach (var row in _rows)
        {
            bool mine = _capturing == row._action;
            row.Refresh(mine && !_capturingPad, mine && _capturingPad);
        }
        _shownVersion = Input.Bindings.Version;
        _shownDevice = Input.LastDevice;
        if (_help != null) _help.Value = ControlNames.Help(_shownDevice);
    }
}

/// <summary>How keys, buttons and the way to play are written on screen.</summary>
public static class ControlNames
{
    public static string Key(Key key) => key switch
    {
        Engine.Input.Key.None => "-",
        >= Engine.Input.Key.Alpha0 and <= Engine.Input.Key.Alpha9 => ((int)key - (int)Engine.Input.Key.Alpha0).ToString(),
        >= Engine.Input.Key.Keypad0 and <= Engine.Input.Key.Keypad9 => "Num " + ((int)key - (int)Engine.Input.Key.Keypad0),
        Engine.Input.Key.Escape => "Esc",
        Engine.Input.Key.LeftShift => "L-Shift",
        Engine.Input.Key.RightShift => "R-Shift",
        Engine.Input.Key.LeftControl => "L-Ctrl",
        Engine.Input.Key.RightControl => "R-Ctrl",
        Engine.Input.Key.LeftAlt => "L-Alt",
        Engine.Input.Key.RightAlt => "R-Alt",
        _ => key.ToString(),
    };

    public static string Keys(Key main, Key alt) => alt == Engine.Input.Key.None ? Key(main) : Key(main) + " / " + Key(alt);

    public static string Button(PadButton button) => button switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp => "D-pad Up",
        PadButton.DPadDown => "D-pad Down",
        PadButton.DPadLeft => "D-pad Left",
        PadButton.DPadRight => "D-pad Right",
        PadButton.LeftStickPress => "L3",
        PadButton.RightStickPress => "R3",
        _ => button.ToString(),
    };

    public static string Stick(PadStick stick) => StringManager.GetString(stick == PadStick.Left ? "left_stick" : "right_stick");

    public static string Pad(InputAction action, InputBindings b) =>
        InputBindings.IsMove(action) ? Stick(b.MoveStick)
        : InputBindings.IsAim(action) ? Stick(b.AimStick)
        : Button(action == InputAction.Back ? b.BackButton : b.PauseButton);

    /// <summary>How to move and aim with the device in use, and that the drones need no help.</summary>
    public static string Help(InputDevice device)
    {
        var b = Input.Bindings;
        string move, aim;
        if (device == InputDevice.Gamepad)
        {
            move = Stick(b.MoveStick);
            aim = Stick(b.AimStick);
        }
        else
        {
            move = Key(b.KeyOf(InputAction.MoveUp)) + " " + Key(b.KeyOf(InputAction.MoveLeft)) + " "
                + Key(b.KeyOf(InputAction.MoveDown)) + " " + Key(b.KeyOf(InputAction.MoveRight));
            aim = StringManager.GetString("mouse") + " / " + Key(b.KeyOf(InputAction.AimUp)) + " " + Key(b.KeyOf(InputAction.AimLeft)) + " "
                + Key(b.KeyOf(InputAction.AimDown)) + " " + Key(b.KeyOf(InputAction.AimRight));
        }
        // What is true for this player: the turret always fires where it aims; drones only once some are mounted.
        string fire = StringManager.GetString(HasDrones() ? "help_turret_drones" : "help_turret");
        return StringManager.GetString("help_move", move) + "\n" + StringManager.GetString("help_aim", aim) + "\n" + fire;
    }

    private static bool HasDrones()
    {
        for (int i = 0; i < UserManager.DRONE_SLOT_COUNT; i++)
            if (UserManager.GetDroneSlot(i) != null) return true;
        return false;
    }
}
