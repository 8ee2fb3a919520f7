namespace SketchSquad.Game.Simulation.Systems;

/// <summary>Which of the physics step's event streams a pair system reads.</summary>
public enum PhysicsEventKind
{
    /// <summary>A body overlaps a trigger volume.</summary>
    Trigger,
    /// <summary>Two solid bodies touch.</summary>
    Collision,
}
