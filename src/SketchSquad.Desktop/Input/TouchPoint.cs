using System.Numerics;

namespace SketchSquad.Desktop.Input;

public readonly record struct TouchPoint(int Id, Vector2 Position);
