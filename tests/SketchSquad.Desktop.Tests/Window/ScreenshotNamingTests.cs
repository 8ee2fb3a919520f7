using SketchSquad.Desktop.Window;

namespace SketchSquad.Desktop.Tests.Window;

public class ScreenshotNamingTests
{
    [Fact]
    public void Name_carries_the_window_size_and_never_reuses_a_taken_name()
    {
        var taken = new HashSet<string>();
        var first = ScreenshotNaming.NextPath("shots", "run_", 540, 960, taken.Contains);
        taken.Add(first);
        var second = ScreenshotNaming.NextPath("shots", "run_", 540, 960, taken.Contains);
        taken.Add(second);
        var third = ScreenshotNaming.NextPath("shots", "run_", 540, 960, taken.Contains);

        Assert.Equal(Path.Combine("shots", "run_540x960.png"), first);
        Assert.Equal(Path.Combine("shots", "run_540x960_2.png"), second);
        Assert.Equal(Path.Combine("shots", "run_540x960_3.png"), third);
    }
}
