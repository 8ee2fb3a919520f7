using SketchSquad.Host;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// The window's command line: the scripted-game options it shares with the headless <c>run</c> (level, input script,
/// frames, seed, profile, trace, dumps, screenshots, scene), plus <c>--debug</c>, <c>--capture</c> (a shot through the
/// game's screen capturer at a frame), <c>--aids</c> (the development aids placed by the track) and <c>--help</c>.
/// </summary>
public sealed record PlayOptions
{
    public const string Usage =
        "usage: sketchsquad [--level N|FILE] [--input SCRIPT] [--seed S] [--profile DIR] [--frames N] " +
        "[--screenshot FRAME:PATH]... [--dump FRAME:PATH]... [--trace FILE] [--scene FILE] [--debug]\n" +
        "       [--capture FRAME:PREFIX]... [--aids]\n" +
        "       keys: P or Esc pause, F3 debug view, F11 fullscreen, F12 screenshot,\n" +
        "       F9 ScreenShots/PREFIX_WxH.png in the player's folder (the last --capture prefix, else \"sketchsquad\")\n" +
        "       sketchsquad run ... | validate FILE... (headless; each takes --help)\n" +
        "       sketchsquad --demo SOLDIERS ... (renderer check)";

    public required RunOptions Run { get; init; }

    /// <summary>Starts with the debug view on, as F3 would.</summary>
    public bool Debug { get; init; }

    public bool Help { get; init; }

    /// <summary>Game frames at which the game's screen capturer shoots, each under its prefix.</summary>
    public IReadOnlyList<(int Frame, string Prefix)> Captures { get; init; } = [];

    /// <summary>Places the development aids by the start of the track, to see their drawings.</summary>
    public bool Aids { get; init; }

    /// <summary>The plain play command opens the title screen; a chosen level or a script goes straight into the level.</summary>
    public bool StartsOnTitle => Run.LevelNumber is null && Run.LevelFile is null && Run.InputScript is null;

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames => Run.Frames ?? 0;

    /// <summary>
    /// A chosen level or a pointer script plays in a scratch folder unless <c>--profile</c> names one: the level is
    /// written as the current one before loading, and a win stores the next, which would overwrite the player's
    /// own progress (a level file would set it back to the first).
    /// </summary>
    public bool PlaysInScratchProfile => Run.Profile is null && (Run.LevelNumber is not null || Run.LevelFile is not null || Run.InputScript is not null);

    /// <summary>The options, or null with <paramref name="error"/> saying in one line what is wrong.</summary>
    public static PlayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var help = false;
        var debug = false;
        var aids = false;
        var captures = new List<(int, string)>();
        var shared = new List<string>(args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h": help = true; break;
                case "--debug": debug = true; break;
                case "--aids": aids = true; break;
                case "--capture":
                    if (i + 1 >= args.Count || ParseCapture(args[++i]) is not { } capture)
                    {
                        error = "--capture needs FRAME:PREFIX, the frame a whole number of at least 1";
                        return null;
                    }
                    captures.Add(capture);
                    break;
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
            try
            {
                run.CheckFrames(last);
            }
            catch (CommandLineException e)
            {
                error = e.Message;
                return null;
            }
            foreach (var (frame, prefix) in captures)
                if (frame > last)
                {
                    error = $"--capture {frame}:{prefix}: frame {frame} comes after the last frame {last}";
                    return null;
                }
        }
        return new PlayOptions { Run = run, Debug = debug, Aids = aids, Captures = captures };
    }

    // The prefix may be empty (the file is then "_WxH.png"), as the capturer allows.
    static (int, string)? ParseCapture(string text)
    {
        var colon = text.IndexOf(':');
        if (colon <= 0) return null;
        return int.TryParse(text.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame) && frame >= 1
            ? (frame, text[(colon + 1)..])
            : null;
    }
}
