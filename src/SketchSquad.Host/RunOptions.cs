using System.Globalization;
using System.Reflection;
using SketchSquad.Game;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Diagnostics;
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

    public string? InputScript { get; internal set; }
    public int? Frames { get; internal set; }
    public int Seed { get; internal set; }
    public string? Profile { get; internal set; }
    public string? Trace { get; internal set; }
    public string? Scene { get; internal set; }
    public List<(int Frame, string Path)> Dumps { get; } = new();
    public List<(int Frame, string Path)> Screenshots { get; } = new();

    /// <summary>Reads the options as <c>run</c> (or, with <paramref name="window"/>, the window) reads them. Throws <see cref="CommandLineException"/>.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args, bool window)
    {
        var options = new RunCommandOptions(window, "frames to run");
        var command = new System.CommandLine.RootCommand();
        options.AddTo(command);
        var result = command.Parse(args);
        if (result.Errors.Count > 0) throw new CommandLineException(result.Errors[0].Message);
        return options.Read(result);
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
        Scene ?? CommandLine.FindDefaultScene() ?? throw new CommandLineException("no content/scene.json found beside the executable, here or above; give --scene FILE");

    /// <summary>The pointer script, or none.</summary>
    public InputScript? LoadInputScript() => InputScript is null ? null : Host.InputScript.Load(InputScript);

    /// <summary>
    /// Checks the content, then builds a game in <paramref name="profileFolder"/> on the chosen level and loads the
    /// scene. A level number or file is written to the player's folder as the current level before loading.
    /// </summary>
    public const string LogFileName = "sketchsquad.log";

    /// <summary>The game's version, as <c>--version</c> tells it.</summary>
    public static string Version { get; } =
        typeof(RunOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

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
        Log.Write(LogLevel.Info, $"sketchsquad {Version} started: content {Path.GetFullPath(scene)}, player's folder {Path.GetFullPath(profileFolder)}", echo: false);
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
            if (LevelManager.In(host.Context) is { LevelDataProvider: { } provider } levels)
            {
                int n = provider.Levels.Count, from = Math.Clamp(provider.RepeatStartingLevelIndex, 0, n - 1) + 1;
                if (LevelNumber is { } asked && asked > n)
                    Log.Warning($"--level {asked}: the game has {n} designed levels; past them it plays one drawn from levels {from} to {n}, " +
                        "as it does for a player who has won them all (the log names it when the level starts)");
                // The player's log tells what was played and how it ended.
                levels.LevelStartEvent += index => Log.Write(LogLevel.Info, $"level {index + 1} started, on level {provider.PreviousRandomIndex + 1}'s layout of {n}", echo: false);
                levels.LevelFailEvent += index => Log.Write(LogLevel.Info, $"level {index + 1} failed", echo: false);
                levels.LevelUpEvent += index => Log.Write(LogLevel.Info, $"level {index + 1} won", echo: false);
            }
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    internal void SetLevel(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            LevelNumber = n >= 1 && n - 1 <= LevelManager.MaxLevelIndex
                ? n
                : throw new CommandLineException($"--level '{text}': a level number counts from 1 to {LevelManager.MaxLevelIndex + 1}");
            LevelFile = null;
        }
        else if (File.Exists(text))
        {
            LevelFile = text;
            LevelNumber = null;
        }
        else throw new CommandLineException($"--level '{text}': neither a level number nor a file");
    }
}
