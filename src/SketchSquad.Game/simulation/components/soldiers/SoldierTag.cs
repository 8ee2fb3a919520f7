namespace SketchSquad.Game.Simulation.Components;

/// <summary>The entity is a soldier.</summary>
public struct SoldierTag;
