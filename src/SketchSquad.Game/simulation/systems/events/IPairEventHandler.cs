using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// The rule of a pair system, run once per matching event with the entity holding the pair's first component
/// first. It makes no structural change itself: it records into the command buffer it carries.
/// </summary>
public interface IPairEventHandler
{
    void Handle(Entity first, Entity second);
}
