using SketchSquad.Desktop.Input;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// What the window read for one frame, handed to the simulation thread: the frame's step sees exactly this and
/// nothing the window reads later. One instance is refilled each frame.
/// </summary>
sealed class FrameInput
{
    public const int MaxTouches = 10;

    readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];

    public long FrameCount;

    /// <summary>Seconds of real time since the previous frame began.</summary>
    public float DeltaTime;

    /// <summary>The game's column of the window (<see cref="ViewColumn"/>), its screen; the pointer is in its pixels.</summary>
    public int Width;
    public int Height;
    public PointerState Pointer;
    public bool Paused;

    /// <summary>P or Esc presses since the last frame, when the game takes them (else 0).</summary>
    public int PauseKeyPresses;

    public bool Fullscreen;
    public bool ShowDebug;

    /// <summary>F9 was pressed since the last frame: the host asks the game's screen capturer for a shot.</summary>
    public bool CaptureKeyPressed;

    public int TouchCount { get; private set; }

    public ReadOnlySpan<TouchPoint> Touches => _touches.AsSpan(0, TouchCount);

    public void ClearTouches() => TouchCount = 0;

    public void AddTouch(TouchPoint touch)
    {
        if (TouchCount < MaxTouches) _touches[TouchCount++] = touch;
    }
}
