using SketchSquad.Game.Util;

namespace SketchSquad.Game.Tests.Util;

public class LongMaxTests
{
    [Fact]
    public void Max_finds_the_largest_or_the_lowest_value_when_empty()
    {
        Assert.Equal(9L, LongMax.Max([-3L, 9L, 2L]));
        Assert.Equal(-3L, LongMax.Max([-3L, -7L]));
        Assert.Equal(long.MinValue, LongMax.Max(Array.Empty<long>()));
        Assert.Equal(2.5, LongMax.Max([-1e300, 2.5, 1.5]));
        Assert.Equal(-1e300, LongMax.Max([-1e300]));
        Assert.Equal(-1.7976931348623157e308, LongMax.Max(Array.Empty<double>()));
    }
}
