using System.Numerics;
using SketchSquad.Desktop.Demo;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Desktop.Haptics;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Window;
using SketchSquad.Game.Content;
using SketchSquad.Game.Game;
using SketchSquad.Game.Host;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Storage;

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
        var scene = ContentLocator.FindScene();
        if (scene is null)
            return Fail($"no {ContentLocator.SceneRelativePath} found next to the program or in a folder above {Directory.GetCurrentDirectory()}");
        InputScript? script;
        try
        {
            // Every file is checked before the window opens or the player's folder is touched.
            ContentLoader.Validate(scene);
            if (_options.LevelFile is { } levelFile)
            {
                if (!File.Exists(levelFile)) return Fail($"--level '{levelFile}' is neither a level number nor a file");
                ContentLoader.Validate(levelFile);
            }
            script = _options.InputScript is { } path ? InputScript.Load(path) : null;
        }
        catch (ContentException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }

        // F12 shots go to the player's folder, beside the settings.
        var shots = Path.Combine(DataFolder.Resolve(_options.Profile), "ScreenShots");
        using var window = GameWindow.Open(new WindowOptions { ScreenshotFolder = shots });
        if (window is null) return 1;
        window.ShowDebug = _options.Debug;

        var windowInput = new WindowInputSource();
        var scriptInput = script is null ? null : new WindowScriptSource(script);
        var size = new Vector2(window.Width, window.Height);
        var host = new GameHost(new GameHostOptions
        {
            Profile = _options.Profile,
            Seed = _options.Seed,
            // A scripted game in the window must play as it does headless.
            DeterministicPhysics = script is not null,
            Input = scriptInput is null ? windowInput : scriptInput,
            ScreenSize = size,
        });
        try
        {
            var cue = new HapticCue(host.Context.HapticsRecorder);
            host.Context.Haptics.Output = cue;
            if (_options.LevelNumber is { } number) host.Context.Settings.SetInt(LevelManager.CurrentLevelKey, number - 1);
            else if (_options.LevelFile is not null) host.Context.Settings.SetInt(LevelManager.CurrentLevelKey, 0);
            host.LoadScene(scene, _options.LevelFile is { } file ? [file] : null);

            if (Loop(window, host, windowInput, scriptInput, cue) is { } problem) return Fail(problem);
        }
        catch (ContentException e)
        {
            return Fail(e.Message);
        }
        finally
        {
            // The quit steps: managers hear the game close, the physics is released.
            host.Dispose();
        }
        return 0;
    }

    /// <summary>Plays until the window closes or the last frame; a scene set up wrongly stops it with a one-line reason.</summary>
    string? Loop(GameWindow window, GameHost host, WindowInputSource windowInput, WindowScriptSource? scriptInput, HapticCue cue)
    {
        var frame = new RenderFrame();
        var builder = new GameFrameBuilder(host.Context);
        var time = host.Scene.Time;
        var dump = _options.Dumps.Count > 0 ? new EntityDump() : null;
        var pause = new PauseSwitch();
        var report = new DemoReport();
        var dumps = new FrameTriggers(_options.Dumps);
        var shots = new FrameTriggers(_options.Screenshots);
        while (window.BeginFrame())
        {
            var size = new Vector2(window.Width, window.Height);
            windowInput.Set(window.Pointer, window.Touches, size);
            if (scriptInput is not null) scriptInput.WindowSize = size;
            pause.Apply(window.Paused, time);
            host.Loop.GizmosEnabled = window.ShowDebug;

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
