using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;

namespace SketchSquad.Host.Bot;

/// <summary>
/// Plays one level headless with a pointer script until it is won or lost, on the calling thread, with
/// deterministic physics: the same script and seed always give the same outcome, whichever thread plays it.
/// </summary>
public sealed class LevelPlayer : IScriptPlayer
{
    public static readonly Vector2 ScreenSize = new(540, 960);

    /// <param name="levelIndex">0-based index into the scene's levels, or 0 with <paramref name="levelFile"/>.</param>
    /// <param name="levelFile">A layout file played as the only level, or none.</param>
    public LevelPlayer(string sceneFile, int levelIndex, string? levelFile, int gameSeed = 0, int maxFrames = 6000)
    {
        SceneFile = sceneFile;
        LevelIndex = levelIndex;
        LevelFile = levelFile;
        GameSeed = gameSeed;
        MaxFrames = maxFrames;
    }

    public string SceneFile { get; }
    public int LevelIndex { get; }
    public string? LevelFile { get; }
    public int GameSeed { get; }
    public int MaxFrames { get; }

    /// <summary>Builds the game with <paramref name="input"/> in a fresh player's folder, which is deleted when the host is.</summary>
    public GameHost CreateGame(Runtime.Input.IInputSource? input, out string profile)
    {
        profile = Path.Combine(Path.GetTempPath(), "sketchsquad-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profile);
        var host = new GameHost(new GameHostOptions
        {
            Profile = profile,
            Seed = GameSeed,
            DeterministicPhysics = true,
            Input = input,
            ScreenSize = ScreenSize,
        });
        try
        {
            host.Context.Settings.SetInt(LevelManager.CurrentLevelKey, LevelIndex);
            host.LoadScene(SceneFile, LevelFile is null ? null : [LevelFile]);
            return host;
        }
        catch
        {
            host.Dispose();
            DeleteFolder(profile);
            throw;
        }
    }

    /// <summary>The draw zone of the scene as the player's hand may use it.</summary>
    public HandLimits ReadHand()
    {
        using var host = CreateGame(null, out string profile);
        try
        {
            var zone = host.Context.Ui.FindWithTag(Game.Input.SpawnInputManager.Tag)
                ?? throw new CommandLineException($"{SceneFile}: no UI element is tagged {Game.Input.SpawnInputManager.Tag}: there is no draw zone to play in");
            var r = zone.Rect;
            return HandLimits.InZone(r.X, r.Y, r.Width, r.Height, ScreenSize.X, ScreenSize.Y);
        }
        finally
        {
            DeleteFolder(profile);
        }
    }

    public PlayOutcome Play(InputScript script)
    {
        var host = CreateGame(new ScriptedPointer(script, ScreenSize), out string profile);
        try
        {
            return Play(host);
        }
        finally
        {
            host.Dispose();
            DeleteFolder(profile);
        }
    }

    PlayOutcome Play(GameHost host)
    {
        var entities = host.Entities;
        var soldiers = entities.Query().WithAll<SoldierTag>().Build();
        var jumping = entities.Query().WithAll<SoldierTag, Jump>().Build();
        var dying = entities.Query().WithAll<SoldierTag, PendingToDestroySoldier, Position>().Build();
        var hazards = new HazardMap(entities);
        var counted = new HashSet<Entity>();
        var deaths = new List<(DeathCause, float)>();
        var game = GameManager.In(host.Context) ?? throw new InvalidOperationException("the scene has no GameManager");
        int peak = 0, start = 0, finish = 0, frame = 0;
        var state = GameState.Waiting;
        while (frame < MaxFrames)
        {
            host.Step();
            frame = host.Scene.Time.FrameCount;
            peak = Math.Max(peak, soldiers.Count);
            foreach (var name in host.Context.Events.Names)
            {
                if (start == 0 && name == nameof(LevelManager.LevelStartEvent)) start = frame;
                if (finish == 0 && name == nameof(SoldierHitFinishLineSystem.HitFinishLineEvent)) finish = frame;
            }
            if (!dying.IsEmpty)
            {
                using var marked = dying.RentEntities();
                foreach (var e in marked.Span)
                    if (counted.Add(e))
                    {
                        var p = entities.GetComponent<Position>(e).Value;
                        deaths.Add((hazards.CauseAt(p), p.Z));
                    }
            }
            state = game.CurrentGameState;
            if (state is GameState.Completed or GameState.Failed) break;
        }
        return new PlayOutcome
        {
            State = state,
            EndFrame = frame,
            AtCastle = state == GameState.Completed ? jumping.Count : 0,
            PeakCrowd = peak,
            StartFrame = start,
            FinishLineFrame = finish,
            Deaths = deaths,
        };
    }

    public void Dispose() { }

    static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The hazards of the level as boxes, read when a soldier dies (fences sink, enemies run).</summary>
    sealed class HazardMap(EntityManager entities)
    {
        // An enemy kills by touch, a static hazard by its body; further than this from every hazard is no known cause.
        const float Reach = 2.5f;

        readonly (DeathCause Cause, EntityQuery Query)[] _kinds =
        [
            (DeathCause.Fence, entities.Query().WithAll<FenceTag, Position, PhysicsCollider>().Build()),
            (DeathCause.Obstacle, entities.Query().WithAll<ObstacleTag, Position, PhysicsCollider>().Build()),
            (DeathCause.Divider, entities.Query().WithAll<DividerComponent, Position, PhysicsCollider>().WithNone<SoldierTag>().Build()),
            (DeathCause.Enemy, entities.Query().WithAll<EnemyTag, Position>().Build()),
        ];

        public DeathCause CauseAt(Vector3 p)
        {
            if (FallenSoldierSystem.HasFallen(new Position(p))) return DeathCause.Fall;
            var cause = DeathCause.Other;
            float nearest = Reach;
            foreach (var (kind, query) in _kinds)
            {
                using var list = query.RentEntities();
                foreach (var e in list.Span)
                {
                    float d = Distance(e, p);
                    if (d < nearest) (nearest, cause) = (d, kind);
                }
            }
            return cause;
        }

        float Distance(Entity e, Vector3 p)
        {
            var centre = entities.GetComponent<Position>(e).Value;
            if (!entities.HasComponent<PhysicsCollider>(e)) return Vector3.Distance(centre, p);
            var shape = entities.GetComponent<PhysicsCollider>(e).Shape;
            var scale = entities.HasComponent<Scale>(e) ? entities.GetComponent<Scale>(e).Value : Vector3.One;
            centre += shape.Offset * scale;
            if (shape.Kind != ShapeKind.Box) return Math.Max(0, Vector3.Distance(centre, p) - shape.Radius * scale.X);
            var outside = Vector3.Max(Vector3.Abs(p - centre) - shape.Size * scale / 2, Vector3.Zero);
            return outside.Length();
        }
    }
}
