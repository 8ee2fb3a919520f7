using System.Numerics;

namespace SketchSquad.Runtime.Input;

/// <summary>An input source driven by code: tests and headless runs press, move and release the pointer between frames.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly List<bool> _changes = new();
    readonly List<Touch> _touches = new();
    bool _held;

    public ScriptedInputSource(Vector2 screenSize) => ScreenSize = screenSize;

    public Vector2 ScreenSize { get; set; }
    public Vector2 PointerPosition { get; set; }
    public bool Held => _held;

    /// <summary>Touches reported at every read until changed.</summary>
    public List<Touch> Touches => _touches;

    public void MoveTo(Vector2 position) => PointerPosition = position;

    public void Press()
    {
        if (_held) return;
        _held = true;
        _changes.Add(true);
    }

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        Press();
    }

    public void Release()
    {
        if (!_held) return;
        _held = false;
        _changes.Add(false);
    }

    /// <summary>A press and a release before the next frame.</summary>
    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    public void Read(InputReading reading)
    {
        reading.ScreenSize = ScreenSize;
        reading.PointerPosition = PointerPosition;
        reading.ButtonChanges.AddRange(_changes);
        reading.Touches.AddRange(_touches);
        _changes.Clear();
    }
}
