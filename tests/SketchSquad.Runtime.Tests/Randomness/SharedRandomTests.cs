using SketchSquad.Runtime.Randomness;

namespace SketchSquad.Runtime.Tests.Randomness;

public class SharedRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_reseeding_starts_over()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        var first = Enumerable.Range(0, 50).Select(_ => a.NextInt(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.NextInt(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => new SharedRandom(43).NextInt(0, 1000)));

        a.Reseed(42);
        Assert.Equal(first[..5], Enumerable.Range(0, 5).Select(_ => a.NextInt(0, 1000)));
    }

    [Fact]
    public void Draws_do_not_depend_on_the_machine()
    {
        // Pinned values: a change here breaks every recorded replay.
        var random = new SharedRandom(1);
        Assert.Equal([264704485u, 1194741267u, 1678852802u], new[] { random.NextUInt(), random.NextUInt(), random.NextUInt() });
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_end_and_cover_the_rest()
    {
        var random = new SharedRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.NextInt(-3, 4));
        Assert.Equal(Enumerable.Range(-3, 7).ToHashSet(), seen);
        Assert.Equal(5, random.NextInt(5, 5));
        Assert.Equal(5, random.NextInt(5, 2));
        Assert.InRange(random.NextInt(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_draws_stay_within_both_ends()
    {
        var random = new SharedRandom(9);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.NextFloat(3f, 7f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.InRange(min, 3f, 3.01f);
        Assert.InRange(max, 6.99f, 7f);
        Assert.Equal(2f, random.NextFloat(2f, 2f));
        Assert.InRange(random.NextFloat(7f, 3f), 3f, 7f);
    }
}
