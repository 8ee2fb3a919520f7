using SketchSquad.Runtime.Randomness;

namespace SketchSquad.Game.Util;

/// <summary>The scene's shared generator seen through <see cref="IRandomSource"/>, so value helpers draw from the same sequence as the scene.</summary>
public sealed class SharedRandomSource(SharedRandom random) : IRandomSource
{
    public SharedRandom Random { get; } = random ?? throw new ArgumentNullException(nameof(random));

    public float NextUnit() => Random.NextUnit();

    public int NextIndex(int count) => Random.NextInt(0, count);
}
