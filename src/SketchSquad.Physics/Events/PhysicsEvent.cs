using SketchSquad.Entities;

namespace SketchSquad.Physics.Events;

/// <summary>Two entities whose bodies met, the one with the smaller index first; no other meaning in the order.</summary>
public readonly record struct PhysicsEvent : IComparable<PhysicsEvent>
{
    public PhysicsEvent(Entity a, Entity b)
    {
        (A, B) = Less(a, b) ? (a, b) : (b, a);
    }

    public Entity A { get; }
    public Entity B { get; }

    public bool Involves(Entity entity) => A == entity || B == entity;

    public int CompareTo(PhysicsEvent other)
    {
        int c = Compare(A, other.A);
        return c != 0 ? c : Compare(B, other.B);
    }

    static bool Less(Entity a, Entity b) => Compare(a, b) <= 0;

    static int Compare(Entity a, Entity b)
    {
        int c = a.Index.CompareTo(b.Index);
        return c != 0 ? c : a.Version.CompareTo(b.Version);
    }
}
