using SketchSquad.Desktop.Play;
using SketchSquad.Runtime.Loop;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Desktop.Tests.Play;

public class PauseSwitchTests
{
    [Fact]
    public void Pausing_stops_game_time_and_resuming_restores_the_games_own_scale()
    {
        var loop = new FrameLoop(new RuntimeScene());
        var time = loop.Time;
        time.TimeScale = 0.5f;
        var pause = new PauseSwitch();

        pause.Apply(true, time);
        loop.Step();
        Assert.Equal(0f, time.DeltaTime);
        pause.Apply(true, time);
        pause.Apply(false, time);

        Assert.Equal(0.5f, time.TimeScale);
        loop.Step();
        Assert.Equal(0.5f / 60f, time.DeltaTime, 5);
    }
}
