using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>Gives its object's entity a <see cref="EnemySensorTag"/> with these values; object references become their entities.</summary>
public sealed class EnemySensorTagAuthoring : SceneComponent, IEntityAuthoring, ITemplateReferences
{
    public SceneObject? enemy;

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
        => manager.AddComponent(entity, new EnemySensorTag(conversion.GetPrimaryEntity(enemy)));

    public void DeclareReferencedTemplates(List<SceneObject> templates, ConversionContext conversion)
    {
        conversion.DeclareIfTemplate(templates, enemy);
    }
}
