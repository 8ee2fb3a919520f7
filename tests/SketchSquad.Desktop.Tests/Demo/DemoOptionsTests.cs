using SketchSquad.Desktop.Demo;

namespace SketchSquad.Desktop.Tests.Demo;

public class DemoOptionsTests
{
    [Fact]
    public void Full_command_line_is_read()
    {
        var options = DemoOptions.Parse(["--demo", "300", "--frames", "120", "--screenshot", "100:/tmp/a.png", "--screenshot", "50:C:/shots/b.png", "--fps", "0", "--debug"], out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(300, options.Soldiers);
        Assert.Equal(120, options.Frames);
        Assert.Equal(0, options.TargetFps);
        Assert.True(options.ShowDebug);
        Assert.Equal([(100, "/tmp/a.png"), (50, "C:/shots/b.png")], options.Screenshots);
    }

    [Theory]
    [InlineData("", "--demo")]
    [InlineData("--demo", "soldier count")]
    [InlineData("--demo -5", "soldier count")]
    [InlineData("--demo many", "soldier count")]
    [InlineData("--demo 10 --frames 0", "positive")]
    [InlineData("--demo 10 --screenshot 100", "FRAME:PATH")]
    [InlineData("--demo 10 --screenshot :x.png", "FRAME:PATH")]
    [InlineData("--demo 10 --screenshot 5:", "FRAME:PATH")]
    [InlineData("--demo 10 --frames 50 --screenshot 60:x.png", "after the last frame")]
    [InlineData("--demo 10 --fast", "unknown argument '--fast'")]
    public void Bad_arguments_are_refused_with_a_reason(string line, string reason)
    {
        var options = DemoOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(options);
        Assert.Contains(reason, error);
    }
}
