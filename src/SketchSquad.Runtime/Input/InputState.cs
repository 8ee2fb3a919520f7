using System.Numerics;

namespace SketchSquad.Runtime.Input;

/// <summary>
/// The pointer and touches as the game sees them during one frame. The state shows at most one button change
/// per frame, so a click that starts and ends between two frames is pressed in one frame and released in the next;
/// changes that come faster than frames wait their turn, up to a few.
/// </summary>
public sealed class InputState
{
    // Beyond this many waiting changes the pointer lags visibly; the oldest pairs are dropped instead.
    const int MaxPendingChanges = 4;

    readonly InputReading _reading = new();
    readonly Queue<bool> _pendingChanges = new();
    readonly List<Touch> _touches = new();
    bool _lastQueued;

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Pixels from the top-left corner of the screen.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    internal void Sample(IInputSource? source)
    {
        PointerPressed = false;
        PointerReleased = false;
        if (source is not null)
        {
            _reading.Clear();
            source.Read(_reading);
            ScreenSize = _reading.ScreenSize;
            PointerPosition = _reading.PointerPosition;
            _touches.Clear();
            _touches.AddRange(_reading.Touches);
            foreach (bool down in _reading.ButtonChanges)
            {
                // A repeated down or up carries no change (a source may report both a press and a held state).
                if (down == _lastQueued) continue;
                if (_pendingChanges.Count == MaxPendingChanges)
                {
                    // A press and its release go together, so the queue still ends in the newest state.
                    _pendingChanges.Dequeue();
                    _pendingChanges.Dequeue();
                }
                _pendingChanges.Enqueue(down);
                _lastQueued = down;
            }
        }
        if (_pendingChanges.TryDequeue(out bool change))
        {
            PointerHeld = change;
            PointerPressed = change;
            PointerReleased = !change;
        }
    }
}
