namespace Ringfire.Engine.UI;

/// <summary>A stretch of plain text with one look, as the rich text tags left it.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool HasColor, bool Bold);
