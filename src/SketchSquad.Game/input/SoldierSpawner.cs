using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Content;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Sound;
using SketchSquad.Physics.Components;
using SketchSquad.Runtime.Haptics;
using SketchSquad.Runtime.Scene;
using SketchSquad.Runtime.Sound;
using Zandrel;

namespace SketchSquad.Game.Input;

/// <summary>
/// Places a soldier at every point the spawn input raises, from the one soldier template of the world, and holds
/// the soldier settings that the entity systems read when they start.
/// </summary>
public sealed class SoldierSpawner : SingletonMB<SoldierSpawner>
{
    // New soldiers drop in from this far above the touched ground.
    public const float SpawnHeight = 1.5f;
    // What the crowd's physics step is built to carry in a frame.
    public const int DefaultSoldierLimit = 10_000;

    [Setting] SceneObject? _soldierPrefab = null;
    [Setting] float _movementSpeed = 8f;
    [Setting] float _jumpImpulse = 100f;
    // Kept for the scene's sake: no rule reads it.
    [Setting] PhysicsMaterial _soldierOnFinishMaterial = default;
    [Setting] int _soldierLimit = DefaultSoldierLimit;
    [Setting, FloatRangeSlider(0f, 10f)] FloatRange _particleDestroyDuration = new(3f, 7f);

    SpawnInputManager? _spawnInputManager;
    EntityManager? _entityManager;
    EntityConversion? _conversion;
    Entity _soldierPrefabEntity;
    EntityQuery? _soldiers;

    public float MovementSpeed => _movementSpeed;
    public float JumpImpulse => _jumpImpulse;
    public FloatRange ParticleDestroyDuration => _particleDestroyDuration;
    public PhysicsMaterial SoldierOnFinishMaterial => _soldierOnFinishMaterial;

    /// <summary>The most soldiers the squad holds: none is drawn or copied beyond it.</summary>
    public int SoldierLimit => _soldierLimit;

    /// <summary>The scene object the soldier template was authored from; the spawner itself uses the entity template.</summary>
    public SceneObject? SoldierPrefabObject => _soldierPrefab;

    /// <summary>The soldier entity template, once taken; null before.</summary>
    public Entity SoldierPrefabEntity => _soldierPrefabEntity;

    protected override void OnSceneStart()
    {
        _spawnInputManager = SpawnInputManager.Instance;
        if (_spawnInputManager is not null) _spawnInputManager.SpawnEvent += SpawnSoldierAtPosition;
        _entityManager = GameContext.Of(Scene).Entities;
        // Normally the template is converted with the scene; if it arrives later it is taken at the first spawn.
        if (CountTemplates(_entityManager) > 0) TakeTemplate(_entityManager);
    }

    protected override void OnDestroySpecific()
    {
        if (_spawnInputManager is not null) _spawnInputManager.SpawnEvent -= SpawnSoldierAtPosition;
    }

    /// <summary>One soldier 1.5 above <paramref name="position"/>, in the world at once, with a light pulse.</summary>
    public void SpawnSoldierAtPosition(Vector3 position)
    {
        var manager = _entityManager ??= GameContext.Of(Scene).Entities;
        if (_soldierPrefabEntity.IsNull || !manager.Exists(_soldierPrefabEntity))
        {
            // In the first frame the scene's objects are still waiting for conversion: no soldier can exist yet.
            if (CountTemplates(manager) == 0 && Conversion.PendingCount > 0) return;
            TakeTemplate(manager);
        }

        _soldiers ??= manager.Query().WithAll<SoldierTag>().Build();
        if (_soldiers.Count >= _soldierLimit) return;

        // Straight through the manager, not a command buffer: a count taken later this frame includes the soldier.
        var soldier = manager.Instantiate(_soldierPrefabEntity);
        manager.AddComponent(soldier, new Position(position + Vector3.UnitY * SpawnHeight));
        manager.AddComponent(soldier, new MovementSpeed(_movementSpeed, false));
        // The haptics manager plays at most one pulse per frame, however many soldiers arrive in it.
        VibrationManager.Haptic(HapticKind.LightImpact);
        SoundManager.Play(SoundKind.Spawn);
    }

    /// <summary>Zero inverse inertia: the body never turns, and every soldier copied from it inherits that.</summary>
    internal static void FreezeRotation(EntityManager manager, Entity entity)
    {
        if (!manager.HasComponent<PhysicsMass>(entity))
            throw new InvalidOperationException($"the soldier template {entity} has no PhysicsMass; give the template a dynamic body");
        ref var mass = ref manager.GetComponentRef<PhysicsMass>(entity);
        mass.InverseInertia = Vector3.Zero;
    }

    void TakeTemplate(EntityManager manager)
    {
        var query = manager.Query().WithAll<SoldierPrefab>().Build();
        int count = query.Count;
        if (count == 0)
            throw new InvalidOperationException("no entity carries SoldierPrefab: the scene needs one object with SoldierPrefabAuthoring naming the soldier template");
        if (count > 1)
            throw new InvalidOperationException($"{count} entities carry SoldierPrefab: exactly one object with SoldierPrefabAuthoring may be in the scene");
        var template = query.GetSingleton<SoldierPrefab>().Value;
        if (template.IsNull || !manager.Exists(template))
            throw new InvalidOperationException("SoldierPrefab names no soldier template: set its Value to the soldier template object");
        FreezeRotation(manager, template);
        _soldierPrefabEntity = template;
    }

    static int CountTemplates(EntityManager manager) => manager.Query().WithAll<SoldierPrefab>().Build().Count;

    EntityConversion Conversion => _conversion ??= EntityConversion.Of(GameContext.Of(Scene));
}
