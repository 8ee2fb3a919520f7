using System.Globalization;
using SketchSquad.Game.Util;

namespace Zandrel.Tools.Extensions;

/// <summary>
/// Number helpers around the short forms. The short forms always use "."; the "N0" and "G17" texts and
/// parsing follow the current culture.
/// </summary>
public static class NumberUtils
{
    const double MinifyFrom = 1_000_000;

    public static double Clamp(double value, double min, double max) =>
        value < min ? min : value > max ? max : value;

    public static bool IsInfinity(double number) => double.IsInfinity(number);

    /// <summary>Caps either infinity to the largest finite double (positive even for negative infinity).</summary>
    public static double Capture(double number) => IsInfinity(number) ? double.MaxValue : number;

    /// <summary>Round-trip text: parsing it in the same culture gives back the same value.</summary>
    public static string DToStr(double number) => number.ToString("G17", CultureInfo.CurrentCulture);

    /// <summary>0 for a missing or empty text; anything else must parse, or the parser's error is thrown.</summary>
    public static double StrToD(string? numberStr) =>
        string.IsNullOrEmpty(numberStr) ? 0 : double.Parse(numberStr, CultureInfo.CurrentCulture);

    public static string DToStrMinified(double number) =>
        number >= MinifyFrom ? LongInt.MinifyDouble(number) : number.ToString("N0", CultureInfo.CurrentCulture);
}
