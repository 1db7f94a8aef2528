namespace Ringfire.Engine.UI;

/// <summary>A label: string (with rich colour tags), font, size in canvas units, alignment, colour, wrapping.</summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string _value = "";
    private string _parsedValue = "\0";
    private bool _parsedRich;
    private string _builtFont = "";
    private float _builtSize = -1, _builtW = -1, _builtH = -1, _builtSpacing = -1;
    private bool _builtWrap;
    private TextAnchor _builtAnchor;
    private int _builtRevision = int.MinValue;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; may hold colour tags when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    private OwnedStrings? _owned;
    private bool _rewritten;

    /// <summary>
    /// Shows these characters without making a string each time they change (a number that moves every frame):
    /// short values go into strings this text owns, one for each length, so a <see cref="Value"/> read after
    /// this call holds only until the next one.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_value)) return;
        _value = OwnedStrings.Write(ref _owned, chars);
        _rewritten = true; // maybe the same string with other characters: lay it out again
    }

    /// <summary>
    /// Makes the strings <see cref="SetValue"/> writes into now, so a label first filled in the middle of play
    /// (a pick-up's timer) allocates nothing then.
    /// </summary>
    public void ReserveValues() => OwnedStrings.Reserve(ref _owned);

    public string FontId { get; set; } = "";

    /// <summary>Glyph size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public float LineSpacing { get; set; } = 1f;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>A drop shadow one pixel down-right, for numbers over the arena; clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            return _layout.Plain;
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return _layout.Runs;
        }
    }

    /// <summary>The laid-out lines for the current box; rebuilt only when something changed.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Width of the longest line without wrapping, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            Parse();
            var m = Measurer;
            float best = 0;
            foreach (var line in _layout.Plain.Split('\n')) best = MathF.Max(best, m.Measure(FontId, line, FontSize));
            return best;
        }
    }

    public float PreferredHeight => Layout.Height;

    private ITextMeasurer Measurer => GameObject.World.Ui.TextMeasurer;

    private void Parse()
    {
        if (!_rewritten && ReferenceEquals(_parsedValue, _value) && _parsedRich == RichText) return;
        if (_rewritten || _parsedValue != _value || _parsedRich != RichText)
        {
            _rewritten = false;
            _layout.SetText(_value, RichText);
            _builtRevision = int.MinValue;
        }
        _parsedValue = _value;
        _parsedRich = RichText;
    }

    private void EnsureLayout()
    {
        Parse();
        var m = Measurer;
        var size = Rect.Size;
        if (_builtRevision == m.Revision && _builtFont == FontId && _builtSize == FontSize && _builtW == size.X && _builtH == size.Y
            && _builtWrap == Wrap && _builtAnchor == Alignment && _builtSpacing == LineSpacing) return;
        _layout.Build(m, FontId, FontSize, size.X, size.Y, Wrap, Alignment, LineSpacing);
        _builtRevision = m.Revision;
        _builtFont = FontId;
        _builtSize = FontSize;
        _builtW = size.X;
        _builtH = size.Y;
        _builtWrap = Wrap;
        _builtAnchor = Alignment;
        _builtSpacing = LineSpacing;
    }

    internal override void Emit(UiDrawList list, float alpha)
    {
        if (_value.Length == 0) return;
        var c = Color * Tint;
        if (c.A * alpha <= 0.001f) return;
        EnsureLayout();
        var r = Rect.ScreenRect;
        float scale = Rect.PixelScale.Y;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = r,
            Color = c,
            Alpha = alpha,
            Layout = _layout,
            FontId = FontId,
            FontSize = FontSize * scale,
            Scale = scale,
            Bold = Bold,
            ShadowColor = ShadowColor,
        });
    }
}
