using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Physics.Components;

namespace SketchSquad.Game.Simulation.Systems;

/// <summary>
/// Soldiers at the castle jump straight up at once, then again after a wait drawn afresh every frame, while
/// their sideways drift dies away.
/// </summary>
[InPhase(SystemPhase.Presentation)]
public sealed class SoldierJumpSystem : EntitySystem
{
    // Share of the horizontal velocity taken away per frame between jumps.
    public const float Damping = 0.05f;
    // The wait threshold is MinWait + r × WaitSpan with r in [0, 1): always in [2, 7).
    public const float MinWait = 2f;
    public const float WaitSpan = 5f;

    EntityQuery _query = null!;

    protected override void OnCreate()
    {
        _query = Entities.Query().WithAll<Jump, PhysicsVelocity, PhysicsMass>().Build();
        RequireForUpdate(_query);
    }

    protected override void OnUpdate()
    {
        var body = new Body
        {
            FixedDT = World.FixedDeltaTime,
            Random = new XorShift32((uint)GameContext.Of(World).Scene.Random.NextInt(XorShift32.SeedMin, XorShift32.SeedMax)),
        };
        _query.ParallelForEach<Body, Jump, PhysicsVelocity, PhysicsMass>(in body);
    }

    /// <summary>
    /// One frame of one soldier: the impulse to apply, with <paramref name="jump"/> updated. A due jump sets the
    /// velocity to straight up and does nothing else; otherwise time counts and a threshold is drawn.
    /// </summary>
    public static Vector3 Step(ref Jump jump, Vector3 velocity, float fixedDT, ref XorShift32 random)
    {
        if (jump.shouldApply)
        {
            jump.shouldApply = false;
            return new Vector3(-velocity.X, jump.impulse - velocity.Y, -velocity.Z);
        }
        jump.elapsedTime += fixedDT;
        float threshold = random.NextFloat() * WaitSpan + MinWait;
        if (jump.elapsedTime > threshold)
        {
            jump.elapsedTime = 0f;
            jump.shouldApply = true;
        }
        return new Vector3(-Damping * velocity.X, 0f, -Damping * velocity.Z);
    }

    struct Body : IForEach<Jump, PhysicsVelocity, PhysicsMass>
    {
        public float FixedDT;
        public XorShift32 Random;

        public void Execute(int index, Entity entity, ref Jump jump, ref PhysicsVelocity velocity, ref PhysicsMass mass) =>
            velocity.ApplyLinearImpulse(mass, Step(ref jump, velocity.Linear, FixedDT, ref Random));
    }
}
