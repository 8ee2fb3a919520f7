using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Content;

/// <summary>
/// The physics body of a converted object: a collider, and with <see cref="dynamic"/> a moving body of
/// <see cref="mass"/>. Box sizes are full extents; a sphere's radius is size.x; a capsule's radius size.x and
/// its full height size.y. The object's scale multiplies the size.
/// </summary>
public sealed class ColliderAuthoring : SceneComponent, IEntityAuthoring
{
    public ShapeKind shape;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public bool isTrigger;
    public uint belongsTo = uint.MaxValue;
    public uint collidesWith = uint.MaxValue;
    public int groupIndex;
    public bool dynamic;
    public float mass = 1f;
    public bool freezeRotation;

    public BodyShape ShapeAt(Vector3 scale) => shape switch
    {
        ShapeKind.Box => BodyShape.Box(size * scale, offset * scale),
        ShapeKind.Sphere => BodyShape.Sphere(size.X * MaxOf(scale), offset * scale),
        _ => BodyShape.Capsule(size.X * MathF.Max(scale.X, scale.Z), size.Y * scale.Y, offset * scale),
    };

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
    {
        var scale = manager.HasComponent<Scale>(entity) ? manager.GetComponent<Scale>(entity).Value : Vector3.One;
        manager.AddComponent(entity, new PhysicsCollider(ShapeAt(scale), isTrigger, new CollisionFilter(belongsTo, collidesWith, groupIndex)));
        if (!dynamic) return;
        manager.AddComponent(entity, new PhysicsVelocity());
        var inertia = freezeRotation ? Vector3.Zero : InverseInertia(ShapeAt(scale), mass);
        manager.AddComponent(entity, new PhysicsMass(1f / mass, inertia));
    }

    static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    // Solid-body inertia about the centre; close enough for the few bodies that may turn.
    static Vector3 InverseInertia(BodyShape body, float mass)
    {
        Vector3 i = body.Kind switch
        {
            ShapeKind.Box => new Vector3(
                body.Size.Y * body.Size.Y + body.Size.Z * body.Size.Z,
                body.Size.X * body.Size.X + body.Size.Z * body.Size.Z,
                body.Size.X * body.Size.X + body.Size.Y * body.Size.Y) * (mass / 12f),
            ShapeKind.Sphere => new Vector3(0.4f * mass * body.Radius * body.Radius),
            _ => new Vector3(mass * (3 * body.Radius * body.Radius + body.Size.Y * body.Size.Y) / 12f,
                0.5f * mass * body.Radius * body.Radius,
                mass * (3 * body.Radius * body.Radius + body.Size.Y * body.Size.Y) / 12f),
        };
        return new Vector3(1f / i.X, 1f / i.Y, 1f / i.Z);
    }
}
