namespace SketchSquad.Game.Simulation.Components;

/// <summary>The enemy is to be removed.</summary>
public struct PendingToDestroyEnemy;
