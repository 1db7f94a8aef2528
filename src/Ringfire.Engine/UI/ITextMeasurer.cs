namespace Ringfire.Engine.UI;

/// <summary>Font metrics for laying out text; the window host supplies the real font's, tests an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the text at this font size, in the units of the size.</summary>
    float Measure(string fontId, ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines at spacing 1.</summary>
    float LineHeight(string fontId, float fontSize);

    /// <summary>Changes when metrics change (glyphs added to the font), so laid-out texts are redone.</summary>
    int Revision { get; }
}
