using System.Numerics;

namespace SketchSquad.Game.Util;

/// <summary>An axis-aligned box in world space: its centre and half its size along each axis.</summary>
public readonly record struct WorldBox(Vector3 Center, Vector3 Extents);
