using System.Diagnostics;

namespace SketchSquad.Host.Bot;

/// <summary>
/// A child process of the game's own executable that plays scripts sent down its input and answers each with
/// one outcome line. Games in one process share the physics engine's workers and take turns stepping; games in
/// processes of their own do not.
/// </summary>
public sealed class WorkerProcess : IScriptPlayer
{
    public const string Flag = "--worker";

    readonly Process _process;
    readonly StringWriter _errors = new();

    WorkerProcess(string executable, IEnumerable<string> arguments, int cores)
    {
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        // A game's physics and crowd work spread over every core it sees: many workers that each see them all
        // mostly wait on one another. Play does not depend on the count.
        start.Environment["DOTNET_PROCESSOR_COUNT"] = cores.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {executable}");
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.WriteLine(e.Data); };
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// How to start this executable again with the bot's worker command, or none when this process is not the
    /// game's executable (a test host): then games play on threads of this process.
    /// </summary>
    public static (string Executable, string[] Prefix)? Self()
    {
        string? process = Environment.ProcessPath;
        if (process is null) return null;
        string name = Path.GetFileNameWithoutExtension(process);
        if (name == "sketchsquad") return (process, ["bot"]);
        string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        if (name == "dotnet" && entry is not null && Path.GetFileName(entry) == "sketchsquad.dll") return (process, [entry, "bot"]);
        return null;
    }

    /// <param name="cores">The cores the worker's game may spread its work over.</param>
    public static WorkerProcess Start((string Executable, string[] Prefix) self, LevelPlayer level, int cores)
    {
        var args = new List<string>(self.Prefix) { Flag, "--scene", level.SceneFile, "--frames", level.MaxFrames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (level.LevelFile is not null) args.AddRange(["--level", level.LevelFile]);
        else args.AddRange(["--level", (level.LevelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        return new WorkerProcess(self.Executable, args, Math.Max(1, cores));
    }

    public PlayOutcome Play(InputScript script)
    {
        _process.StandardInput.WriteLine(OutcomeLine.Script(script));
        _process.StandardInput.Flush();
        string? line = _process.StandardOutput.ReadLine();
        if (line is null)
        {
            _process.WaitForExit();
            string errors;
            lock (_errors) errors = _errors.ToString().Trim();
            // A level file changed while the bot ran reads as the content fault it is, not as the bot's own.
            if (_process.ExitCode == CommandLine.InvalidContent && errors.Length > 0)
                throw new Game.Content.ContentException(errors.StartsWith(CommandLine.ErrorPrefix, StringComparison.Ordinal) ? errors[CommandLine.ErrorPrefix.Length..] : errors);
            throw new InvalidOperationException($"a worker process ended (exit {_process.ExitCode}){(errors.Length > 0 ? ": " + errors : "")}");
        }
        return OutcomeLine.Read(line);
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(5000)) _process.Kill();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    /// <summary>The worker's side: one script a line in, one outcome a line out, until the input ends.</summary>
    public static int Serve(LevelPlayer player, TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            output.WriteLine(OutcomeLine.Write(player.Play(OutcomeLine.ReadScript(line))));
            output.Flush();
        }
        return CommandLine.Done;
    }
}
