using System.CommandLine;
using System.CommandLine.Invocation;
using System.Globalization;
using SketchSquad.Game;
using SketchSquad.Game.Content;

namespace SketchSquad.Host;

/// <summary>
/// The headless commands: <c>run</c> simulates a level with a scripted pointer and writes a trace, <c>validate</c>
/// checks content files, <c>schema</c> writes the content formats as JSON Schema. Every error is one line on the
/// error stream, <c>sketchsquad: </c> and what is wrong, naming the option or file.
/// </summary>
public static class CommandLine
{
    public const int Done = 0;
    /// <summary>The game or an output failed while running.</summary>
    public const int Failed = 1;
    public const int BadUsage = 2;
    public const int InvalidContent = 3;
    public const string ErrorPrefix = "sketchsquad: ";
    const int DefaultFrames = 600;

    public const string ExitCodesHelp = "exit codes: 0 done, 1 a failure while running (the log has its detail), 2 bad usage, 3 invalid content";

    /// <summary>Runs a command; <paramref name="output"/> gets the summary, <paramref name="error"/> one line per fault.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => Invoke(CreateRoot(), args, output, error);

    /// <summary>The root command with the headless commands; with no command it shows its help and is bad usage.</summary>
    public static RootCommand CreateRoot()
    {
        var root = new RootCommand("Sketch Squad, a runner: draw soldiers, lead them through gates to the castle.\n" + ExitCodesHelp);
        // The game's own version, not that of whatever process hosts the command line (a test runner).
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new TellVersion();
        root.Subcommands.Add(RunCommand());
        root.Subcommands.Add(ValidateCommand());
        root.Subcommands.Add(SchemaCommand());
        root.Subcommands.Add(Bot.BotCommand.Create());
        root.SetAction(result =>
        {
            result.InvocationConfiguration.Error.WriteLine(ErrorPrefix + "a command is needed: run, validate, schema or bot; try --help");
            return BadUsage;
        });
        return root;
    }

    /// <summary>
    /// Parses and runs <paramref name="args"/> on <paramref name="root"/>: a parse error is bad usage, a
    /// <see cref="CommandLineException"/> too, a <see cref="ContentException"/> invalid content, any other fault a failure.
    /// </summary>
    public static int Invoke(RootCommand root, string[] args, TextWriter output, TextWriter error)
    {
        var result = root.Parse(args);
        if (result.Action is ParseErrorAction)
        {
            string where = result.CommandResult.Command == root ? "" : result.CommandResult.Command.Name + " ";
            error.WriteLine($"{ErrorPrefix}{result.Errors[0].Message.TrimEnd('.')}; try {where}--help");
            return BadUsage;
        }
        try
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (CommandLineException e)
        {
            error.WriteLine(ErrorPrefix + e.Message);
            return BadUsage;
        }
        catch (ContentException e)
        {
            error.WriteLine(ErrorPrefix + e.Message);
            return InvalidContent;
        }
        catch (RunFailure e)
        {
            error.WriteLine(ErrorPrefix + e.Message);
            return Failed;
        }
        catch (Exception e)
        {
            return UnexpectedFault.Report(e, error);
        }
    }

    static Command ValidateCommand()
    {
        var files = new Argument<string[]>("FILE")
        {
            Description = "scene files (each checked with its level layouts), level layout files and pointer scripts",
            Arity = ArgumentArity.OneOrMore,
        };
        var command = new Command("validate", "checks content files and reports every fault in each; exits 3 when any has one") { files };
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            int faults = 0;
            foreach (var file in result.GetValue(files)!)
            {
                if (InputScript.IsScriptFile(file))
                {
                    try
                    {
                        InputScript.Load(file);
                        output.WriteLine($"{file}: valid");
                    }
                    catch (ContentException e)
                    {
                        error.WriteLine(ErrorPrefix + e.Message);
                        faults++;
                    }
                    continue;
                }
                var found = ContentLoader.Check(file);
                foreach (var warning in found.Warnings) output.WriteLine("warning: " + warning);
                foreach (var fault in found.Faults) error.WriteLine(ErrorPrefix + fault);
                faults += found.Faults.Count;
                if (found.Faults.Count == 0) output.WriteLine($"{file}: valid");
            }
            return faults == 0 ? Done : InvalidContent;
        });
        return command;
    }

    static Command SchemaCommand()
    {
        var file = new Option<string?>("--output", "-o") { HelpName = "FILE", Description = "the file to write (default: the standard output)" };
        var command = new Command("schema",
            "writes a JSON Schema of the scene and level layout files, made from the game's own component kinds, for an editor to complete and check fields") { file };
        command.SetAction(result =>
        {
            string schema = ContentSchema.Write();
            if (result.GetValue(file) is { } path)
            {
                try
                {
                    File.WriteAllText(path, schema);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new CommandLineException($"--output {path}: cannot be written ({e.Message})");
                }
            }
            else result.InvocationConfiguration.Output.Write(schema);
            return Done;
        });
        return command;
    }

    static Command RunCommand()
    {
        var options = new RunCommandOptions(window: false, $"frames to run (default {DefaultFrames})");
        var command = new Command("run", "plays a level without a window at 1/60 s a frame, with deterministic physics, and writes what was asked for");
        options.AddTo(command);
        command.SetAction(result => RunHeadless(options.Read(result), result.InvocationConfiguration.Output));
        return command;
    }

    static int RunHeadless(RunOptions o, TextWriter output)
    {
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
            // A recorded script replays on the screen it was recorded on.
            var size = script.Screen ?? new System.Numerics.Vector2(540, 960);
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
                    throw new RunFailure($"frame {frame}: {e.Message}");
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFailure(e.Message);
        }
        finally
        {
            if (temporary is not null) try { Directory.Delete(temporary, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// content/scene.json beside the executable (a published game), else in the working folder or above it, else
    /// above the executable (a build inside the repository).
    /// </summary>
    public static string? FindDefaultScene()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content", "scene.json");
        if (File.Exists(beside)) return beside;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "scene.json");
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    sealed class TellVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(RunOptions.Version);
            return Done;
        }
    }

    /// <summary>A run that started and could not go on: an output that failed, a scene that breaks in a frame.</summary>
    sealed class RunFailure(string message) : Exception(message);
}
