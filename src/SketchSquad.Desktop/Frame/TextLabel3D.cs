using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Frame;

/// <summary>A text in the world that always faces the camera; <see cref="Size"/> is the letter height in metres.</summary>
readonly record struct TextLabel3D(Vector3 Position, TextRange Text, float Size, Rgba Colour);
