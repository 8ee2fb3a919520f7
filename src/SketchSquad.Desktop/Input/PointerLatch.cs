using System.Numerics;

namespace SketchSquad.Desktop.Input;

/// <summary>
/// Turns the window's raw button report into one edge per frame. A click shorter than a frame arrives as a press and a
/// release at once with the button already up; the latch shows it as pressed (and held) in that frame and released in
/// the next, so a quick click still clicks. Edges that arrive faster than frames wait their turn, up to a few.
/// </summary>
public sealed class PointerLatch
{
    // Beyond this many waiting edges the pointer lags visibly; older pairs are dropped instead.
    const int MaxPending = 4;

    readonly bool[] _pending = new bool[MaxPending]; // true = press, false = release
    int _pendingCount;
    bool _held;

    public PointerState Current { get; private set; }

    /// <param name="down">whether the button is down now</param>
    /// <param name="pressed">whether it went down since the last report</param>
    /// <param name="released">whether it went up since the last report</param>
    public PointerState Update(bool down, bool pressed, bool released, Vector2 position)
    {
        if (pressed && released)
        {
            // Both edges in one report: the button's state now tells their order.
            if (down) { Queue(false); Queue(true); }
            else { Queue(true); Queue(false); }
        }
        else if (pressed) Queue(true);
        else if (released) Queue(false);

        // A lost edge (the window lost focus mid-press) must not leave the pointer stuck.
        var expected = _pendingCount > 0 ? _pending[_pendingCount - 1] : _held;
        if (expected != down && !pressed && !released) Queue(down);

        bool wasPressed = false, wasReleased = false;
        if (_pendingCount > 0)
        {
            var edge = _pending[0];
            Array.Copy(_pending, 1, _pending, 0, _pendingCount - 1);
            _pendingCount--;
            if (edge != _held)
            {
                _held = edge;
                wasPressed = edge;
                wasReleased = !edge;
            }
        }
        Current = new PointerState(_held, wasPressed, wasReleased, position);
        return Current;
    }

    void Queue(bool edge)
    {
        if (_pendingCount == MaxPending)
        {
            // Drop the oldest press-release pair so the queue still ends in the newest state.
            Array.Copy(_pending, 2, _pending, 0, _pendingCount - 2);
            _pendingCount -= 2;
        }
        _pending[_pendingCount++] = edge;
    }
}
