using System.Numerics;
using SketchSquad.Desktop.Input;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Desktop.Tests.Input;

public class WindowScriptSourceTests
{
    [Fact]
    public void A_stroke_is_played_in_the_pixels_of_the_window_as_it_is_now()
    {
        var script = new InputScript([new InputScript.Stroke(2, 3, new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f))]);
        var source = new WindowScriptSource(script) { WindowSize = new Vector2(540, 960) };
        var readings = new List<InputReading>();
        for (var frame = 1; frame <= 4; frame++)
        {
            // The window doubles in size after the second frame.
            if (frame == 3) source.WindowSize = new Vector2(1080, 1920);
            var reading = new InputReading();
            source.Read(reading);
            readings.Add(reading);
        }

        Assert.Empty(readings[0].ButtonChanges);
        Assert.Equal([true], readings[1].ButtonChanges);
        Assert.Equal(new Vector2(135, 480), readings[1].PointerPosition);
        Assert.Equal(new Vector2(810, 960), readings[2].PointerPosition);
        Assert.Equal(new Vector2(1080, 1920), readings[2].ScreenSize);
        Assert.Equal([false], readings[3].ButtonChanges);
    }

    [Fact]
    public void A_restarted_script_plays_from_its_first_frame_with_the_pointer_up()
    {
        var script = new InputScript([new InputScript.Stroke(2, 5, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f))]);
        var source = new WindowScriptSource(script);
        List<bool> Changes()
        {
            var reading = new InputReading();
            source.Read(reading);
            return reading.ButtonChanges;
        }
        Assert.Empty(Changes());
        Assert.Equal([true], Changes());
        Assert.Empty(Changes());

        source.Restart();
        Assert.Empty(Changes());
        Assert.Equal([true], Changes());
    }
}
