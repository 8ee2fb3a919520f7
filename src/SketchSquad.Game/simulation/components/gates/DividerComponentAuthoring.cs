using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>Gives its object's entity a <see cref="DividerComponent"/> with these values; object references become their entities.</summary>
public sealed class DividerComponentAuthoring : SceneComponent, IEntityAuthoring, ITemplateReferences
{
    public int factor;
    public int count;
    public SceneObject? dividerEntity;

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
        => manager.AddComponent(entity, new DividerComponent(factor, count, conversion.GetPrimaryEntity(dividerEntity)));

    public void DeclareReferencedTemplates(List<SceneObject> templates, ConversionContext conversion)
    {
        conversion.DeclareIfTemplate(templates, dividerEntity);
    }
}
