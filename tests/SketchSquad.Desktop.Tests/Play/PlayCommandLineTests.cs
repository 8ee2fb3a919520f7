using SketchSquad.Desktop.Play;
using SketchSquad.Host;

namespace SketchSquad.Desktop.Tests.Play;

// Every case here ends before a window would open.
public class PlayCommandLineTests
{
    static (int Code, string Output, string Error) Invoke(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Invoke(new PlayCommandLine().Root, args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData(new[] { "--level", "1", "--level", "2" }, 2, "sketchsquad: --level is given 2 times; give it once; try --help")]
    [InlineData(new[] { "--debug", "--debug" }, 2, "sketchsquad: --debug is given 2 times; give it once; try --help")]
    [InlineData(new[] { "--capture", "shot" }, 2, "sketchsquad: --capture 'shot': needs FRAME:PREFIX, the frame a whole number of at least 1; try --help")]
    [InlineData(new[] { "--frames", "10", "--capture", "11:late" }, 2, "sketchsquad: --capture 11:late: frame 11 comes after the last frame 10")]
    [InlineData(new[] { "--frames", "10", "--screenshot", "20:late.png" }, 2, "sketchsquad: --screenshot 20:late.png: frame 20 comes after the last frame 10")]
    [InlineData(new[] { "--level", "0" }, 2, "sketchsquad: --level '0': a level number counts from 1 to 1000000")]
    [InlineData(new[] { "--fullscreen" }, 2, "sketchsquad: Unrecognized command or argument '--fullscreen'; try --help")]
    [InlineData(new[] { "--scene", "/no/such/scene.json" }, 3, "sketchsquad: /no/such/scene.json: (file): file: expected a regular file of at most 4 MB, found no file")]
    public void The_windows_bad_arguments_give_one_line_and_their_exit_code(string[] args, int exit, string message)
    {
        var (code, _, error) = Invoke(args);
        Assert.Equal((exit, message), (code, error.TrimEnd()));
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void The_windows_help_explains_each_of_its_options(string help)
    {
        var (code, output, _) = Invoke(help);
        Assert.Equal(0, code);
        foreach (var option in new[] { "--level", "--input", "--frames", "--seed", "--profile", "--trace", "--scene", "--dump", "--screenshot", "--capture" })
            Assert.Matches($@"(?m)^\s+{option} <[A-Z:|]+>\s+\S", output);
        foreach (var option in new[] { "--debug", "--aids", "--version" })
            Assert.Matches($@"(?m)^\s+{option}\s+\S", output);
        Assert.Contains("--demo <SOLDIERS>", output);
        Assert.Contains("exit codes: 0 done, 1 a failure while running", output);
    }

    [Fact]
    public void The_headless_commands_and_the_version_are_reached_through_the_same_line()
    {
        Assert.Equal(0, Invoke("run", "-h").Code);
        var (code, output, _) = Invoke("--version");
        Assert.Equal((0, RunOptions.Version), (code, output.TrimEnd()));
    }
}
