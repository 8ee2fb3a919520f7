using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>A spawn point for a block of enemies, converted into an <see cref="EnemySpawnPoint"/>.</summary>
public sealed class EnemySpawnPointController : SceneComponent, IEntityAuthoring
{
    static readonly Rgba GizmoColour = new(255, 0, 0);

    /// <summary>Columns, along world x.</summary>
    public int width;

    /// <summary>Rows, along world z.</summary>
    public int height;

    /// <summary>Spacing between neighbouring enemies in whole metres (not a radius, whatever the name says).</summary>
    public int radius;

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
        => manager.AddComponent(entity, new EnemySpawnPoint(width, height, radius));

    /// <summary>An editing aid: the block's footprint as a red box, centred on the point, 2 high.</summary>
    protected override void OnGizmos(GizmoPainter painter)
    {
        painter.Colour = GizmoColour;
        painter.WireBox(Transform.Position, new Vector3(radius * width, 2f, radius * height));
    }
}
