using System.Numerics;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Desktop.Input;

/// <summary>
/// An input script played in the window: the headless runner's own scripted pointer, laid on the window's size at
/// every frame, so a resized window still draws the same strokes.
/// </summary>
sealed class WindowScriptSource(InputScript script) : IInputSource
{
    ScriptedPointer _pointer = new(script, new Vector2(540, 960));

    public Vector2 WindowSize { get; set; } = new(540, 960);

    /// <summary>Plays the script from its first frame again, the pointer up, for a game built afresh.</summary>
    public void Restart() => _pointer = new ScriptedPointer(script, WindowSize);

    public void Read(InputReading reading)
    {
        _pointer.ScreenSize = WindowSize;
        _pointer.Read(reading);
    }
}
