using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Rendering;
using SketchSquad.Desktop.Text;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Storage;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// The native window: its own frame pacing with input read while it waits, the pause, debug, fullscreen and
/// screenshot keys, the system clipboard, and drawing through the renderer. One per process (the window library keeps a single window).
/// Every call into the window library stays on the thread that opened it; <see cref="WindowLoop"/> runs the game beside it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    readonly WindowOptions _options;
    readonly Renderer _renderer;
    readonly PointerLatch _pointer = new();
    readonly GpuFence _fence = new();
    readonly FramePacer _pacer;
    readonly MainThreadCalls _calls = new();
    readonly List<string> _screenshotRequests = new();
    bool _open;
    long _nextFrame, _lastBegin, _frameCount;
    int _pauseKeys, _debugKeys, _fullscreenKeys;
    bool _screenshotKey, _captureKey;

    GameWindow(WindowOptions options)
    {
        _options = options;
        _pacer = new FramePacer(options.TargetFps);
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        _open = true;
        Raylib.SetWindowMinSize(options.MinimumWidth, options.MinimumHeight);
        // The window paces frames itself so that it can read input while it waits (see WaitForNextFrame).
        Raylib.SetTargetFPS(0);
        // Esc pauses instead of closing; closing is the window's own button.
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            _renderer = new Renderer(Path.Combine(AppContext.BaseDirectory, GameFont.RelativePath), Raylib.GetScreenHeight());
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>Opens the window, or returns null with the reason written to the error stream when there is no display.</summary>
    public static GameWindow? Open(WindowOptions options)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return null;
        }
        return new GameWindow(options);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool Paused { get; set; }
    public bool ShowDebug { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Milliseconds the last frame spent stepping and drawing, without the wait for the frame rate; the debug view shows it.</summary>
    public double WorkMilliseconds { get; set; }

    public DetailSettings Detail
    {
        get => _renderer.Detail;
        set => _renderer.Detail = value;
    }

    /// <summary>Measures a text as the overlay will draw it, for hosts that lay texts out themselves.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _renderer.MeasureText(text, size);

    /// <summary>
    /// Writes a screenshot of the next presented frame to <paramref name="path"/>, replacing any file there; the
    /// log says whether it was written.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Two requests for one file in one frame would write the same picture twice.
        if (!_screenshotRequests.Contains(path)) _screenshotRequests.Add(path);
    }

    /// <summary>Puts text on the system clipboard; from any thread (the window's thread does it).</summary>
    public void SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _calls.Invoke(() =>
        {
            Raylib.SetClipboardText(text);
            return true;
        });
    }

    /// <summary>The system clipboard's text; empty when it holds none. From any thread.</summary>
    public string GetClipboardText() => _calls.Invoke(() => Raylib.GetClipboardText_() ?? "");

    /// <summary>
    /// Starts a frame: hands the input gathered since the last one to <paramref name="input"/>. False once the host
    /// should quit.
    /// </summary>
    public bool BeginFrame(FrameInput input)
    {
        var now = Stopwatch.GetTimestamp();
        input.DeltaTime = _lastBegin == 0 ? 1f / Math.Max(_options.TargetFps, 60) : (float)Stopwatch.GetElapsedTime(_lastBegin, now).TotalSeconds;
        _lastBegin = now;
        input.FrameCount = ++_frameCount;

        // A key pressed twice between two frames toggles twice.
        input.PauseKeyPresses = _options.GameTakesPauseKey ? _pauseKeys : 0;
        if (!_options.GameTakesPauseKey && _pauseKeys % 2 == 1) Paused = !Paused;
        if (_debugKeys % 2 == 1) ShowDebug = !ShowDebug;
        if (_fullscreenKeys % 2 == 1) Raylib.ToggleBorderlessWindowed();
        if (_screenshotKey)
            RequestScreenshot(ScreenshotNaming.NextPath(_options.ScreenshotFolder, _options.ScreenshotPrefix, Width, Height, File.Exists));
        input.CaptureKeyPressed = _captureKey;
        _pauseKeys = _debugKeys = _fullscreenKeys = 0;
        _screenshotKey = _captureKey = false;

        input.Pointer = _pointer.Advance(Raylib.GetMousePosition());
        input.ClearTouches();
        var touches = Math.Min(Raylib.GetTouchPointCount(), FrameInput.MaxTouches);
        for (var i = 0; i < touches; i++) input.AddTouch(new TouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        input.Width = Width;
        input.Height = Height;
        input.Paused = Paused;
        input.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        input.ShowDebug = ShowDebug;
        return !QuitRequested;
    }

    /// <summary>
    /// Draws the frame and shows it, then writes the screenshots asked for and those the frame carries; the frame's
    /// stats then hold what was submitted. Returns the milliseconds it took, the rasterising included.
    /// </summary>
    public double Present(RenderFrame frame)
    {
        var started = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer.Draw(frame, Width, Height, new DrawStatus(Paused, ShowDebug, WorkMilliseconds));
        foreach (var path in frame.Screenshots) RequestScreenshot(path);
        if (frame.FullscreenRequest is { } fullscreen && fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
        if (_screenshotRequests.Count > 0) SaveScreenshots();
        // Everything queued must reach the software rasteriser before the time is taken.
        Rlgl.DrawRenderBatchActive();
        _fence.Wait();
        var milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Raylib.EndDrawing();
        return milliseconds;
    }

    /// <summary>Waits for the simulation's frame, reading input and answering its calls meanwhile.</summary>
    public void WaitFor(SimulationThread simulation)
    {
        _calls.RunPending();
        while (!simulation.Wait(1))
        {
            Raylib.PollInputEvents();
            CollectInput();
            _calls.RunPending();
        }
    }

    /// <summary>Waits until the next frame is due; a late frame is followed at once.</summary>
    public void WaitForNextFrame()
    {
        // The window library reads input once per frame and keeps only the state, so a click that starts and ends
        // between two reads vanishes. Reading every millisecond of the wait shrinks that gap from a frame to a millisecond.
        CollectInput();
        var now = Stopwatch.GetTimestamp();
        _nextFrame = _pacer.Next(now);
        var sleepMargin = Stopwatch.Frequency / 500; // 2 ms: a sleep may overshoot by about one
        while ((now = Stopwatch.GetTimestamp()) < _nextFrame)
        {
            if (_nextFrame - now <= sleepMargin)
            {
                // The last stretch is too short to sleep through; the next frame's own read covers it.
                Thread.SpinWait(64);
                continue;
            }
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            CollectInput();
            _calls.RunPending();
        }
    }

    void CollectInput()
    {
        if (Raylib.WindowShouldClose()) QuitRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.P) || Raylib.IsKeyPressed(KeyboardKey.Escape)) _pauseKeys++;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _debugKeys++;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) _fullscreenKeys++;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) _screenshotKey = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F9)) _captureKey = true;
        _pointer.Feed(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left));
    }

    void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // A scaled display gives a larger framebuffer; the file is at the window's size, as its name says.
        if (image.Width != Width || image.Height != Height) Raylib.ImageResize(ref image, Width, Height);
        foreach (var path in _screenshotRequests) SaveScreenshot(image, path, _options.ScreenshotFolder);
        _screenshotRequests.Clear();
        Raylib.UnloadImage(image);
    }

    static void SaveScreenshot(Image image, string path, string playerFolder)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            // Shots in the player's folder never follow a link out of it; a path given on the command line may.
            bool ours = folder is not null && Path.GetFullPath(playerFolder) == folder;
            if (ours) RegularFile.RefuseLink(folder!);
            if (folder is not null) Directory.CreateDirectory(folder);
            if (ours) RegularFile.RefuseLink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"screenshot not saved to {path}: {e.Message}");
            return;
        }
        if (Raylib.ExportImage(image, path)) Log.Info($"screenshot saved to {path}");
        else Log.Warning($"screenshot not saved: {path} could not be written");
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
