using System.Globalization;
using SketchSquad.Game.Content;
using SketchSquad.Game.Game;

namespace SketchSquad.Host;

/// <summary>
/// The headless commands: <c>run</c> simulates a level with a scripted pointer and writes a trace, <c>validate</c>
/// checks content files. Exit codes: 0 done, 1 a fault of the game's own (the log has its detail), 2 bad arguments or files.
/// </summary>
public static class CommandLine
{
    public const int Done = 0;
    public const int BadInput = 2;
    const int DefaultFrames = 600;

    public const string Usage =
        "usage: sketchsquad run --level N|FILE [--input SCRIPT] [--frames N] [--seed S] [--profile DIR] [--trace FILE] [--dump FRAME:PATH]... [--scene FILE]\n" +
        "       sketchsquad validate FILE...\n" +
        "  run       simulates without a window at 1/60 s a frame, with deterministic physics\n" +
        "  validate  checks scene and level files; stops at the first fault";

    const string RunHelp =
        "usage: sketchsquad run --level N|FILE [options]\n" +
        "  --level N|FILE     level number as the player sees it (1 is the first), or a level layout file\n" +
        "  --input SCRIPT     pointer script: {\"strokes\":[{\"from\":40,\"to\":100,\"start\":[0.3,0.85],\"end\":[0.7,0.85]}]}\n" +
        "  --frames N         frames to run (default 600)\n" +
        "  --seed S           random seed (default 0)\n" +
        "  --profile DIR      player folder (default: a fresh temporary one)\n" +
        "  --trace FILE       one JSON line per frame: frame, state, soldiers, enemies, rigZ, level, events\n" +
        "  --dump FRAME:PATH  every entity at the end of that frame, as JSON (repeatable)\n" +
        "  --scene FILE       the scene file (default: content/scene.json, searched upwards from here)";

    const string ValidateHelp =
        "usage: sketchsquad validate FILE...\n" +
        "  checks each scene or level layout file (a scene with its layouts); prints the first fault and exits 2";

    /// <summary>Runs a command; <paramref name="output"/> gets the summary, <paramref name="error"/> one line per fault.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? BadInput : Done;
        }
        try
        {
            return args[0] switch
            {
                "run" => RunCommand(args[1..], output),
                "validate" => ValidateCommand(args[1..], output),
                _ => throw new CommandLineException($"unknown command '{args[0]}'; try --help"),
            };
        }
        catch (Exception e) when (e is CommandLineException or ContentException)
        {
            error.WriteLine("error: " + e.Message);
            return BadInput;
        }
        catch (Exception e)
        {
            return UnexpectedFault.Report(e, error);
        }
    }

    static int ValidateCommand(string[] args, TextWriter output)
    {
        if (args.Contains("--help")) { output.WriteLine(ValidateHelp); return Done; }
        if (args.Length == 0) throw new CommandLineException("validate needs at least one file");
        foreach (var file in args)
        {
            foreach (var warning in ContentLoader.Validate(file)) output.WriteLine("warning: " + warning);
            output.WriteLine($"{file}: valid");
        }
        return Done;
    }

    static int RunCommand(string[] args, TextWriter output)
    {
        if (args.Contains("--help")) { output.WriteLine(RunHelp); return Done; }
        var o = RunOptions.Parse(args, window: false);
        if (o.LevelNumber is null && o.LevelFile is null) throw new CommandLineException("run needs --level N|FILE");
        var script = o.LoadInputScript() ?? new InputScript([]);
        int frames = o.Frames ?? DefaultFrames;
        // An output that cannot be honoured stops the run before it starts, not after it.
        o.CheckFrames(frames);
        o.CheckFiles();

        string? temporary = null;
        string profile = o.Profile ?? (temporary = Path.Combine(Path.GetTempPath(), "sketchsquad-run-" + Guid.NewGuid().ToString("N")));
        try
        {
            var size = new System.Numerics.Vector2(540, 960);
            // A throwaway profile keeps no log: it is deleted when the run ends.
            using var host = o.CreateGame(profile, new ScriptedPointer(script, size), deterministicPhysics: true, size, keepLog: temporary is null);
            var trace = new TraceWriter(host);
            using var traceFile = o.Trace is null ? null : new StreamWriter(o.Trace, false) { NewLine = "\n" };
            var dump = o.Dumps.Count > 0 ? new EntityDump() : null;
            for (int frame = 1; frame <= frames; frame++)
            {
                try
                {
                    host.Step();
                }
                catch (InvalidOperationException e)
                {
                    // A scene set up wrongly (a missing reference, a missing template) surfaces here.
                    throw new CommandLineException($"frame {frame}: {e.Message}");
                }
                traceFile?.WriteLine(trace.Line());
                foreach (var (at, path) in o.Dumps)
                {
                    if (at != frame) continue;
                    using var stream = File.Create(path);
                    dump!.Write(host.Entities, stream);
                }
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ran {frames} frames: level {(LevelManager.In(host.Context)?.CurrentLevelIndex ?? 0) + 1}, state {GameManager.In(host.Context)?.CurrentGameState ?? GameState.Waiting}, {trace.SoldierCount} soldiers"));
            return Done;
        }
        catch (IOException e)
        {
            throw new CommandLineException(e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new CommandLineException(e.Message);
        }
        finally
        {
            if (temporary is not null) try { Directory.Delete(temporary, true); } catch (IOException) { }
        }
    }

    /// <summary>content/scene.json in the working folder or above it, else beside the executable or above it.</summary>
    public static string? FindDefaultScene()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "scene.json");
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }
}
