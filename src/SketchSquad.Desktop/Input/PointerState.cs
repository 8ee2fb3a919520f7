using System.Numerics;

namespace SketchSquad.Desktop.Input;

/// <summary>
/// The primary pointer as the window saw it since the previous frame: the button's state now, how many times it
/// went down or up (the changes alternate and end in <see cref="Held"/>), and the position in window pixels.
/// </summary>
readonly record struct PointerState(bool Held, int Changes, Vector2 Position);
