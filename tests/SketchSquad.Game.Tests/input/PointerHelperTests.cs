using System.Numerics;
using SketchSquad.Game.Input;
using SketchSquad.Game.Tests.Simulation;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Game.Tests.Input;

public class PointerHelperTests
{
    [Fact]
    public void Pointer_over_ui_counts_only_for_a_finger_on_the_touch_screen()
    {
        using var world = new SoldierWorld();
        var over = new Vector2(270, 800);
        world.Pointer.MoveTo(over);
        world.Host.Step();
        Assert.False(PointerHelper.IsPointerOverGameObject());

        world.Pointer.Touches.Add(new Touch(0, over, TouchStage.Started));
        world.Host.Step();
        Assert.True(PointerHelper.IsPointerOverGameObject());

        world.Pointer.Touches[0] = new Touch(0, new Vector2(270, 100), TouchStage.Moved);
        world.Host.Step();
        Assert.False(PointerHelper.IsPointerOverGameObject());
    }
}
