using System.Numerics;

namespace SketchSquad.Entities.Tests.Fixtures;

public struct Velocity
{
    public Vector3 Value;
    public Velocity(Vector3 value) => Value = value;
}

public struct Health
{
    public int Value;
    public Health(int value) => Value = value;
}

public struct Marked;

public struct Frozen;

public struct Dead;

/// <summary>A flag before the handle so the managed layout differs from the declared one.</summary>
public struct Link
{
    public bool Flag;
    public Entity Target;
    public float Weight;
    public Entity Other;
}

public struct Counter
{
    public int Value;
}
