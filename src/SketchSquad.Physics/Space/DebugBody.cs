using System.Numerics;
using SketchSquad.Physics.Collision;

namespace SketchSquad.Physics.Space;

/// <summary>One body as the debug view draws it: its shape (with local offset) at its pose.</summary>
public readonly record struct DebugBody(int Id, BodyShape Shape, Vector3 Position, Quaternion Rotation, bool IsTrigger, BodyMotion Motion);
