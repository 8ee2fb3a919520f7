using SketchSquad.Runtime.Diagnostics;
using System.Globalization;
using SketchSquad.Game.Content;
using SketchSquad.Game.Game;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Host;

/// <summary>
/// The options of a scripted game, shared by the headless <c>run</c> and the window: level, input script, frames,
/// seed, player folder, trace, dumps and (window only) screenshots.
/// </summary>
public sealed class RunOptions
{
    /// <summary>The 1-based level number, or none to play the stored level (or the level file).</summary>
    public int? LevelNumber { get; private set; }

    /// <summary>A layout file played as the only level.</summary>
    public string? LevelFile { get; private set; }

    public string? InputScript { get; private set; }
    public int? Frames { get; private set; }
    public int Seed { get; private set; }
    public string? Profile { get; private set; }
    public string? Trace { get; private set; }
    public string? Scene { get; private set; }
    public List<(int Frame, string Path)> Dumps { get; } = new();
    public List<(int Frame, string Path)> Screenshots { get; } = new();

    /// <summary>Reads the options; <paramref name="window"/> allows <c>--screenshot</c>. Throws <see cref="CommandLineException"/>.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args, bool window)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string key = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new CommandLineException($"{key} needs a value");
            switch (key)
            {
                case "--level": o.SetLevel(Value()); break;
                case "--input": o.InputScript = PathValue(key, Value()); break;
                case "--frames": o.Frames = Count(key, Value(), 1); break;
                case "--seed":
                    o.Seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : throw new CommandLineException("--seed needs an integer");
                    break;
                case "--profile": o.Profile = PathValue(key, Value()); break;
                case "--trace": o.Trace = PathValue(key, Value()); break;
                case "--scene": o.Scene = PathValue(key, Value()); break;
                case "--dump": o.Dumps.Add(FramePath(key, Value())); break;
                case "--screenshot" when window: o.Screenshots.Add(FramePath(key, Value())); break;
                default: throw new CommandLineException($"unknown option '{key}' for {(window ? "the window" : "run")}; try {(window ? "" : "run ")}--help");
            }
        }
        return o;
    }

    /// <summary>Every frame-bound output comes within a run of <paramref name="lastFrame"/> frames.</summary>
    public void CheckFrames(int lastFrame)
    {
        foreach (var (option, list) in new[] { ("--dump", Dumps), ("--screenshot", Screenshots) })
            foreach (var (frame, path) in list)
                if (frame > lastFrame)
                    throw new CommandLineException($"{option} {frame}:{path}: frame {frame} comes after the last frame {lastFrame}");
    }

    /// <summary>
    /// Every file the run will write can be written and the player's folder can be used, so a run never ends
    /// without the output it was asked for. Folders on the way are created, as the writes would.
    /// </summary>
    public void CheckFiles()
    {
        if (Profile is not null) CheckFolder("--profile", Profile);
        if (Trace is not null) CheckWritable("--trace", Trace);
        foreach (var (_, path) in Dumps) CheckWritable("--dump", path);
        foreach (var (_, path) in Screenshots) CheckWritable("--screenshot", path);
    }

    static void CheckFolder(string option, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N")), FileMode.CreateNew, FileAccess.Write,
                FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"{option} {folder}: cannot be used as the player's folder ({e.Message})");
        }
    }

    static void CheckWritable(string option, string file)
    {
        try
        {
            string full = Path.GetFullPath(file);
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool existed = File.Exists(full);
            // Opened without truncating: a file that is there stays as it is until the run writes it.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"{option} {file}: cannot be written ({e.Message})");
        }
    }

    /// <summary>The scene file to load: <c>--scene</c>, else content/scene.json found from here or the executable.</summary>
    public string ResolveScene() =>
        Scene ?? CommandLine.FindDefaultScene() ?? throw new CommandLineException("no content/scene.json found here or above; give --scene FILE");

    /// <summary>The pointer script, or none.</summary>
    public InputScript? LoadInputScript() => InputScript is null ? null : Host.InputScript.Load(InputScript);

    /// <summary>
    /// Checks the content, then builds a game in <paramref name="profileFolder"/> on the chosen level and loads the
    /// scene. A level number or file is written to the player's folder as the current level before loading.
    /// </summary>
    public const string LogFileName = "sketchsquad.log";

    /// <param name="keepLog">Whether the log also goes to sketchsquad.log in the player's folder.</param>
    /// <param name="startsOnTitle">Whether the game opens on its title screen (the plain window).</param>
    public GameHost CreateGame(string profileFolder, IInputSource? input, bool deterministicPhysics, System.Numerics.Vector2 screenSize,
        bool keepLog = true, bool startsOnTitle = false)
    {
        string scene = ResolveScene();
        // Check everything before touching the player's folder.
        ContentLoader.Validate(scene);
        if (LevelFile is not null) ContentLoader.Validate(LevelFile);
        Directory.CreateDirectory(profileFolder);
        if (keepLog) Log.OpenFile(Path.Combine(profileFolder, LogFileName));
        var host = new GameHost(new GameHostOptions
        {
            Profile = profileFolder,
            Seed = Seed,
            DeterministicPhysics = deterministicPhysics,
            Input = input,
            ScreenSize = screenSize,
            StartsOnTitle = startsOnTitle,
        });
        try
        {
            // A level file replaces the list, so it is the only entry: level index 0.
            if (LevelNumber is { } number) host.Context.Settings.SetInt(LevelManager.CurrentLevelKey, number - 1);
            else if (LevelFile is not null) host.Context.Settings.SetInt(LevelManager.CurrentLevelKey, 0);
            host.LoadScene(scene, LevelFile is null ? null : [LevelFile]);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    void SetLevel(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            LevelNumber = n >= 1 && n - 1 <= LevelManager.MaxLevelIndex
                ? n
                : throw new CommandLineException($"--level N counts from 1 to {LevelManager.MaxLevelIndex + 1}");
            LevelFile = null;
        }
        else if (File.Exists(text))
        {
            LevelFile = text;
            LevelNumber = null;
        }
        else throw new CommandLineException($"--level '{text}' is neither a level number nor a file");
    }

    static string PathValue(string key, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new CommandLineException($"{key} needs a path, found an empty one") : text;

    static (int, string) FramePath(string key, string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) throw new CommandLineException($"{key} needs FRAME:PATH");
        return (Count(key, text[..colon], 1), text[(colon + 1)..]);
    }

    static int Count(string key, string text, int min) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
            ? n
            : throw new CommandLineException($"{key} needs a whole number of at least {min}");
}
