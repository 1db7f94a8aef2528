namespace Ringfire.Engine.UI;

/// <summary>Metrics without a font: average Latin widths, full width for wide scripts. Used headless.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public static readonly ApproxTextMeasurer Instance = new();

    public int Revision => 0;

    public float Measure(string fontId, ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (char ch in text)
        {
            if (char.IsLowSurrogate(ch)) continue;
            w += ch == ' ' ? 0.3f : ch >= 0x1100 ? 1f : char.IsUpper(ch) || char.IsDigit(ch) ? 0.62f : 0.52f;
        }
        return w * fontSize;
    }

    public float LineHeight(string fontId, float fontSize) => fontSize * 1.2f;
}
