namespace SketchSquad.Bench.Shared;

public static class Stats
{
    /// <summary>The middle value; sorts <paramref name="values"/> in place.</summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }
}
