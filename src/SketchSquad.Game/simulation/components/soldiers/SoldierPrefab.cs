using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>The soldier entity template; exactly one entity of the world carries it.</summary>
public struct SoldierPrefab
{
    public Entity Value;

    public SoldierPrefab(Entity Value)
    {
        this.Value = Value;
    }
}
