namespace SketchSquad.Game.Simulation.Components;

/// <summary>A solid fence that kills soldiers and sinks when hit.</summary>
public struct FenceTag;
