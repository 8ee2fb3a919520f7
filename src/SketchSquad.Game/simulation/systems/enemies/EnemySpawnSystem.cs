using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Fills every enemy spawn point of a layout with its grid of enemies, once, then rests until the layout's spawn
/// points are gone (the layout was unloaded) or it is re-armed.
/// </summary>
[InPhase(SystemPhase.Presentation)]
public sealed class EnemySpawnSystem : EntitySystem
{
    EntityQuery _spawnPoints = null!;
    Entity _enemyPrefabEntity;
    bool _spent;
    // One spawn point served by the last pass: when it no longer exists its layout is gone.
    Entity _servedSpawnPoint;

    protected override void OnCreate()
    {
        _spawnPoints = Entities.Query().WithAll<EnemySpawnPoint, Position>().Build();
        RequireForUpdate(_spawnPoints);
    }

    /// <summary>Lets the next update spawn again (the level unload calls this after removing a layout).</summary>
    public void Rearm()
    {
        _spent = false;
        Enabled = true;
    }

    /// <summary>Whether the spawn points now in the world have been filled.</summary>
    public bool IsSpent => _spent;

    protected override void OnStartRunning()
    {
        GameContext.Of(World).Physics.DebugDrawEnabled = false;
    }

    protected override void OnUpdate()
    {
        if (_spent)
        {
            // Still the same layout: nothing to do. Entity handles are never reused, so a destroyed spawn
            // point means its layout was removed and the points now present belong to a new one.
            if (Entities.Exists(_servedSpawnPoint)) return;
            _spent = false;
        }

        _spent = true;
        using (var served = _spawnPoints.RentEntities()) _servedSpawnPoint = served[0];
        if (!TakeTemplate()) return;
        var buffer = World.GeneralCommands.CreateCommandBuffer();
        var body = new SpawnBody { Commands = buffer.AsParallelWriter(), EnemyPrefab = _enemyPrefabEntity };
        _spawnPoints.ParallelForEach<SpawnBody, EnemySpawnPoint, Position>(in body);
    }

    /// <summary>
    /// The place of enemy (<paramref name="column"/>, <paramref name="row"/>) of a grid at <paramref name="point"/>:
    /// the grid starts at the corner (p.x − r·w/2, p.z − r·h/2) and is not centred on the point.
    /// </summary>
    public static Vector3 GridPosition(Vector3 point, in EnemySpawnPoint spawn, int column, int row)
    {
        float r = spawn.radius;
        float x0 = -r * spawn.width / 2f;
        float z0 = -r * spawn.height / 2f;
        return new Vector3(point.X + x0 + r * column, point.Y, point.Z + z0 + r * row);
    }

    // A layout without an enemy template in its scene spawns nothing and says so, rather than stopping the game.
    bool TakeTemplate()
    {
        // The spawner freezes the template's rotation; it may not have found the template at its scene start.
        EnemySpawner.Instance?.EnsurePrepared();
        var query = Entities.Query().WithAll<EnemyPrefab>().Build();
        int count = query.Count;
        if (count > 1)
            throw new InvalidOperationException($"{count} entities carry EnemyPrefab: exactly one object with EnemyPrefabAuthoring may be in the scene");
        _enemyPrefabEntity = count == 1 ? query.GetSingleton<EnemyPrefab>().Value : Entity.Null;
        if (_enemyPrefabEntity.IsNull || !Entities.Exists(_enemyPrefabEntity))
        {
            Log.Warning("enemy spawn points exist but the scene has no enemy template (EnemyPrefabAuthoring naming one); no enemies spawn");
            return false;
        }
        return true;
    }

    struct SpawnBody : IForEach<EnemySpawnPoint, Position>
    {
        public CommandBufferWriter Commands;
        public Entity EnemyPrefab;

        public readonly void Execute(int index, Entity entity, ref EnemySpawnPoint spawn, ref Position position)
        {
            if (spawn.width <= 0) return;
            for (int c = 0; c < spawn.width; c++)
            for (int k = 0; k < spawn.height; k++)
            {
                var enemy = Commands.Instantiate(index, EnemyPrefab);
                Commands.AddComponent(index, enemy, new Position(GridPosition(position.Value, spawn, c, k)));
            }
        }
    }
}
