using System.Numerics;
using System.Text.Json;
using SketchSquad.Game.Content;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Host.Tests;

public class InputScriptTests
{
    const string Script = """{"strokes":[{"from":40,"to":100,"start":[0.3,0.85],"end":[0.7,0.85]},{"from":120,"to":120,"start":[0.5,0.5],"end":[0.9,0.9]}]}""";

    [Theory]
    [InlineData(39, false, 0f, 0f)]
    [InlineData(40, true, 0.3f, 0.85f)]
    [InlineData(70, true, 0.5f, 0.85f)]
    [InlineData(100, true, 0.7f, 0.85f)]
    [InlineData(101, false, 0f, 0f)]
    [InlineData(120, true, 0.5f, 0.5f)]
    [InlineData(121, false, 0f, 0f)]
    public void Strokes_hold_the_pointer_from_first_to_last_frame_moving_linearly(int frame, bool held, float x, float y)
    {
        using var document = JsonDocument.Parse(Script);
        var script = InputScript.Parse("script.json", document.RootElement);

        Assert.Equal(held, script.TryGetPointer(frame, out var p));
        Assert.Equal(x, p.X, 1e-5f);
        Assert.Equal(y, p.Y, 1e-5f);
    }

    [Fact]
    public void The_scripted_pointer_presses_in_its_first_frame_and_moves_in_pixels()
    {
        using var document = JsonDocument.Parse("""{"strokes":[{"from":2,"to":3,"start":[0.5,0.5],"end":[1,1]}]}""");
        var pointer = new ScriptedPointer(InputScript.Parse("s.json", document.RootElement), new Vector2(540, 960));
        var reading = new InputReading();
        var seen = new List<(bool Pressed, Vector2 At)>();
        for (int frame = 1; frame <= 4; frame++)
        {
            reading.ButtonChanges.Clear();
            pointer.Read(reading);
            seen.Add((reading.ButtonChanges.Count > 0 && reading.ButtonChanges[^1], reading.PointerPosition));
        }

        Assert.Equal([(false, Vector2.Zero), (true, new Vector2(270, 480)), (false, new Vector2(540, 960)), (false, new Vector2(540, 960))], seen);
    }

    [Theory]
    [InlineData("""{"strokes":[{"from":10,"to":5,"start":[0,0],"end":[1,1]}]}""", "s.json: (script): strokes[0]: expected 1 <= from <= to, found from 10, to 5")]
    [InlineData("""{"strokes":[{"from":1,"to":5,"start":[0,1.5],"end":[1,1]}]}""", "s.json: (script): strokes[0].start: expected [x, y] between 0 and 1, found [0,1.5]")]
    [InlineData("""{"strokes":[{"to":5,"start":[0,0],"end":[1,1]}]}""", "s.json: (script): strokes[0].from: expected a frame number, found none")]
    [InlineData("""{"moves":[]}""", "s.json: (script): strokes: expected a list of strokes, found none")]
    public void A_faulty_script_is_refused_with_its_message(string json, string message)
    {
        using var document = JsonDocument.Parse(json);
        Assert.Equal(message, Assert.Throws<ContentException>(() => InputScript.Parse("s.json", document.RootElement)).Message);
    }
}
