using System.Numerics;

namespace SketchSquad.Entities;

/// <summary>World-space position of an entity.</summary>
public struct Position
{
    public Vector3 Value;

    public Position(Vector3 value) => Value = value;
}
