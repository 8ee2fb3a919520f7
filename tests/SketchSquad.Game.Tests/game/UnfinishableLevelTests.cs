using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Game.UI;
using SketchSquad.Host;
using SketchSquad.Runtime.Input;

namespace SketchSquad.Game.Tests.Game;

/// <summary>Every level ends, whatever the window's shape and wherever the player draws.</summary>
public class UnfinishableLevelTests
{
    // Beyond the walls' inner faces a soldier is off the track.
    const float TrackHalfWidth = 6f;
    const int FrameLimit = 4000;

    sealed class Game : IDisposable
    {
        readonly TestProfile _profile = new();
        readonly ContentFiles _files = new();

        public Game(Vector2 screen, string? layoutJson = null)
        {
            Pointer = new ScriptedInputSource(screen);
            Host = new GameHost(new GameHostOptions { Profile = _profile.Path, Input = Pointer, ScreenSize = screen, Seed = 1 });
            Host.Context.Events.Raised += (_, name) => Events.Add(name);
            string level = layoutJson is null ? ContentFiles.Shipped("levels/classic/level01.json") : _files.Write("level.json", layoutJson);
            Host.LoadScene(ContentFiles.Shipped("scene.json"), [level]);
        }

        public GameHost Host { get; }
        public ScriptedInputSource Pointer { get; }
        public List<string> Events { get; } = new();
        public GameState State => GameManager.Instance!.CurrentGameState;
        public bool Ended => Events.Contains(nameof(LevelManager.LevelUpEvent)) || Events.Contains(nameof(LevelManager.LevelFailEvent));

        public List<Position> SoldierPositions()
        {
            var positions = new List<Position>();
            Host.Entities.Query().WithAll<SoldierTag, Position>().Build().CopyComponentsTo(positions);
            return positions;
        }

        /// <summary>Holds the pointer and sweeps it from the draw zone's left edge to its right, then back.</summary>
        public void SweepAcrossTheZone(int framesPerSweep)
        {
            var zone = UIController.Instance!.InputFrame!.Rect;
            for (int i = 0; i <= 2 * framesPerSweep; i++)
            {
                float t = i <= framesPerSweep ? i / (float)framesPerSweep : 2f - i / (float)framesPerSweep;
                var point = new Vector2(zone.X + 0.5f + (zone.Width - 1f) * t, zone.Y + zone.Height * 0.6f);
                if (i == 0) Pointer.Press(point);
                else Pointer.MoveTo(point);
                Host.Step();
                AssertAllOnTrack();
            }
            Pointer.Release();
        }

        public void AssertAllOnTrack()
        {
            foreach (var p in SoldierPositions())
                Assert.True(MathF.Abs(p.Value.X) < TrackHalfWidth, $"a soldier at x {p.Value.X} in frame {Host.Scene.Time.FrameCount} is beside the track");
        }

        public void Dispose()
        {
            Host.Dispose();
            _files.Dispose();
            _profile.Dispose();
        }
    }

    [Theory]
    [InlineData(540, 960)]   // portrait, the shape the overlay is laid out for
    [InlineData(1280, 720)]  // a landscape window
    [InlineData(1920, 1080)] // fullscreen
    [InlineData(2560, 1080)] // an ultra-wide screen shows the most ground beside the track
    public void Drawing_at_every_x_across_the_zone_places_soldiers_only_on_the_track_and_the_level_ends(int width, int height)
    {
        using var game = new Game(new Vector2(width, height));
        game.Host.Step(40);

        game.SweepAcrossTheZone(framesPerSweep: 60);

        Assert.Equal(GameState.Started, game.State);
        Assert.NotEmpty(game.SoldierPositions());
        for (int i = 0; i < FrameLimit && !game.Ended; i++)
        {
            game.Host.Step();
            game.AssertAllOnTrack();
        }
        Assert.True(game.Ended, $"the level had not ended by frame {game.Host.Scene.Time.FrameCount}; state {game.State}");
    }

    [Fact]
    public void A_press_beside_the_track_neither_starts_the_level_nor_places_a_soldier()
    {
        using var game = new Game(new Vector2(1920, 1080));
        game.Host.Step(40);
        var zone = UIController.Instance!.InputFrame!.Rect;

        game.Pointer.Press(new Vector2(zone.X + 4, zone.Center.Y));
        game.Host.Step(30);

        Assert.Equal(GameState.Waiting, game.State);
        Assert.Empty(game.SoldierPositions());
        Assert.DoesNotContain(nameof(LevelManager.LevelFailEvent), game.Events);
    }

    [Fact]
    public void Soldiers_walled_off_from_the_finish_are_lost_once_the_circle_they_run_in_passes_the_castle()
    {
        // A solid wall across the whole track before the finish line: the squad runs into it and stays there.
        string layout = File.ReadAllText(ContentFiles.Shipped("levels/classic/level01.json")).Replace("\"children\": [",
            """
            "children": [
                { "name": "Barrier", "convert": "destroy", "position": [0, 1.5, 300],
                  "collider": { "shape": "Box", "size": [12, 3, 1], "belongsTo": 2, "collidesWith": "all" },
                  "components": [ { "type": "WallTagAuthoring" } ] },
            """);
        using var game = new Game(new Vector2(540, 960), layout);
        game.Host.Step(40);
        game.SweepAcrossTheZone(framesPerSweep: 30);

        float castleZ = LevelManager.Instance!.CurrentLevelEnvironment!.Castle!.Position.Z;
        var rig = SketchSquad.Game.Camera.CameraMover.Instance!;
        while (rig.CameraTransform.Position.Z - rig.soldierMaxRadius <= castleZ && game.Host.Scene.Time.FrameCount < FrameLimit)
        {
            // Still running, all held at the barrier, until their circle around the camera has passed the castle.
            Assert.Equal(GameState.Started, game.State);
            Assert.NotEmpty(game.SoldierPositions());
            Assert.True(game.SoldierPositions().All(p => p.Value.Z < 300), "a soldier got past the barrier");
            game.Host.Step();
        }
        Assert.Empty(game.SoldierPositions());

        game.Host.Step(2);
        Assert.Equal(GameState.Failed, game.State);
        Assert.Empty(game.SoldierPositions());
        Assert.Single(game.Events, nameof(LevelManager.LevelFailEvent));
    }
}
