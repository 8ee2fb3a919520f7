using SketchSquad.Entities;
using SketchSquad.Game.Content;
using SketchSquad.Game.Input;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using RuntimeScene = SketchSquad.Runtime.Scene.Scene;

namespace SketchSquad.Game.Tests.Core;

public class GameContextTests
{
    [Fact]
    public void A_games_scene_and_world_both_lead_back_to_it()
    {
        using var profile = new TestProfile();
        using var game = new GameHost(new GameHostOptions { Profile = profile.Path });
        using var other = new GameHost(new GameHostOptions { Profile = profile.Path });
        Assert.Same(game.Context, GameContext.Of(game.Scene));
        Assert.Same(game.Context, GameContext.Of(game.World));
        Assert.Same(other.Context, GameContext.Of(other.World));
    }

    [Fact]
    public void A_scene_or_world_outside_any_game_is_a_set_up_error()
    {
        Assert.Contains("belongs to no game", Assert.Throws<InvalidOperationException>(() => GameContext.Of(new RuntimeScene())).Message);
        Assert.Contains("'loose' belongs to no game", Assert.Throws<InvalidOperationException>(() => GameContext.Of(new World("loose"))).Message);
    }

    [Fact]
    public void Components_that_need_a_game_fail_when_created_outside_one()
    {
        var scene = new RuntimeScene();
        // The marker would otherwise never become an entity, and the draw zone would never spawn.
        Assert.Throws<InvalidOperationException>(() => scene.Create("marked").Add<ConvertToEntity>());
        Assert.Throws<InvalidOperationException>(() => scene.Create("input").Add<SpawnInputManager>());
    }
}
