using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>The entity is an enemy.</summary>
public struct EnemyTag
{
    /// <summary>Its sensor volume.</summary>
    public Entity sensor;

    public EnemyTag(Entity sensor)
    {
        this.sensor = sensor;
    }
}
