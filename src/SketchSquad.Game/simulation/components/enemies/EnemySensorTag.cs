using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>The sensor volume of an enemy; present only while that enemy is not chasing.</summary>
public struct EnemySensorTag
{
    /// <summary>The enemy that owns the sensor.</summary>
    public Entity enemy;

    public EnemySensorTag(Entity enemy)
    {
        this.enemy = enemy;
    }
}
