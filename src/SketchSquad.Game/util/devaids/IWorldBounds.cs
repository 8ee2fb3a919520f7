namespace SketchSquad.Game.Util;

/// <summary>A visual that knows the world-space box it covers (a flat sprite, a mesh).</summary>
public interface IWorldBounds
{
    WorldBox WorldBounds { get; }
}
