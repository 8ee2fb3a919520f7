using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Marks for removal every soldier that has left the track. Without it a soldier that slips past a wall
/// sinks beside the track for ever, the count never reaches zero and the level can neither be lost nor finished.
/// </summary>
[InPhase(SystemPhase.Presentation)]
[RunsBefore(typeof(SoldierDestroySystem))]
public sealed class FallenSoldierSystem : EntitySystem
{
    // The track's surface: a soldier standing on it has its centre half a metre above, and the movement law lets
    // one beside the track sink only slowly, so a far lower limit would keep it counted for minutes.
    public const float FallLimit = 0f;

    EntityQuery _query = null!;

    protected override void OnCreate()
    {
        _query = Entities.Query().WithAll<SoldierTag, Position>().WithNone<PendingToDestroySoldier>().Build();
        RequireForUpdate(_query);
    }

    public static bool HasFallen(in Position position) => position.Value.Y < FallLimit;

    protected override void OnUpdate()
    {
        var body = new MarkFallen { Commands = World.GeneralCommands.CreateCommandBuffer().AsParallelWriter() };
        _query.ParallelForEach<MarkFallen, Position>(in body);
    }

    struct MarkFallen : IForEach<Position>
    {
        public CommandBufferWriter Commands;

        public readonly void Execute(int index, Entity entity, ref Position position)
        {
            if (HasFallen(position)) Commands.AddComponent<PendingToDestroySoldier>(index, entity);
        }
    }
}
