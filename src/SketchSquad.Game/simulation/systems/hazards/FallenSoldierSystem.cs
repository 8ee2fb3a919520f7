using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Physics.Components;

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

    /// <summary>The soldier's centre is its body's: the template's collider may sit below the entity's position.</summary>
    public static bool HasFallen(in Position position, float colliderOffsetY = 0f) => position.Value.Y + colliderOffsetY < FallLimit;

    protected override void OnUpdate()
    {
        var body = new MarkFallen { Commands = World.GeneralCommands.CreateCommandBuffer().AsParallelWriter() };
        _query.ParallelForEachChunk(in body);
    }

    struct MarkFallen : IForEachChunk
    {
        public CommandBufferWriter Commands;

        public readonly void Execute(in ChunkView chunk)
        {
            var entities = chunk.Entities;
            var positions = chunk.Get<Position>();
            bool hasCollider = chunk.Has<PhysicsCollider>();
            var colliders = hasCollider ? chunk.Get<PhysicsCollider>() : default;
            for (int i = 0; i < entities.Length; i++)
            {
                float offset = hasCollider ? colliders[i].Shape.Offset.Y : 0f;
                if (HasFallen(positions[i], offset)) Commands.AddComponent<PendingToDestroySoldier>(chunk.FirstIndex + i, entities[i]);
            }
        }
    }
}
