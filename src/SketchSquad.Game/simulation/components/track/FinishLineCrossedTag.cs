namespace SketchSquad.Game.Simulation.Components;

/// <summary>On a finish line that a soldier has crossed, for the rest of the level: the run is over.</summary>
public struct FinishLineCrossedTag;
