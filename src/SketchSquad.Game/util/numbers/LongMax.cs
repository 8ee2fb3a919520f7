namespace SketchSquad.Game.Util;

public static class LongMax
{
    /// <summary>The largest element, or <see cref="long.MinValue"/> for an empty array.</summary>
    public static long Max(long[] numbers)
    {
        long max = long.MinValue;
        foreach (long n in numbers) if (n > max) max = n;
        return max;
    }

    /// <summary>The largest element, or the lowest finite double for an empty array.</summary>
    public static double Max(double[] numbers)
    {
        double max = double.MinValue;
        foreach (double n in numbers) if (n > max) max = n;
        return max;
    }
}
