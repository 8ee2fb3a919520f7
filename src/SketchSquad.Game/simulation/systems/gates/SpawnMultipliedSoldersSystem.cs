using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Makes the copies of every running soldier that has passed a multiplier gate and not yet been multiplied there:
/// factor − 1 copies beside it, each already marked done for that gate and released.
/// </summary>
[InPhase(SystemPhase.Presentation)]
[RunsBefore(typeof(SoldierDestroySystem))]
public sealed class SpawnMultipliedSoldersSystem : EntitySystem
{
    EntityQuery _pending = null!;
    EntityQuery _soldierPrefabs = null!;
    Entity _soldierPrefabEntity;

    protected override void OnCreate()
    {
        _pending = Entities.Query().WithAll<SoldierTag, MultiplierComponent, Position>().WithAll<MovementSpeed>()
            .WithNone<MultipliedSoldierTag>().Build();
        _soldierPrefabs = Entities.Query().WithAll<SoldierPrefab>().Build();
        RequireForUpdate(_pending);
    }

    protected override void OnStartRunning() => _soldierPrefabEntity = _soldierPrefabs.GetSingleton<SoldierPrefab>().Value;

    protected override void OnUpdate()
    {
        var buffer = World.GeneralCommands.CreateCommandBuffer();
        var body = new CopyBody { Commands = buffer.AsParallelWriter(), SoldierPrefab = _soldierPrefabEntity };
        _pending.ParallelForEach<CopyBody, MultiplierComponent, Position, MovementSpeed>(in body);
    }

    /// <summary>The sideways place of copy <paramref name="i"/> (from 0): +1, −1, +2, −2, … metres along world x.</summary>
    public static float CopyOffset(int i) => (i % 2 == 0 ? 1f : -1f) * (i / 2 + 1);

    struct CopyBody : IForEach<MultiplierComponent, Position, MovementSpeed>
    {
        public CommandBufferWriter Commands;
        public Entity SoldierPrefab;

        public readonly void Execute(int index, Entity entity, ref MultiplierComponent record, ref Position position,
            ref MovementSpeed movement)
        {
            for (int i = 0; i < record.factor - 1; i++)
            {
                var copy = Commands.Instantiate(index, SoldierPrefab);
                Commands.AddComponent<MultipliedSoldierTag>(index, entity);
                Commands.AddComponent(index, copy, new Position(position.Value + new Vector3(CopyOffset(i), 0f, 0f)));
                Commands.AddComponent<MultipliedSoldierTag>(index, copy);
                Commands.AddComponent(index, copy, record);
                Commands.AddComponent(index, copy, new MovementSpeed(movement.value, true));
            }
        }
    }
}
