using SketchSquad.Desktop.Audio;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Desktop.Tests.Audio;

public class SoundQueueTests
{
    [Fact]
    public void Requests_reach_the_window_in_order_when_it_drains()
    {
        var queue = new SoundQueue();
        long frame = 1;
        var sound = new SoundFacility(queue, () => frame);
        sound.Play(SoundKind.Spawn);
        sound.Play(SoundKind.Gate);
        frame = 2;
        sound.Play(SoundKind.Spawn);
        sound.SetMusicVolume(0.3f);

        Assert.Equal(0.3f, queue.MusicVolume);
        var drained = new SoundRequest[2];
        Assert.Equal(2, queue.Drain(drained));
        Assert.Equal([(SoundKind.Spawn, 1L), (SoundKind.Gate, 1L)], drained.Select(r => (r.Kind, r.Frame)));
        Assert.Equal(1, queue.Drain(drained));
        Assert.Equal((SoundKind.Spawn, 2L), (drained[0].Kind, drained[0].Frame));
        Assert.Equal(0, queue.Drain(drained));
    }

    [Fact]
    public void A_window_that_stops_draining_loses_the_late_sounds_not_the_early_ones()
    {
        var queue = new SoundQueue();
        for (int i = 0; i < SoundQueue.Capacity + 10; i++) queue.Play(new SoundRequest(SoundKind.Death, 1f, i));

        var drained = new SoundRequest[SoundQueue.Capacity + 10];
        Assert.Equal(SoundQueue.Capacity, queue.Drain(drained));
        Assert.Equal(SoundQueue.Capacity - 1, drained[SoundQueue.Capacity - 1].Frame);
    }
}
