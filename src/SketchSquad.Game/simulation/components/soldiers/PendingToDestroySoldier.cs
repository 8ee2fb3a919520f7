namespace SketchSquad.Game.Simulation.Components;

/// <summary>The soldier is to be removed.</summary>
public struct PendingToDestroySoldier;
