using System.Numerics;

namespace SketchSquad.Entities;

public struct Scale
{
    public Vector3 Value;

    public Scale(Vector3 value) => Value = value;

    public static Scale One => new(Vector3.One);
}
