using SketchSquad.Entities;

namespace SketchSquad.Game.Content;

/// <summary>
/// A component that answers for the entities made from the objects below it (a level layout's root): conversion
/// hands each one over, so that the owner can take them all away with it.
/// </summary>
public interface IOwnsConvertedEntities
{
    void Adopt(Entity entity);
}
