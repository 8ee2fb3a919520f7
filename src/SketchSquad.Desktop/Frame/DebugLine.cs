using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Frame;

readonly record struct DebugLine(Vector3 From, Vector3 To, Rgba Colour);
