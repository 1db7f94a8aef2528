using System.Numerics;

namespace Ringfire.Engine.Rendering;

/// <summary>A strip through points, drawn as a band turned toward the camera (the beam weapon).</summary>
public sealed class LineRenderer : RenderComponent
{
    private Vector3[] _positions = new Vector3[2];

    public int PositionCount
    {
        get;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _positions.Length) Array.Resize(ref _positions, value);
            field = value;
        }
    } = 2;

    /// <summary>Points in world space, or in the object's space when <see cref="UseWorldSpace"/> is false.</summary>
    public ReadOnlySpan<Vector3> Positions => new(_positions, 0, PositionCount);

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; } = 0.2f;

    public float Width
    {
        set { StartWidth = value; EndWidth = value; }
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public Color Color
    {
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Added to the colour so the band glows.</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    public bool Additive { get; set; } = true;

    /// <summary>
    /// Optional texture of the band: u runs along the line through the material's offset, scale and scroll,
    /// v across it. Without a texture the band is plain, bright along its axis and soft at its edges.
    /// </summary>
    public Material? Material { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)PositionCount ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The point as drawn, in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    private protected override RenderList List => GameObject.World.Rendering.Lines;
}
