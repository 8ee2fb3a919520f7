using System.Numerics;
using SketchSquad.Desktop.Input;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.Tests.Input;

public class WindowInputSourceTests
{
    static readonly Vector2 Window = new(540, 960);

    [Fact]
    public void A_quick_click_of_the_window_clicks_a_button_through_the_game()
    {
        using var profile = new TestProfile();
        var input = new WindowInputSource();
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path, Input = input });
        var button = host.Context.Ui.Add(new UiButton("Replay"));
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;
        var latch = new PointerLatch();
        var centre = new Vector2(270, 480);

        // Press and release inside one report: the latch spreads them over two frames.
        latch.Feed(down: false, pressed: true, released: true);
        input.Set(latch.Advance(centre), [], Window);
        host.Step();
        input.Set(latch.Advance(centre), [], Window);
        host.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(Window, host.Scene.Input.ScreenSize);
    }

    [Fact]
    public void An_edge_is_read_once_even_when_the_game_reads_twice()
    {
        var input = new WindowInputSource();
        input.Set(new PointerState(true, 1, new Vector2(10, 20)), [], Window);
        var first = new InputReading();
        var second = new InputReading();

        input.Read(first);
        input.Read(second);

        Assert.Equal([true], first.ButtonChanges);
        Assert.Empty(second.ButtonChanges);
        Assert.Equal(new Vector2(10, 20), second.PointerPosition);
    }

    [Fact]
    public void Touches_start_move_rest_and_end_across_frames()
    {
        var input = new WindowInputSource();
        var pointer = new PointerState(false, 0, Vector2.Zero);
        var stages = new List<string>();
        void Frame(params TouchPoint[] touches)
        {
            input.Set(pointer, touches, Window);
            var reading = new InputReading();
            input.Read(reading);
            stages.Add(string.Join(",", reading.Touches.Select(t => $"{t.Id}{t.Phase}")));
        }

        Frame(new TouchPoint(1, new Vector2(5, 5)));
        Frame(new TouchPoint(1, new Vector2(9, 5)), new TouchPoint(2, new Vector2(50, 50)));
        Frame(new TouchPoint(1, new Vector2(9, 5)));
        Frame();

        Assert.Equal(["1Started", "1Moved,2Started", "1Still,2Ended", "1Ended"], stages);
    }
}
