using System.Numerics;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Desktop.Input;

/// <summary>
/// An input script played in the window: the headless runner's own scripted pointer, read in normalised
/// coordinates and scaled to the window's size at every frame, so a resized window still draws the same strokes.
/// </summary>
sealed class WindowScriptSource(InputScript script) : IInputSource
{
    readonly ScriptedPointer _pointer = new(script, Vector2.One);

    public Vector2 WindowSize { get; set; } = new(540, 960);

    public void Read(InputReading reading)
    {
        _pointer.Read(reading);
        reading.PointerPosition *= WindowSize;
        reading.ScreenSize = WindowSize;
    }
}
