using System.Numerics;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Desktop.Input;

/// <summary>
/// The window's pointer and touches as the game's input source: pixels from the top-left corner of the game's
/// column of the window, the screen the size of the column. The window sets one frame's state with
/// <see cref="Set"/> before the game steps.
/// </summary>
sealed class WindowInputSource : IInputSource
{
    readonly List<Touch> _touches = new();
    readonly Dictionary<int, Vector2> _previous = new();
    readonly Dictionary<int, Vector2> _current = new();
    PointerState _pointer;
    Vector2 _screenSize;

    /// <summary>This frame's pointer, touches and window size; touch stages follow from the previous frame's ids.</summary>
    public void Set(PointerState pointer, ReadOnlySpan<TouchPoint> touches, Vector2 screenSize)
    {
        _pointer = pointer;
        _screenSize = screenSize;
        _touches.Clear();
        _current.Clear();
        foreach (var touch in touches)
        {
            if (!_current.TryAdd(touch.Id, touch.Position)) continue; // a duplicated id is one finger
            var stage = !_previous.TryGetValue(touch.Id, out var before) ? TouchStage.Started
                : before == touch.Position ? TouchStage.Still
                : TouchStage.Moved;
            _touches.Add(new Touch(touch.Id, touch.Position, stage));
        }
        // A finger that vanished is reported ended once, where it was last seen.
        foreach (var (id, position) in _previous)
            if (!_current.ContainsKey(id)) _touches.Add(new Touch(id, position, TouchStage.Ended));
        _previous.Clear();
        foreach (var (id, position) in _current) _previous.Add(id, position);
    }

    public void Read(InputReading reading)
    {
        reading.ScreenSize = _screenSize;
        reading.PointerPosition = _pointer.Position;
        // Every change since the previous frame, oldest first; the input state shows them one a frame.
        for (var left = _pointer.Changes - 1; left >= 0; left--)
            reading.ButtonChanges.Add(left % 2 == 0 ? _pointer.Held : !_pointer.Held);
        reading.Touches.AddRange(_touches);
        // Edges are read once: a second read in the same frame must not press again.
        _pointer = _pointer with { Changes = 0 };
    }
}
