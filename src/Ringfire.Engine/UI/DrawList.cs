using System.Runtime.InteropServices;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.UI;

public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle, rounded when <see cref="UiDrawCommand.Radius"/> is above 0.</summary>
    Rect,
    /// <summary>A sprite's <see cref="UiDrawCommand.Source"/> pixels stretched over the rectangle.</summary>
    Sprite,
    /// <summary>A render texture's pixels over the rectangle.</summary>
    Texture,
    /// <summary>A pie of the rectangle from the top, <see cref="UiDrawCommand.FillAmount"/> of a turn.</summary>
    RadialFill,
    /// <summary>The segments of <see cref="UiDrawCommand.Layout"/> from the rectangle's top-left.</summary>
    Text,
    /// <summary>The outline of a rectangle, <see cref="UiDrawCommand.LineWidth"/> pixels wide, rounded by the radius (the focus ring).</summary>
    Outline,
    /// <summary>Clip what follows to the rectangle (already intersected with the outer clip).</summary>
    PushClip,
    /// <summary>Back to the clip before the matching push (<see cref="UiDrawCommand.Rect"/> holds it; empty width: none).</summary>
    PopClip,
}

/// <summary>One thing to draw, in screen pixels from the top-left. Colours are final (group alpha applied), except
/// text segments with their own colour, which take <see cref="Alpha"/>.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float Alpha;
    public float Radius;
    public float LineWidth;
    public Sprite? Sprite;
    public RenderTexture? RenderTexture;
    public Rect Source;
    public float FillAmount;
    public bool FillClockwise;
    public TextLayout? Layout;
    public string? FontId;
    public float FontSize;
    public float Scale;
    public bool Bold;
    public Color ShadowColor;
    public bool HasClip; // PopClip: whether an outer clip remains

    /// <summary>Sorting order of the canvas that made it (world texts: int.MinValue).</summary>
    public int Layer;
}

/// <summary>The UI of one frame as an ordered list of draw commands; reused, so steady frames allocate nothing.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new(256);
    internal int CurrentLayer;

    public int Count => _commands.Count;
    public ReadOnlySpan<UiDrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);
    public UiDrawCommand this[int index] => _commands[index];

    public void Clear() => _commands.Clear();

    public void Add(in UiDrawCommand command)
    {
        var c = command;
        c.Layer = CurrentLayer;
        _commands.Add(c);
    }
}
