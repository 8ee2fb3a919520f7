using SketchSquad.Entities;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Content;

/// <summary>Maps the objects of one conversion to their primary entities and tells templates from scene objects.</summary>
public sealed class ConversionContext
{
    readonly Dictionary<SceneObject, Entity> _primary = new(ReferenceEqualityComparer.Instance);
    readonly Func<SceneObject, bool> _isTemplate;

    public ConversionContext(Func<SceneObject, bool> isTemplate) => _isTemplate = isTemplate;

    /// <summary>The primary entity of <paramref name="source"/>; an empty reference or an unconverted object gives the null entity.</summary>
    public Entity GetPrimaryEntity(SceneObject? source) =>
        source is not null && _primary.TryGetValue(source, out var entity) ? entity : Entity.Null;

    /// <summary>Whether <paramref name="source"/> is an object template rather than an object of the scene.</summary>
    public bool IsTemplate(SceneObject? source) => source is not null && _isTemplate(source);

    /// <summary>Appends <paramref name="reference"/> when it is a non-empty template reference.</summary>
    public void DeclareIfTemplate(List<SceneObject> templates, SceneObject? reference)
    {
        if (reference is not null && _isTemplate(reference)) templates.Add(reference);
    }

    public void SetPrimaryEntity(SceneObject source, Entity entity) => _primary[source] = entity;

    /// <summary>Drops the objects that match, so removed layouts do not pile up.</summary>
    public void ForgetWhere(Func<SceneObject, bool> predicate)
    {
        List<SceneObject>? gone = null;
        foreach (var o in _primary.Keys)
            if (predicate(o)) (gone ??= new()).Add(o);
        if (gone is null) return;
        foreach (var o in gone) _primary.Remove(o);
    }

    public bool TryGetPrimaryEntity(SceneObject source, out Entity entity) => _primary.TryGetValue(source, out entity);
}
