using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>One-frame marker on a gate (multiplier or divider) that a soldier passed it; names the gate itself.</summary>
public struct MultiplierTriggerEvent
{
    public Entity multiplier;

    public MultiplierTriggerEvent(Entity multiplier)
    {
        this.multiplier = multiplier;
    }
}
