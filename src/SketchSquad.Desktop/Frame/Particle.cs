using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Frame;

/// <summary>A particle: a small low-poly blob, <see cref="Size"/> metres across.</summary>
readonly record struct Particle(Vector3 Position, float Size, Rgba Colour);
