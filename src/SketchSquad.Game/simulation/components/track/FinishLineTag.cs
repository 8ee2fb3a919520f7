namespace SketchSquad.Game.Simulation.Components;

/// <summary>The finish line trigger volume, still armed.</summary>
public struct FinishLineTag;
