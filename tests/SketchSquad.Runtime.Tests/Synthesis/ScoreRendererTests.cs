using SketchSquad.Runtime.Synthesis;

namespace SketchSquad.Runtime.Tests.Synthesis;

public class ScoreRendererTests
{
    const int Rate = 8000;

    static readonly Instrument Tone = new(Waveform.Sine, new Envelope(0.01f, 0.05f, 0.6f, 0.1f), 0.8f);

    [Fact]
    public void A_note_ringing_past_the_loop_end_sounds_over_its_start_as_it_would_play_on()
    {
        var note = new Note(0.9f, 0.3f, 330f, Tone);
        var loop = ScoreRenderer.RenderLoop(new Score(1f).Add(note), Rate);
        var once = ScoreRenderer.RenderOnce(new Score(1f).Add(note), Rate);

        float centre = MathF.Cos(MathF.PI / 4f); // equal-power pan, middle
        Assert.True(once.Length > Rate + Rate / 4);
        for (int i = 0; i < Rate / 4; i++)
        {
            Assert.Equal(once[Rate + i] * centre, loop[2 * i], 1e-5f);
            Assert.Equal(loop[2 * i], loop[2 * i + 1]);
        }
        Assert.True(loop.Take(Rate / 5).Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void The_theme_loops_seamlessly_within_bounds_and_the_same_on_any_number_of_threads()
    {
        var score = ThemeTune.Compose();
        var loop = ScoreRenderer.RenderLoop(score, Rate, threads: 4);

        Assert.Equal((int)Math.Ceiling(ThemeTune.Duration * Rate) * 2, loop.Length);
        Assert.All(loop, s => Assert.InRange(s, -1f, 1f));
        double rms = Math.Sqrt(loop.Average(s => (double)s * s));
        Assert.InRange(rms, 0.05, 0.6);

        // Across the seam the wave moves no more than it does anywhere in the loop's last and first tenth of a second.
        for (int channel = 0; channel < 2; channel++)
        {
            int frames = loop.Length / 2;
            float Sample(int frame) => loop[2 * ((frame + frames) % frames) + channel];
            float steepest = 0f;
            for (int f = -Rate / 10; f < Rate / 10; f++)
                if (f != -1) steepest = MathF.Max(steepest, MathF.Abs(Sample(f + 1) - Sample(f)));
            Assert.True(MathF.Abs(Sample(0) - Sample(-1)) <= steepest, $"channel {channel}: seam step {MathF.Abs(Sample(0) - Sample(-1))}, steepest {steepest}");
        }

        Assert.Equal(ScoreRenderer.RenderLoop(score, Rate, threads: 1), loop);
    }

    [Fact]
    public void A_score_whose_note_rings_longer_than_the_loop_is_refused()
    {
        var score = new Score(0.5f).Add(new Note(0.2f, 1f, 220f, Tone));
        Assert.Throws<ArgumentException>(() => ScoreRenderer.RenderLoop(score, Rate));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.75f, -0.75f)]
    [InlineData(1f, 0.875f)]
    [InlineData(-5f, -0.9861111f)]
    [InlineData(1e9f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_limiter_passes_quiet_samples_and_bends_loud_ones_below_one(float input, float expected) =>
        Assert.Equal(expected, ScoreRenderer.Limit(input), 1e-5f);
}
