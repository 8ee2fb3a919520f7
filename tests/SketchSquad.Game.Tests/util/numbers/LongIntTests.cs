using SketchSquad.Game.Util;

namespace SketchSquad.Game.Tests.Util;

public class LongIntTests
{
    public static readonly string[] Cultures = ["en-US", "de-DE"];

    // value, MinifyDouble, Minify6DigitsDouble
    public static readonly (double Value, string Short, string Six)[] Formats =
    [
        (0, "0", "0"),
        (0.5, "0", "0"),
        (0.05, "0", "0"),
        (7, "7", "7"),
        (999, "999", "999"),
        (1000, "1.00K", "1.000K"),
        (1005, "1.00K", "1.005K"),
        (1050, "1.05K", "1.050K"),
        (1999, "1.99K", "1.999K"),
        // A product of two rounded divisions would cut these to 2.29K and 4.34K.
        (2300, "2.30K", "2.300K"),
        (4350, "4.35K", "4.350K"),
        (12345, "12.3K", "12.345K"),
        (123456, "123K", "123.456K"),
        (999999.99, "999K", "999.999K"),
        (1234567, "1.23M", "1.234M"),
        (1230000, "1.23M", "1.230M"),
        (4560000, "4.56M", "4.560M"),
        (1e9, "1.00B", "1.000B"),
        (98.7e12, "98.7T", "98.700T"),
        (1e15, "1.00Q", "1.000Q"),
        (1e18, "1.00aa", "1.000aa"),
        (4.56e19, "45.6aa", "45.600aa"),
        (1e96, "1.00Aa", "1.000Aa"),
        (2.5e247, "25.0YT", "25.000YT"),
        (1e252, "1.00??", "1.000??"),
        (double.MaxValue, "179??", "179.769??"),
    ];

    public static TheoryData<string, double, string, string> FormatsInCultures()
    {
        var data = new TheoryData<string, double, string, string>();
        foreach (string culture in Cultures)
            foreach (var f in Formats) data.Add(culture, f.Value, f.Short, f.Six);
        return data;
    }

    [Theory]
    [MemberData(nameof(FormatsInCultures))]
    public void Short_forms_cut_digits_and_always_use_a_point(string culture, double value, string shortForm, string sixDigits)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(shortForm, LongInt.MinifyDouble(value));
        Assert.Equal(sixDigits, LongInt.Minify6DigitsDouble(value));
        Assert.Equal("$" + shortForm, LongInt.MinifyDoubleDollar(value));
    }

    [Fact]
    public void Suffix_table_has_85_names_with_YT_in_place_of_a_doubled_Y()
    {
        string[] expected =
        [
            "", "K", "M", "B", "T", "Q", "aa", "bb", "cc", "dd", "ee", "ff", "gg", "hh", "ii", "jj", "kk", "ll", "mm",
            "nn", "oo", "pp", "qq", "rr", "ss", "tt", "uu", "vv", "ww", "xx", "yy", "zz", "Aa", "Bb", "Cc", "Dd", "Ee",
            "Ff", "Gg", "Hh", "Ii", "Jj", "Kk", "Ll", "Mm", "Nn", "Oo", "Pp", "Qq", "Rr", "Ss", "Tt", "Uu", "Vv", "Ww",
            "Xx", "Yy", "Zz", "AA", "BB", "CC", "DD", "EE", "FF", "GG", "HH", "II", "JJ", "KK", "LL", "MM", "NN", "OO",
            "PP", "QQ", "RR", "SS", "TT", "UU", "VV", "WW", "XX", "YT", "ZZ", "??",
        ];
        Assert.Equal(expected, LongInt.ShortNumbers);
        Assert.Equal("YT", LongInt.ShortNumbers[82]);
    }

    [Theory]
    [InlineData(-5, "")]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(3, "")]
    [InlineData(4, "K")]
    [InlineData(19, "aa")]
    [InlineData(96, "zz")]
    [InlineData(97, "Aa")]
    [InlineData(175, "AA")]
    [InlineData(247, "YT")]
    [InlineData(252, "ZZ")]
    [InlineData(253, "??")]
    [InlineData(int.MaxValue, "??")]
    public void Number_name_follows_groups_of_three_digits(int length, string name) =>
        Assert.Equal(name, LongInt.GetNumberName(length));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0.05, 1)]
    [InlineData(0.999, 1)]
    [InlineData(1, 1)]
    [InlineData(9.99, 1)]
    [InlineData(10, 2)]
    [InlineData(999999.99, 6)]
    [InlineData(1e6, 7)]
    [InlineData(double.MaxValue, 309)]
    public void Length_counts_the_digits_of_the_integer_part(double value, int length) =>
        Assert.Equal(length, LongInt.GetLength(value));

    [Theory]
    [InlineData(3, 4, 3)]
    [InlineData(3, 5, 3)]
    [InlineData(3, 6, 3)]
    [InlineData(3, 7, 6)]
    [InlineData(2, 5, 4)]
    [InlineData(2, 4, 2)]
    public void Power_drops_the_leading_digits(int digitsCount, int length, int power) =>
        Assert.Equal(power, LongInt.GetPower(digitsCount, length));

    [Theory]
    [InlineData(1234.5, 1, "1K")]
    [InlineData(1234.5, 2, "1.2K")]
    [InlineData(1234.5, 4, "1.234K")]
    [InlineData(1000000, 5, "1.0000M")]
    [InlineData(1005000, 5, "1.0050M")]
    [InlineData(12345678, 2, "12M")]
    [InlineData(123456789012, 6, "123.456B")]
    [InlineData(12345, 6, "12.3450K")]
    [InlineData(999, 6, "999")]
    public void Other_digit_counts_keep_the_leading_group_in_step_with_its_name(double value, int digitsCount, string text) =>
        Assert.Equal(text, LongInt.MinifyWithDigitsCount(value, digitsCount));

    [Fact]
    public void Digit_count_below_one_is_rejected() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LongInt.MinifyWithDigitsCount(1234, 0));
}
