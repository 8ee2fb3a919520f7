namespace SketchSquad.Physics.Collision;

public enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}
