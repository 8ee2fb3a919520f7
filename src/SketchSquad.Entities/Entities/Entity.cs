namespace SketchSquad.Entities;

/// <summary>Names one entity of a world. A destroyed entity's handle never names a later one: reuse bumps the version.</summary>
public readonly struct Entity : IEquatable<Entity>
{
    public static readonly Entity Null = default;

    public readonly int Index;
    public readonly int Version;

    public Entity(int index, int version)
    {
        Index = index;
        Version = version;
    }

    // Live entities start at version 1, so the default handle never names one.
    public bool IsNull => Version == 0 && Index == 0;

    public bool Equals(Entity other) => Index == other.Index && Version == other.Version;
    public override bool Equals(object? obj) => obj is Entity other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Index, Version);
    public static bool operator ==(Entity a, Entity b) => a.Equals(b);
    public static bool operator !=(Entity a, Entity b) => !a.Equals(b);

    public override string ToString() =>
        IsNull ? "Entity(null)" : Index < 0 ? $"Entity(pending {-Index - 1})" : $"Entity({Index}:{Version})";
}
