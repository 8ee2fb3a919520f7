using System.Numerics;
using SketchSquad.Desktop.Demo;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.GameView;
using SketchSquad.Desktop.Haptics;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Platform;
using SketchSquad.Desktop.Window;
using SketchSquad.Host;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Play;

/// <summary>
/// The game's side of a window frame, run on the simulation thread: feeds the frame's pointer (or the script), steps
/// the game, writes the trace, dumps and shots due, and fills the frame's picture. Pause stops game time.
/// </summary>
sealed class GameSimulation : IFrameStep
{
    // A frame longer than this (a breakpoint, a dragged window) counts as this long, so nothing leaps.
    const float LongestStep = 0.1f;

    static readonly Rgba ProblemPanel = new(120, 20, 20, 220);

    readonly PlayOptions _options;
    readonly WindowInputSource _windowInput;
    readonly WindowScriptSource? _scriptInput;
    readonly WindowScreenCapture _capture;
    readonly StreamWriter? _traceFile;
    readonly EntityDump? _dump;
    readonly PauseSwitch _pause = new();
    readonly FrameTriggers _dumps;
    readonly FrameTriggers _shots;
    readonly int _frames;
    readonly bool _fixedFrames;
    // A reload of watched content replaces the game and everything built on it.
    GameHost _host;
    HapticCue _cue;
    TraceWriter? _trace;
    GameFrameBuilder _builder;
    CaptureControl _captures;
    WatchedGame? _watch;
    Func<GameHost, HapticCue>? _wire;
    int _traced;

    /// <summary>Builds on the simulation thread, where the game lives.</summary>
    public GameSimulation(PlayOptions options, GameHost host, WindowInputSource windowInput, WindowScriptSource? scriptInput,
        HapticCue cue, WindowScreenCapture capture, StreamWriter? traceFile)
    {
        _options = options;
        _host = host;
        _windowInput = windowInput;
        _scriptInput = scriptInput;
        _cue = cue;
        _capture = capture;
        _traceFile = traceFile;
        _trace = traceFile is null ? null : new TraceWriter(host);
        _builder = new GameFrameBuilder(host.Context);
        _dump = options.Run.Dumps.Count > 0 ? new EntityDump() : null;
        _dumps = new FrameTriggers(options.Run.Dumps);
        _shots = new FrameTriggers(options.Run.Screenshots);
        _captures = new CaptureControl(host.Scene, options.Captures);
        _frames = options.Frames;
        _fixedFrames = scriptInput is not null || options.StepsFixedFrames;
        Recorder = options.Record is null ? null : new InputRecorder();
    }

    /// <summary>The game playing now: a reload replaces it.</summary>
    public GameHost Host => _host;

    /// <summary>The pointer as the game saw it, frame by frame, when the run is recorded.</summary>
    public InputRecorder? Recorder { get; }

    /// <summary>
    /// Plays <paramref name="watch"/>'s game and takes each reload it makes; <paramref name="wire"/> connects a new
    /// game to the window as the first one was and gives its haptic cue.
    /// </summary>
    public void Follow(WatchedGame watch, Func<GameHost, HapticCue> wire)
    {
        _watch = watch;
        _wire = wire;
    }

    /// <summary>Set when a scene set up wrongly stopped the game: a one-line reason naming the frame.</summary>
    public string? Problem { get; private set; }

    /// <summary>The window's figures, added on the window's thread.</summary>
    public DemoReport Report { get; } = new();

    public bool Step(FrameInput input, RenderFrame frame)
    {
        if (_watch is not null && _watch.Poll()) Attach(_watch.Host);
        var time = _host.Scene.Time;
        var size = new Vector2(input.Width, input.Height);
        _windowInput.Set(input.Pointer, input.Touches, size);
        if (_scriptInput is not null) _scriptInput.WindowSize = size;
        _capture.SetScreen(input.Width, input.Height);
        _pause.Apply(input.Paused, time);
        var requests = _host.Context.Window;
        requests.IsFullscreen = input.Fullscreen;
        for (var i = 0; i < input.PauseKeyPresses; i++) requests.PressPause();
        _host.Loop.GizmosEnabled = input.ShowDebug;
        // A paused script does not step, so its next frame is not due yet; an F9 shot waits for it.
        var scriptHeld = _fixedFrames && _pause.IsPaused;
        _captures.BeforeStep(scriptHeld ? time.FrameCount : time.FrameCount + 1, input.CaptureKeyPressed);

        // A script counts frames, so it steps the fixed headless frame and a pause holds it where it is (it must stay
        // in step with the headless run); a player steps real time, and a pause only stops game time.
        try
        {
            // A watched game that stopped on its content waits for the save that mends it.
            var held = _watch?.Stopped == true;
            if (_fixedFrames)
            {
                if (!_pause.IsPaused && !held)
                {
                    _host.Step();
                    var seen = _host.Scene.Input;
                    Recorder?.Add(seen.PointerHeld, seen.PointerPosition, seen.ScreenSize);
                }
            }
            else if (!held) _host.Step(Math.Min(input.DeltaTime, LongestStep));
        }
        catch (InvalidOperationException e)
        {
            // A missing reference or template in the content surfaces here, as it does headless.
            var fault = $"frame {time.FrameCount}: {e.Message}";
            if (_watch is not null)
            {
                _watch.Stop(fault);
                Log.Warning(fault);
                frame.Clear();
                ShowProblem(frame, _watch.Problem!, input.Width);
                return true;
            }
            Problem = fault;
            frame.Clear();
            return false;
        }
        _cue.Advance(input.DeltaTime);

        var count = time.FrameCount;
        // One trace line per game frame, as headless: a paused script writes none.
        if (_trace is not null && count > _traced)
        {
            _traceFile!.WriteLine(_trace.Line());
            _traced = count;
        }
        foreach (var path in _dumps.Due(count)) WriteDump(path);

        _builder.Fill(frame, input.Width, input.Height, input.ShowDebug, _cue);
        if (_watch?.Problem is { } problem) ShowProblem(frame, problem, input.Width);
        foreach (var path in _shots.Due(count)) frame.RequestScreenshot(path);
        _capture.MoveTo(frame);
        frame.FullscreenRequest = requests.TakeFullscreenRequest();
        return !requests.QuitRequested && (_frames <= 0 || count < _frames);
    }

    void Attach(GameHost host)
    {
        _host = host;
        // The fresh game starts at its first frame, and so does its script.
        _scriptInput?.Restart();
        _cue = _wire!(host);
        _builder = new GameFrameBuilder(host.Context);
        _trace = _traceFile is null ? null : new TraceWriter(host);
        _captures = new CaptureControl(host.Scene, _options.Captures);
        _traced = 0;
        Log.Info("content reloaded");
    }

    // The game goes on with its last good content; the panel says why the save was not taken until one is.
    static void ShowProblem(RenderFrame frame, string problem, int width)
    {
        const float margin = 8f, height = 96f;
        var panel = new ScreenRect(margin, margin, width - 2 * margin, height);
        frame.AddRect(panel, ProblemPanel, 6f);
        frame.AddText(new ScreenRect(panel.X + margin, panel.Y + margin, panel.Width - 2 * margin, height - 2 * margin),
            "not reloaded: " + problem, 14f, Rgba.White, HorizontalAlign.Left, VerticalAlign.Top);
    }

    public void Shown(RenderFrame frame, in FrameTiming timing) => Report.Add(timing, frame.Stats, frame.EntityCount);

    void WriteDump(string path)
    {
        try
        {
            using var stream = File.Create(path);
            _dump!.Write(_host.Entities, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"dump not written to {path}: {e.Message}");
        }
    }
}
