using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Sound;
using SketchSquad.Runtime.Sound;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>Removes every enemy marked to die; one in four leaves a burst where it stood.</summary>
/// <remarks>Runs after the soldiers' attack: <c>GameSystems</c> registers it with that order.</remarks>
[InPhase(SystemPhase.Simulation)]
public sealed class EnemyDestroySystem : EntitySystem
{
    // A draw below 2^30 is an integer draw in [0, 4) coming out 0.
    public const uint BurstBelow = 1u << 30;

    EntityQuery _query = null!;
    EntityQuery _prefabQuery = null!;
    Entity _enemyDestroyPrefabEntity;

    protected override void OnCreate()
    {
        _query = Entities.Query().WithAll<PendingToDestroyEnemy, Position>().Build();
        _prefabQuery = Entities.Query().WithAll<EnemyDestroyPrefab>().Build();
        RequireForUpdate(_query);
    }

    protected override void OnStartRunning() => _enemyDestroyPrefabEntity = _prefabQuery.GetSingleton<EnemyDestroyPrefab>().Value;

    protected override void OnUpdate()
    {
        // Enemies die only in a fight with a soldier.
        SoundManager.Play(SoundKind.Fight);
        var commands = World.GeneralCommands.CreateCommandBuffer();
        var body = new BurstRemoval
        {
            Random = new XorShift32((uint)GameContext.Of(World).Scene.Random.NextInt(XorShift32.SeedMin, XorShift32.SeedMax)),
            Commands = commands.AsParallelWriter(),
            BurstTemplate = _enemyDestroyPrefabEntity,
            BurstBelow = BurstBelow,
        };
        _query.ParallelForEach<BurstRemoval, Position>(in body);
    }
}
