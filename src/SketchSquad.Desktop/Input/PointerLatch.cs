using System.Numerics;

namespace SketchSquad.Desktop.Input;

/// <summary>
/// Turns the window's raw button reports into one edge per frame. A click shorter than a report arrives as a press and
/// a release at once with the button already up; the latch shows it as pressed (and held) in one frame and released in
/// the next, so a quick click still clicks. Edges that arrive faster than frames wait their turn, up to a few. The
/// window may report several times a frame (<see cref="Feed"/>); the frame reads one state (<see cref="Advance"/>).
/// </summary>
public sealed class PointerLatch
{
    // Beyond this many waiting edges the pointer lags visibly; older pairs are dropped instead.
    const int MaxPending = 4;

    readonly bool[] _pending = new bool[MaxPending]; // true = press, false = release
    int _pendingCount;
    bool _held;

    public PointerState Current { get; private set; }

    /// <summary>Records one raw report: the button's state now and the edges since the previous report.</summary>
    public void Feed(bool down, bool pressed, bool released)
    {
        if (pressed && released)
        {
            // Both edges in one report: the button's state now tells their order.
            if (down) { Queue(false); Queue(true); }
            else { Queue(true); Queue(false); }
        }
        else if (pressed) Queue(true);
        else if (released) Queue(false);
        else if (LastKnown() != down) Queue(down); // a lost edge (focus lost mid-press) must not leave it stuck
    }

    /// <summary>Starts a frame: takes the oldest waiting edge, if any.</summary>
    public PointerState Advance(Vector2 position)
    {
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

    /// <summary>One report and one frame at once, for windows that report once a frame.</summary>
    public PointerState Update(bool down, bool pressed, bool released, Vector2 position)
    {
        Feed(down, pressed, released);
        return Advance(position);
    }

    bool LastKnown() => _pendingCount > 0 ? _pending[_pendingCount - 1] : _held;

    void Queue(bool edge)
    {
        if (edge == LastKnown() && _pendingCount > 0) return;
        if (_pendingCount == MaxPending)
        {
            // Drop the oldest press-release pair so the queue still ends in the newest state.
            Array.Copy(_pending, 2, _pending, 0, _pendingCount - 2);
            _pendingCount -= 2;
        }
        _pending[_pendingCount++] = edge;
    }
}
