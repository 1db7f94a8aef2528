using System.Numerics;
using Ringfire.Engine.Platform;

namespace Ringfire.Engine.Input;

public enum VirtualStickKind
{
    /// <summary>Feeds "Horizontal" and "Vertical".</summary>
    Move,
    /// <summary>Feeds "RotH" and "RotV".</summary>
    Aim,
}

/// <summary>
/// A touch-style stick on the screen, driven by a mouse drag: pressing inside its region sets the centre,
/// dragging gives an axis pair (x right, y up) that reaches full length at <see cref="RadiusPixels"/>.
/// </summary>
public sealed class VirtualStick
{
    public VirtualStick(VirtualStickKind kind, Rect region, float radiusPixels = 90f)
    {
        Kind = kind;
        Region = region;
        RadiusPixels = radiusPixels;
    }

    public VirtualStickKind Kind { get; }

    /// <summary>Where a press starts the stick, as fractions of the screen (0..1, from the top-left).</summary>
    public Rect Region { get; set; }
    public float RadiusPixels { get; set; }

    public bool IsHeld { get; private set; }

    /// <summary>Screen pixel where the press started.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Screen pixel of the knob: the pointer, kept within the radius.</summary>
    public Vector2 Knob { get; private set; }

    /// <summary>Axis pair, length at most 1, y up.</summary>
    public Vector2 Value { get; private set; }

    internal void Update(Vector2 pointer, bool canStart, bool held, int screenWidth, int screenHeight)
    {
        if (!IsHeld)
        {
            if (!canStart || !held) return;
            var r = Region;
            var px = new Rect(r.X * screenWidth, r.Y * screenHeight, r.Width * screenWidth, r.Height * screenHeight);
            if (!px.Contains(pointer)) return;
            IsHeld = true;
            Origin = pointer;
        }
        if (!held)
        {
            Release();
            return;
        }
        var d = pointer - Origin;
        float radius = MathF.Max(1f, RadiusPixels);
        float len = d.Length();
        if (len > radius) d *= radius / len;
        Knob = Origin + d;
        Value = new Vector2(d.X / radius, -d.Y / radius);
    }

    public void Release()
    {
        IsHeld = false;
        Value = Vector2.Zero;
        Knob = Origin;
    }
}
