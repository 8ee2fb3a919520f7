namespace SketchSquad.Game.Simulation.Components;

/// <summary>One-frame marker on a fence that was hit.</summary>
public struct FenceHitEvent;
