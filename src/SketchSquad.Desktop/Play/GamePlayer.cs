using SketchSquad.Desktop.Audio;
using SketchSquad.Desktop.DevAids;
using SketchSquad.Desktop.Haptics;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Platform;
using SketchSquad.Desktop.Window;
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
        try
        {
            // An output that cannot be written stops the game before the window opens, not after the run.
            run.CheckFiles();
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
            host = simulation.Run(() => run.CreateGame(profile, input, deterministicPhysics: script is not null, UiRoot.PortraitReference,
                startsOnTitle: _options.StartsOnTitle));
        }
        catch (Exception e) when (e is ContentException or CommandLineException or IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }

        try
        {
            // F12 shots go to the player's folder, beside the settings. A script is scaled to the game's screen, so
            // a scripted window opens at the headless screen's size to write the headless trace.
            using var window = GameWindow.Open(new WindowOptions
            {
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
            var game = simulation.Run(() =>
            {
                host.Context.ScreenCapture = capture;
                host.Context.Clipboard = clipboard;
                if (_options.Aids) AidsShowcase.Place(host.Scene);
                // A window plays for hours: the cue keeps no history (the trace names every pulse anyway).
                var cue = new HapticCue(null);
                host.Context.Haptics.Output = cue;
                host.Context.Sound.Output = soundQueue;
                return new GameSimulation(_options, host, windowInput, scriptInput, cue, capture, trace);
            });
            // The audio device, like the window, is called from the window's thread only.
            using var sound = SoundPlayer.Open(soundQueue);
            WindowLoop.Run(window, simulation, new SoundedFrames(game, sound));
            if (game.Problem is { } problem) return Fail(problem);
            Console.WriteLine(game.Report.Summary("game"));
            if (sound.Summary() is { } heard) Console.WriteLine(heard);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
        finally
        {
            simulation.Run(() =>
            {
                // The window is gone: quit steps must not reach it.
                host.Context.ScreenCapture = null;
                host.Context.Clipboard = null;
                // The quit steps: managers hear the game close, the physics is released.
                host.Dispose();
            });
        }
        return 0;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine($"sketchsquad: {message}");
        return 2;
    }
}
