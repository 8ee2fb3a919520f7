using SketchSquad.Desktop.Play;

namespace SketchSquad.Desktop.Tests.Play;

public class GamePlayerTests
{
    // Found before the window would open, so no display is needed.
    [Fact]
    public void A_faulty_input_script_is_refused_as_invalid_content_before_the_game_is_built()
    {
        using var profile = new TestProfile();
        var script = Path.Combine(profile.Path, "script.json");
        File.WriteAllText(script, """{"strokes":[{"from":5}]}""");
        var options = PlayOptions.Parse(["--input", script, "--level", "1", "--profile", profile.Path], out _)!;

        // As headless `run` says of the same script.
        Assert.Equal(SketchSquad.Host.CommandLine.InvalidContent, new GamePlayer(options).Run());
        Assert.False(File.Exists(Path.Combine(profile.Path, "settings.json")));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_window_opens()
    {
        using var profile = new TestProfile();
        var plain = Path.Combine(profile.Path, "plain.txt");
        File.WriteAllText(plain, "not a folder");
        var options = PlayOptions.Parse(["--level", "1", "--frames", "30", "--profile", profile.Path, "--screenshot", $"10:{plain}/shot.png"], out _)!;

        Assert.Equal(2, new GamePlayer(options).Run());
        Assert.False(File.Exists(Path.Combine(profile.Path, "settings.json")));
    }
}
