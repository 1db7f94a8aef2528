using System.Numerics;

namespace Ringfire.Engine.Rendering;

/// <summary>
/// How a surface looks: colour, emission, an optional texture with offset, tiling and scroll, and flags for
/// additive or unlit drawing. Shared by every renderer that holds it; <see cref="Clone"/> makes an own copy.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material") : this(name) => Color = color;

    public string Name { get; set; }

    /// <summary>Base colour, multiplied with the texture; alpha below 1 draws it blended.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off on its own, added after lighting (black for none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    public Texture2D? Texture { get; set; }

    /// <summary>An off-screen camera's picture used as the texture (takes precedence over <see cref="Texture"/>).</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Texture coordinate offset, in texture widths.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>How many times the texture repeats across the surface.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Texture widths per second the offset moves by on its own (scrolling floors and beams).</summary>
    public Vector2 TextureScroll { get; set; }

    /// <summary>Adds its colour to what is behind it (glows, sparks); writes no depth.</summary>
    public bool Additive { get; set; }

    /// <summary>Ignores the light: the colour is shown as it is.</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws on both sides (flat quads seen from behind).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// An additive unlit ball that floats free (a flash): the renderer may draw it as a flat disc facing the
    /// camera with the light of its front and back together, the same picture unless something crosses it.
    /// </summary>
    public bool FlatGlow { get; set; }

    public bool IsTransparent => Additive || Color.A < 0.999f;

    public Material Clone() => new(Name)
    {
        Color = Color,
        EmissionColor = EmissionColor,
        Texture = Texture,
        RenderTexture = RenderTexture,
        TextureOffset = TextureOffset,
        TextureScale = TextureScale,
        TextureScroll = TextureScroll,
        Additive = Additive,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
        FlatGlow = FlatGlow,
    };

    /// <summary>An emissive unlit material, for glowing shots and flashes.</summary>
    public static Material Glow(Color color, bool additive = false) => new(color, "Glow")
    {
        EmissionColor = Color.Black,
        Unlit = true,
        Additive = additive,
    };

    public override string ToString() => Name;
}
