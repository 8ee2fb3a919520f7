using SketchSquad.Desktop.Haptics;
using SketchSquad.Runtime.Haptics;

namespace SketchSquad.Desktop.Tests.Haptics;

public class HapticCueTests
{
    [Fact]
    public void A_pulse_reaches_the_recorder_and_shows_until_its_time_is_up()
    {
        var recorder = new HapticsRecorder();
        var cue = new HapticCue(recorder);
        var facility = new HapticsFacility(cue);

        facility.Play(HapticKind.HeavyImpact);

        Assert.Equal(1, recorder.CountOf(HapticKind.HeavyImpact));
        Assert.Equal(1f, cue.Strength, 3);
        cue.Advance(HapticCue.Duration / 2);
        Assert.Equal(0.5f, cue.Strength, 3);
        cue.Advance(HapticCue.Duration);
        Assert.Equal(0f, cue.Strength);
    }

    [Fact]
    public void A_light_pulse_does_not_hide_a_heavy_one_still_showing()
    {
        var cue = new HapticCue(null);
        cue.Play(new HapticPulse(HapticKind.HeavyImpact, 1f, 0.5f, 1));
        cue.Play(new HapticPulse(HapticKind.LightImpact, 0.35f, 0.5f, 1));

        Assert.Equal(HapticKind.HeavyImpact, cue.LastKind);
        Assert.Equal(1f, cue.Strength, 3);
    }
}
