using Raylib_cs;
using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Tests.Window;

public class WindowKeysTests
{
    static Func<int> Queue(params KeyboardKey[] keys)
    {
        var queue = new Queue<KeyboardKey>(keys);
        return () => queue.Count > 0 ? (int)queue.Dequeue() : 0;
    }

    static string Read(WindowKeys keys) =>
        $"pause {keys.Pause} debug {keys.Debug} fullscreen {keys.Fullscreen} shot {keys.Screenshot} capture {keys.Capture} quit {keys.Quit}";

    [Theory]
    [InlineData(new[] { KeyboardKey.P, KeyboardKey.Escape, KeyboardKey.P }, false, "pause 3 debug 0 fullscreen 0 shot False capture False quit False")]
    [InlineData(new[] { KeyboardKey.F11, KeyboardKey.F11, KeyboardKey.F3 }, false, "pause 0 debug 1 fullscreen 2 shot False capture False quit False")]
    [InlineData(new[] { KeyboardKey.F12, KeyboardKey.F12, KeyboardKey.F9 }, false, "pause 0 debug 0 fullscreen 0 shot True capture True quit False")]
    [InlineData(new[] { KeyboardKey.Q }, false, "pause 0 debug 0 fullscreen 0 shot False capture False quit False")]
    [InlineData(new[] { KeyboardKey.Q }, true, "pause 0 debug 0 fullscreen 0 shot False capture False quit True")]
    // A chord over before the states were read: Control is in the queue before Q.
    [InlineData(new[] { KeyboardKey.LeftControl, KeyboardKey.Q }, false, "pause 0 debug 0 fullscreen 0 shot False capture False quit True")]
    [InlineData(new[] { KeyboardKey.Q, KeyboardKey.RightControl }, false, "pause 0 debug 0 fullscreen 0 shot False capture False quit False")]
    [InlineData(new[] { KeyboardKey.A, KeyboardKey.Space }, false, "pause 0 debug 0 fullscreen 0 shot False capture False quit False")]
    public void Every_queued_press_counts(KeyboardKey[] queued, bool controlDown, string expected)
    {
        var keys = new WindowKeys();
        keys.Read(Queue(queued), controlDown);
        Assert.Equal(expected, Read(keys));
    }

    [Fact]
    public void Presses_add_up_over_reads_until_the_frame_takes_them_and_quit_stays_asked()
    {
        var keys = new WindowKeys();
        // Thirty taps, each its own read of the window's events, as the millisecond reads of one frame see them.
        for (var i = 0; i < 30; i++) keys.Read(Queue(KeyboardKey.P), false);
        keys.Read(Queue(KeyboardKey.LeftControl, KeyboardKey.Q), false);
        Assert.Equal(30, keys.Pause);
        keys.Clear();
        keys.Read(Queue(), false);
        Assert.Equal("pause 0 debug 0 fullscreen 0 shot False capture False quit True", Read(keys));
    }
}
