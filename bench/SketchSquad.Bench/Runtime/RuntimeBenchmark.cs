using System.Collections;
using System.Diagnostics;
using SketchSquad.Runtime.Loop;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Bench.Runtime;

/// <summary>
/// A scene frame driven by the frame loop with many small components (per-frame and fixed steps, a few routines),
/// its steady allocations, and the cost of instantiating a ten-object template.
/// </summary>
public sealed class RuntimeBenchmark : IBenchmark
{
    const int Routines = 20;
    const int TemplateObjects = 10;
    const int Copies = 200;
    const int FramesPerSample = 10;

    public string Name => "runtime";

    /// <summary>A component with a little work in each step, as a game's controllers have.</summary>
    sealed class Ticker : SceneComponent
    {
        public float Sum;
        public int Fixed;

        protected override void OnFrameStep() => Sum += Time.DeltaTime * Transform.Position.Z;

        protected override void OnFixedStep() => Fixed++;

        protected override void OnAfterStep() => Sum *= 0.5f;
    }

    /// <summary>Runs one routine for ever: alternately the next frame and a short game-time wait.</summary>
    sealed class Waiter : SceneComponent
    {
        // One wait object, reused: a routine that yields a new one every time allocates by its own choice.
        readonly GameTimeWait _wait = new(0.05f);
        public int Resumed;

        protected override void OnSceneStart() => RunRoutine(Body());

        IEnumerator Body()
        {
            while (true)
            {
                Resumed++;
                yield return null;
                yield return _wait;
            }
        }
    }

    public void Run(BenchContext context)
    {
        var settled = new BenchContext { Warmup = Math.Max(context.Warmup, 60), Samples = Math.Max(context.Samples, 61) };
        // Measured cold, a small scene runs the steps' first, quickly compiled code for a long while (3 to 10 times
        // slower per component than once optimised): run frames for a second first, as a game does in its first seconds.
        var (warm, warmLoop) = Build(1_000);
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until) warmLoop.Step();
        warm.Close();
        Thread.Sleep(200);

        var (empty, emptyLoop) = Build(0);
        emptyLoop.StepFrames(5);
        double emptyNs = settled.MedianNs(() => emptyLoop.StepFrames(FramesPerSample)) / FramesPerSample;
        context.Report("empty scene frame (the loop's fixed work)", $"{emptyNs,10:F0} ns");
        empty.Close();
        foreach (int count in new[] { 100, 1_000, 10_000 })
        {
            var (scene, loop) = Build(count);
            loop.StepFrames(5);
            double ns = settled.MedianNs(() => loop.StepFrames(FramesPerSample)) / FramesPerSample;
            context.ReportNsPerItem($"scene frame, {count:N0} components ({Routines} of them with routines)", ns, count);
            context.ReportNsPerItem("  beyond the empty frame, per component", ns - emptyNs, count);
            long bytes = BenchContext.AllocatedBytes(loop.Step);
            context.Goal("  bytes allocated per steady frame", $"{bytes,8} B", bytes == 0, "0");
            scene.Close();
        }
        Instantiation(settled);
    }

    static (Scene, FrameLoop) Build(int count)
    {
        var scene = new Scene(seed: 1);
        var loop = new FrameLoop(scene);
        for (int i = 0; i < count; i++)
        {
            var o = scene.Create($"ticker {i}");
            o.Transform.Position = new System.Numerics.Vector3(0, 0, i % 17);
            if (i < Routines) o.Add<Waiter>();
            else o.Add<Ticker>();
        }
        return (scene, loop);
    }

    static void Instantiation(BenchContext context)
    {
        var scene = new Scene(seed: 1);
        var loop = new FrameLoop(scene);
        var template = scene.Create("template");
        template.Add<Ticker>();
        for (int i = 1; i < TemplateObjects; i++) scene.Create($"part {i}", template.Transform).Add<Ticker>();
        var copies = new SceneObject[Copies];
        var times = new List<double>();
        for (int sample = 0; sample < context.Warmup + context.Samples; sample++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Copies; i++) copies[i] = scene.Instantiate(template);
            double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
            if (sample >= context.Warmup) times.Add(ns);
            foreach (var copy in copies) copy.Destroy();
            loop.Step();
        }
        times.Sort();
        context.ReportNsPerItem($"instantiate a {TemplateObjects}-object template (one component each)", times[times.Count / 2], Copies);
        long bytes = BenchContext.AllocatedBytes(() =>
        {
            copies[0] = scene.Instantiate(template);
            copies[0].Destroy();
            loop.Step();
        });
        context.Report("  bytes allocated per instantiation (+ its removal)", $"{bytes,8} B");
    }
}
