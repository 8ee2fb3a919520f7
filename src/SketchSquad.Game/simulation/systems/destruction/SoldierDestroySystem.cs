using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Sound;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>Removes every soldier marked to die; one in eight leaves a burst where it stood.</summary>
[InPhase(SystemPhase.Presentation)]
[RunsAfter(typeof(ObstacleHitSystem))]
public sealed class SoldierDestroySystem : EntitySystem
{
    // A draw below 2^29 is an integer draw in [0, 8) coming out 0.
    public const uint BurstBelow = 1u << 29;

    EntityQuery _query = null!;
    EntityQuery _prefabQuery = null!;
    Entity _soldierDestroyPrefabEntity;

    protected override void OnCreate()
    {
        _query = Entities.Query().WithAll<PendingToDestroySoldier, Position>().Build();
        _prefabQuery = Entities.Query().WithAll<SoldierDestroyPrefab>().Build();
        RequireForUpdate(_query);
    }

    protected override void OnStartRunning() => _soldierDestroyPrefabEntity = _prefabQuery.GetSingleton<SoldierDestroyPrefab>().Value;

    protected override void OnUpdate()
    {
        SoundManager.Play(SoundKind.Death);
        var commands = World.GeneralCommands.CreateCommandBuffer();
        var body = new BurstRemoval
        {
            Random = new XorShift32((uint)GameContext.Of(World).Scene.Random.NextInt(XorShift32.SeedMin, XorShift32.SeedMax)),
            Commands = commands.AsParallelWriter(),
            BurstTemplate = _soldierDestroyPrefabEntity,
            BurstBelow = BurstBelow,
        };
        _query.ParallelForEach<BurstRemoval, Position>(in body);
    }
}
