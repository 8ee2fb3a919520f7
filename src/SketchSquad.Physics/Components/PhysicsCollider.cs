using SketchSquad.Physics.Collision;

namespace SketchSquad.Physics.Components;

/// <summary>
/// Gives an entity a body. With <see cref="PhysicsVelocity"/> the body is dynamic; without, it is static and
/// follows the entity's <c>Position</c> and <c>Rotation</c>.
/// </summary>
public struct PhysicsCollider
{
    public BodyShape Shape;
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger;
    public CollisionFilter Filter;

    public PhysicsCollider(BodyShape shape, bool isTrigger = false, CollisionFilter? filter = null)
    {
        Shape = shape;
        IsTrigger = isTrigger;
        Filter = filter ?? CollisionFilter.Default;
    }
}
