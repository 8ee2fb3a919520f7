using SketchSquad.Entities;
using SketchSquad.Game.Input;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Util;
using Zandrel;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Ages the death bursts and removes each one, with its four parts, once its age passes the lifetime drawn for the
/// frame. One draw serves every burst of a frame, so a burst goes soon after its age passes the range's minimum.
/// </summary>
[InPhase(SystemPhase.Presentation)]
public sealed class SplashParticleDestroySystem : EntitySystem
{
    // Used when the scene has no spawner to take the range from: the spawner's own default.
    static readonly FloatRange DefaultDuration = new(3f, 7f);

    EntityQuery _query = null!;
    SharedRandomSource? _random;
    SoldierSpawner? _soldierSpawner;
    FloatRange _particleDestroyDuration = DefaultDuration;

    public FloatRange ParticleDestroyDuration => _particleDestroyDuration;

    protected override void OnCreate()
    {
        _query = Entities.Query().WithAll<DestroyParticleTag>().Build();
        RequireForUpdate(_query);
    }

    protected override void OnStartRunning()
    {
        _soldierSpawner = SoldierSpawner.Instance;
        _particleDestroyDuration = _soldierSpawner?.ParticleDestroyDuration ?? DefaultDuration;
    }

    protected override void OnUpdate()
    {
        var commands = World.GeneralCommands.CreateCommandBuffer();
        // One source for the system's life: handing the range a fresh one every frame would box it every frame.
        _random ??= new SharedRandomSource(GameContext.Of(World).Scene.Random);
        var body = new Expiry
        {
            DeltaTime = Time.DeltaTime,
            ParticleDestroyDuration = _particleDestroyDuration.RandomValueInRange(_random),
            Commands = commands.AsParallelWriter(),
        };
        _query.ParallelForEach<Expiry, DestroyParticleTag>(in body);
    }

    /// <summary>Ages one burst; true when it is past the frame's lifetime (equal still lives).</summary>
    public static bool Expires(ref DestroyParticleTag burst, float deltaTime, float lifetime)
    {
        burst.elapsedTime += deltaTime;
        return burst.elapsedTime > lifetime;
    }

    struct Expiry : IForEach<DestroyParticleTag>
    {
        public float DeltaTime;
        public float ParticleDestroyDuration;
        public CommandBufferWriter Commands;

        public readonly void Execute(int index, Entity entity, ref DestroyParticleTag burst)
        {
            if (!Expires(ref burst, DeltaTime, ParticleDestroyDuration)) return;
            Commands.DestroyEntity(index, burst.splash);
            Commands.DestroyEntity(index, burst.particle3);
            Commands.DestroyEntity(index, burst.particle2);
            Commands.DestroyEntity(index, burst.particle);
            Commands.DestroyEntity(index, entity);
        }
    }
}
