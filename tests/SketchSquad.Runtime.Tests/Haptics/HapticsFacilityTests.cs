using SketchSquad.Runtime.Haptics;

namespace SketchSquad.Runtime.Tests.Haptics;

public class HapticsFacilityTests
{
    [Fact]
    public void Pulses_reach_the_recorder_with_their_kind_strength_and_frame()
    {
        var recorder = new HapticsRecorder();
        long frame = 3;
        var haptics = new HapticsFacility(recorder, () => frame);

        Assert.True(haptics.Play(HapticKind.LightImpact));
        frame = 4;
        Assert.True(haptics.PlayTransient(0.25f, 0.75f));
        Assert.True(haptics.Play(HapticKind.RigidImpact)); // no frame limit here: that is the game's

        var light = HapticsFacility.StrengthOf(HapticKind.LightImpact);
        Assert.Equal(
            [
                new HapticPulse(HapticKind.LightImpact, light.Intensity, light.Sharpness, 3),
                new HapticPulse(HapticKind.Transient, 0.25f, 0.75f, 4),
                new HapticPulse(HapticKind.RigidImpact, 0.8f, 1f, 4),
            ],
            recorder.Pulses);
        Assert.Equal(1, recorder.CountOf(HapticKind.RigidImpact));
    }

    [Fact]
    public void Switched_off_drops_every_pulse_until_switched_on_again()
    {
        var recorder = new HapticsRecorder();
        var haptics = new HapticsFacility(recorder);

        haptics.SetEnabled(false);
        Assert.False(haptics.Play(HapticKind.SoftImpact));
        Assert.False(haptics.PlayTransient(1f, 1f));
        Assert.Empty(recorder.Pulses);

        haptics.SetEnabled(true);
        Assert.True(haptics.Play(HapticKind.SoftImpact));
        Assert.Equal(HapticKind.SoftImpact, Assert.Single(recorder.Pulses).Kind);
    }

    [Theory]
    [InlineData(2f, -1f, 1f, 0f)]
    [InlineData(float.NaN, 0.5f, 0f, 0.5f)]
    public void Transient_strengths_are_kept_within_range(float intensity, float sharpness, float expectedIntensity, float expectedSharpness)
    {
        var recorder = new HapticsRecorder();
        new HapticsFacility(recorder).PlayTransient(intensity, sharpness);

        var pulse = Assert.Single(recorder.Pulses);
        Assert.Equal((expectedIntensity, expectedSharpness), (pulse.Intensity, pulse.Sharpness));
    }

    [Fact]
    public void The_none_kind_plays_nothing_and_outputs_can_be_swapped()
    {
        var first = new HapticsRecorder();
        var second = new HapticsRecorder();
        var haptics = new HapticsFacility(first);

        Assert.False(haptics.Play(HapticKind.None));
        haptics.Output = second;
        haptics.Play(HapticKind.Success);

        Assert.Empty(first.Pulses);
        Assert.Single(second.Pulses);
        Assert.Throws<ArgumentException>(() => haptics.Play(HapticKind.Transient));
    }
}
