using System.Numerics;

namespace SketchSquad.Desktop.Input;

/// <summary>The primary pointer as the game reads it for one frame; position in window pixels.</summary>
public readonly record struct PointerState(bool Held, bool Pressed, bool Released, Vector2 Position);
