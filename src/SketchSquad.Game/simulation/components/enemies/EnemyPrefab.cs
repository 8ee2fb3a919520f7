using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>The enemy entity template.</summary>
public struct EnemyPrefab
{
    public Entity Value;

    public EnemyPrefab(Entity Value)
    {
        this.Value = Value;
    }
}
