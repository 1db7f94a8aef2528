using System.Runtime.InteropServices;

namespace Ringfire.Engine.UI;

/// <summary>
/// Strings a label owns and rewrites in place, one for each length up to 16, so that a number shown anew every
/// frame makes no garbage; longer or empty values are ordinary strings. Nothing else may keep them.
/// </summary>
internal sealed class OwnedStrings
{
    private const int MaxLength = 16;
    private readonly string[] _byLength = new string[MaxLength + 1];

    private OwnedStrings()
    {
        // Every length at once, so that a value one digit longer later makes nothing either.
        _byLength[0] = "";
        for (int n = 1; n <= MaxLength; n++) _byLength[n] = new string('\0', n);
    }

    public static void Reserve(ref OwnedStrings? owned) => owned ??= new OwnedStrings();

    public static string Write(ref OwnedStrings? owned, ReadOnlySpan<char> chars)
    {
        if (chars.Length == 0) return "";
        if (chars.Length > MaxLength) return chars.ToString();
        owned ??= new OwnedStrings();
        var s = owned._byLength[chars.Length];
        chars.CopyTo(MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(s.AsSpan()), s.Length));
        return s;
    }
}
