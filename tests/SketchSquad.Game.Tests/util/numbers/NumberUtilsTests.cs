using Zandrel.Tools.Extensions;

namespace SketchSquad.Game.Tests.Util;

public class NumberUtilsTests
{
    [Theory]
    [InlineData("en-US", 999999, "999,999")]
    [InlineData("en-US", 1234.6, "1,235")]
    [InlineData("en-US", 1000000, "1.00M")]
    [InlineData("en-US", 12345678, "12.3M")]
    [InlineData("de-DE", 999999, "999.999")]
    [InlineData("de-DE", 1234.6, "1.235")]
    [InlineData("de-DE", 1000000, "1.00M")]
    [InlineData("de-DE", 12345678, "12.3M")]
    public void Minified_text_groups_in_the_culture_below_a_million_and_shortens_from_it(string culture, double number, string text)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(text, NumberUtils.DToStrMinified(number));
    }

    [Theory]
    [InlineData("en-US", 0.5, "0.5")]
    [InlineData("de-DE", 0.5, "0,5")]
    [InlineData("en-US", 0.1, "0.10000000000000001")]
    [InlineData("de-DE", 0.1, "0,10000000000000001")]
    [InlineData("de-DE", 7, "7")]
    public void Round_trip_text_follows_the_culture(string culture, double number, string text)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(text, NumberUtils.DToStr(number));
        Assert.Equal(number, NumberUtils.StrToD(text));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Parsing_gives_zero_for_nothing_and_rejects_what_is_no_number(string culture)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(0, NumberUtils.StrToD(""));
        Assert.Equal(0, NumberUtils.StrToD(null));
        Assert.Throws<FormatException>(() => NumberUtils.StrToD("lots"));
        double[] awkward = [Math.PI, 1e-300, double.MaxValue, -123456.789];
        foreach (double d in awkward) Assert.Equal(d, NumberUtils.StrToD(NumberUtils.DToStr(d)));
    }

    [Theory]
    [InlineData(double.PositiveInfinity, double.MaxValue)]
    [InlineData(double.NegativeInfinity, double.MaxValue)]
    [InlineData(-5.0, -5.0)]
    [InlineData(double.MaxValue, double.MaxValue)]
    public void Capture_caps_either_infinity_to_the_largest_finite_value(double number, double captured)
    {
        Assert.Equal(captured, NumberUtils.Capture(number));
        Assert.Equal(double.IsInfinity(number), NumberUtils.IsInfinity(number));
    }

    [Theory]
    [InlineData(-1, 0, 10, 0)]
    [InlineData(11, 0, 10, 10)]
    [InlineData(4, 0, 10, 4)]
    public void Clamp_keeps_values_between_the_ends(double value, double min, double max, double clamped) =>
        Assert.Equal(clamped, NumberUtils.Clamp(value, min, max));
}
