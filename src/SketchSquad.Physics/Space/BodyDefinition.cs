using System.Numerics;
using SketchSquad.Physics.Collision;

namespace SketchSquad.Physics.Space;

/// <summary>Everything needed to create a body. Inverse inertia is a diagonal; zero freezes rotation.</summary>
public struct BodyDefinition
{
    public BodyShape Shape;
    public BodyMotion Motion;
    public bool IsTrigger;
    public CollisionFilter Filter;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 LinearVelocity;
    public Vector3 AngularVelocity;
    public float InverseMass;
    public Vector3 InverseInertia;
    /// <summary>Ignore <see cref="InverseInertia"/> and take the shape's own, scaled to the mass.</summary>
    public bool InertiaFromShape;

    public static BodyDefinition Create(BodyShape shape, BodyMotion motion, Vector3 position) => new()
    {
        Shape = shape,
        Motion = motion,
        Filter = CollisionFilter.Default,
        Position = position,
        Rotation = Quaternion.Identity,
        InverseMass = 1f,
        InverseInertia = Vector3.One,
    };
}
