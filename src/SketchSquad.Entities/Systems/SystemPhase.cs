namespace SketchSquad.Entities;

/// <summary>The phases of a world's frame, in the order they run.</summary>
public enum SystemPhase
{
    Initialisation,
    /// <summary>The fixed-rate sub-phase at the start of simulation: runs once per fixed step due.</summary>
    FixedSimulation,
    Simulation,
    Presentation,
}
