namespace SketchSquad.Game.Util;

/// <summary>The random draws the value helpers need; the game's shared generator provides them.</summary>
public interface IRandomSource
{
    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    float NextUnit();

    /// <summary>Uniform in [0, count).</summary>
    int NextIndex(int count);
}
