using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// What the font that draws typed names can show, read from the shipped font file itself, so the name box
/// refuses exactly what would come out as boxes. Without the file (or with one it cannot read) nothing is refused.
/// </summary>
public static class NameGlyphs
{
    public const string FONT_FILE = "ringfire-ui.ttf";

    // Read once per process from the shipped file; tied to no world.
    [WorldFreeCache]
    private static FontCoverage? _coverage;

    [WorldFreeCache]
    private static bool _read;

    /// <summary>True when every character of the name has a glyph; control characters never pass.</summary>
    public static bool CanDraw(string name)
    {
        var coverage = Coverage();
        foreach (var rune in name.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune)) return false;
            if (coverage != null && !coverage.Has(rune.Value)) return false;
        }
        return true;
    }

    private static FontCoverage? Coverage()
    {
        if (_read) return _coverage;
        _read = true;
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", FONT_FILE);
        try
        {
            if (File.Exists(path)) _coverage = FontCoverage.Read(File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            Engine.Core.Log.Info("name font unreadable : " + e.Message);
        }
        return _coverage;
    }
}
