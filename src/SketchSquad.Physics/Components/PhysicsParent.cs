using SketchSquad.Entities;

namespace SketchSquad.Physics.Components;

/// <summary>Places this entity at <see cref="PhysicsLocalOffset"/> from <see cref="Value"/> before every step.</summary>
public struct PhysicsParent
{
    public Entity Value;

    public PhysicsParent(Entity value) => Value = value;
}
