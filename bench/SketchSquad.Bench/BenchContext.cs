using System.Diagnostics;

namespace SketchSquad.Bench;

/// <summary>Times actions and prints figures; ratios are always taken within one run.</summary>
public sealed class BenchContext
{
    public int Warmup { get; init; } = 3;
    public int Samples { get; init; } = 15;

    /// <summary>Median wall time of one call of <paramref name="action"/>, in nanoseconds.</summary>
    public double MedianNs(Action action, int? samples = null)
    {
        for (int i = 0; i < Warmup; i++) action();
        int n = samples ?? Samples;
        var times = new double[n];
        for (int i = 0; i < n; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
        }
        Array.Sort(times);
        return times[n / 2];
    }

    /// <summary>Bytes allocated on this thread by one call, after a warm-up call.</summary>
    public static long AllocatedBytes(Action action)
    {
        action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Report(string label, string value) => Console.WriteLine($"  {label,-52} {value}");

    public void ReportNsPerItem(string label, double totalNs, int items) =>
        Report(label, $"{totalNs / items,10:F2} ns/item   ({totalNs / 1e6:F3} ms total)");

    public void ReportRatio(string label, double ns, double baselineNs, double goal) =>
        Goal(label, $"{ns / baselineNs,6:F2} x", ns / baselineNs <= goal, $"<= {goal:F2} x");

    /// <summary>Goals missed so far in this run; the runner exits non-zero when there is any.</summary>
    public IReadOnlyList<string> Missed => _missed;

    readonly List<string> _missed = [];

    /// <summary>Prints a figure with its goal, "ok" or "MISSED", and remembers a miss.</summary>
    public void Goal(string label, string value, bool met, string goal, string? note = null)
    {
        Report(label, $"{value}   (goal {goal}) {(met ? "ok" : "MISSED")}{(note is null ? "" : "   " + note)}");
        if (!met) _missed.Add(label);
    }
}
