using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Ringfire.Game.Profile;

/// <summary>
/// The player's three on/off settings: music, effects and notifications. They belong to the device, not the
/// profile: their own file "opts.dat", no cloud copy, untouched by a profile reset. A change takes effect
/// at once and is saved at once.
/// </summary>
public static class OptionManager
{
    public const string OPTION_FILE = "opts.dat";
    public const string ELEMENT = "option";

    // Attribute names in file order.
    private static readonly (OPTION_TYPE Type, string Name)[] Attributes =
    [
        (OPTION_TYPE.BGM, "bgm"),
        (OPTION_TYPE.FX, "fx"),
        (OPTION_TYPE.PUSH, "push"),
    ];

    public static readonly Dictionary<OPTION_TYPE, bool> _option = new();

    internal static void Reset() => _option.Clear();

    /// <summary>Every option on, then the file over them. Boot step 9.</summary>
    public static void Initialize()
    {
        _option[OPTION_TYPE.BGM] = true;
        _option[OPTION_TYPE.FX] = true;
        _option[OPTION_TYPE.PUSH] = true;
        Load();
    }

    /// <summary>Reads "opts.dat"; false when there is none (or it could not be read) and the current values stay.</summary>
    public static bool Load()
    {
        var root = ReadOptionFile(out var state);
        if (state != FileState.Ok) return false;
        // Only the exact text "true" is on: a missing attribute turns its option off.
        foreach (var (type, name) in Attributes)
            _option[type] = root!.Attribute(name)?.Value == "true";
        return true;
    }

    /// <summary>Writes the three current values; a file that could not be read is kept aside first.</summary>
    public static void Save()
    {
        ReadOptionFile(out var state);
        if (state == FileState.Unreachable)
        {
            // We never saw what is in it; writing blind could bury it.
            Log.Info("Option save skipped : the option file could not be read");
            return;
        }
        Util.WriteStringToFile(ToXml(), OPTION_FILE);
    }

    /// <summary>The element as the file holds it: &lt;option bgm="true" fx="true" push="true" /&gt;.</summary>
    public static string ToXml()
    {
        var sb = new StringBuilder("<").Append(ELEMENT);
        foreach (var (type, name) in Attributes)
            sb.Append(' ').Append(name).Append("=\"").Append(GetValue(type) ? "true" : "false").Append('"');
        return sb.Append(" />").ToString();
    }

    public static void Enable(OPTION_TYPE type)
    {
        _option[type] = true;
        Save();
        switch (type)
        {
            case OPTION_TYPE.PUSH:
                PlatformManager.PushAnalytics.EnablePush(true);
                PlatformManager.RefreshLocalNotification();
                break;
            case OPTION_TYPE.BGM:
                // The last request is remembered even while music was off, so this is the track the scene wants now.
                SoundManager.PlayBGM(SoundManager._bgmPath, SoundManager._bgmLoop, SoundManager._bgmVolume);
                break;
        }
    }

    public static void Disable(OPTION_TYPE type)
    {
        _option[type] = false;
        Save();
        switch (type)
        {
            case OPTION_TYPE.PUSH:
                PlatformManager.PushAnalytics.EnablePush(false);
                PlatformManager.RefreshLocalNotification(); // with the option off this only removes the pending one
                break;
            case OPTION_TYPE.BGM:
                SoundManager.StopBGM();
                break;
        }
    }

    /// <summary>The option's value; one never set counts as on.</summary>
    public static bool GetValue(OPTION_TYPE type) => !_option.TryGetValue(type, out bool on) || on;

    private enum FileState { Missing, Empty, Ok, Damaged, Unreachable }

    private static XElement? ReadOptionFile(out FileState state)
    {
        try
        {
            // Unscrambled here rather than through Util.ReadStringFromFile: a line that is not in the codec
            // form is a damaged file to keep, not "no file" to write over.
            var line = Util.ReadEncryFromFile(OPTION_FILE);
            if (line == null)
            {
                state = FileState.Missing;
                return null;
            }
            new GameSecurity.Decoder().Converter(line, out string text, out _);
            if (string.IsNullOrEmpty(text))
            {
                state = FileState.Empty;
                return null;
            }
            var root = XElement.Parse(text);
            state = FileState.Ok;
            return root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("option file could not be read : " + e.Message);
            state = FileState.Unreachable;
            return null;
        }
        catch (Exception e) when (e is FormatException or XmlException or ArgumentException or DecoderFallbackException)
        {
            // A damaged file that could not be moved aside stays where it is, and is not written over.
            state = KeepDamagedFile(e.Message) ? FileState.Damaged : FileState.Unreachable;
            return null;
        }
    }

    private static bool KeepDamagedFile(string reason)
    {
        var path = Util.PathForDocumentsFile(OPTION_FILE);
        if (!File.Exists(path)) return true;
        var kept = Util.KeepAside(path, ServerManager.GetNetworkDateTime(true), "option file", reason);
        if (kept != null) ProfileNotices.Add(ProfileNotices.OPTIONS_SET_ASIDE, kept);
        return kept != null;
    }
}
