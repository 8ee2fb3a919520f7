namespace SketchSquad.Entities;

/// <summary>A component type by its small integer id (given at first use, the same in every world of the process).</summary>
public readonly struct ComponentType : IEquatable<ComponentType>
{
    public readonly int Id;

    internal ComponentType(int id) => Id = id;

    public static ComponentType Of<T>() where T : unmanaged => new(ComponentId<T>.Value);

    public Type Type => ComponentRegistry.Get(Id).Type;
    public bool IsTag => ComponentRegistry.Get(Id).IsTag;

    public bool Equals(ComponentType other) => Id == other.Id;
    public override bool Equals(object? obj) => obj is ComponentType other && Equals(other);
    public override int GetHashCode() => Id;
    public static bool operator ==(ComponentType a, ComponentType b) => a.Id == b.Id;
    public static bool operator !=(ComponentType a, ComponentType b) => a.Id != b.Id;
    public override string ToString() => ComponentRegistry.Get(Id).Type.Name;
}
