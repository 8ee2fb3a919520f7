using SketchSquad.Game.Host;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// The window's command line: the scripted-game options it shares with the headless <c>run</c> (level, input script,
/// frames, seed, profile, trace, dumps, screenshots, scene), plus <c>--debug</c> and <c>--help</c>.
/// </summary>
public sealed record PlayOptions
{
    public const string Usage =
        "usage: sketchsquad [--level N|FILE] [--input SCRIPT] [--seed S] [--profile DIR] [--frames N] " +
        "[--screenshot FRAME:PATH]... [--dump FRAME:PATH]... [--trace FILE] [--scene FILE] [--debug]\n" +
        "       keys: P or Esc pause, F3 debug view, F11 fullscreen, F12 screenshot\n" +
        "       sketchsquad run ... | validate FILE... (headless; each takes --help)\n" +
        "       sketchsquad --demo SOLDIERS ... (renderer check)";

    public required RunOptions Run { get; init; }

    /// <summary>Starts with the debug view on, as F3 would.</summary>
    public bool Debug { get; init; }

    public bool Help { get; init; }

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames => Run.Frames ?? 0;

    /// <summary>The options, or null with <paramref name="error"/> saying in one line what is wrong.</summary>
    public static PlayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var help = false;
        var debug = false;
        var shared = new List<string>(args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h": help = true; break;
                case "--debug": debug = true; break;
                default:
                    // Every shared option takes a value, which is passed on as it is ("--profile --debug" is a folder).
                    shared.Add(args[i]);
                    if (i + 1 < args.Count && args[i].StartsWith("--", StringComparison.Ordinal)) shared.Add(args[++i]);
                    break;
            }
        }
        if (help) return new PlayOptions { Run = RunOptions.Parse([], window: true), Help = true };

        RunOptions run;
        try
        {
            run = RunOptions.Parse(shared, window: true);
        }
        catch (CommandLineException e)
        {
            error = e.Message;
            return null;
        }
        if (run.Frames is { } last)
        {
            foreach (var (frame, _) in run.Screenshots.Concat(run.Dumps))
                if (frame > last)
                {
                    error = $"frame {frame} comes after the last frame {last}";
                    return null;
                }
        }
        return new PlayOptions { Run = run, Debug = debug };
    }
}
