using SketchSquad.Desktop.Play;

namespace SketchSquad.Desktop.Tests.Play;

public class GamePlayerTests
{
    // These faults are found before the window would open, so they need no display.
    [Theory]
    [InlineData("--level", "no/such/level.json")]
    [InlineData("--input", "no/such/script.json")]
    public void Faulty_files_are_refused_with_exit_code_two_before_any_window(string option, string value)
    {
        using var profile = new TestProfile();
        var options = PlayOptions.Parse([option, value, "--profile", profile.Path], out _)!;

        Assert.Equal(2, new GamePlayer(options).Run());
        Assert.False(File.Exists(Path.Combine(profile.Path, "settings.json")));
    }
}
