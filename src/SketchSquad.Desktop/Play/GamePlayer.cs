using SketchSquad.Desktop.Audio;
using SketchSquad.Desktop.DevAids;
using SketchSquad.Desktop.Haptics;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Platform;
using SketchSquad.Desktop.Window;
using SketchSquad.Game;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.Storage;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// Plays the game in the window: loads the shipped scene on the simulation thread, then runs the window's frames with
/// <see cref="GameSimulation"/> stepping beside the drawing. Closing the window runs the game's quit steps.
/// </summary>
sealed class GamePlayer
{
    readonly PlayOptions _options;

    public GamePlayer(PlayOptions options) => _options = options;

    /// <summary>Runs until the window closes or the frame count is reached; the process exit code.</summary>
    public int Run()
    {
        // The game lives on this thread from its first step to its quit steps; the window's thread only draws.
        using var simulation = new SimulationThread();
        var run = _options.Run;
        InputScript? script;
        GameHost host;
        var windowInput = new WindowInputSource();
        WindowScriptSource? scriptInput = null;
        WatchedGame? watch = null;
        var startLevel = 1;
        GameSimulation? game = null;
        try
        {
            // An output that cannot be written stops the game before the window opens, not after the run.
            run.CheckFiles();
            if (_options.Record is { } record) CheckRecordFile(record);
            script = run.LoadInputScript();
            scriptInput = script is null ? null : new WindowScriptSource(script);
            // The content is checked in full before the player's folder is touched, and before the window opens,
            // so a faulty file is reported without one.
            var profile = DataFolder.Resolve(run.Profile);
            if (_options.PlaysInScratchProfile)
            {
                // Kept after the game closes: screenshots and captures are written there.
                profile = Path.Combine(Path.GetTempPath(), "sketchsquad-play-" + Guid.NewGuid().ToString("N")[..12]);
                Console.WriteLine($"playing in a scratch folder, {profile} (--profile DIR keeps the progress elsewhere)");
            }
            IInputSource input = scriptInput is null ? windowInput : scriptInput;
            Func<GameHost> create = () => run.CreateGame(profile, input, deterministicPhysics: _options.StepsFixedFrames, UiRoot.PortraitReference,
                startsOnTitle: _options.StartsOnTitle);
            host = simulation.Run(create);
            startLevel = simulation.Run(() => (LevelManager.In(host.Context)?.CurrentLevelIndex ?? 0) + 1);
            if (_options.Watch)
            {
                var first = host;
                watch = simulation.Run(() => new WatchedGame(first, create, run.LevelFile is null ? null : [run.LevelFile]));
                Console.WriteLine($"watching {string.Join(", ", watch.WatchedFiles)}: a save reloads the game");
            }
        }
        catch (Exception e) when (e is ContentException or CommandLineException or IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message, e is ContentException ? CommandLine.InvalidContent : CommandLine.BadUsage);
        }

        try
        {
            // F12 shots go to the player's folder, beside the settings. A script is scaled to the game's screen, so
            // a scripted window opens at the headless screen's size to write the headless trace, or at the size a
            // recorded script was recorded on.
            var screen = script?.Screen;
            using var window = GameWindow.Open(new WindowOptions
            {
                Width = screen is { } s ? (int)s.X : 540,
                Height = screen is { } t ? (int)t.Y : 960,
                ScreenshotFolder = Path.Combine(host.Context.DataFolder, "ScreenShots"),
                GameTakesPauseKey = _options.StartsOnTitle,
                Settings = script is null ? host.Context.Settings : null,
                FitsMonitor = script is null,
            });
            if (window is null) return 1;
            window.ShowDebug = _options.Debug;
            var capture = new WindowScreenCapture();
            var clipboard = new WindowClipboard(window);
            var soundQueue = new SoundQueue();
            using var trace = run.Trace is null ? null : new StreamWriter(run.Trace, false) { NewLine = "\n" };
            HapticCue Wire(GameHost played)
            {
                played.Context.ScreenCapture = capture;
                played.Context.Clipboard = clipboard;
                if (_options.Aids) AidsShowcase.Place(played.Scene);
                // Further down the track than the scene's own start, so the squad is drawn that much further on.
                if (_options.StartZ is { } z && CameraMover.In(played.Context) is { } rig) rig.StartAt(rig.InitialPosition.Z + z);
                // A window plays for hours: the cue keeps no history (the trace names every pulse anyway).
                var cue = new HapticCue(null);
                played.Context.Haptics.Output = cue;
                played.Context.Sound.Output = soundQueue;
                return cue;
            }
            game = simulation.Run(() =>
            {
                var simulated = new GameSimulation(_options, host, windowInput, scriptInput, Wire(host), capture, trace);
                if (watch is not null) simulated.Follow(watch, Wire);
                return simulated;
            });
            // The audio device, like the window, is called from the window's thread only.
            using var sound = SoundPlayer.Open(soundQueue);
            WindowLoop.Run(window, simulation, new SoundedFrames(game, sound));
            if (game.Problem is { } problem) return Fail(problem, CommandLine.Failed);
            Console.WriteLine(game.Report.Summary("game"));
            if (sound.Summary() is { } heard) Console.WriteLine(heard);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message, CommandLine.Failed);
        }
        finally
        {
            if (game?.Recorder is { } recorder) SaveRecording(recorder, _options.Record!, startLevel);
            var played = game?.Host ?? host;
            simulation.Run(() =>
            {
                watch?.Dispose();
                // The window is gone: quit steps must not reach it.
                played.Context.ScreenCapture = null;
                played.Context.Clipboard = null;
                // The quit steps: managers hear the game close, the physics is released.
                played.Dispose();
            });
        }
        return 0;
    }

    void SaveRecording(InputRecorder recorder, string file, int level)
    {
        try
        {
            recorder.Save(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sketchsquad: the recording was not written to {file}: {e.Message}");
            return;
        }
        var played = _options.Run.LevelFile ?? $"{level}";
        Console.WriteLine($"recorded {recorder.Frames} frames to {file}; replay: sketchsquad run{(_options.Run.Scene is { } scene ? $" --scene {scene}" : "")} --level {played} --seed {_options.Run.Seed} --input {file} --frames {recorder.Frames}");
        if (recorder.ScreenChanged) Console.WriteLine("the window changed size while recording: a replay plays it at the first size throughout");
    }

    // Checked before the window opens, so a run never ends without its recording.
    static void CheckRecordFile(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (new FileStream(full + ".writing", FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"--record {file}: cannot be written ({e.Message})");
        }
    }

    static int Fail(string message, int exitCode)
    {
        Console.Error.WriteLine(CommandLine.ErrorPrefix + message);
        return exitCode;
    }
}
