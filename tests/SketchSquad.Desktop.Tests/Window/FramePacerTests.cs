using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Tests.Window;

public class FramePacerTests
{
    // 100 frames a second at 1,000 ticks a second: a period of 10 ticks.
    static FramePacer Pacer() => new(100, ticksPerSecond: 1000);

    [Fact]
    public void Frames_on_time_start_one_period_after_the_last_start_whatever_their_work()
    {
        var pacer = Pacer();
        Assert.Equal(110, pacer.Next(100));
        Assert.Equal(120, pacer.Next(113));
        Assert.Equal(130, pacer.Next(129));
    }

    [Fact]
    public void A_late_frame_is_followed_at_once_and_the_periods_count_from_there()
    {
        var pacer = Pacer();
        pacer.Next(100); // the next frame is due at 110
        Assert.Equal(128, pacer.Next(128)); // its work ran to 128: no wait, and no catching up either
        Assert.Equal(138, pacer.Next(131));
        Assert.Equal(148, pacer.Next(148)); // ended exactly when due
    }

    [Fact]
    public void Without_a_rate_every_frame_starts_at_once() => Assert.Equal(57, new FramePacer(0, 1000).Next(57));
}
