using System.Collections.ObjectModel;
using System.Globalization;

namespace SketchSquad.Game.Util;

/// <summary>Short display texts for large amounts: 1.23M, 45.6aa.</summary>
public static class LongInt
{
    /// <summary>Entry i names numbers whose integer part has 3i + 1 to 3i + 3 digits.</summary>
    public static readonly ReadOnlyCollection<string> ShortNumbers = BuildShortNumbers();

    const int LastNameIndex = 84;

    /// <summary>Digits of the integer part; anything below 1 has the single digit 0.</summary>
    public static int GetLength(double value)
    {
        // log10 of a fraction is negative and would give lengths of 0 or less, so 0.05 would print as "50".
        if (value < 1) return 1;
        return (int)Math.Truncate(Math.Log10(value)) + 1;
    }

    public static string GetNumberName(int length)
    {
        int index = Math.Clamp((length - 1) / 3, 0, LastNameIndex);
        return ShortNumbers[index];
    }

    public static int GetPower(int digitsCount, int length)
    {
        int r = length % digitsCount;
        return r == 0 ? length - digitsCount : length - r;
    }

    /// <summary>
    /// The leading group of three digits, then as many cut-off decimals as keep the text at
    /// <paramref name="digitsCount"/> significant digits.
    /// </summary>
    public static string MinifyWithDigitsCount(double value, int digitsCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(digitsCount, 1);
        int length = GetLength(value);
        // The power follows the groups of three, so the leading part always matches the suffix.
        int power = 3 * ((length - 1) / 3);
        int leadingDigits = length - power;
        int decimals = Math.Max(0, digitsCount - leadingDigits);
        if (power == 0 || decimals == 0)
            return Digits(Math.Truncate(value / Math.Pow(10, power))) + GetNumberName(length);
        return WithDecimals(value, power, decimals) + GetNumberName(length);
    }

    public static string MinifyDouble(double value) => MinifyWithDigitsCount(value, 3);

    /// <summary>The leading group with three cut-off decimals: 123456 is "123.456K".</summary>
    public static string Minify6DigitsDouble(double value)
    {
        int length = GetLength(value);
        if (length <= 3) return Digits(Math.Truncate(value)) + GetNumberName(length);
        int power = 3 * ((length - 1) / 3);
        return WithDecimals(value, power, 3) + GetNumberName(length);
    }

    public static string MinifyDoubleDollar(double value) => "$" + MinifyDouble(value);

    static string WithDecimals(double value, int power, int decimals)
    {
        // One division for both parts: two separate roundings can disagree and print "2.-1M".
        double scaled = Math.Truncate(value / Math.Pow(10, power - decimals));
        double unit = Math.Pow(10, decimals);
        double leading = Math.Truncate(scaled / unit);
        double fraction = scaled - leading * unit;
        return Digits(leading) + "." + fraction.ToString(new string('0', decimals), CultureInfo.InvariantCulture);
    }

    static string Digits(double whole) => whole.ToString("0", CultureInfo.InvariantCulture);

    static ReadOnlyCollection<string> BuildShortNumbers()
    {
        var names = new List<string>(LastNameIndex + 1) { "", "K", "M", "B", "T", "Q" };
        for (char c = 'a'; c <= 'z'; c++) names.Add(new string(c, 2));
        for (char c = 'a'; c <= 'z'; c++) names.Add(char.ToUpperInvariant(c) + c.ToString());
        for (char c = 'A'; c <= 'Z'; c++) names.Add(c == 'Y' ? "YT" : new string(c, 2));
        names.Add("??");
        return names.AsReadOnly();
    }
}
