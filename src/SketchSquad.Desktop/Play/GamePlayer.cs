using System.Numerics;
using SketchSquad.Desktop.Demo;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Desktop.Haptics;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Platform;
using SketchSquad.Desktop.DevAids;
using SketchSquad.Desktop.Window;
using SketchSquad.Game.Content;
using SketchSquad.Host;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Storage;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// Plays the game in the window: loads the shipped scene, then per frame feeds the window's pointer (or a script),
/// steps the game, and draws it. Pause stops game time; closing the window runs the game's quit steps.
/// </summary>
public sealed class GamePlayer
{
    // A frame longer than this (a breakpoint, a dragged window) counts as this long, so nothing leaps.
    const float LongestStep = 0.1f;

    readonly PlayOptions _options;

    public GamePlayer(PlayOptions options) => _options = options;

    /// <summary>Runs until the window closes or the frame count is reached; the process exit code.</summary>
    public int Run()
    {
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
            host = run.CreateGame(profile, scriptInput is null ? windowInput : scriptInput,
                deterministicPhysics: script is not null, UiRoot.PortraitReference);
        }
        catch (Exception e) when (e is ContentException or CommandLineException or IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }

        try
        {
            // F12 shots go to the player's folder, beside the settings.
            using var window = GameWindow.Open(new WindowOptions { ScreenshotFolder = Path.Combine(host.Context.DataFolder, "ScreenShots") });
            if (window is null) return 1;
            window.ShowDebug = _options.Debug;
            host.Context.ScreenCapture = new WindowScreenCapture(window);
            host.Context.Clipboard = new WindowClipboard(window);
            if (_options.Aids) AidsShowcase.Place(host.Scene);
            var cue = new HapticCue(host.Context.HapticsRecorder);
            host.Context.Haptics.Output = cue;
            using var trace = run.Trace is null ? null : new StreamWriter(run.Trace, false) { NewLine = "\n" };
            if (Loop(window, host, windowInput, scriptInput, cue, trace) is { } problem) return Fail(problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
        finally
        {
            // The window is gone: quit steps must not reach it.
            host.Context.ScreenCapture = null;
            host.Context.Clipboard = null;
            // The quit steps: managers hear the game close, the physics is released.
            host.Dispose();
        }
        return 0;
    }

    /// <summary>Plays until the window closes or the last frame; a scene set up wrongly stops it with a one-line reason.</summary>
    string? Loop(GameWindow window, GameHost host, WindowInputSource windowInput, WindowScriptSource? scriptInput, HapticCue cue,
        StreamWriter? traceFile)
    {
        var run = _options.Run;
        var trace = traceFile is null ? null : new TraceWriter(host);
        var frame = new RenderFrame();
        var builder = new GameFrameBuilder(host.Context);
        var time = host.Scene.Time;
        var dump = run.Dumps.Count > 0 ? new EntityDump() : null;
        var pause = new PauseSwitch();
        var report = new DemoReport();
        var dumps = new FrameTriggers(run.Dumps);
        var shots = new FrameTriggers(run.Screenshots);
        var captures = new CaptureControl(host.Scene, _options.Captures);
        var traced = 0;
        while (window.BeginFrame())
        {
            var size = new Vector2(window.Width, window.Height);
            windowInput.Set(window.Pointer, window.Touches, size);
            if (scriptInput is not null) scriptInput.WindowSize = size;
            pause.Apply(window.Paused, time);
            host.Loop.GizmosEnabled = window.ShowDebug;
            // A paused script does not step, so its next frame is not due yet; an F9 shot waits for it.
            var scriptHeld = scriptInput is not null && pause.IsPaused;
            captures.BeforeStep(scriptHeld ? time.FrameCount : time.FrameCount + 1, window.CaptureKeyPressed);

            // A script counts frames, so it steps the fixed headless frame and a pause holds it where it is (it
            // must stay in step with the headless run); a player steps real time, and a pause only stops game time.
            try
            {
                if (scriptInput is not null)
                {
                    if (!pause.IsPaused) host.Step();
                }
                else host.Step(Math.Min(window.DeltaTime, LongestStep));
            }
            catch (InvalidOperationException e)
            {
                // A missing reference or template in the content surfaces here, as it does headless.
                return $"frame {time.FrameCount}: {e.Message}";
            }
            cue.Advance(window.DeltaTime);

            var count = time.FrameCount;
            // One trace line per game frame, as headless: a paused script writes none.
            if (trace is not null && count > traced)
            {
                traceFile!.WriteLine(trace.Line());
                traced = count;
            }
            foreach (var path in dumps.Due(count)) WriteDump(dump!, host, path);
            foreach (var path in shots.Due(count)) window.RequestScreenshot(path);

            builder.Fill(frame, window.Width, window.Height, window.ShowDebug, cue);
            window.Present(frame);
            report.Add(window.WorkMilliseconds, window.DeltaTime * 1000.0, frame.Stats, frame.EntityCount);
            if (_options.Frames > 0 && count >= _options.Frames) break;
        }
        Console.WriteLine(report.Summary("game"));
        return null;
    }

    static void WriteDump(EntityDump dump, GameHost host, string path)
    {
        try
        {
            using var stream = File.Create(path);
            dump.Write(host.Entities, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"dump not written to {path}: {e.Message}");
        }
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine($"sketchsquad: {message}");
        return 2;
    }
}
