using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Platform;
using SketchSquad.Desktop.Rendering;
using SketchSquad.Desktop.Text;
using SketchSquad.Game.UI;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Storage;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// The native window: its own frame pacing with input read while it waits, the pause, debug, fullscreen,
/// screenshot and quit keys, the system clipboard, and drawing through the renderer. One per process (the window library keeps a single window).
/// Every call into the window library stays on the thread that opened it; <see cref="WindowLoop"/> runs the game beside it.
/// The game plays in a portrait column of a wide window (<see cref="ViewColumn"/>): it sees the column as its screen
/// and the pointer in the column's pixels. The window opens at the size it was left at, kept in the settings.
/// </summary>
sealed class GameWindow : IDisposable
{
    // A resized window's size is kept once it has held this long.
    static readonly TimeSpan SizeSettles = TimeSpan.FromSeconds(0.5);

    readonly WindowOptions _options;
    readonly Renderer _renderer;
    readonly PointerLatch _pointer = new();
    readonly GpuFence _fence = new();
    readonly FramePacer _pacer;
    readonly MainThreadCalls _calls = new();
    readonly List<string> _screenshotRequests = new();
    readonly WindowKeys _keys = new();
    readonly HashSet<string> _namedShots = new();
    readonly Func<int> _nextKey = Raylib.GetKeyPressed;
    bool _open;
    long _nextFrame, _lastBegin, _frameCount;
    (int Width, int Height) _keptSize, _unkeptSize;
    long _resizedAt;
    Task _screenshotWrites = Task.CompletedTask;

    GameWindow(WindowOptions options)
    {
        _options = options;
        _pacer = new FramePacer(options.TargetFps);
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        LibraryFiles.RefuseAll();
        // Hidden until sized: the monitor's size can be read only once a window exists.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        _open = true;
        PlaceOnMonitor();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Settings?.GetInt(SettingsScreen.FullscreenKey) == 1) Raylib.ToggleBorderlessWindowed();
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

    /// <summary>Settings keys of the window's size, kept when the player resizes it.</summary>
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Where the game plays, as of the frame last begun.</summary>
    public ViewColumn Column { get; private set; }

    /// <summary>Whether the window covers the screen (borderless, as F11 toggles it).</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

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
        input.PauseKeyPresses = _options.GameTakesPauseKey ? _keys.Pause : 0;
        if (!_options.GameTakesPauseKey && _keys.Pause % 2 == 1) Paused = !Paused;
        if (_keys.Debug % 2 == 1) ShowDebug = !ShowDebug;
        if (_keys.Fullscreen % 2 == 1)
        {
            Raylib.ToggleBorderlessWindowed();
            // The settings screen's switch stores its own changes; the key's are kept here.
            _options.Settings?.SetInt(SettingsScreen.FullscreenKey, IsFullscreen ? 1 : 0);
        }
        if (_keys.Screenshot)
        {
            // A name given out may not be on disk yet: the shots are written beside the frames.
            var path = ScreenshotNaming.NextPath(_options.ScreenshotFolder, _options.ScreenshotPrefix, Width, Height,
                p => _namedShots.Contains(p) || File.Exists(p));
            _namedShots.Add(path);
            RequestScreenshot(path);
        }
        input.CaptureKeyPressed = _keys.Capture;
        _keys.Clear();
        NoteSize(now);

        var column = Column = ViewColumn.Fit(Width, Height, UiRoot.PortraitReference);
        input.Pointer = _pointer.Advance(column.ToColumn(Raylib.GetMousePosition()));
        input.ClearTouches();
        var touches = Math.Min(Raylib.GetTouchPointCount(), FrameInput.MaxTouches);
        for (var i = 0; i < touches; i++) input.AddTouch(new TouchPoint(Raylib.GetTouchPointId(i), column.ToColumn(Raylib.GetTouchPosition(i))));
        input.Width = column.Width;
        input.Height = column.Height;
        input.Paused = Paused;
        input.Fullscreen = IsFullscreen;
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
        _renderer.Draw(frame, Column, Width, Height, new DrawStatus(Paused, ShowDebug, WorkMilliseconds));
        foreach (var path in frame.Screenshots) RequestScreenshot(path);
        if (frame.FullscreenRequest is { } fullscreen) SetFullscreen(fullscreen);
        if (_screenshotRequests.Count > 0) SaveScreenshots();
        // Everything queued must reach the software rasteriser before the time is taken.
        Rlgl.DrawRenderBatchActive();
        _fence.Wait();
        var milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // Keys pressed while drawing are read here rather than by the read inside EndDrawing, where an F12 would
        // also set off the library's own screenshot: a screen read and encoding of tens of milliseconds, its file
        // refused (LibraryFiles). Only a press during the swap itself still reaches it.
        Raylib.PollInputEvents();
        CollectInput();
        Raylib.EndDrawing();
        // EndDrawing reads input too, and the next read empties the key queue.
        CollectInput();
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

    // After every read of the window's events: the library keeps key presses queued only until its next read.
    void CollectInput()
    {
        if (Raylib.WindowShouldClose()) QuitRequested = true;
        _keys.Read(_nextKey, Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        if (_keys.Quit) QuitRequested = true;
        var column = ViewColumn.Fit(Width, Height, UiRoot.PortraitReference);
        _pointer.Feed(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            column.Contains(Raylib.GetMousePosition()));
    }

    void PlaceOnMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var settings = _options.Settings;
        var (width, height) = WindowPlacement.OpeningSize(monitorWidth, monitorHeight,
            settings?.GetInt(WidthKey) ?? 0, settings?.GetInt(HeightKey) ?? 0, _options);
        if (!_options.FitsMonitor) (width, height) = (_options.Width, _options.Height);
        var (minWidth, minHeight) = WindowPlacement.MinimumSize(monitorWidth, monitorHeight, _options);
        Raylib.SetWindowMinSize(Math.Min(minWidth, width), Math.Min(minHeight, height));
        Raylib.SetWindowSize(width, height);
        // The window library keeps no position between runs: the window opens in the middle of its monitor.
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var corner = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)corner.X + Math.Max(0, (monitorWidth - width) / 2), (int)corner.Y + Math.Max(0, (monitorHeight - height) / 2));
        }
        _keptSize = _unkeptSize = (width, height);
    }

    // A size the player chose is kept once it has stayed a moment, so a drag of the border writes once.
    void NoteSize(long now)
    {
        if (_options.Settings is null || IsFullscreen || Raylib.IsWindowMaximized()) return;
        var size = (Width, Height);
        if (size != _unkeptSize)
        {
            _unkeptSize = size;
            _resizedAt = now;
        }
        if (_unkeptSize != _keptSize && Stopwatch.GetElapsedTime(_resizedAt, now) >= SizeSettles) KeepSize();
    }

    void KeepSize()
    {
        if (_options.Settings is not { } settings || _unkeptSize == _keptSize) return;
        _keptSize = _unkeptSize;
        settings.SetInt(WidthKey, _keptSize.Width);
        settings.SetInt(HeightKey, _keptSize.Height);
    }

    void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var (width, height) = (Width, Height);
        var paths = _screenshotRequests.ToArray();
        _screenshotRequests.Clear();
        var folder = _options.ScreenshotFolder;
        // Only the read needs the window; encoding a large PNG takes a hundred milliseconds or more, so it and the
        // write run beside the frames, one shot after another.
        _screenshotWrites = _screenshotWrites.ContinueWith(_ =>
        {
            try
            {
                // A scaled display gives a larger framebuffer; the file is at the window's size, as its name says.
                if (image.Width != width || image.Height != height) Raylib.ImageResize(ref image, width, height);
                foreach (var path in paths) SaveScreenshot(image, path, folder);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }, TaskScheduler.Default);
    }

    static unsafe void SaveScreenshot(Image image, string path, string playerFolder)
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
        // Written here, not by the library's own export: every file the library writes is refused (LibraryFiles).
        byte[] png;
        int size;
        byte* data;
        fixed (byte* type = ".png"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0)
        {
            Log.Warning($"screenshot not saved: {path} could not be encoded");
            return;
        }
        try
        {
            png = new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
        try
        {
            File.WriteAllBytes(path, png);
            Log.Info($"screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot not saved to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        KeepSize();
        // A shot asked for is written before the process may end.
        _screenshotWrites.Wait();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
