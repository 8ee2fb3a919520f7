using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Game.Tests.Game;

namespace SketchSquad.Game.Tests.Simulation.Systems.Hazards;

public class FallenSoldierTests
{
    [Theory]
    [InlineData(1.5f, 0f, false)]   // a body centred on its entity, dropped in, not yet landed
    [InlineData(0.45f, 0f, false)]  // standing, a little pressed into the ground
    [InlineData(-0.01f, 0f, true)]  // its centre below the surface: beside the track
    [InlineData(-40f, 0f, true)]
    [InlineData(1.5f, -1f, false)]  // the shipped soldier: its body 1 below its position, standing
    [InlineData(0.99f, -1f, true)]  // and its centre just below the surface
    public void A_soldier_whose_centre_sinks_below_the_track_surface_has_fallen(float y, float colliderOffset, bool fallen) =>
        Assert.Equal(fallen, FallenSoldierSystem.HasFallen(new Position(new Vector3(0, y, 0)), colliderOffset));

    [Fact]
    public void A_squad_that_falls_off_the_track_is_removed_and_the_level_is_lost()
    {
        using var game = new ShippedGame(seed: 3);
        game.Pointer.Press(ShippedGame.At(0.5f, 0.85f));
        game.Host.Step(40);
        game.Pointer.Release();
        Assert.Equal(GameState.Started, game.State);
        Assert.True(game.Soldiers > 0);

        var soldiers = game.Entities.Query().WithAll<SoldierTag, Position>().Build();
        using (var all = soldiers.RentEntities())
            foreach (var soldier in all.Span)
                game.Entities.SetComponent(soldier, new Position(new Vector3(30, -40, 0)));

        game.StepUntil(() => game.State == GameState.Failed, limit: 30, "the loss of a fallen squad");
        Assert.Equal(0, game.Soldiers);
    }
}
