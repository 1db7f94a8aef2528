/*
 * Turns the text of an input script into a time-ordered list of InputEvent values. Parse cuts the
 * text into lines, strips comments and blanks, and hands each remaining line to ParseLine, which
 * picks the event by its second word. Small helpers there check word counts, numbers and names,
 * and throw InputScriptException with the line number. One bad line therefore fails the whole
 * script, and no partial result is returned. Nothing is played here: a player reads Events, which
 * stay sorted by time.
 */
using System.Globalization;
using System.Numerics;

namespace Ringfire.Engine.Input;

/// <summary>
/// The kind decides which InputEvent fields are filled. Key, mouse button and pad button events put
/// the enum value in Code; MouseMove and the sticks put x and y in Value; MouseWheel and Axis use
/// only Value.X. Axis and AxisOff carry the axis name in Text, Type carries its characters there,
/// and the focus and window kinds need no payload.
/// </summary>
public enum InputEventKind
{
    KeyDown,
    KeyUp,
    MouseMove,
    MouseDown,
    MouseUp,
    MouseWheel,
    PadDown,
    PadUp,
    LeftStick,
    RightStick,
    Axis,
    AxisOff,
    Type,
    FocusLost,
    FocusGained,
    Minimize,
    Restore,
}

/// <summary>One timed event of an input script; <see cref="Time"/> is seconds from the start of playback.</summary>
public readonly record struct InputEvent(double Time, InputEventKind Kind, int Code = 0, Vector2 Value = default, string? Text = null, int Line = 0);

/// <summary>A bad line in an input script.</summary>
public sealed class InputScriptException : FormatException
{
    /// <summary>
    /// The line number goes into the message as well as the property. It is 0 when ParseKey is
    /// called without a line.
    /// </summary>
    public InputScriptException(int line, string message) : base($"input script line {line}: {message}") => LineNumber = line;

    public int LineNumber { get; }
}

/// <summary>
/// Timed input for automation, one event a line: "&lt;seconds&gt; &lt;event&gt;". Events:
/// <c>key down W</c>, <c>key up Escape</c>, <c>mouse move 640 360</c>, <c>mouse down left</c>,
/// <c>mouse up left</c>, <c>mouse wheel -1</c>, <c>pad down B</c>, <c>pad up B</c>,
/// <c>stick left 0.5 -1</c>, <c>stick right 1 0</c>, <c>axis RotH 0.7</c>, <c>axis RotH off</c>,
/// <c>type some text</c>, <c>focus lost</c>, <c>focus gained</c>, <c>window minimize</c>, <c>window restore</c>.
/// Blank lines and anything after "#" are ignored. Events run in time order, lines of equal time in file order.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Private because the list must already be sorted: Duration takes the last entry as the
    /// latest, and only Parse builds one.
    /// </summary>
    private InputScript(List<InputEvent> events) => Events = events;

    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>Seconds of the last event.</summary>
    public double Duration => Events.Count == 0 ? 0 : Events[^1].Time;

    /// <summary>
    /// File errors reach the caller as File.ReadAllText throws them; only bad content becomes an
    /// InputScriptException.
    /// </summary>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    public static InputScript Parse(string text)
    {
        var events = new List<InputEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // The cut comes before the event is known, so "#" also ends typed text: "1 type a#b"
            // types "a".
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Also removes the "\r" that splitting on "\n" leaves behind in files with Windows
            // line ends.
            line = line.Trim();
            if (line.Length == 0) continue;
            // Numbers count from 1 and include blank and comment lines, so they match what an
            // editor shows.
            events.Add(ParseLine(line, i + 1));
        }
        // A stable sort keeps lines of equal time in file order.
        var sorted = events.Select((e, index) => (e, index)).OrderBy(p => p.e.Time).ThenBy(p => p.index).Select(p => p.e).ToList();
        return new InputScript(sorted);
    }

    private static InputEvent ParseLine(string line, int n)
    {
        // A null separator splits on any whitespace. The caller passes a trimmed, non-empty line,
        // so w[0] exists.
        string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // The invariant culture makes "0.5" parse alike on every machine. Zero is allowed;
        // negative and non-finite times are refused, which keeps the sort and Duration meaningful.
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || double.IsNaN(t) || double.IsInfinity(t))
            throw new InputScriptException(n, $"expected a time in seconds at the start, got '{w[0]}'");
        if (w.Length < 2) throw new InputScriptException(n, "missing an event after the time");
        string verb = w[1].ToLowerInvariant();
        switch (verb)
        {
            case "key":
                // The count includes the time and the event word: "0.5 key down W" is four words.
                Need(w, 4, n, "key down|up <key>");
                return new InputEvent(t, UpDown(w[2], n, InputEventKind.KeyDown, InputEventKind.KeyUp), (int)ParseKey(w[3], n), Line: n);
            case "mouse":
                // The mouse forms differ in length, so w[2] has to be known to exist before the
                // exact count can be chosen.
                if (w.Length < 3) throw new InputScriptException(n, "too few words, expected '<time> mouse move x y | mouse down|up left|right|middle | mouse wheel amount'");
                switch (w[2].ToLowerInvariant())
                {
                    case "move":
                        Need(w, 5, n, "mouse move x y");
                        return new InputEvent(t, InputEventKind.MouseMove, Value: new Vector2(Num(w[3], n), Num(w[4], n)), Line: n);
                    case "wheel":
                        Need(w, 4, n, "mouse wheel amount");
                        return new InputEvent(t, InputEventKind.MouseWheel, Value: new Vector2(Num(w[3], n), 0), Line: n);
                    // Any other word lands here, and UpDown rejects it unless it is down or up, so
                    // "mouse click left" fails with that message.
                    default:
                        Need(w, 4, n, "mouse down|up left|right|middle");
                        return new InputEvent(t, UpDown(w[2], n, InputEventKind.MouseDown, InputEventKind.MouseUp), (int)ParseMouse(w[3], n), Line: n);
                }
            case "pad":
                Need(w, 4, n, "pad down|up <button>");
                return new InputEvent(t, UpDown(w[2], n, InputEventKind.PadDown, InputEventKind.PadUp), (int)ParsePad(w[3], n), Line: n);
            case "stick":
                Need(w, 5, n, "stick left|right x y");
                var kind = w[2].ToLowerInvariant() switch
                {
                    "left" => InputEventKind.LeftStick,
                    "right" => InputEventKind.RightStick,
                    _ => throw new InputScriptException(n, $"unknown stick '{w[2]}', expected left or right"),
                };
                // Both parts may be any finite number; nothing here clamps them to a stick's
                // range.
                return new InputEvent(t, kind, Value: new Vector2(Num(w[3], n), Num(w[4], n)), Line: n);
            case "axis":
                Need(w, 4, n, "axis <name> <value>|off");
                // Must be tested before Num, which would reject "off" as a number. The axis name
                // keeps its case, unlike the event words.
                if (w[3].Equals("off", StringComparison.OrdinalIgnoreCase)) return new InputEvent(t, InputEventKind.AxisOff, Text: w[2], Line: n);
                return new InputEvent(t, InputEventKind.Axis, Value: new Vector2(Num(w[3], n), 0), Text: w[2], Line: n);
            case "type":
                {
                    // Works on the whole line instead of the split words so that inner spacing
                    // survives. The time before it parsed as a number and cannot contain "type",
                    // so the first match is the event word. For "2 type Hi  you", at is 2 and the
                    // text from index 6, trimmed at the start, is "Hi  you".
                    int at = line.IndexOf("type", StringComparison.OrdinalIgnoreCase);
                    string typed = line[(at + 4)..].TrimStart();
                    if (typed.Length == 0) throw new InputScriptException(n, "type needs some text");
                    return new InputEvent(t, InputEventKind.Type, Text: typed, Line: n);
                }
            case "focus":
                Need(w, 3, n, "focus lost|gained");
                return w[2].ToLowerInvariant() switch
                {
                    "lost" => new InputEvent(t, InputEventKind.FocusLost, Line: n),
                    "gained" => new InputEvent(t, InputEventKind.FocusGained, Line: n),
                    _ => throw new InputScriptException(n, $"expected 'focus lost' or 'focus gained', got 'focus {w[2]}'"),
                };
            case "window":
                Need(w, 3, n, "window minimize|restore");
                return w[2].ToLowerInvariant() switch
                {
                    "minimize" or "minimise" => new InputEvent(t, InputEventKind.Minimize, Line: n),
                    "restore" => new InputEvent(t, InputEventKind.Restore, Line: n),
                    _ => throw new InputScriptException(n, $"expected 'window minimize' or 'window restore', got 'window {w[2]}'"),
                };
            default:
                throw new InputScriptException(n, $"unknown event '{w[1]}' (expected key, mouse, pad, stick, axis, type, focus or window)");
        }
    }

    /// <summary>
    /// Demands the exact count, so a stray word is an error rather than silently ignored: "1 key
    /// down W X" has five words for four and reports 'X'. Callers run it before indexing into the
    /// words it covers.
    /// </summary>
    private static void Need(string[] w, int count, int n, string form)
    {
        if (w.Length < count) throw new InputScriptException(n, $"too few words, expected '<time> {form}'");
        if (w.Length > count) throw new InputScriptException(n, $"unexpected '{w[count]}', expected '<time> {form}'");
    }

    /// <summary>
    /// The caller supplies the pair of kinds, which lets keys, mouse buttons and pad buttons share
    /// one check.
    /// </summary>
    private static InputEventKind UpDown(string word, int n, InputEventKind down, InputEventKind up) => word.ToLowerInvariant() switch
    {
        "down" => down,
        "up" => up,
        _ => throw new InputScriptException(n, $"expected 'down' or 'up', got '{word}'"),
    };

    private static float Num(string word, int n)
    {
        // A value too large for a float can parse as infinity, so the finite check catches
        // overflow as well as a literal "Infinity".
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v) || float.IsInfinity(v))
            throw new InputScriptException(n, $"expected a number, got '{word}'");
        return v;
    }

    /// <summary>A key by name ("W", "Escape", "F12", "LeftShift") or a single letter or digit.</summary>
    public static Key ParseKey(string word, int line = 0)
    {
        // Digits go first because the enum lookup below refuses words that start with one. "7"
        // becomes Key.Alpha0 + 7, which relies on the ten digit keys being consecutive in Key.
        if (word.Length == 1 && char.IsAsciiDigit(word[0])) return Key.Alpha0 + (word[0] - '0');
        if (word.Equals("esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (word.Equals("return", StringComparison.OrdinalIgnoreCase)) return Key.Enter;
        // Enum.TryParse also accepts numeric text, so a word such as "65" is refused by its
        // leading digit. IsDefined drops values without a name, and None is not a key a script can
        // press.
        if (Enum.TryParse<Key>(word, true, out var key) && key != Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(word[0])) return key;
        throw new InputScriptException(line, $"unknown key '{word}'");
    }

    private static MouseButton ParseMouse(string word, int n) => word.ToLowerInvariant() switch
    {
        "left" => MouseButton.Left,
        "right" => MouseButton.Right,
        "middle" => MouseButton.Middle,
        _ => throw new InputScriptException(n, $"unknown mouse button '{word}', expected left, right or middle"),
    };

    private static PadButton ParsePad(string word, int n)
    {
        // Names match in any case, under the same filters as ParseKey but without its aliases or
        // single-digit form.
        if (Enum.TryParse<PadButton>(word, true, out var b) && b != PadButton.None && Enum.IsDefined(b) && !char.IsAsciiDigit(word[0])) return b;
        throw new InputScriptException(n, $"unknown gamepad button '{word}'");
    }
}
