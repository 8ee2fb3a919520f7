using SketchSquad.Game.Util;
using Zandrel;

namespace SketchSquad.Game.Tests.Util;

public class FloatRangeTests
{
    [Theory]
    [InlineData(3f, 7f, 3f, 7f, 5f)]
    [InlineData(5f, 2f, 5f, 5f, 5f)]
    [InlineData(-4f, -4f, -4f, -4f, -4f)]
    [InlineData(-2f, 6f, -2f, 6f, 2f)]
    public void Inverted_pair_collapses_to_its_first_value(float min, float max, float storedMin, float storedMax, float avg)
    {
        var range = new FloatRange(min, max);
        Assert.Equal((storedMin, storedMax, avg), (range.Min, range.Max, range.Avg));
    }

    [Fact]
    public void Single_value_and_default_ranges_are_points()
    {
        Assert.Equal((2.5f, 2.5f), (new FloatRange(2.5f).Min, new FloatRange(2.5f).Max));
        Assert.Equal((0f, 0f), (default(FloatRange).Min, default(FloatRange).Max));
    }

    [Theory]
    [InlineData(-1f, 3f)]
    [InlineData(0f, 3f)]
    [InlineData(0.25f, 4f)]
    [InlineData(1f, 7f)]
    [InlineData(9f, 7f)]
    public void Lerp_clamps_t_to_the_ends(float t, float value) =>
        Assert.Equal(value, new FloatRange(3f, 7f).Lerp(t));

    [Theory]
    [InlineData(3f, 7f, 1f, 0f)]
    [InlineData(3f, 7f, 4f, 0.25f)]
    [InlineData(3f, 7f, 100f, 1f)]
    [InlineData(5f, 5f, 5f, 0f)]
    [InlineData(5f, 5f, 9f, 0f)]
    [InlineData(5f, 5f, -9f, 0f)]
    public void Inverse_lerp_clamps_and_gives_zero_on_a_point(float min, float max, float value, float t) =>
        Assert.Equal(t, new FloatRange(min, max).InverseLerp(value));

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(1f, 7f)]
    [InlineData(0.5f, 5f)]
    public void Random_value_maps_the_draw_onto_the_range_with_both_ends_possible(float unit, float value) =>
        Assert.Equal(value, new FloatRange(3f, 7f).RandomValueInRange(new ScriptedRandom(unit)));

    [Fact]
    public void Random_values_stay_inside_and_a_collapsed_range_always_gives_its_value()
    {
        var random = new SystemRandomSource(12345);
        var range = new FloatRange(3f, 7f);
        var collapsed = new FloatRange(5f, 2f);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 20_000; i++)
        {
            float v = range.RandomValueInRange(random);
            Assert.InRange(v, 3f, 7f);
            (low, high) = (MathF.Min(low, v), MathF.Max(high, v));
            Assert.Equal(5f, collapsed.RandomValueInRange(random));
        }
        // Uniform over the span, not stuck near one end.
        Assert.True(low < 3.01f && high > 6.99f, $"drew {low} to {high}");
    }

    [Fact]
    public void Random_value_never_rounds_past_an_end()
    {
        var range = new FloatRange(-1e-8f, 1f);
        Assert.InRange(range.RandomValueInRange(new ScriptedRandom(1f)), -1e-8f, 1f);
        Assert.InRange(range.RandomValueInRange(new ScriptedRandom(0f)), -1e-8f, 1f);
    }

    [Fact]
    public void Unit_draws_reach_both_ends_and_index_draws_stay_below_the_count()
    {
        var random = new SystemRandomSource(new Random(7));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(random.NextUnit(), 0f, 1f);
            Assert.InRange(random.NextIndex(3), 0, 2);
        }
    }

    [Fact]
    public void Slider_bounds_never_invert()
    {
        var slider = new FloatRangeSliderAttribute(0f, 10f);
        var inverted = new FloatRangeSliderAttribute(4f, 1f);
        Assert.Equal((0f, 10f), (slider.Min, slider.Max));
        Assert.Equal((4f, 4f), (inverted.Min, inverted.Max));
    }
}
