using System.Numerics;

namespace SketchSquad.Entities;

public struct Rotation
{
    public Quaternion Value;

    public Rotation(Quaternion value) => Value = value;

    public static Rotation Identity => new(Quaternion.Identity);
}
