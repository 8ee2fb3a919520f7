using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>Gives its object's entity a <see cref="EnemyTag"/> with these values; object references become their entities.</summary>
public sealed class EnemyTagAuthoring : SceneComponent, IEntityAuthoring, ITemplateReferences
{
    public SceneObject? sensor;

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
        => manager.AddComponent(entity, new EnemyTag(conversion.GetPrimaryEntity(sensor)));

    public void DeclareReferencedTemplates(List<SceneObject> templates, ConversionContext conversion)
    {
        conversion.DeclareIfTemplate(templates, sensor);
    }
}
