using SketchSquad.Desktop.Play;

namespace SketchSquad.Desktop.Tests.Play;

public class FrameTriggersTests
{
    [Fact]
    public void Each_comes_due_once_at_its_frame_even_when_a_frame_is_shown_again()
    {
        var triggers = new FrameTriggers([(2, "a.png"), (2, "b.png"), (4, "c.png")]);
        var seen = new List<string>();
        foreach (var frame in new[] { 1, 2, 2, 2, 3, 5 })
            seen.Add(string.Join("+", triggers.Due(frame)));

        // Frame 4 was never shown (a skipped frame): its shot comes with the next one.
        Assert.Equal(["", "a.png+b.png", "", "", "", "c.png"], seen);
    }
}
