using System.Numerics;
using System.Text.Json;

namespace SketchSquad.Host;

/// <summary>
/// Writes down the pointer as the game saw it, one frame at a time, and gives it back as an <see cref="InputScript"/>
/// that replays those frames exactly: a stroke for every press, with its position in every held frame and where it
/// went up.
/// </summary>
public sealed class InputRecorder
{
    readonly List<InputScript.Stroke> _strokes = new();
    List<InputScript.Share>? _points;
    int _from, _frame;

    /// <summary>The screen of the first frame recorded, in pixels.</summary>
    public Vector2? Screen { get; private set; }

    /// <summary>Whether the screen changed size during the recording; its replay then sees the first size throughout.</summary>
    public bool ScreenChanged { get; private set; }

    public int Frames => _frame;

    /// <summary>Frame <see cref="Frames"/> + 1: the button, and the pointer and screen in pixels.</summary>
    public void Add(bool held, Vector2 position, Vector2 screen)
    {
        _frame++;
        if (Screen is null) Screen = screen;
        else if (screen != Screen) ScreenChanged = true;
        var share = Share(position, Screen.Value);
        if (held)
        {
            if (_points is null)
            {
                _points = new List<InputScript.Share>();
                _from = _frame;
            }
            _points.Add(share);
            return;
        }
        if (_points is not null)
        {
            _strokes.Add(new InputScript.Stroke(_from, _frame - 1, _points[0].ToVector(), _points[^1].ToVector()) { Points = _points, Up = share });
            _points = null;
        }
    }

    /// <summary>The frames so far; a stroke still held ends with the last frame.</summary>
    public InputScript ToScript()
    {
        var strokes = new List<InputScript.Stroke>(_strokes);
        if (_points is not null) strokes.Add(new InputScript.Stroke(_from, _frame, _points[0].ToVector(), _points[^1].ToVector()) { Points = _points.ToArray() });
        return new InputScript(strokes, Screen);
    }

    /// <summary>Writes the script beside <paramref name="file"/> first and then moves it there, so a fault leaves no half script.</summary>
    public void Save(string file)
    {
        string full = Path.GetFullPath(file);
        string temporary = full + ".writing";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            using (var json = new Utf8JsonWriter(stream))
                ToScript().Write(json);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, full, overwrite: true);
    }

    /// <summary>
    /// The share of the screen that a replay multiplies back into exactly <paramref name="pixels"/>: a double's
    /// quotient is so close that its product rounds to the very float it came from.
    /// </summary>
    public static InputScript.Share Share(Vector2 pixels, Vector2 screen) => new(pixels.X / (double)screen.X, pixels.Y / (double)screen.Y);
}
