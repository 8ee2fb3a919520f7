using System.Numerics;

namespace SketchSquad.Desktop.Input;

/// <summary>
/// Gathers the window's raw button reports between two frames. A click shorter than a report arrives as a press and
/// a release at once with the button already up; the latch keeps both, in the order the button's state tells, so a
/// quick click still clicks. The window may report several times a frame (<see cref="Feed"/>); the frame takes every
/// change since the previous one (<see cref="Advance"/>), and the game's input state shows them one a frame.
/// A press that starts outside the game's part of the window is never shown, nor its release.
/// </summary>
sealed class PointerLatch
{
    bool _held;
    bool _pressedOutside;
    int _changes;

    public PointerState Current { get; private set; }

    /// <summary>
    /// Records one raw report: the button's state now, the edges since the previous report, and whether the pointer
    /// is over the game's part of the window.
    /// </summary>
    public void Feed(bool down, bool pressed, bool released, bool inside = true)
    {
        if (pressed && released)
        {
            // Both edges in one report: the button's state now tells their order.
            if (down) { Release(); Press(inside); }
            else { Press(inside); Release(); }
        }
        else if (pressed) Press(inside);
        else if (released) Release();
        // A lost edge (focus lost mid-press) must not leave it stuck.
        else if (!down) Release();
        else if (!_held && !_pressedOutside) Press(inside);
    }

    void Press(bool inside)
    {
        if (_held || _pressedOutside) return;
        if (inside) Change(true);
        else _pressedOutside = true;
    }

    void Release()
    {
        _pressedOutside = false;
        Change(false);
    }

    /// <summary>Starts a frame: hands out the changes gathered since the previous one.</summary>
    public PointerState Advance(Vector2 position)
    {
        Current = new PointerState(_held, _changes, position);
        _changes = 0;
        return Current;
    }

    /// <summary>One report and one frame at once, for windows that report once a frame.</summary>
    public PointerState Update(bool down, bool pressed, bool released, Vector2 position)
    {
        Feed(down, pressed, released);
        return Advance(position);
    }

    void Change(bool down)
    {
        if (down == _held) return;
        _held = down;
        _changes++;
    }
}
