namespace SketchSquad.Runtime.Rendering;

/// <summary>The mesh shapes the game draws; sizes are full extents in metres.</summary>
public enum PrimitiveKind
{
    None = 0,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
