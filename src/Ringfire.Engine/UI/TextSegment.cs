namespace Ringfire.Engine.UI;

/// <summary>One piece of a laid-out line: plain text from Start, drawn at (X, Y) units from the text's origin.</summary>
public struct TextSegment
{
    public int Start;
    public int Length;
    public float X;
    public float Y;
    public float Width;
    public Color Color;
    public bool HasColor;
    public bool Bold;
}
