using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>A spawn point for a block of enemies, converted into an <see cref="EnemySpawnPoint"/>.</summary>
public sealed class EnemySpawnPointController : SceneComponent, IEntityAuthoring
{
    /// <summary>Columns, along world x.</summary>
    public int width;

    /// <summary>Rows, along world z.</summary>
    public int height;

    /// <summary>Spacing between neighbouring enemies in whole metres (not a radius, whatever the name says).</summary>
    public int radius;

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
        => manager.AddComponent(entity, new EnemySpawnPoint(width, height, radius));
}
