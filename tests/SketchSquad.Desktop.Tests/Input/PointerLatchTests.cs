using System.Numerics;
using SketchSquad.Desktop.Input;
using SketchSquad.Runtime.Loop;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Desktop.Tests.Input;

public class PointerLatchTests
{
    // One raw report per frame, through the window's input source into the game's input state: D = down now,
    // P = pressed since last, R = released since last, O = the pointer is beside the game's column, - = nothing.
    // Expected per frame: H = held, P = pressed, R = released (any combination), . = idle.
    [Theory]
    [InlineData("DP D D -R", "HP H H R")]
    [InlineData("-PR - -", "HP R .")]                 // a click shorter than a frame still clicks
    [InlineData("DP DPR D -R", "HP R HP R")]          // release and new press in one report: both shown, in order
    [InlineData("-PR -PR -", "HP R HP")]              // two quick clicks in a row lag by a frame but are both seen
    [InlineData("DP - -", "HP R .")]                  // a release the window never reported (focus lost)
    [InlineData("D D -R", "HP H R")]                  // a press the window never reported
    [InlineData("DPO D D -R DP -R", ". . . . HP R")]  // a press beside the column is never shown, nor its release
    [InlineData("DPO DO D DP -R", ". . . . .")]       // nor when it is held into the column
    [InlineData("-PRO DP -R", ". HP R")]              // a click beside the column
    [InlineData("DO D -R", ". . .")]                  // an unreported press beside the column
    [InlineData("DP DO -RO", "HP H R")]               // a press from inside stays held beside it, and releases there
    public void The_game_sees_at_most_one_edge_a_frame_and_never_loses_a_click(string reports, string expected)
    {
        var latch = new PointerLatch();
        var source = new WindowInputSource();
        var scene = new RuntimeScene();
        var loop = new FrameLoop(scene, source);
        var shown = new List<string>();
        foreach (var report in reports.Split(' '))
        {
            latch.Feed(report.Contains('D'), report.Contains('P'), report.Contains('R'), inside: !report.Contains('O'));
            source.Set(latch.Advance(Vector2.Zero), [], Vector2.One);
            loop.Step();
            var input = scene.Input;
            var text = (input.PointerHeld ? "H" : "") + (input.PointerPressed ? "P" : "") + (input.PointerReleased ? "R" : "");
            shown.Add(text.Length == 0 ? "." : text);
        }
        Assert.Equal(expected, string.Join(' ', shown));
    }

    [Fact]
    public void A_click_read_in_two_reports_of_one_frame_is_handed_out_whole()
    {
        var latch = new PointerLatch();
        latch.Feed(true, true, false);   // read while the frame waits
        latch.Feed(false, false, true);  // a millisecond later
        latch.Feed(false, false, false); // the frame's own read
        Assert.Equal(new PointerState(false, 2, Vector2.One), latch.Advance(Vector2.One));
        Assert.Equal(new PointerState(false, 0, Vector2.One), latch.Advance(Vector2.One));
    }

    [Fact]
    public void Reports_of_the_state_it_is_already_in_are_no_changes()
    {
        var latch = new PointerLatch();
        latch.Feed(true, false, false);
        latch.Feed(true, true, false); // a press reported twice
        latch.Feed(true, false, false);
        Assert.Equal(new PointerState(true, 1, Vector2.Zero), latch.Advance(Vector2.Zero));
    }

    [Fact]
    public void Position_follows_the_latest_report()
    {
        var latch = new PointerLatch();
        latch.Update(true, true, false, new Vector2(10, 20));
        Assert.Equal(new Vector2(30, 40), latch.Update(true, false, false, new Vector2(30, 40)).Position);
    }
}
