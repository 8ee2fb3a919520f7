using SketchSquad.Entities;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>The game's entity systems, added to a new world before any scene object is created.</summary>
public static class GameSystems
{
    public static void AddTo(World world)
    {
    }
}
