using System.Globalization;
using System.Numerics;

namespace Ringfire.Game.Data;

// Balances, levels and combat numbers never sit in memory as themselves, so a memory scanner looking for
// "1500 coins" finds nothing. Each value carries its own random key; a default value (key 0) reads as 0.
// Comparisons and arithmetic go through the implicit conversions to the plain type.

internal static class ProtectedKey
{
    public static int NextInt() => Random.Shared.Next(1, int.MaxValue);
    public static long NextLong() => Random.Shared.NextInt64(1, long.MaxValue);
}

/// <summary>An int kept encoded in memory; reads and writes as a plain int.</summary>
public readonly struct ProtectedInt : IEquatable<ProtectedInt>, IComparable<ProtectedInt>
{
    private readonly int _key;
    private readonly int _encoded;

    public ProtectedInt(int value)
    {
        _key = ProtectedKey.NextInt();
        _encoded = (int)BitOperations.RotateLeft((uint)(value ^ _key), _key & 31);
    }

    public int Value => (int)BitOperations.RotateRight((uint)_encoded, _key & 31) ^ _key;

    public static implicit operator int(ProtectedInt p) => p.Value;
    public static implicit operator ProtectedInt(int value) => new(value);
    public static ProtectedInt operator ++(ProtectedInt p) => new(p.Value + 1);
    public static ProtectedInt operator --(ProtectedInt p) => new(p.Value - 1);

    public bool Equals(ProtectedInt other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ProtectedInt p ? Equals(p) : obj is int i && Value == i;
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(ProtectedInt other) => Value.CompareTo(other.Value);
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A long kept encoded in memory; reads and writes as a plain long.</summary>
public readonly struct ProtectedLong : IEquatable<ProtectedLong>, IComparable<ProtectedLong>
{
    private readonly long _key;
    private readonly long _encoded;

    public ProtectedLong(long value)
    {
        _key = ProtectedKey.NextLong();
        _encoded = (long)BitOperations.RotateLeft((ulong)(value ^ _key), (int)(_key & 63));
    }

    public long Value => (long)BitOperations.RotateRight((ulong)_encoded, (int)(_key & 63)) ^ _key;

    public static implicit operator long(ProtectedLong p) => p.Value;
    public static implicit operator ProtectedLong(long value) => new(value);
    public static ProtectedLong operator ++(ProtectedLong p) => new(p.Value + 1);
    public static ProtectedLong operator --(ProtectedLong p) => new(p.Value - 1);

    public bool Equals(ProtectedLong other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ProtectedLong p ? Equals(p) : obj is long l && Value == l;
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(ProtectedLong other) => Value.CompareTo(other.Value);
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A float kept encoded in memory (its bits under a key); reads and writes as a plain float.</summary>
public readonly struct ProtectedFloat : IEquatable<ProtectedFloat>, IComparable<ProtectedFloat>
{
    private readonly int _key;
    private readonly int _encoded;

    public ProtectedFloat(float value)
    {
        _key = ProtectedKey.NextInt();
        _encoded = (int)BitOperations.RotateLeft((uint)(BitConverter.SingleToInt32Bits(value) ^ _key), _key & 31);
    }

    public float Value => BitConverter.Int32BitsToSingle((int)BitOperations.RotateRight((uint)_encoded, _key & 31) ^ _key);

    public static implicit operator float(ProtectedFloat p) => p.Value;
    public static implicit operator ProtectedFloat(float value) => new(value);

    public bool Equals(ProtectedFloat other) => Value.Equals(other.Value);
    public override bool Equals(object? obj) => obj is ProtectedFloat p ? Equals(p) : obj is float f && Value.Equals(f);
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(ProtectedFloat other) => Value.CompareTo(other.Value);
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A flag kept encoded in memory; reads and writes as a plain bool.</summary>
public readonly struct ProtectedBool : IEquatable<ProtectedBool>
{
    private readonly int _key;
    private readonly int _encoded;

    public ProtectedBool(bool value)
    {
        _key = ProtectedKey.NextInt();
        // The key itself means false; true is the key with scrambled bits, never a plain 1.
        _encoded = value ? _key ^ (_key >> 7 | 1) : _key;
    }

    public bool Value => _encoded != _key;

    public static implicit operator bool(ProtectedBool p) => p.Value;
    public static implicit operator ProtectedBool(bool value) => new(value);

    public bool Equals(ProtectedBool other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ProtectedBool p ? Equals(p) : obj is bool b && Value == b;
    public override int GetHashCode() => Value.GetHashCode();
    public override string ToString() => Value.ToString();
}
