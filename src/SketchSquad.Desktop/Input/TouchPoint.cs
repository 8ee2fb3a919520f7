using System.Numerics;

namespace SketchSquad.Desktop.Input;

readonly record struct TouchPoint(int Id, Vector2 Position);
