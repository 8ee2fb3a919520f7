using System.Numerics;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Host;

/// <summary>Feeds an <see cref="InputScript"/> to the game: read once per frame, so the n-th read is frame n.</summary>
public sealed class ScriptedPointer(InputScript script, Vector2 screenSize) : IInputSource
{
    readonly ScriptedInputSource _source = new(screenSize);
    int _frame;

    public void Read(InputReading reading)
    {
        _frame++;
        if (script.TryGetPointer(_frame, out var p))
        {
            _source.MoveTo(p * _source.ScreenSize);
            _source.Press();
        }
        else
        {
            if (script.TryGetRelease(_frame, out var up)) _source.MoveTo(up * _source.ScreenSize);
            _source.Release();
        }
        _source.Read(reading);
    }
}
