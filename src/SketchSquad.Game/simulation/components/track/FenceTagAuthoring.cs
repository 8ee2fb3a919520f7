using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>Marks its object's entity with <see cref="FenceTag"/>.</summary>
public sealed class FenceTagAuthoring : SceneComponent, IEntityAuthoring
{
    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
        => manager.AddComponent(entity, new FenceTag());
}
