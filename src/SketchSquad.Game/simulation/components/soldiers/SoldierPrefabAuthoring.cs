using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>Gives its object's entity a <see cref="SoldierPrefab"/> with these values; object references become their entities.</summary>
public sealed class SoldierPrefabAuthoring : SceneComponent, IEntityAuthoring, ITemplateReferences
{
    public SceneObject? Value;

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
        => manager.AddComponent(entity, new SoldierPrefab(conversion.GetPrimaryEntity(Value)));

    public void DeclareReferencedTemplates(List<SceneObject> templates, ConversionContext conversion)
    {
        conversion.DeclareIfTemplate(templates, Value);
    }
}
