using System.Numerics;
using SketchSquad.Desktop.Input;

namespace SketchSquad.Desktop.Tests.Input;

public class PointerLatchTests
{
    // One raw report per frame: D = down now, P = pressed since last, R = released since last, - = nothing.
    // Expected per frame: H = held, P = pressed, R = released (any combination), . = idle.
    [Theory]
    [InlineData("DP D D -R", "HP H H R")]
    [InlineData("-PR - -", "HP R .")]                 // a click shorter than a frame still clicks
    [InlineData("DP DPR D -R", "HP R HP R")]          // release and new press in one report: both shown, in order
    [InlineData("-PR -PR -", "HP R HP")]              // two quick clicks in a row lag by a frame but are both seen
    [InlineData("DP - -", "HP R .")]                  // a release the window never reported (focus lost)
    [InlineData("D D -R", "HP H R")]                  // a press the window never reported
    public void Each_frame_shows_at_most_one_edge_and_never_loses_a_click(string reports, string expected)
    {
        var latch = new PointerLatch();
        var shown = new List<string>();
        foreach (var report in reports.Split(' '))
        {
            var state = latch.Update(report.Contains('D'), report.Contains('P'), report.Contains('R'), Vector2.Zero);
            var text = (state.Held ? "H" : "") + (state.Pressed ? "P" : "") + (state.Released ? "R" : "");
            shown.Add(text.Length == 0 ? "." : text);
        }
        Assert.Equal(expected, string.Join(' ', shown));
    }

    [Fact]
    public void A_click_read_in_two_reports_of_one_frame_shows_as_press_then_release()
    {
        var latch = new PointerLatch();
        latch.Feed(true, true, false);   // read while the frame waits
        latch.Feed(false, false, true);  // a millisecond later
        latch.Feed(false, false, false); // the frame's own read
        Assert.Equal(new PointerState(true, true, false, Vector2.One), latch.Advance(Vector2.One));
        Assert.Equal(new PointerState(false, false, true, Vector2.One), latch.Advance(Vector2.One));
        Assert.Equal(new PointerState(false, false, false, Vector2.One), latch.Advance(Vector2.One));
    }

    [Fact]
    public void A_burst_of_clicks_ends_in_the_buttons_real_state()
    {
        var latch = new PointerLatch();
        for (var i = 0; i < 10; i++) latch.Update(false, true, true, Vector2.Zero);
        for (var i = 0; i < 10; i++) latch.Update(false, false, false, Vector2.Zero);
        Assert.False(latch.Current.Held);
        Assert.False(latch.Current.Pressed || latch.Current.Released);
    }

    [Fact]
    public void Position_follows_the_latest_report()
    {
        var latch = new PointerLatch();
        latch.Update(true, true, false, new Vector2(10, 20));
        Assert.Equal(new Vector2(30, 40), latch.Update(true, false, false, new Vector2(30, 40)).Position);
    }
}
