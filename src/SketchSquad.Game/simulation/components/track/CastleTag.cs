namespace SketchSquad.Game.Simulation.Components;

/// <summary>The castle; only the level clean-up selects it.</summary>
public struct CastleTag;
