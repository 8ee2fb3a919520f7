using System.Diagnostics;
using SketchSquad.Runtime.Tweens;

namespace SketchSquad.Bench.Tweens;

/// <summary>Kept-alive float tweens re-aimed and advanced every frame, the way a follower chases a moving value.</summary>
public sealed class TweensBenchmark : IBenchmark
{
    const int Count = 1_000;
    const float Dt = 1f / 60f;

    public string Name => "tweens";

    sealed class Holder
    {
        public float Value;
    }

    public void Run(BenchContext context)
    {
        var runner = new TweenRunner();
        var holders = new Holder[Count];
        var tweens = new Tween<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            var holder = holders[i] = new Holder();
            tweens[i] = runner.Animate(() => holder.Value, v => holder.Value = v, 1f, 0.3f).KeptAlive();
        }
        int frame = 0;
        void Frame()
        {
            float goal = (frame++ % 120) * 0.1f;
            for (int i = 0; i < Count; i++) tweens[i].ReAim(holders[i].Value, goal + i);
            runner.Update(Dt);
        }

        // Only advancing, for comparison: the re-aim share is the difference. A long duration keeps every tween
        // mid-flight through all the samples.
        void UpdateOnly() => runner.Update(Dt);
        void LongFlight()
        {
            for (int i = 0; i < Count; i++) tweens[i].ReAim(holders[i].Value, i, 1e5f);
        }

        // Run for a second before timing, so that the tween code is measured once the runtime has optimised it.
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until) Frame();
        Thread.Sleep(200);

        var settled = new BenchContext { Warmup = Math.Max(context.Warmup, 60), Samples = Math.Max(context.Samples, 61) };
        double both = double.MaxValue, update = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            both = Math.Min(both, settled.MedianNs(Frame));
            LongFlight();
            update = Math.Min(update, settled.MedianNs(UpdateOnly));
        }
        context.ReportNsPerItem($"re-aim + update, {Count:N0} kept-alive float tweens", both, Count);
        context.ReportNsPerItem("update alone (same tweens, mid-flight)", update, Count);
        long bytes = BenchContext.AllocatedBytes(Frame);
        context.Goal("bytes allocated per frame (re-aim + update)", $"{bytes,8} B", bytes == 0, "0");
        if (runner.Count != Count) Console.WriteLine($"  unexpected: {runner.Count} live tweens, {Count} made");
    }
}
