using System.Numerics;

namespace SketchSquad.Physics.Collision;

/// <summary>
/// A collision shape in the body's local frame. Box: <see cref="Size"/> is the full extent. Sphere: Size.X is the
/// radius. Capsule: Size.X is the radius and Size.Y the full height end to end, upright along local y.
/// </summary>
public readonly record struct BodyShape(ShapeKind Kind, Vector3 Size, Vector3 Offset)
{
    public static BodyShape Box(Vector3 size, Vector3 offset = default) => new(ShapeKind.Box, size, offset);

    public static BodyShape Sphere(float radius, Vector3 offset = default) => new(ShapeKind.Sphere, new Vector3(radius, 0, 0), offset);

    public static BodyShape Capsule(float radius, float height, Vector3 offset = default) =>
        new(ShapeKind.Capsule, new Vector3(radius, height, 0), offset);

    public float Radius => Size.X;

    /// <summary>Throws for sizes the solver cannot take (zero, negative, not finite).</summary>
    public void Validate()
    {
        bool ok = Kind switch
        {
            ShapeKind.Box => Positive(Size.X) && Positive(Size.Y) && Positive(Size.Z),
            ShapeKind.Sphere => Positive(Size.X),
            ShapeKind.Capsule => Positive(Size.X) && float.IsFinite(Size.Y) && Size.Y >= 2 * Size.X,
            _ => false,
        };
        if (!ok || !float.IsFinite(Offset.X) || !float.IsFinite(Offset.Y) || !float.IsFinite(Offset.Z))
            throw new ArgumentException($"invalid {Kind} shape: size {Size}, offset {Offset}");
    }

    static bool Positive(float v) => float.IsFinite(v) && v > 0;
}
