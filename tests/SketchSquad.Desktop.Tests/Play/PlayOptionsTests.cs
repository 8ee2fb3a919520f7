using SketchSquad.Desktop.Play;

namespace SketchSquad.Desktop.Tests.Play;

public class PlayOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = PlayOptions.Parse(
            ["--level", "3", "--input", "s.json", "--seed", "-7", "--profile", "/tmp/p", "--frames", "300",
             "--screenshot", "10:/tmp/a.png", "--screenshot", "200:/tmp/b.png", "--dump", "150:/tmp/d.json"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(3, options.LevelNumber);
        Assert.Null(options.LevelFile);
        Assert.Equal("s.json", options.InputScript);
        Assert.Equal(-7, options.Seed);
        Assert.Equal("/tmp/p", options.Profile);
        Assert.Equal(300, options.Frames);
        Assert.Equal([(10, "/tmp/a.png"), (200, "/tmp/b.png")], options.Screenshots);
        Assert.Equal([(150, "/tmp/d.json")], options.Dumps);
    }

    [Fact]
    public void A_level_that_is_not_a_number_is_a_layout_file_and_no_arguments_play_the_stored_level()
    {
        Assert.Equal("levels/mine.json", PlayOptions.Parse(["--level", "levels/mine.json"], out _)!.LevelFile);
        var plain = PlayOptions.Parse([], out _)!;
        Assert.Null(plain.LevelNumber);
        Assert.Null(plain.LevelFile);
        Assert.Equal(0, plain.Frames);
        Assert.True(PlayOptions.Parse(["--help"], out _)!.Help);
        Assert.True(PlayOptions.Parse(["--debug"], out _)!.Debug);
    }

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level")]
    [InlineData("--seed", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--screenshot", "soon:/tmp/a.png")]
    [InlineData("--screenshot", "10:")]
    [InlineData("--dump", "/tmp/d.json")]
    [InlineData("--frames", "10", "--screenshot", "20:/tmp/late.png")]
    [InlineData("--fullscreen")]
    public void Bad_arguments_give_one_line(params string[] args)
    {
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }
}
