using System.Runtime.InteropServices;

namespace SketchSquad.Physics.Space;

/// <summary>Two body ids, the smaller first, ordered by first then second.</summary>
// A sits in the high half of the 8 bytes, so a span of pairs sorts as plain 64-bit keys.
[StructLayout(LayoutKind.Explicit, Size = 8)]
public readonly struct BodyPair : IComparable<BodyPair>, IEquatable<BodyPair>
{
    [FieldOffset(0)] readonly int _b;
    [FieldOffset(4)] readonly int _a;

    public BodyPair(int a, int b)
    {
        if (a < 0 || b < 0) throw new ArgumentOutOfRangeException(nameof(a), "body ids are never negative");
        (_a, _b) = a <= b ? (a, b) : (b, a);
    }

    public int A => _a;
    public int B => _b;

    internal ulong Key => (ulong)(uint)_a << 32 | (uint)_b;

    public int CompareTo(BodyPair other) => Key.CompareTo(other.Key);
    public bool Equals(BodyPair other) => Key == other.Key;
    public override bool Equals(object? obj) => obj is BodyPair other && Equals(other);
    public override int GetHashCode() => Key.GetHashCode();
    public static bool operator ==(BodyPair left, BodyPair right) => left.Key == right.Key;
    public static bool operator !=(BodyPair left, BodyPair right) => left.Key != right.Key;
    public override string ToString() => $"({A}, {B})";

    /// <summary>Sorts pairs by first then second id and drops repeats; returns how many are kept.</summary>
    internal static int SortUnique(Span<BodyPair> pairs)
    {
        if (pairs.Length < 2) return pairs.Length;
        var keys = MemoryMarshal.Cast<BodyPair, ulong>(pairs);
        keys.Sort();
        int kept = 1;
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] != keys[kept - 1]) keys[kept++] = keys[i];
        return kept;
    }
}
