namespace SketchSquad.Game.Simulation.Components;

/// <summary>The trigger volume at the castle where soldiers stop and start jumping.</summary>
public struct FinishTriggerTag;
