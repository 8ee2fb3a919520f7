using System.Numerics;

namespace SketchSquad.Game.Util;

/// <summary>The world pose of one end point of a <see cref="Ruler"/>; a scene object's transform provides it.</summary>
public interface IRulerEnd
{
    Vector3 WorldPosition { get; }
    Quaternion WorldRotation { get; }
}
