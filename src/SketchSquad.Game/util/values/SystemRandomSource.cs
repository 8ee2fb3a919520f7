namespace SketchSquad.Game.Util;

/// <summary>An <see cref="IRandomSource"/> over a <see cref="Random"/>, seeded for repeatable runs.</summary>
public sealed class SystemRandomSource(Random random) : IRandomSource
{
    // 2^24 steps: every step is an exact float, and both 0 and 1 can come out.
    const int UnitSteps = 1 << 24;

    public SystemRandomSource(int seed) : this(new Random(seed)) { }

    public float NextUnit() => random.Next(UnitSteps + 1) / (float)UnitSteps;

    public int NextIndex(int count) => random.Next(count);
}
