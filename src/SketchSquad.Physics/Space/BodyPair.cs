namespace SketchSquad.Physics.Space;

/// <summary>Two body ids, the smaller first, ordered by first then second.</summary>
public readonly record struct BodyPair : IComparable<BodyPair>
{
    public BodyPair(int a, int b)
    {
        (A, B) = a <= b ? (a, b) : (b, a);
    }

    public int A { get; }
    public int B { get; }

    public int CompareTo(BodyPair other)
    {
        int c = A.CompareTo(other.A);
        return c != 0 ? c : B.CompareTo(other.B);
    }
}
