using SketchSquad.Desktop.Demo;
using SketchSquad.Desktop.Play;
using SketchSquad.Host;

// No fault reaches the player as a stack trace: one line, a non-zero exit, the detail in the log. The handler
// covers other threads; the catch lets the game's own clean-up run first.
UnexpectedFault.ReportUnhandled(Console.Error);
try
{
    // Headless commands never open a window nor load the window library.
    if (args.Length > 0 && args[0] is "run" or "validate" or "bot") return CommandLine.Run(args, Console.Out, Console.Error);
    if (args.Contains("--demo")) return DemoRunner.Run(args);

    var options = PlayOptions.Parse(args, out var error);
    if (options is null)
    {
        Console.Error.WriteLine($"sketchsquad: {error}");
        return 2;
    }
    if (options.Help)
    {
        Console.WriteLine(PlayOptions.Usage);
        return 0;
    }
    return new GamePlayer(options).Run();
}
catch (Exception e)
{
    return UnexpectedFault.Report(e, Console.Error);
}
