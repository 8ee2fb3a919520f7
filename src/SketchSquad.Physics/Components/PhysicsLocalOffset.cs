using System.Numerics;

namespace SketchSquad.Physics.Components;

/// <summary>Pose relative to the <see cref="PhysicsParent"/>, in the parent's frame.</summary>
public struct PhysicsLocalOffset
{
    public Vector3 Position;
    public Quaternion Rotation;

    public PhysicsLocalOffset(Vector3 position, Quaternion? rotation = null)
    {
        Position = position;
        Rotation = rotation ?? Quaternion.Identity;
    }
}
