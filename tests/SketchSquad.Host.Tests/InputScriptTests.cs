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
    [InlineData("""{"strokes":[{"from":1,"to":3,"points":[[0,0],[1,1]]}]}""", "s.json: (script): strokes[0].points: expected 3 points, one a frame from 1 to 3, found 2")]
    [InlineData("""{"strokes":[{"from":1,"to":1,"points":[[0,"a"]]}]}""", "s.json: (script): strokes[0].points[0]: expected [x, y] as two numbers, found [0,\"a\"]")]
    [InlineData("""{"screen":[0,960],"strokes":[]}""", "s.json: (script): screen: expected [width, height] in whole pixels, found [0,960]")]
    public void A_faulty_script_is_refused_with_its_message(string json, string message)
    {
        using var document = JsonDocument.Parse(json);
        Assert.Equal(message, Assert.Throws<ContentException>(() => InputScript.Parse("s.json", document.RootElement)).Message);
    }

    [Fact]
    public void A_recorded_script_replays_every_frame_where_it_was_and_where_it_went_up_after_a_round_trip_through_its_file()
    {
        var recorder = new InputRecorder();
        var screen = new Vector2(613, 877);
        var seen = new List<(bool Held, Vector2 At)>();
        var random = new Random(5);
        for (int frame = 1; frame <= 300; frame++)
        {
            bool down = frame % 50 is >= 10 and < 40 || frame == 45;
            // Past the window's edge too: a drag may leave it.
            var at = new Vector2((float)(random.NextDouble() * 700 - 40), (float)(random.NextDouble() * 900));
            recorder.Add(down, at, screen);
            seen.Add((down, at));
        }
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) recorder.ToScript().Write(json);
        using var document = JsonDocument.Parse(buffer.ToArray());
        var script = InputScript.Parse("r.json", document.RootElement);
        Assert.Equal(screen, script.Screen);

        var pointer = new ScriptedPointer(script, screen);
        var reading = new InputReading();
        bool held = false;
        for (int frame = 1; frame <= 300; frame++)
        {
            reading.ButtonChanges.Clear();
            pointer.Read(reading);
            if (reading.ButtonChanges.Count > 0) held = reading.ButtonChanges[^1];
            Assert.Equal(seen[frame - 1].Held, held);
            // Up frames matter only where the pointer went up (a click is taken where it is let go).
            if (held || frame > 1 && seen[frame - 2].Held) Assert.Equal(seen[frame - 1].At, reading.PointerPosition);
        }
    }

    [Fact]
    public void A_share_of_the_screen_multiplies_back_into_the_very_same_pixel()
    {
        var random = new Random(11);
        for (int i = 0; i < 100_000; i++)
        {
            var size = new Vector2(random.Next(200, 4000), random.Next(200, 4000));
            var pixels = new Vector2((float)(random.NextDouble() * size.X), (float)(random.NextDouble() * size.Y));
            Assert.Equal(pixels, InputRecorder.Share(pixels, size).On(size));
        }
    }
}
