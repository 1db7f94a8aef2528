using Ringfire.Engine.Resources;

namespace Ringfire.Game.Replays;

/// <summary>What a replay says about the build that played it: the version and a hash of the shipped tables.</summary>
public static class ReplayBuild
{
    private static ulong? _tableHash;

    /// <summary>This build's version.</summary>
    public static string Version => Engine.Platform.PlatformState.BuildVersion;

    /// <summary>FNV-1a over the shipped tables' plain text as the game reads it at boot, in their fixed order.</summary>
    public static ulong TableHash => _tableHash ??= ComputeTableHash();

    // Read from the shipped folder the game's catalog reads them from, so no running world is needed.
    private static ulong ComputeTableHash()
    {
        var shipped = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, GameEntry.RESOURCES_FOLDER));
        return HashTables(table => (shipped.Load(DataManager.ENCRY_PATH + table, typeof(TextAsset)) as TextAsset)?.Text);
    }

    /// <summary>The hash of the tables given their scrambled files by name (none for a missing one).</summary>
    internal static ulong HashTables(Func<string, string?> scrambledOf)
    {
        ulong h = Fnv.OFFSET;
        foreach (var table in GameTables.TABLES)
        {
            h = Fnv.Add(h, table);
            h = Fnv.Add(h, Plain(scrambledOf(table)));
        }
        return h;
    }

    // The tables as the game reads them, unscrambled: each build scrambles them with keys of its own, so the
    // scrambled files of the same tables differ from build to build.
    private static string Plain(string? scrambled)
    {
        if (scrambled == null) return "";
        try
        {
            new GameSecurity.Decoder().Converter(scrambled.Trim(), out string plain, out bool error);
            return error ? "" : plain;
        }
        catch (FormatException)
        {
            return "";
        }
    }

    internal static void ResetStatics() => _tableHash = null;
}

/// <summary>64-bit FNV-1a, the hash replays use for tables and checks.</summary>
internal static class Fnv
{
    public const ulong OFFSET = 14695981039346656037UL;
    public const ulong PRIME = 1099511628211UL;

    public static ulong Add(ulong h, byte b) => (h ^ b) * PRIME;

    public static ulong Add(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) h = (h ^ b) * PRIME;
        return h;
    }

    public static ulong Add(ulong h, string text)
    {
        foreach (char c in text)
        {
            h = (h ^ (byte)c) * PRIME;
            h = (h ^ (byte)(c >> 8)) * PRIME;
        }
        return Add(h, (byte)0xff);
    }

    public static ulong Add(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++) h = (h ^ (byte)(v >> (8 * i))) * PRIME;
        return h;
    }
}
