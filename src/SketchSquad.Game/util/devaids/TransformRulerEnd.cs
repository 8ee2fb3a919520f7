using System.Numerics;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>A scene object's transform as a ruler's end point.</summary>
public sealed class TransformRulerEnd(Transform transform) : IRulerEnd
{
    public Transform Transform { get; } = transform ?? throw new ArgumentNullException(nameof(transform));

    public Vector3 WorldPosition => Transform.Position;

    public Quaternion WorldRotation => Transform.Rotation;
}
