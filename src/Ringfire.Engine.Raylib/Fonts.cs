using Raylib_cs;
using Ringfire.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// The UI font, loaded from "Resources/Fonts/ringfire-ui.ttf" at one large size and scaled down. Glyphs are
/// baked lazily: measuring text notes every new character, and <see cref="Update"/> re-bakes the atlas with
/// them, so every language the text table ships is covered without baking all of Unicode up front.
/// A character the font lacks is measured and drawn as a box (<see cref="FontCoverage.Box"/>), never as nothing.
/// Without the file, the window library's built-in font is used (Latin only).
/// </summary>
public sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size glyphs are baked at; smaller text is scaled down from it.</summary>
    public const int BakeSize = 64;

    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<int, float> _advances = new(); // codepoint → advance at BakeSize
    private byte[]? _fileData;
    private Font _font;
    private bool _loaded, _ownsFont, _dirty;
    private int _revision;
    private float _spacingAtBake;

    public UiFonts(string? path = null)
    {
        Path = path ?? System.IO.Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "ringfire-ui.ttf");
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        for (int c = 160; c < 256; c++) _codepoints.Add(c);
    }

    public string Path { get; }
    public Font Font => _font;
    public bool UsingDefaultFont => _loaded && !_ownsFont;
    public int Revision => _revision;
    public int GlyphCount => _codepoints.Count;

    /// <summary>What the font file draws; none with the built-in font.</summary>
    public FontCoverage? Coverage { get; private set; }

    /// <summary>Loads the font; call once the window exists.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (File.Exists(Path))
        {
            try
            {
                _fileData = File.ReadAllBytes(Path);
                Coverage = FontCoverage.Read(_fileData);
            }
            catch (IOException e)
            {
                Log.Info($"UI font unreadable at {Path} ({e.Message}), using the default font");
            }
        }
        else Log.Info($"UI font missing at {Path}, using the default font");
        Bake();
    }

    /// <summary>Re-bakes the atlas when text asked for characters it lacks; true when it did.</summary>
    public bool Update()
    {
        if (!_dirty || _fileData is null) return false;
        _dirty = false;
        Bake();
        return true;
    }

    private void Bake()
    {
        if (_fileData != null)
        {
            var cps = new int[_codepoints.Count];
            _codepoints.CopyTo(cps);
            Array.Sort(cps);
            var font = RaylibApi.LoadFontFromMemory(".ttf", _fileData, BakeSize, cps, cps.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                if (_ownsFont) RaylibApi.UnloadFont(_font);
                _font = font;
                _ownsFont = true;
                RaylibApi.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            }
            else if (!_ownsFont)
            {
                Log.Info($"UI font at {Path} could not be read, using the default font");
                _fileData = null;
                Coverage = null;
                _font = RaylibApi.GetFontDefault();
            }
        }
        else
        {
            _font = RaylibApi.GetFontDefault();
            _ownsFont = false;
        }

        // The built-in font is a pixel font with no advance gap of its own.
        _spacingAtBake = _ownsFont ? 0f : BakeSize / 10f;
        _advances.Clear();
        float toBake = _font.BaseSize > 0 ? (float)BakeSize / _font.BaseSize : 1f;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var g = _font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
            _advances[g.Value] = adv * toBake;
        }
        _revision++;
    }

    public float Measure(string fontId, ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i])) continue;
            if (cp < 32) continue;
            if (Coverage != null) cp = Coverage.Shown(cp);
            if (_advances.TryGetValue(cp, out float adv))
            {
                w += adv + _spacingAtBake;
                continue;
            }
            if (_codepoints.Add(cp)) _dirty = true;
            w += (cp >= 0x1100 ? 1f : 0.55f) * BakeSize; // until the next bake
        }
        return w * fontSize / BakeSize;
    }

    public float LineHeight(string fontId, float fontSize) => fontSize * 1.2f;

    /// <summary>Gap between glyphs to pass to the draw call at this size.</summary>
    public float Spacing(float fontSize) => _spacingAtBake * fontSize / BakeSize;

    public void Dispose()
    {
        if (_ownsFont) RaylibApi.UnloadFont(_font);
        _ownsFont = false;
        _loaded = false;
    }
}
