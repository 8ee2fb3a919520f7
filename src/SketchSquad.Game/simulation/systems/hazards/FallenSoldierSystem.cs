using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Marks for removal every soldier that has fallen off the track. Without it a soldier that slips past a wall
/// falls for ever, the count never reaches zero and the level can neither be lost nor finished.
/// </summary>
[InPhase(SystemPhase.Presentation)]
[RunsBefore(typeof(SoldierDestroySystem))]
public sealed class FallenSoldierSystem : EntitySystem
{
    // Well below any track surface, so a jump or a bump never counts as a fall.
    public const float FallLimit = -20f;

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
