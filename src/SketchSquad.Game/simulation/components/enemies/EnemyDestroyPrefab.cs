using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>The template of the burst left by a dying enemy.</summary>
public struct EnemyDestroyPrefab
{
    public Entity Value;

    public EnemyDestroyPrefab(Entity Value)
    {
        this.Value = Value;
    }
}
