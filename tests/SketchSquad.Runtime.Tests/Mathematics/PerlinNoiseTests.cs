using SketchSquad.Runtime.Mathematics;

namespace SketchSquad.Runtime.Tests.Mathematics;

public class PerlinNoiseTests
{
    [Fact]
    public void Values_lie_in_zero_to_one_spread_over_most_of_it_and_repeat()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 300; i++)
        for (int j = 0; j < 300; j++)
        {
            float v = PerlinNoise.Sample(i * 0.137f - 20f, j * 0.211f + 3f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.InRange(min, 0f, 0.2f);
        Assert.InRange(max, 0.8f, 1f);
        Assert.Equal(PerlinNoise.Sample(1.3f, 25.7f), PerlinNoise.Sample(1.3f, 25.7f));
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, 4f));
    }

    [Fact]
    public void Nearby_samples_are_close_and_channels_differ()
    {
        for (float t = 0; t < 10f; t += 0.01f)
            Assert.True(MathF.Abs(PerlinNoise.Sample(0.4f, t) - PerlinNoise.Sample(0.4f, t + 0.001f)) < 0.01f);
        Assert.NotEqual(PerlinNoise.Sample(0.4f, 2.5f), PerlinNoise.Sample(1.4f, 2.5f));
    }
}
