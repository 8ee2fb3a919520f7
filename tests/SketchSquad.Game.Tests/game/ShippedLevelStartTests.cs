using System.Numerics;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Game.Tests.Game;

public class ShippedLevelStartTests
{
    [Fact]
    public void Pointer_held_in_the_draw_zone_from_the_first_frame_draws_at_once_and_starts_at_frame_31()
    {
        using var profile = new TestProfile();
        var pointer = new ScriptedInputSource(new Vector2(540, 960));
        using var host = new GameHost(new GameHostOptions { Profile = profile.Path, Input = pointer, DeterministicPhysics = true });
        host.LoadScene(ContentFiles.Shipped("scene.json"));
        var soldiers = host.Entities.Query().WithAll<SoldierTag>().Build();
        pointer.Press(new Vector2(270, 850));

        // Frame 1 runs before the scene's objects become entities: nothing to spawn from yet, and no crash.
        host.Step();
        Assert.Equal(0, soldiers.Count);

        int startFrame = 0;
        host.Context.Events.Raised += (frame, name) => { if (name == "LevelStartEvent") startFrame = frame; };
        host.Step(34);

        Assert.Equal(31, startFrame);
        Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);
        Assert.InRange(soldiers.Count, 2, 34);
    }
}
