using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content.Kits;

/// <summary>
/// Every material a template is built with. One rule: a material from here is shared by every part that
/// asks for the same look, so never change it in place; a component that animates a colour takes the
/// renderer's own copy (<see cref="MeshRenderer.Material"/>) when it wakes, as <see cref="Pulse"/> does.
/// The cache holds plain data, no world, so it outlives scenes and tests.
/// </summary>
public static class Materials
{
    private enum Kind { Solid, Glow, Additive, Translucent, Flash }

    [WorldFreeCache]
    private static readonly Dictionary<(Color, Color, Kind), Material> Cache = new();
    private static readonly object CacheLock = new();

    /// <summary>A lit flat colour with a little of itself as emission (glow is that share).</summary>
    public static Material Solid(Color c, float glow = 0.12f) => Solid(c, (c * glow) with { A = 1f });

    /// <summary>A lit flat colour with its own emission.</summary>
    public static Material Solid(Color c, Color emission) => Get(c, emission, Kind.Solid);

    /// <summary>A bright opaque colour that ignores the light, for cores, lenses and shots.</summary>
    public static Material Glow(Color c) => Get(c, Color.Black, Kind.Glow);

    /// <summary>A see-through glow that adds to what lies behind it: halos, flashes, sparks.</summary>
    public static Material Additive(Color c) => Get(c, Color.Black, Kind.Additive);

    /// <summary>An additive ball that floats free for a moment: drawn as a flat disc, which looks the same for far less work.</summary>
    public static Material Flash(Color c) => Get(c, Color.Black, Kind.Flash);

    /// <summary>A see-through unlit colour blended over what lies behind it.</summary>
    public static Material Translucent(Color c) => Get(c, Color.Black, Kind.Translucent);

    /// <summary>The hit flash: every mesh of a unit turns this for a moment.</summary>
    public static readonly Material HitFlash = new(new Color(1f, 1f, 1f), "HitFlash") { EmissionColor = new Color(0.85f, 0.85f, 0.85f) };

    private static Material Get(Color c, Color emission, Kind kind)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((c, emission, kind), out var m)) return m;
            m = kind switch
            {
                Kind.Glow => new Material(c, "Glow") { Unlit = true },
                Kind.Additive => new Material(c, "Additive") { Unlit = true, Additive = true, DoubleSided = true },
                Kind.Flash => new Material(c, "Flash") { Unlit = true, Additive = true, DoubleSided = true, FlatGlow = true },
                Kind.Translucent => new Material(c, "Translucent") { Unlit = true, DoubleSided = true },
                _ => new Material(c, "Solid") { EmissionColor = emission },
            };
            Cache[(c, emission, kind)] = m;
            return m;
        }
    }
}
