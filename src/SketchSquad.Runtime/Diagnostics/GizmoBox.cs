using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.Diagnostics;

/// <summary>A wire box; <see cref="Size"/> is the full extent along each axis.</summary>
public readonly record struct GizmoBox(Vector3 Center, Vector3 Size, Rgba Colour);
