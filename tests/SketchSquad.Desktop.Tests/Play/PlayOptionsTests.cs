using SketchSquad.Desktop.Play;

namespace SketchSquad.Desktop.Tests.Play;

public class PlayOptionsTests
{
    [Fact]
    public void The_shared_options_and_the_windows_own_are_read()
    {
        var options = PlayOptions.Parse(
            ["--level", "3", "--debug", "--input", "s.json", "--seed", "-7", "--profile", "/tmp/p", "--frames", "300",
             "--screenshot", "10:/tmp/a.png", "--screenshot", "200:/tmp/b.png", "--dump", "150:/tmp/d.json", "--trace", "/tmp/t.jsonl"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Debug);
        Assert.False(options.Help);
        var run = options.Run;
        Assert.Equal(3, run.LevelNumber);
        Assert.Equal("s.json", run.InputScript);
        Assert.Equal(-7, run.Seed);
        Assert.Equal("/tmp/p", run.Profile);
        Assert.Equal(300, options.Frames);
        Assert.Equal([(10, "/tmp/a.png"), (200, "/tmp/b.png")], run.Screenshots);
        Assert.Equal([(150, "/tmp/d.json")], run.Dumps);
        Assert.Equal("/tmp/t.jsonl", run.Trace);
    }

    [Fact]
    public void No_arguments_play_the_stored_level_until_the_window_closes()
    {
        var plain = PlayOptions.Parse([], out _)!;
        Assert.Null(plain.Run.LevelNumber);
        Assert.Null(plain.Run.LevelFile);
        Assert.Equal(0, plain.Frames);
        Assert.True(PlayOptions.Parse(["--help"], out _)!.Help);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(false, "--profile", "/tmp/p", "--level", "2")]
    [InlineData(false, "--debug", "--seed", "4")]
    [InlineData(true, "--level", "2")]
    [InlineData(true, "--input", "s.json", "--frames", "100")]
    [InlineData(true, "--record", "r.json")]
    public void A_chosen_level_or_script_keeps_off_the_players_progress_unless_a_profile_is_named(bool scratch, params string[] args) =>
        Assert.Equal(scratch, PlayOptions.Parse(args, out _)!.PlaysInScratchProfile);

    [Fact]
    public void The_designers_switches_are_read_and_a_recording_steps_fixed_frames_straight_into_the_level()
    {
        var watched = PlayOptions.Parse(["--level", "2", "--watch", "--start-z", "150.5"], out _)!;
        Assert.True(watched.Watch);
        Assert.Equal(150.5f, watched.StartZ);
        Assert.False(watched.StepsFixedFrames);

        var recorded = PlayOptions.Parse(["--record", "r.json"], out _)!;
        Assert.Equal("r.json", recorded.Record);
        Assert.True(recorded.StepsFixedFrames);
        Assert.False(recorded.StartsOnTitle);
    }

    [Fact]
    public void A_value_that_looks_like_a_window_switch_stays_the_value_of_its_option()
    {
        var options = PlayOptions.Parse(["--profile", "--debug"], out _)!;
        Assert.Equal("--debug", options.Run.Profile);
        Assert.False(options.Debug);
    }

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "no/such/level.json")]
    [InlineData("--level")]
    [InlineData("--seed", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--screenshot", "soon:/tmp/a.png")]
    [InlineData("--dump", "/tmp/d.json")]
    [InlineData("--frames", "10", "--screenshot", "20:/tmp/late.png")]
    [InlineData("--fullscreen")]
    [InlineData("--capture")]
    [InlineData("--capture", "ten:shot")]
    [InlineData("--capture", "0:shot")]
    [InlineData("--capture", "shot")]
    [InlineData("--frames", "10", "--capture", "11:late")]
    [InlineData("stray")]
    [InlineData("--start-z", "far")]
    [InlineData("--start-z")]
    [InlineData("--record")]
    [InlineData("--record", "r.json", "--watch")]
    public void Bad_arguments_give_one_line(params string[] args)
    {
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Captures_keep_their_frames_and_prefixes_in_order_and_aids_are_a_switch()
    {
        var options = PlayOptions.Parse(["--capture", "30:start", "--aids", "--capture", "5:", "--capture", "8:a:b"], out var error);

        Assert.Null(error);
        Assert.True(options!.Aids);
        Assert.Equal([(30, "start"), (5, ""), (8, "a:b")], options.Captures);
        Assert.False(PlayOptions.Parse([], out _)!.Aids);
    }
}
