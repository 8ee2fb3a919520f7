using SketchSquad.Host;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// What the window plays: the scripted-game options it shares with the headless <c>run</c> (level, input script,
/// frames, seed, profile, trace, dumps, screenshots, scene), plus <c>--debug</c>, <c>--capture</c>, <c>--aids</c> and the
/// designer's <c>--watch</c>, <c>--start-z</c> and <c>--record</c>.
/// <see cref="PlayCommandLine"/> reads them.
/// </summary>
sealed record PlayOptions
{
    public required RunOptions Run { get; init; }

    /// <summary>Starts with the debug view on, as F3 would.</summary>
    public bool Debug { get; init; }

    public bool Help { get; init; }

    /// <summary>Game frames at which the game's screen capturer shoots, each under its prefix.</summary>
    public IReadOnlyList<(int Frame, string Prefix)> Captures { get; init; } = [];

    /// <summary>Places the development aids by the start of the track, to see their drawings.</summary>
    public bool Aids { get; init; }

    /// <summary>Reloads the content when one of its files is saved, keeping the last good one.</summary>
    public bool Watch { get; init; }

    /// <summary>How many metres further down the track (+z) than the scene's own start the camera rig starts.</summary>
    public float? StartZ { get; init; }

    /// <summary>Writes the pointer the game saw to this file as an input script when the window closes.</summary>
    public string? Record { get; init; }

    /// <summary>The plain play command opens the title screen; a chosen level, a script or a recording goes straight into the level.</summary>
    public bool StartsOnTitle => Run.LevelNumber is null && Run.LevelFile is null && Run.InputScript is null && Record is null;

    /// <summary>
    /// A script or a recording steps the fixed headless frame with deterministic physics, so the run can be replayed
    /// headless to the same trace.
    /// </summary>
    public bool StepsFixedFrames => Run.InputScript is not null || Record is not null;

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames => Run.Frames ?? 0;

    /// <summary>
    /// A chosen level or a pointer script plays in a scratch folder unless <c>--profile</c> names one: the level is
    /// written as the current one before loading, and a win stores the next, which would overwrite the player's
    /// own progress (a level file would set it back to the first).
    /// </summary>
    public bool PlaysInScratchProfile => Run.Profile is null && (Run.LevelNumber is not null || Run.LevelFile is not null || Run.InputScript is not null || Record is not null);

    /// <summary>The options, or null with <paramref name="error"/> saying in one line what is wrong.</summary>
    public static PlayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var line = new PlayCommandLine();
        var result = line.Root.Parse(args);
        if (result.Action is System.CommandLine.Help.HelpAction) return new PlayOptions { Run = new RunOptions(), Help = true };
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        try
        {
            return line.Read(result);
        }
        catch (CommandLineException e)
        {
            error = e.Message;
            return null;
        }
    }
}
