using SketchSquad.Runtime.Sound;
using SketchSquad.Runtime.Synthesis;

namespace SketchSquad.Runtime.Tests.Synthesis;

public class SoundEffectsTests
{
    public static TheoryData<SoundKind> Kinds() => new(Enum.GetValues<SoundKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_effect_is_audible_bounded_short_and_starts_and_ends_without_a_click(SoundKind kind)
    {
        var samples = SoundEffects.Render(kind);

        Assert.InRange(samples.Length, ScoreRenderer.SampleRate / 50, ScoreRenderer.SampleRate * 3 / 2);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(Peak(samples) > 0.1f, $"{kind} peaks at {Peak(samples)}");
        Assert.True(MathF.Abs(samples[0]) < 0.02f && MathF.Abs(samples[^1]) < 0.02f, $"{kind} starts at {samples[0]}, ends at {samples[^1]}");
    }

    static float Peak(float[] samples) => samples.Max(MathF.Abs);
}
