using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Content;
using SketchSquad.Game.Tests.Host;
using SketchSquad.Host;
using SketchSquad.Physics.Space;
using SketchSquad.Runtime.Input;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Crowd;

/// <summary>Soldiers drawn or dropped onto a shipped level, played through the real loop, measured as a crowd.</summary>
public class SoldierCrowdTests
{
    static readonly Vector2 Screen = new(540, 960);
    const float Diameter = 0.5f;
    const float SoldierHeight = 1f;
    // The track's walls stand this far either side of its middle.
    const float WallFace = 6f;

    [Theory]
    // Released, the soldiers run ahead and press against the front of the circle; held, they keep pace.
    [InlineData(300, false)]
    [InlineData(1_000, false)]
    [InlineData(3_000, false)]
    [InlineData(3_000, true)]
    public void A_packed_crowd_settles_one_layer_deep_with_its_soldiers_apart(int count, bool held)
    {
        using var game = new CrowdGame();
        int dropped = game.DropPacked(count);
        game.Run(frames: 240, held);

        var positions = game.Positions();
        Assert.Equal(dropped, positions.Length);
        var nearest = NearestNeighbours(positions);
        float median = Median(nearest);
        int overlapping = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            float intoWall = MathF.Abs(positions[i].X) + Diameter / 2 - WallFace;
            if (nearest[i] < Diameter / 2 || intoWall > Diameter / 2) overlapping++;
        }
        float highestFeet = positions.Max(p => p.Y - SoldierSpawner.SpawnHeight);

        Assert.True(median >= 0.8f * Diameter, $"median nearest neighbour {median:F3} m");
        Assert.True(overlapping <= count / 100, $"{overlapping} of {count} soldiers overlap a neighbour or a wall by more than half a diameter");
        Assert.True(highestFeet <= SoldierHeight, $"a soldier's feet are {highestFeet:F2} m above the track");
    }

    [Fact]
    public void Soldiers_stand_on_the_track_from_the_frame_they_appear()
    {
        using var game = new CrowdGame();
        var seen = new HashSet<Entity>();
        int spawned = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            // A stroke across the draw zone, then the squad runs.
            if (frame < 90) game.Pointer.Press(new Vector2(Screen.X * (0.2f + 0.6f * frame / 90f), Screen.Y * 0.85f));
            else game.Pointer.Release();
            game.Host.Step();
            foreach (var (entity, position) in game.Soldiers())
            {
                if (seen.Add(entity)) spawned++;
                float feet = position.Y - SoldierSpawner.SpawnHeight;
                Assert.True(MathF.Abs(feet) < 0.03f, $"frame {game.Host.Scene.Time.FrameCount}: {entity}'s feet at {feet:F3}");
            }
        }
        Assert.True(spawned >= 5, $"{spawned} soldiers drawn");
    }

    [Theory]
    // The shipped trace scripts' strokes, and what they drew while soldiers still dropped in from above (the left
    // sweep re-measured once the camera looked down more steeply, which spaces its points differently).
    [InlineData("two-strokes", 17)]
    [InlineData("left-sweep", 10)]
    public void A_stroke_draws_as_many_soldiers_as_it_did_before_they_stood_on_the_track(string name, int before)
    {
        var script = new InputScript(name == "two-strokes"
            ? [new(35, 95, new(0.55f, 0.78f), new(0.92f, 0.78f)), new(96, 156, new(0.92f, 0.86f), new(0.55f, 0.86f))]
            : [new(40, 160, new(0.1f, 0.88f), new(0.5f, 0.82f))]);
        using var game = new CrowdGame(startFrame: 1);
        for (int frame = 1; frame <= 170; frame++)
        {
            if (script.TryGetPointer(frame, out var at)) game.Pointer.Press(at * Screen);
            else game.Pointer.Release();
            game.Host.Step();
        }
        int drawn = game.Soldiers().Count();
        Assert.InRange(drawn, before - 1, before + 1);
    }

    [Fact]
    public void A_finger_held_still_draws_no_second_soldier_onto_the_first()
    {
        using var game = new CrowdGame();
        for (int frame = 0; frame < 90; frame++)
        {
            game.Pointer.Press(new Vector2(Screen.X * 0.5f, Screen.Y * 0.85f));
            game.Host.Step();
        }
        // The soldier keeps pace with the camera, so it stays under the pointer and the ground there is taken.
        Assert.Single(game.Soldiers());
    }

    [Fact]
    public void A_crowd_plays_the_same_on_one_thread_as_on_every_core()
    {
        int cores = Math.Max(2, Environment.ProcessorCount);
        int before = PhysicsThreads.WorkerCount;
        try
        {
            PhysicsThreads.SetWorkerCount(1);
            var one = Play();
            PhysicsThreads.SetWorkerCount(cores);
            var many = Play();
            Assert.Equal(one, many);
        }
        finally
        {
            PhysicsThreads.SetWorkerCount(before);
        }

        static Vector3[] Play()
        {
            using var game = new CrowdGame();
            game.DropPacked(1_200);
            game.Run(frames: 90, held: false);
            return game.Positions();
        }
    }

    static float[] NearestNeighbours(Vector3[] positions)
    {
        var nearest = new float[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            float best = float.MaxValue;
            var a = new Vector2(positions[i].X, positions[i].Z);
            for (int j = 0; j < positions.Length; j++)
                if (j != i) best = MathF.Min(best, Vector2.DistanceSquared(a, new Vector2(positions[j].X, positions[j].Z)));
            nearest[i] = MathF.Sqrt(best);
        }
        return nearest;
    }

    static float Median(float[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The first shipped level, started by a press in the draw zone, with deterministic physics.</summary>
    sealed class CrowdGame : IDisposable
    {
        readonly TestProfile _profile = new();
        readonly EntityQuery _soldiers;

        public CrowdGame(int startFrame = 31)
        {
            Pointer = new ScriptedInputSource(Screen);
            Host = new GameHost(new GameHostOptions
            {
                Profile = _profile.Path, Input = Pointer, ScreenSize = Screen, Seed = 1, DeterministicPhysics = true,
            });
            Host.LoadScene(ContentFiles.Shipped("scene.json"), [ContentFiles.Shipped("levels/level01.json")]);
            _soldiers = Host.Entities.Query().WithAll<SoldierTag, Position>().WithNone<TemplateTag>().Build();
            // Nothing moves before frame 30 of a run.
            while (Host.Scene.Time.FrameCount < startFrame - 1) Host.Step();
        }

        public GameHost Host { get; }
        public ScriptedInputSource Pointer { get; }

        /// <summary>Starts the level with a press in the draw zone, then drops soldiers 0.3 apart; returns how many stand.</summary>
        public int DropPacked(int count)
        {
            Pointer.Press(new Vector2(Screen.X * 0.5f, Screen.Y * 0.85f));
            Host.Step();
            Assert.Equal(GameState.Started, GameManager.Instance!.CurrentGameState);
            // The press drew one soldier where the draw zone meets the track: the crowd is dropped around it.
            var anchor = Assert.Single(Soldiers()).Position;
            const float spacing = 0.3f;
            int perRow = (int)(2 * (WallFace - 0.5f) / spacing) + 1;
            for (int i = 0; i < count; i++)
            {
                var ground = new Vector3(-(WallFace - 0.5f) + i % perRow * spacing, 0, anchor.Z + 1 + i / perRow * spacing);
                SoldierSpawner.Instance!.SpawnSoldierAtPosition(ground);
            }
            return Soldiers().Count();
        }

        public void Run(int frames, bool held)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                // Held above the draw zone, a press counts as held but draws nothing.
                if (held) Pointer.Press(new Vector2(Screen.X * 0.5f, Screen.Y * 0.2f));
                else Pointer.Release();
                Host.Step();
            }
        }

        public IEnumerable<(Entity Entity, Vector3 Position)> Soldiers()
        {
            var entities = new List<Entity>();
            _soldiers.CopyEntitiesTo(entities);
            foreach (var entity in entities) yield return (entity, Host.Entities.GetComponent<Position>(entity).Value);
        }

        public Vector3[] Positions() => Soldiers().Select(s => s.Position).ToArray();

        public void Dispose()
        {
            Host.Dispose();
            _profile.Dispose();
        }
    }
}
