namespace SketchSquad.Game.Simulation.Components;

/// <summary>The copies for the soldier's current multiplier record have been made, or must not be made.</summary>
public struct MultipliedSoldierTag;
