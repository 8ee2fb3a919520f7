using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Physics.Components;

namespace SketchSquad.Game;

/// <summary>
/// Holds the two chase speeds that sensing hands to a new pair, and prepares the enemy template so that no enemy
/// ever turns under physics.
/// </summary>
public sealed class EnemySpawner : SingletonMB<EnemySpawner>
{
    /// <summary>Top speed of an enemy chasing a soldier, m/s; set in the scene.</summary>
    public float enemyChaseSoldierSpeed;

    /// <summary>Top speed of a soldier chasing an enemy, m/s; set in the scene.</summary>
    public float soldierChaseEnemySpeed;

    EntityManager? _entityManager;
    Entity _enemyPrefabInstance;

    /// <summary>The enemy template once prepared; null before.</summary>
    public Entity EnemyPrefabEntity => _enemyPrefabInstance;

    protected override void OnSceneStart()
    {
        _entityManager = GameContext.Of(Scene).Entities;
        // The scene's template carrier is converted in the first frame's world update, after this step; the
        // spawn system asks again before it instantiates anything.
        EnsurePrepared();
    }

    /// <summary>
    /// Takes the one enemy template and freezes its rotation, once; true when a template is prepared. A scene
    /// with several template carriers is a set-up error.
    /// </summary>
    public bool EnsurePrepared()
    {
        var manager = _entityManager ??= GameContext.Of(Scene).Entities;
        if (!_enemyPrefabInstance.IsNull && manager.Exists(_enemyPrefabInstance)) return true;
        var query = manager.Query().WithAll<EnemyPrefab>().Build();
        int count = query.Count;
        if (count == 0) return false;
        if (count > 1)
            throw new InvalidOperationException($"{count} entities carry EnemyPrefab: exactly one object with EnemyPrefabAuthoring may be in the scene");
        var template = query.GetSingleton<EnemyPrefab>().Value;
        if (template.IsNull || !manager.Exists(template))
            throw new InvalidOperationException("EnemyPrefab names no enemy template: set its Value to the enemy template object");
        FreezeRotation(manager, template);
        _enemyPrefabInstance = template;
        return true;
    }

    /// <summary>Zero inverse inertia on the template; the other mass properties stay as authored.</summary>
    public static void FreezeRotation(EntityManager manager, Entity template)
    {
        if (!manager.HasComponent<PhysicsMass>(template))
            throw new InvalidOperationException($"the enemy template {template} has no PhysicsMass; give the template a dynamic body");
        ref var mass = ref manager.GetComponentRef<PhysicsMass>(template);
        mass.InverseInertia = Vector3.Zero;
    }
}
