using System.CommandLine;
using System.Globalization;
using SketchSquad.Game;
using SketchSquad.Game.Content;

namespace SketchSquad.Host.Bot;

/// <summary>
/// <c>sketchsquad bot</c>: plays a level (or every shipped level) headless with many pointer scripts and reports
/// how hard it is; can keep one winning and one losing script beside it.
/// </summary>
public static class BotCommand
{
    public const int DefaultScripts = 200;
    public const int DefaultFrames = 6000;

    sealed class Options
    {
        public int? Level;
        public int? LastLevel;
        public string? LevelFile;
        public bool All;
        public int Scripts = DefaultScripts;
        public int? Search;
        public int Seed;
        public int Jobs = Environment.ProcessorCount;
        public int Frames = DefaultFrames;
        public string? Out;
        public string? Outcomes;
        public string? Scene;
        public bool Worker;
        public bool InProcess;
    }

    /// <summary>The <c>bot</c> command of the game's command line.</summary>
    public static Command Create()
    {
        var level = new Option<string?>("--level") { HelpName = "N|A-B|FILE", Description = "level number (1 is the first), a range of them (5-9, with a table at the end) or a level layout file" };
        var all = new Option<bool>("--all") { Description = "every level of the scene, with a table at the end" };
        var scripts = new Option<int>("--scripts")
        {
            HelpName = "N", DefaultValueFactory = _ => DefaultScripts,
            Description = $"scripts to sample a level with: a grid of first strokes, then random players",
        };
        var search = new Option<int?>("--search") { HelpName = "N", Description = "changed copies of the best scripts played after the sample (default a quarter of --scripts)" };
        var seed = new Option<int>("--seed") { HelpName = "S", Description = "seed of the random players (default 0); the game itself plays with seed 0, as run does" };
        var jobs = new Option<int>("--jobs")
        {
            HelpName = "N", DefaultValueFactory = _ => Environment.ProcessorCount,
            Description = "games played at once, each in a process of its own (default: one per core)",
        };
        var frames = new Option<int>("--frames")
        {
            HelpName = "N", DefaultValueFactory = _ => DefaultFrames,
            Description = "frames a game may last before it counts as lost",
        };
        var output = new Option<string?>("--out") { HelpName = "DIR", Description = "write levelNN.win.json and levelNN.lose.json there (FILE.win.json for a layout file)" };
        var outcomes = new Option<string?>("--outcomes")
        {
            HelpName = "FILE",
            Description = "write every game's outcome there, one JSON line each: script, kind, end, crowd, and deaths by cause and 10 m stretch",
        };
        var scene = new Option<string?>("--scene") { HelpName = "FILE", Description = "the scene file (default: content/scene.json, searched upwards from here)" };
        var inProcess = new Option<bool>("--in-process") { Description = "play on threads of this process instead (they take turns at the physics step)" };
        var worker = new Option<bool>(WorkerProcess.Flag) { Hidden = true };
        var command = new Command("bot", "plays a level many times with searched pointer scripts and reports how hard it is")
        {
            level, all, scripts, search, seed, jobs, frames, output, outcomes, scene, inProcess, worker,
        };
        command.SetAction(result =>
        {
            var o = new Options
            {
                All = result.GetValue(all),
                Scripts = AtLeast("--scripts", result.GetValue(scripts), 1),
                Search = result.GetValue(search) is { } n ? AtLeast("--search", n, 0) : null,
                Seed = result.GetValue(seed),
                Jobs = AtLeast("--jobs", result.GetValue(jobs), 1),
                Frames = AtLeast("--frames", result.GetValue(frames), 1),
                Out = result.GetValue(output),
                Outcomes = result.GetValue(outcomes),
                Scene = result.GetValue(scene),
                InProcess = result.GetValue(inProcess),
                Worker = result.GetValue(worker),
            };
            if (result.GetValue(level) is { } text) SetLevel(o, text);
            if (o.Out is not null && string.IsNullOrWhiteSpace(o.Out)) throw new CommandLineException("--out needs a folder");
        if (o.Outcomes is not null && string.IsNullOrWhiteSpace(o.Outcomes)) throw new CommandLineException("--outcomes needs a file");
            Check(o);
            return Execute(o, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error);
        });
        return command;
    }

    static int AtLeast(string option, int value, int min) =>
        value >= min ? value : throw new CommandLineException($"{option} needs a whole number of at least {min}");

    static void SetLevel(Options o, string level)
    {
        if (LevelNumber(level) is { } n) o.Level = n;
        else if (File.Exists(level)) o.LevelFile = level;
        else if (level.Split('-') is [var from, var to] && LevelNumber(from) is { } a && LevelNumber(to) is { } b)
        {
            // A designer re-measures the stretch of levels they changed, with the table rows of a full run.
            if (b < a) throw new CommandLineException($"--level {level}: the range runs from the lower level to the higher");
            (o.Level, o.LastLevel) = (a, b);
        }
        else throw new CommandLineException($"--level '{level}' is neither a level number, a range A-B nor a file");
    }

    static int? LevelNumber(string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        return n >= 1 && n - 1 <= LevelManager.MaxLevelIndex ? n : throw new CommandLineException($"--level N counts from 1 to {LevelManager.MaxLevelIndex + 1}");
    }

    static void Check(Options o)
    {
        if (o.Worker && (o.Scene is null || o.All || o.LastLevel is not null)) throw new CommandLineException($"bot {WorkerProcess.Flag} needs --scene and --level");
        if (o.All == (o.Level is not null || o.LevelFile is not null)) throw new CommandLineException("bot needs either --level N|FILE or --all");
    }

    static int Execute(Options o, TextWriter output, TextWriter error)
    {
        if (o.Worker) return Worker(o);
        string scene = o.Scene ?? CommandLine.FindDefaultScene() ?? throw new CommandLineException("no content/scene.json found here or above; give --scene FILE");
        foreach (var file in o.LevelFile is null ? [scene] : new[] { scene, o.LevelFile })
            foreach (var warning in ContentLoader.Validate(file)) error.WriteLine("warning: " + warning);
        if (o.Out is not null) Directory.CreateDirectory(o.Out);

        var levels = new List<(string Name, LevelPlayer Player, string OutName)>();
        if (o.All || o.LastLevel is not null)
        {
            int count = ShippedLevelCount(scene);
            int first = o.All ? 1 : o.Level!.Value, last = o.All ? count : o.LastLevel!.Value;
            if (last > count) throw new CommandLineException($"--level {first}-{last}: the scene has {count} levels");
            for (int i = first - 1; i < last; i++) levels.Add(($"{i + 1}", new LevelPlayer(scene, i, null, maxFrames: o.Frames), $"level{i + 1:00}"));
        }
        else if (o.LevelFile is not null)
            levels.Add((o.LevelFile, new LevelPlayer(scene, 0, o.LevelFile, maxFrames: o.Frames), Path.GetFileNameWithoutExtension(o.LevelFile)));
        else
            levels.Add(($"{o.Level}", new LevelPlayer(scene, o.Level!.Value - 1, null, maxFrames: o.Frames), $"level{o.Level:00}"));

        var self = o.InProcess ? null : WorkerProcess.Self();
        bool bar = ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected;
        var reports = new List<LevelReport>();
        using var outcomeLines = o.Outcomes is null ? null : new StreamWriter(o.Outcomes) { NewLine = "\n" };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (name, player, outName) in levels)
        {
            var generator = new ScriptGenerator(player.ReadHand(), o.Seed);
            var progress = bar ? new ProgressBar(error, $"level {name}") : null;
            Func<IScriptPlayer> open = self is { } exe ? () => WorkerProcess.Start(exe, player, Environment.ProcessorCount / o.Jobs) : () => player;
            var result = LevelSearch.Run(open, generator, o.Scripts, o.Search ?? o.Scripts / 4, o.Jobs, progress is null ? null : progress.Show);
            progress?.Clear();
            var report = LevelReport.From($"level {name}", result);
            reports.Add(report);
            output.Write(report.Text());
            if (o.Out is not null) WriteScripts(output, result, Path.Combine(o.Out, outName));
            if (outcomeLines is not null)
            {
                foreach (var (script, outcome) in result.Plays) outcomeLines.WriteLine(OutcomeLine.Summary($"level {name}", script, outcome));
                // A long run stopped part-way keeps the levels it finished.
                outcomeLines.Flush();
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time        {report.Played} games in {report.Elapsed.TotalSeconds:0.0} s, {o.Jobs} at a time"));
        }
        if (levels.Count > 1)
        {
            output.WriteLine();
            output.WriteLine(LevelReport.TableHeader);
            foreach (var r in reports) output.WriteLine(r.Row());
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reports.Sum(r => r.Played)} games in {clock.Elapsed.TotalSeconds:0} s, {o.Jobs} at a time"));
        }
        return CommandLine.Done;
    }

    // Started by the bot itself: plays the scripts its parent sends, with nothing else on the output.
    static int Worker(Options o)
    {
        Runtime.Diagnostics.Log.ToConsole = false;
        var player = o.LevelFile is not null ? new LevelPlayer(o.Scene!, 0, o.LevelFile, maxFrames: o.Frames) : new LevelPlayer(o.Scene!, o.Level!.Value - 1, null, maxFrames: o.Frames);
        return WorkerProcess.Serve(player, Console.In, Console.Out);
    }

    static void WriteScripts(TextWriter output, LevelSearch.Result result, string stem)
    {
        foreach (var (suffix, script) in new[] { ("win", LevelSearch.Winner(result)), ("lose", LevelSearch.Loser(result)) })
        {
            string path = $"{stem}.{suffix}.json";
            if (script is null)
            {
                output.WriteLine($"  no {(suffix == "win" ? "winning" : "losing")} script found: {path} not written");
                continue;
            }
            ScriptFile.Write(path, script.Script);
            output.WriteLine($"  wrote       {path} (script {script.Index}, {script.Name})");
        }
    }

    static int ShippedLevelCount(string scene)
    {
        var player = new LevelPlayer(scene, 0, null);
        using var host = player.CreateGame(null, out string profile);
        try
        {
            return host.Content!.LevelFiles.Count;
        }
        finally
        {
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }
}
