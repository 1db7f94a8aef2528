/*
 * Turns a command line into one options object, or into null plus a message saying what is wrong.
 * Parse walks the arguments from left to right; each case takes its value through a local function
 * that moves the shared index on, checks it, and leaves through Fail at the first bad one.
 * DesktopApp.Start prints that message or answers version and help itself, and otherwise hands the
 * options on to the run. The property setters are private, so outside this class only the contents
 * of the two dictionaries can still change.
 */
using System.Globalization;

namespace Ringfire.Desktop;

/// <summary>
/// The command line of the desktop programs. The shipped game reads the player's and the release check's
/// options; the development host also reads those only tests and previews use (<see cref="DevelopmentUsage"/>).
/// </summary>
public sealed class HostOptions
{
    /// <summary>
    /// DesktopApp.Start swaps the text "usage: Ringfire" for the name of the running program, so
    /// the first line must keep exactly these words or the help of another host shows the wrong
    /// name.
    /// </summary>
    public const string Usage = """
        usage: Ringfire [options]
          --data <folder>            user data folder (saves, options, screenshots)
          --size <w>x<h>             window size in pixels for this run (default: the last size, 1280x720)
          --input <script file>      drive input from a script instead of the devices (frames step 1/60 s)
          --screenshot <frame>:<png> write a PNG after that frame is drawn (repeatable)
          --quit-after <frames>      end after that many frames
          --server <url>             backend server for this run (default: settings.json, else built in)
          --no-vsync                 draw as fast as possible
          --version                  print the game's version
          --help                     show this text
        """;

    /// <summary>What the development host reads beside <see cref="Usage"/>.</summary>
    public const string DevelopmentUsage = """
        development options:
          --scene <name>             start in this scene instead of the logo (the lobby and play go through the boot)
          --layout <frame>:<json>    write the UI's screen rectangles after that frame (repeatable)
          --seed <n>                 seed of the random source
          --fixed-dt [seconds]       step every frame by a fixed time (default 1/60 s)
        """;

    /// <summary>The step of a scripted run: a script plays the same on any machine.</summary>
    public const float ScriptedFrameSeconds = 1f / 60f;

    /// <summary>
    /// Null when not given; DesktopApp and DesktopBackend then fall back to the platform's default
    /// data path.
    /// </summary>
    public string? DataFolder { get; private set; }
    /// <summary>
    /// DesktopApp.Run uses Width and Height only when SizeGiven is set; otherwise the window takes
    /// the saved size and these defaults go unread.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>The size came from the command line: it wins over the saved one for this run.</summary>
    public bool SizeGiven { get; private set; }
    public Dictionary<int, string> LayoutReports { get; } = new();
    public string? InputScript { get; private set; }
    /// <summary>
    /// Keyed by frame, so naming the same frame twice keeps only the last path.
    /// </summary>
    public Dictionary<int, string> Screenshots { get; } = new();
    /// <summary>
    /// 0 means the option was absent: Parse refuses a typed 0.
    /// </summary>
    public int QuitAfterFrames { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Nullable because 0 is a valid seed; DesktopApp.Run sets the window's seed only when one was
    /// given.
    /// </summary>
    public int? Seed { get; private set; }
    public string? Server { get; private set; }
    public float? FixedFrameSeconds { get; private set; }
    public bool VSync { get; private set; } = true;
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>
    /// Reads the arguments; on a bad one, error says what is wrong and the options are null. The options of
    /// <see cref="DevelopmentUsage"/> are read only when development is set, else they are unknown.
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error, bool development = false)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and steps i past it, so the loop doesn't read it again as an
            // option. A following argument that starts with "--" is left in place and counts as a
            // missing value: "--data --no-vsync" fails for want of a folder. A single dash is let
            // through, which "--seed -5" needs.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            if (!development && a is "--scene" or "--layout" or "--seed" or "--fixed-dt")
                return Fail($"unknown option: {a}", out error);
            switch (a)
            {
                case "--help" or "-h":
                    // Reading goes on after this, so a bad argument later in the line still ends
                    // in an error instead of the help text.
                    o.Help = true;
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "--data":
                    o.DataFolder = Value();
                    if (string.IsNullOrWhiteSpace(o.DataFolder)) return Fail($"{a} needs a folder", out error);
                    break;
                case "--size":
                    {
                        var v = Value();
                        if (v is null || !TryParseSize(v, out int w, out int h)) return Fail($"{a} needs <width>x<height>, for example 1280x720", out error);
                        o.Width = w;
                        o.Height = h;
                        o.SizeGiven = true;
                        break;
                    }
                case "--input":
                    o.InputScript = Value();
                    if (string.IsNullOrWhiteSpace(o.InputScript)) return Fail($"{a} needs a script file", out error);
                    if (!File.Exists(o.InputScript)) return Fail($"input script not found: {o.InputScript}", out error);
                    break;
                case "--screenshot":
                    {
                        var v = Value();
                        // The first colon splits the value, so the path may hold more of them:
                        // "30:C:/a.png" gives frame 30 and "C:/a.png". No value gives -1, and the
                        // test below also refuses an empty frame (":a.png") and an empty path
                        // ("30:"). NumberStyles.None takes digits alone, without sign or spaces.
                        int colon = v?.IndexOf(':') ?? -1;
                        if (v is null || colon <= 0 || colon == v.Length - 1
                            || !int.TryParse(v.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                            return Fail($"{a} needs <frame>:<png path> with a frame of 1 or more, for example 30:shot.png", out error);
                        o.Screenshots[frame] = v[(colon + 1)..];
                        break;
                    }
                case "--layout":
                    {
                        var v = Value();
                        int colon = v?.IndexOf(':') ?? -1;
                        if (v is null || colon <= 0 || colon == v.Length - 1
                            || !int.TryParse(v.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                            return Fail($"{a} needs <frame>:<json path> with a frame of 1 or more, for example 30:layout.json", out error);
                        o.LayoutReports[frame] = v[(colon + 1)..];
                        break;
                    }
                case "--quit-after":
                    {
                        var v = Value();
                        if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            return Fail($"{a} needs a number of frames of 1 or more", out error);
                        o.QuitAfterFrames = n;
                        break;
                    }
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) return Fail($"{a} needs a scene name", out error);
                    break;
                case "--server":
                    o.Server = Value();
                    // The address is only checked here, so a bad one ends as a usage error; the
                    // text itself is kept, and DesktopBackend.Configure parses it again.
                    if (!DesktopSettingsAddress(o.Server, out var why)) return Fail($"{a}: {why}", out error);
                    break;
                case "--seed":
                    {
                        var v = Value();
                        if (v is null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                            return Fail($"{a} needs a whole number", out error);
                        o.Seed = seed;
                        break;
                    }
                case "--fixed-dt":
                    {
                        // The value is optional, so the default is set first and the next argument
                        // is only looked at, not taken through Value, which can't tell an absent
                        // value from a wrong one.
                        o.FixedFrameSeconds = 1f / 60f;
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            // Written as !(dt > 0f) so that NaN, which fails every comparison, is
                            // refused too. Exactly 1 is accepted.
                            if (!float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 1f)
                                return Fail($"{a} takes seconds between 0 and 1, for example 0.016667", out error);
                            o.FixedFrameSeconds = dt;
                            i++;
                        }
                        break;
                    }
                case "--no-vsync":
                    o.VSync = false;
                    break;
                default:
                    // Stray words end here as well: in "--no-vsync 1" the "1" is reported as an
                    // unknown option.
                    return Fail($"unknown option: {a}", out error);
            }
        }
        // A scripted run steps by a fixed time unless the development host names another.
        if (o.InputScript != null) o.FixedFrameSeconds ??= ScriptedFrameSeconds;
        return o;
    }

    /// <summary>
    /// Handles the missing value itself, so "--server" alone gets a message with an example;
    /// anything else is judged by TryParseServer, whose reason is passed on.
    /// </summary>
    private static bool DesktopSettingsAddress(string? v, out string? why)
    {
        why = null;
        if (string.IsNullOrWhiteSpace(v))
        {
            why = "needs a server address, for example https://play.example.org";
            return false;
        }
        return Ringfire.Game.Online.DesktopSettings.TryParseServer(v, out _, out why);
    }

    /// <summary>
    /// Returns null so that a case can set the message and leave Parse in one statement; whatever
    /// was read up to then is dropped.
    /// </summary>
    private static HostOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// For "1280x720" the x is at 4, giving 1280 and 720. "x720", "1280x" and "1x2x3" fail, since
    /// each side must be digits only. w and h are set to 0 first because the &amp;&amp; chain may
    /// stop before filling them; after a failure w can still hold the parsed width, so use them
    /// only on true.
    /// </summary>
    private static bool TryParseSize(string v, out int w, out int h)
    {
        w = h = 0;
        int x = v.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && Ringfire.Game.Online.DesktopSettings.IsRunSize(w, h);
    }
}
