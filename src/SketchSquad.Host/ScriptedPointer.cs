using System.Numerics;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Host;

/// <summary>Feeds an <see cref="InputScript"/> to the game: read once per frame, so the n-th read is frame n.</summary>
public sealed class ScriptedPointer(InputScript script, Vector2 screenSize) : IInputSource
{
    readonly ScriptedInputSource _source = new(screenSize);
    int _frame;

    /// <summary>The screen the strokes are laid on, in pixels; a window sets it to its size before each frame.</summary>
    public Vector2 ScreenSize
    {
        get => _source.ScreenSize;
        set => _source.ScreenSize = value;
    }

    public void Read(InputReading reading)
    {
        _frame++;
        if (script.TryGetPointer(_frame, _source.ScreenSize, out var p))
        {
            _source.MoveTo(p);
            _source.Press();
        }
        else
        {
            if (script.TryGetRelease(_frame, _source.ScreenSize, out var up)) _source.MoveTo(up);
            _source.Release();
        }
        _source.Read(reading);
    }
}
