using System.Numerics;

namespace SketchSquad.Runtime.Input;

/// <summary>One finger on the screen; the position is in pixels from the top-left corner.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchStage Phase);
