using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Makes the copies of every running soldier that has passed a multiplier gate and not yet been multiplied there:
/// factor − 1 copies beside it, each already marked done for that gate and released. No copy is made beyond the
/// squad's soldier limit: when the frame's copies would pass it, soldiers are served in query order until the room
/// runs out, and the rest are marked done without copies.
/// </summary>
[InPhase(SystemPhase.Presentation)]
[RunsBefore(typeof(SoldierDestroySystem))]
public sealed class SpawnMultipliedSoldersSystem : EntitySystem
{
    EntityQuery _pending = null!;
    EntityQuery _soldierPrefabs = null!;
    EntityQuery _soldiers = null!;
    Entity _soldierPrefabEntity;
    int _soldierLimit = SoldierSpawner.DefaultSoldierLimit;

    /// <summary>The most soldiers the copies may bring the squad to, taken from the spawner when the system starts running.</summary>
    public int SoldierLimit => _soldierLimit;

    protected override void OnCreate()
    {
        _pending = Entities.Query().WithAll<SoldierTag, MultiplierComponent, Position>().WithAll<MovementSpeed>()
            .WithNone<MultipliedSoldierTag>().Build();
        _soldierPrefabs = Entities.Query().WithAll<SoldierPrefab>().Build();
        _soldiers = Entities.Query().WithAll<SoldierTag>().Build();
        RequireForUpdate(_pending);
    }

    protected override void OnStartRunning()
    {
        _soldierPrefabEntity = _soldierPrefabs.GetSingleton<SoldierPrefab>().Value;
        if (SoldierSpawner.Instance is { } spawner) _soldierLimit = spawner.SoldierLimit;
    }

    protected override void OnUpdate()
    {
        var buffer = World.GeneralCommands.CreateCommandBuffer();
        // Last frame's copies have been played back by now, so the count is the squad as it stands.
        long room = Math.Max(0, _soldierLimit - _soldiers.Count);
        var body = new CopyBody { Commands = buffer.AsParallelWriter(), SoldierPrefab = _soldierPrefabEntity, Room = int.MaxValue };
        if (RequestedCopies() <= room)
        {
            _pending.ParallelForEach<CopyBody, MultiplierComponent, Position, MovementSpeed>(in body);
            return;
        }
        // One thread, in query order: who gets the last places never depends on scheduling.
        body.Room = (int)room;
        _pending.ForEach<CopyBody, MultiplierComponent, Position, MovementSpeed>(ref body);
    }

    long RequestedCopies()
    {
        long requested = 0;
        using var records = _pending.RentComponents<MultiplierComponent>();
        foreach (var record in records.Span)
            if (record.factor > 1) requested += record.factor - 1;
        return requested;
    }

    /// <summary>The sideways place of copy <paramref name="i"/> (from 0): +1, −1, +2, −2, … metres along world x.</summary>
    public static float CopyOffset(int i) => (i % 2 == 0 ? 1f : -1f) * (i / 2 + 1);

    struct CopyBody : IForEach<MultiplierComponent, Position, MovementSpeed>
    {
        public CommandBufferWriter Commands;
        public Entity SoldierPrefab;
        // Copies still allowed; only the one-thread pass spends it.
        public int Room;

        public void Execute(int index, Entity entity, ref MultiplierComponent record, ref Position position,
            ref MovementSpeed movement)
        {
            int copies = record.factor - 1;
            if (copies > Room)
            {
                // A full squad: the soldier is done at this gate, with the copies there was room for.
                Commands.AddComponent<MultipliedSoldierTag>(index, entity);
                copies = Room;
            }
            Room -= Math.Max(copies, 0);
            for (int i = 0; i < copies; i++)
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
