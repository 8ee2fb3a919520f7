using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>The template of the burst left by a dying soldier.</summary>
public struct SoldierDestroyPrefab
{
    public Entity Value;

    public SoldierDestroyPrefab(Entity Value)
    {
        this.Value = Value;
    }
}
