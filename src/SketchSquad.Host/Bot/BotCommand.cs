using System.Globalization;
using SketchSquad.Game.Content;
using SketchSquad.Game.Game;

namespace SketchSquad.Host.Bot;

/// <summary>
/// <c>sketchsquad bot</c>: plays a level (or every shipped level) headless with many pointer scripts and reports
/// how hard it is; can keep one winning and one losing script beside it.
/// </summary>
public static class BotCommand
{
    public const int DefaultScripts = 200;
    public const int DefaultFrames = 6000;

    public const string Help =
        "usage: sketchsquad bot --level N|FILE | --all [options]\n" +
        "  --level N|FILE   level number (1 is the first) or a level layout file\n" +
        "  --all            every level of the scene, with a table at the end\n" +
        "  --scripts N      scripts to sample a level with: a grid of first strokes, then random players (default 200)\n" +
        "  --search N       changed copies of the best scripts played after the sample (default a quarter of --scripts)\n" +
        "  --seed S         seed of the random players (default 0); the game itself plays with seed 0, as run does\n" +
        "  --jobs N         games played at once, each in a process of its own (default: one per core)\n" +
        "  --in-process     play on threads of this process instead (they take turns at the physics step)\n" +
        "  --frames N       frames a game may last before it counts as lost (default 6000)\n" +
        "  --out DIR        write levelNN.win.json and levelNN.lose.json there (FILE.win.json for a layout file)\n" +
        "  --scene FILE     the scene file (default: content/scene.json, searched upwards from here)";

    sealed class Options
    {
        public int? Level;
        public string? LevelFile;
        public bool All;
        public int Scripts = DefaultScripts;
        public int? Search;
        public int Seed;
        public int Jobs = Environment.ProcessorCount;
        public int Frames = DefaultFrames;
        public string? Out;
        public string? Scene;
        public bool Worker;
        public bool InProcess;
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Contains("--help")) { output.WriteLine(Help); return CommandLine.Done; }
        return Execute(Parse(args), output, error);
    }

    static int Execute(Options o, TextWriter output, TextWriter error)
    {
        if (o.Worker) return Worker(o);
        string scene = o.Scene ?? CommandLine.FindDefaultScene() ?? throw new CommandLineException("no content/scene.json found here or above; give --scene FILE");
        foreach (var file in o.LevelFile is null ? [scene] : new[] { scene, o.LevelFile })
            foreach (var warning in ContentLoader.Validate(file)) error.WriteLine("warning: " + warning);
        if (o.Out is not null) Directory.CreateDirectory(o.Out);

        var levels = new List<(string Name, LevelPlayer Player, string OutName)>();
        if (o.All)
        {
            int count = ShippedLevelCount(scene);
            for (int i = 0; i < count; i++) levels.Add(($"{i + 1}", new LevelPlayer(scene, i, null, maxFrames: o.Frames), $"level{i + 1:00}"));
        }
        else if (o.LevelFile is not null)
            levels.Add((o.LevelFile, new LevelPlayer(scene, 0, o.LevelFile, maxFrames: o.Frames), Path.GetFileNameWithoutExtension(o.LevelFile)));
        else
            levels.Add(($"{o.Level}", new LevelPlayer(scene, o.Level!.Value - 1, null, maxFrames: o.Frames), $"level{o.Level:00}"));

        var self = o.InProcess ? null : WorkerProcess.Self();
        bool bar = ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected;
        var reports = new List<LevelReport>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (name, player, outName) in levels)
        {
            var generator = new ScriptGenerator(player.ReadHand(), o.Seed);
            var progress = bar ? new ProgressBar(error, $"level {name}") : null;
            Func<IScriptPlayer> open = self is { } exe ? () => WorkerProcess.Start(exe, player) : () => player;
            var result = LevelSearch.Run(open, generator, o.Scripts, o.Search ?? o.Scripts / 4, o.Jobs, progress is null ? null : progress.Show);
            progress?.Clear();
            var report = LevelReport.From($"level {name}", result);
            reports.Add(report);
            output.Write(report.Text());
            if (o.Out is not null) WriteScripts(output, result, Path.Combine(o.Out, outName));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time        {report.Played} games in {report.Elapsed.TotalSeconds:0.0} s, {o.Jobs} at a time"));
        }
        if (o.All)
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

    static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string key = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new CommandLineException($"{key} needs a value");
            switch (key)
            {
                case "--level": SetLevel(o, Value()); break;
                case "--all": o.All = true; break;
                case "--scripts": o.Scripts = Count(key, Value(), 1); break;
                case "--search": o.Search = Count(key, Value(), 0); break;
                case "--seed":
                    o.Seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : throw new CommandLineException("--seed needs an integer");
                    break;
                case "--jobs": o.Jobs = Count(key, Value(), 1); break;
                case "--frames": o.Frames = Count(key, Value(), 1); break;
                case "--out":
                    o.Out = Value();
                    if (string.IsNullOrWhiteSpace(o.Out)) throw new CommandLineException("--out needs a folder");
                    break;
                case "--scene": o.Scene = Value(); break;
                case "--in-process": o.InProcess = true; break;
                case WorkerProcess.Flag: o.Worker = true; break;
                default: throw new CommandLineException($"unknown option '{key}' for bot; try bot --help");
            }
        }
        Check(o);
        return o;
    }

    static void SetLevel(Options o, string level)
    {
        if (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            o.Level = n >= 1 && n - 1 <= LevelManager.MaxLevelIndex ? n : throw new CommandLineException($"--level N counts from 1 to {LevelManager.MaxLevelIndex + 1}");
        else if (File.Exists(level)) o.LevelFile = level;
        else throw new CommandLineException($"--level '{level}' is neither a level number nor a file");
    }

    static void Check(Options o)
    {
        if (o.Worker && (o.Scene is null || o.All)) throw new CommandLineException($"bot {WorkerProcess.Flag} needs --scene and --level");
        if (o.All == (o.Level is not null || o.LevelFile is not null)) throw new CommandLineException("bot needs either --level N|FILE or --all");
    }

    static int Count(string key, string text, int min) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
            ? n
            : throw new CommandLineException($"{key} needs a whole number of at least {min}");
}
