using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Input;
using SketchSquad.Desktop.Rendering;
using SketchSquad.Desktop.Text;
using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// The native window: input once per frame, the pause, debug and fullscreen keys, drawing through the renderer and
/// screenshots. One per process (the window library keeps a single window).
/// </summary>
public sealed class GameWindow : IDisposable
{
    const int MaxTouches = 10;

    readonly WindowOptions _options;
    readonly Renderer _renderer;
    readonly PointerLatch _pointer = new();
    readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];
    readonly Stopwatch _work = new();
    readonly GpuFence _fence = new();
    string? _screenshotRequest;
    bool _open;

    GameWindow(WindowOptions options)
    {
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        _open = true;
        Raylib.SetWindowMinSize(options.MinimumWidth, options.MinimumHeight);
        Raylib.SetTargetFPS(options.TargetFps);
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

    /// <summary>Seconds since the previous frame, as the window measured it.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Milliseconds the last frame spent updating and drawing, without the wait for the frame rate.</summary>
    public double WorkMilliseconds { get; private set; }

    public long FrameCount { get; private set; }
    public PointerState Pointer => _pointer.Current;
    public ReadOnlySpan<TouchPoint> Touches => _touches.AsSpan(0, TouchCount);
    public int TouchCount { get; private set; }

    public DetailSettings Detail
    {
        get => _renderer.Detail;
        set => _renderer.Detail = value;
    }

    /// <summary>Measures a text as the overlay will draw it, for hosts that lay texts out themselves.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _renderer.MeasureText(text, size);

    /// <summary>Writes a screenshot of the next presented frame to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    /// <summary>Starts a frame: reads input and the window keys. False once the host should quit.</summary>
    public bool BeginFrame()
    {
        _work.Restart();
        FrameCount++;
        DeltaTime = Raylib.GetFrameTime();
        if (Raylib.WindowShouldClose()) QuitRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.P) || Raylib.IsKeyPressed(KeyboardKey.Escape)) Paused = !Paused;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ShowDebug = !ShowDebug;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            RequestScreenshot(ScreenshotNaming.NextPath(_options.ScreenshotFolder, _options.ScreenshotPrefix, Width, Height, File.Exists));

        _pointer.Update(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.GetMousePosition());
        TouchCount = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (var i = 0; i < TouchCount; i++) _touches[i] = new TouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        return !QuitRequested;
    }

    /// <summary>Draws the frame and shows it; the frame's stats then hold what was submitted.</summary>
    public void Present(RenderFrame frame)
    {
        Raylib.BeginDrawing();
        _renderer.Draw(frame, Width, Height, new DrawStatus(Paused, ShowDebug, WorkMilliseconds));
        if (_screenshotRequest is { } path)
        {
            _screenshotRequest = null;
            SaveScreenshot(path);
        }
        // Everything queued must reach the software rasteriser before the time is taken.
        Rlgl.DrawRenderBatchActive();
        _fence.Wait();
        WorkMilliseconds = _work.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
    }

    static void SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot not saved: cannot create the folder of {path}: {e.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved) Log.Info($"screenshot saved to {path}");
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
