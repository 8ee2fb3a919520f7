namespace SketchSquad.Game.Simulation.Components;

/// <summary>A trigger volume that kills soldiers.</summary>
public struct ObstacleTag;
