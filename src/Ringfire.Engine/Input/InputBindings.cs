namespace Ringfire.Engine.Input;

/// <summary>What a player can bind: the four move directions, the four aim directions, back and pause.</summary>
public enum InputAction
{
    MoveUp, MoveDown, MoveLeft, MoveRight,
    AimUp, AimDown, AimLeft, AimRight,
    Back, Pause,
}

/// <summary>A gamepad stick.</summary>
public enum PadStick
{
    Left,
    Right,
}

/// <summary>
/// Which keys and gamepad controls drive each action. Every action has a main key and a second one (the
/// arrows move by default beside WASD); aim has keys too (IJKL) for players without a mouse. On the pad
/// one stick moves and the other aims, and back and pause are buttons. Binding a key or button that
/// another action holds swaps the two, so no action is ever left without one and none is refused.
/// </summary>
public sealed class InputBindings
{
    public const int ActionCount = (int)InputAction.Pause + 1;

    private readonly Key[] _keys = new Key[ActionCount];
    private readonly Key[] _altKeys = new Key[ActionCount];

    public InputBindings() => ResetToDefaults();

    /// <summary>The stick that moves; the other one aims.</summary>
    public PadStick MoveStick { get; private set; }
    public PadStick AimStick => MoveStick == PadStick.Left ? PadStick.Right : PadStick.Left;
    public PadButton BackButton { get; private set; }
    public PadButton PauseButton { get; private set; }

    /// <summary>Goes up with every change, so a screen showing the bindings knows when to redraw.</summary>
    public int Version { get; private set; }

    public static bool IsMove(InputAction a) => a <= InputAction.MoveRight;
    public static bool IsAim(InputAction a) => a is >= InputAction.AimUp and <= InputAction.AimRight;

    public void ResetToDefaults()
    {
        Set(InputAction.MoveUp, Key.W, Key.Up);
        Set(InputAction.MoveDown, Key.S, Key.Down);
        Set(InputAction.MoveLeft, Key.A, Key.Left);
        Set(InputAction.MoveRight, Key.D, Key.Right);
        Set(InputAction.AimUp, Key.I, Key.None);
        Set(InputAction.AimDown, Key.K, Key.None);
        Set(InputAction.AimLeft, Key.J, Key.None);
        Set(InputAction.AimRight, Key.L, Key.None);
        Set(InputAction.Back, Key.Escape, Key.None);
        Set(InputAction.Pause, Key.P, Key.None);
        MoveStick = PadStick.Left;
        BackButton = PadButton.B;
        PauseButton = PadButton.Start;
        Version++;
    }

    private void Set(InputAction a, Key key, Key alt)
    {
        _keys[(int)a] = key;
        _altKeys[(int)a] = alt;
    }

    public Key KeyOf(InputAction action) => _keys[(int)action];
    public Key AltKeyOf(InputAction action) => _altKeys[(int)action];

    /// <summary>True when the action's main or second key is held in the frame's key states.</summary>
    public bool Held(bool[] keys, InputAction action) =>
        IsHeld(keys, _keys[(int)action]) || IsHeld(keys, _altKeys[(int)action]);

    private static bool IsHeld(bool[] keys, Key key) => key != Key.None && (uint)key < (uint)keys.Length && keys[(int)key];

    /// <summary>
    /// Makes key the action's main key. When another action (or this one's second slot) held it, that slot
    /// gets this action's old main key instead: the two trade places. Returns the action that gave the key
    /// up, if any.
    /// </summary>
    public InputAction? SetKey(InputAction action, Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key)) return null;
        int i = (int)action;
        Key old = _keys[i];
        if (old == key) return null;
        InputAction? swapped = null;
        for (int j = 0; j < ActionCount; j++)
        {
            if (_keys[j] == key) { _keys[j] = old; swapped = (InputAction)j; }
            else if (_altKeys[j] == key)
            {
                // Its own second key becomes the main one and the old main the second: a swap within the action.
                _altKeys[j] = old;
                if (j != i) swapped = (InputAction)j;
            }
        }
        _keys[i] = key;
        Version++;
        return swapped;
    }

    /// <summary>Only back and pause are buttons; binding the other's button swaps them.</summary>
    public InputAction? SetPadButton(InputAction action, PadButton button)
    {
        if (button == PadButton.None || !Enum.IsDefined(button)) return null;
        InputAction? swapped = null;
        switch (action)
        {
            case InputAction.Back:
                if (button == BackButton) return null;
                if (button == PauseButton) { PauseButton = BackButton; swapped = InputAction.Pause; }
                BackButton = button;
                break;
            case InputAction.Pause:
                if (button == PauseButton) return null;
                if (button == BackButton) { BackButton = PauseButton; swapped = InputAction.Back; }
                PauseButton = button;
                break;
            default:
                return null;
        }
        Version++;
        return swapped;
    }

    /// <summary>Sets the stick that moves; the other one aims, so choosing the aim stick swaps them.</summary>
    public void SetMoveStick(PadStick stick)
    {
        if (stick == MoveStick) return;
        MoveStick = stick;
        Version++;
    }

    /// <summary>Puts a whole set in place at once (read from the settings file); invalid entries keep the default.</summary>
    public void Load(IReadOnlyDictionary<InputAction, (Key Main, Key Alt)> keys, PadStick moveStick, PadButton back, PadButton pause)
    {
        ResetToDefaults();
        foreach (var (action, (main, alt)) in keys)
        {
            if (!Enum.IsDefined(action)) continue;
            if (main != Key.None && Enum.IsDefined(main)) SetKey(action, main);
            if (Enum.IsDefined(alt) && alt != _keys[(int)action] && !Holds(alt)) _altKeys[(int)action] = alt;
        }
        if (Enum.IsDefined(moveStick)) MoveStick = moveStick;
        if (Enum.IsDefined(back) && back != PadButton.None) SetPadButton(InputAction.Back, back);
        if (Enum.IsDefined(pause) && pause != PadButton.None) SetPadButton(InputAction.Pause, pause);
        Version++;
    }

    private bool Holds(Key key)
    {
        if (key == Key.None) return false;
        for (int j = 0; j < ActionCount; j++) if (_keys[j] == key || _altKeys[j] == key) return true;
        return false;
    }
}
