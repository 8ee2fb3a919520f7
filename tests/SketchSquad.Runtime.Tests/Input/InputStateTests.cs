using System.Numerics;
using SketchSquad.Runtime.Input;
using SketchSquad.Runtime.Loop;

namespace SketchSquad.Runtime.Tests.Input;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class InputStateTests
{
    readonly ScriptedInputSource _pointer = new(new Vector2(1080, 1920));
    readonly Scene _scene = new();
    readonly FrameLoop _loop;

    public InputStateTests() => _loop = new FrameLoop(_scene, _pointer);

    (bool Held, bool Pressed, bool Released) Frame()
    {
        _loop.Step();
        var input = _scene.Input;
        return (input.PointerHeld, input.PointerPressed, input.PointerReleased);
    }

    [Fact]
    public void A_held_press_shows_pressed_once_then_held_then_released()
    {
        _pointer.Press(new Vector2(500, 1700));
        Assert.Equal((true, true, false), Frame());
        Assert.Equal(new Vector2(500, 1700), _scene.Input.PointerPosition);
        Assert.Equal(new Vector2(1080, 1920), _scene.Input.ScreenSize);
        Assert.Equal((true, false, false), Frame());
        _pointer.Release();
        Assert.Equal((false, false, true), Frame());
        Assert.Equal((false, false, false), Frame());
    }

    [Fact]
    public void A_click_between_two_frames_is_pressed_in_one_and_released_in_the_next()
    {
        Frame();
        _pointer.Click(new Vector2(10, 20));
        Assert.Equal((true, true, false), Frame());
        Assert.Equal((false, false, true), Frame());
        Assert.Equal((false, false, false), Frame());
    }

    [Fact]
    public void A_quick_lift_and_press_while_held_shows_both_changes_in_turn()
    {
        _pointer.Press();
        Frame();
        _pointer.Release();
        _pointer.Press();
        Assert.Equal((false, false, true), Frame());
        Assert.Equal((true, true, false), Frame());
        Assert.Equal((true, false, false), Frame());
    }

    [Fact]
    public void A_burst_of_clicks_lags_a_few_frames_at_most_and_ends_in_the_buttons_real_state()
    {
        for (var i = 0; i < 10; i++)
        {
            _pointer.Click(new Vector2(10, 20));
            Frame();
        }
        for (var i = 0; i < 3; i++) Frame();
        Assert.Equal((false, false, false), Frame());
        Assert.Equal((false, false, false), Frame());
    }

    sealed class RepeatingSource : IInputSource
    {
        public void Read(InputReading reading)
        {
            reading.ButtonChanges.Add(true); // a source that reports "down" on every read
            reading.Touches.Add(new Touch(3, new Vector2(1, 2), TouchStage.Still));
        }
    }

    [Fact]
    public void Repeated_downs_are_one_press_and_touches_are_passed_through()
    {
        _loop.InputSource = new RepeatingSource();
        Assert.Equal((true, true, false), Frame());
        Assert.Equal((true, false, false), Frame());
        Assert.Equal([new Touch(3, new Vector2(1, 2), TouchStage.Still)], _scene.Input.Touches);
    }
}
