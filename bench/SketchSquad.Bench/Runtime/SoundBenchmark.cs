using SketchSquad.Runtime.Sound;
using SketchSquad.Runtime.Synthesis;

namespace SketchSquad.Bench.Runtime;

/// <summary>
/// What the sound costs the game: synthesizing the music loop on one thread and on several (it runs beside the
/// start-up), rendering every effect (done while the window opens), and a request from the game, against plainly
/// filling a buffer of the loop's size with a sine.
/// </summary>
public sealed class SoundBenchmark : IBenchmark
{
    public string Name => "sound";

    sealed class Discard : ISoundOutput
    {
        public int Played;
        public void Play(in SoundRequest request) => Played++;
        public void SetMusicVolume(float volume) { }
    }

    public void Run(BenchContext context)
    {
        var slow = new BenchContext { Warmup = 1, Samples = 5 };
        var score = ThemeTune.Compose();
        int frames = (int)Math.Ceiling(score.Duration * ScoreRenderer.SampleRate);
        context.Report("music loop", $"{score.Duration:F1} s, {score.Notes.Count} notes, {frames * 2 * 4 / 1048576.0:F1} MiB of stereo floats");

        var plain = new float[frames * 2];
        double fillNs = slow.MedianNs(() =>
        {
            for (int i = 0; i < frames; i++) plain[2 * i] = plain[2 * i + 1] = MathF.Sin(i * 0.0626f);
        });
        context.Report("plain sine fill of the same buffer", $"{fillNs / 1e6,8:F1} ms");

        double oneNs = slow.MedianNs(() => ScoreRenderer.RenderLoop(score, threads: 1));
        context.Report("loop synthesized on 1 thread", $"{oneNs / 1e6,8:F1} ms   ({oneNs / fillNs:F1} x the plain fill)");
        int threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        double manyNs = slow.MedianNs(() => ScoreRenderer.RenderLoop(score, threads: threads));
        context.Report($"loop synthesized on {threads} threads (as the window does)", $"{manyNs / 1e6,8:F1} ms   ({manyNs / oneNs:F2} x one thread)");

        double effectsNs = slow.MedianNs(() =>
        {
            foreach (var kind in Enum.GetValues<SoundKind>()) SoundEffects.Render(kind);
        });
        context.Report("every effect rendered", $"{effectsNs / 1e6,8:F2} ms");

        var output = new Discard();
        long frame = 0;
        var sound = new SoundFacility(output, () => frame);
        const int Requests = 100_000;
        void Request()
        {
            for (int i = 0; i < Requests; i++)
            {
                // Eight kinds asked for in every frame, and each asked for again: half are dropped by the frame limit.
                sound.Play((SoundKind)(i & 7));
                if ((i & 15) == 15) frame++;
            }
        }
        context.ReportNsPerItem("a request (half dropped by the frame limit)", context.MedianNs(Request), Requests);
        context.Report("bytes allocated by 100,000 requests", $"{BenchContext.AllocatedBytes(Request)}");
    }
}
