using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Simulation.Components;

/// <summary>Gives its object's entity a <see cref="DestroyParticleTag"/> with these values; object references become their entities.</summary>
public sealed class DestroyParticleTagAuthoring : SceneComponent, IEntityAuthoring, ITemplateReferences
{
    public SceneObject? splash;
    public SceneObject? particle;
    public SceneObject? particle2;
    public SceneObject? particle3;
    public float elapsedTime;

    public void Convert(Entity entity, EntityManager manager, ConversionContext conversion)
        => manager.AddComponent(entity, new DestroyParticleTag(
            conversion.GetPrimaryEntity(splash), conversion.GetPrimaryEntity(particle),
            conversion.GetPrimaryEntity(particle2), conversion.GetPrimaryEntity(particle3), elapsedTime));

    public void DeclareReferencedTemplates(List<SceneObject> templates, ConversionContext conversion)
    {
        conversion.DeclareIfTemplate(templates, splash);
        conversion.DeclareIfTemplate(templates, particle);
        conversion.DeclareIfTemplate(templates, particle2);
        conversion.DeclareIfTemplate(templates, particle3);
    }
}
