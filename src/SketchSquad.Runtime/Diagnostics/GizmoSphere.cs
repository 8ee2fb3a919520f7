using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.Diagnostics;

public readonly record struct GizmoSphere(Vector3 Center, float Radius, Rgba Colour, bool Wire);
