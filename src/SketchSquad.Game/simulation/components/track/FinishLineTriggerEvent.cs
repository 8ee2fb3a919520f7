namespace SketchSquad.Game.Simulation.Components;

/// <summary>One-frame marker on the finish line that the first soldier crossed it.</summary>
public struct FinishLineTriggerEvent;
