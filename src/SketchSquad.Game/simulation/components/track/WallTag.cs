namespace SketchSquad.Game.Simulation.Components;

/// <summary>A wall of the track; only the level clean-up selects it.</summary>
public struct WallTag;
