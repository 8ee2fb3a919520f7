using SketchSquad.Entities;

namespace SketchSquad.Game.Content;

/// <summary>A scene component that adds components to its object's entity when the object is converted.</summary>
public interface IEntityAuthoring
{
    /// <summary>
    /// Called once per converted object that carries the component, with the object's primary entity, the manager
    /// to add components with, and the context that maps any referenced object to its primary entity.
    /// </summary>
    void Convert(Entity entity, EntityManager manager, ConversionContext conversion);
}
