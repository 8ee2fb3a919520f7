using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Physics.Bridge;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Components;
using SketchSquad.Physics.Events;
using SketchSquad.Physics.Space;
using static SketchSquad.Physics.Tests.Bridge.BridgeScenes;

namespace SketchSquad.Physics.Tests.Bridge;

public class PhysicsWorldTests
{
    const float Dt = 1f / 60f;

    static void Frame(PhysicsWorld world, int steps = 1)
    {
        world.BeginFrame();
        for (int i = 0; i < steps; i++) world.Step();
    }

    [Fact]
    public void Sphere_falling_through_a_trigger_reports_every_step_inside_and_keeps_free_fall()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        var gate = Solid(manager, Vector3.Zero, BodyShape.Box(new Vector3(4, 2, 4)), trigger: true);
        var ball = Moving(manager, new Vector3(0, 3, 0), BodyShape.Sphere(0.25f));

        int inside = 0;
        for (int step = 1; step <= 90; step++)
        {
            float yBefore = manager.GetComponent<Position>(ball).Value.Y;
            Frame(world);
            bool overlapping = MathF.Abs(yBefore) < 1.25f - 1e-3f;
            bool edge = MathF.Abs(MathF.Abs(yBefore) - 1.25f) <= 1e-3f;
            if (!edge) Assert.Equal(overlapping ? [new PhysicsEvent(gate, ball)] : [], world.TriggerEvents.ToArray());
            if (overlapping) inside++;
            Assert.True(world.CollisionEvents.IsEmpty);
            Assert.Equal(-9.81f * Dt * (step - 1), manager.GetComponent<PhysicsVelocity>(ball).Linear.Y, 1e-4f);
        }
        Assert.InRange(inside, 10, 60);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touching_solids_report_one_collision_event_per_frame_whichever_entity_came_first(bool groundFirst)
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        Entity ground, ball;
        if (groundFirst)
        {
            ground = Ground(manager);
            ball = Moving(manager, new Vector3(0, 0.5f, 0), BodyShape.Sphere(0.5f));
        }
        else
        {
            ball = Moving(manager, new Vector3(0, 0.5f, 0), BodyShape.Sphere(0.5f));
            ground = Ground(manager);
        }

        for (int i = 0; i < 5; i++) Frame(world);
        var events = world.CollisionEvents.ToArray();
        var only = Assert.Single(events);
        Assert.True(only.Involves(ground) && only.Involves(ball));
        Assert.True(only.A.Index < only.B.Index);
        Assert.Equal(new PhysicsEvent(ball, ground), only);
    }

    [Fact]
    public void A_frame_without_a_step_has_no_events_and_several_steps_keep_each_pair_once()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        Ground(manager);
        Moving(manager, new Vector3(0, 0.5f, 0), BodyShape.Sphere(0.5f));
        Moving(manager, new Vector3(3, 0.5f, 0), BodyShape.Sphere(0.5f));
        Frame(world, 5);
        Assert.Equal(2, world.CollisionEvents.Length);
        Assert.Equal(5, world.StepsThisFrame);

        Frame(world, 0);
        Assert.True(world.CollisionEvents.IsEmpty);
        Assert.True(world.TriggerEvents.IsEmpty);
    }

    [Fact]
    public void A_static_body_follows_its_entity_position()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager) { Gravity = Vector3.Zero };
        var fence = Solid(manager, new Vector3(10, 0, 0), BodyShape.Box(new Vector3(2, 1, 2)));
        var ball = Moving(manager, new Vector3(0, 1f, 0), BodyShape.Sphere(0.5f), new Vector3(0, -2, 0));
        Frame(world);
        Assert.True(world.CollisionEvents.IsEmpty);

        manager.SetComponent(fence, new Position(Vector3.Zero));
        for (int i = 0; i < 30; i++) Frame(world);
        Assert.Equal([new PhysicsEvent(fence, ball)], world.CollisionEvents.ToArray());
        Assert.True(manager.GetComponent<Position>(ball).Value.Y > 0.9f);
    }

    [Fact]
    public void A_child_sensor_keeps_its_offset_to_a_moving_parent()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager) { Gravity = Vector3.Zero };
        var enemy = Moving(manager, Vector3.Zero, BodyShape.Capsule(0.25f, 1f), new Vector3(0, 0, 6));
        manager.GetComponentRef<PhysicsCollider>(enemy).Filter = new CollisionFilter(4, 4, 0);
        var sensor = Solid(manager, Vector3.Zero, BodyShape.Sphere(2f), trigger: true, filter: new CollisionFilter(2, 1, 0));
        manager.AddComponent(sensor, new PhysicsParent(enemy));
        manager.AddComponent(sensor, new PhysicsLocalOffset(new Vector3(0, 0, 1)));
        var target = Solid(manager, new Vector3(0, 0, 9f), BodyShape.Box(Vector3.One), filter: new CollisionFilter(1, 2, 0));

        for (int i = 0; i < 60; i++) Frame(world);
        var enemyZ = manager.GetComponent<Position>(enemy).Value.Z;
        Assert.Equal(6f, enemyZ, 2);
        Assert.Equal(enemyZ - 1f / 60f * 6 + 1, manager.GetComponent<Position>(sensor).Value.Z, 3);
        Assert.Equal([new PhysicsEvent(sensor, target)], world.TriggerEvents.ToArray());
    }

    [Fact]
    public void Zero_inverse_inertia_keeps_the_entity_rotation_under_an_off_centre_hit()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager) { Gravity = Vector3.Zero };
        var soldier = Moving(manager, Vector3.Zero, BodyShape.Capsule(0.25f, 1f), mass: new PhysicsMass(1f, Vector3.Zero));
        Moving(manager, new Vector3(-2, 0.4f, 0), BodyShape.Sphere(0.2f), new Vector3(8, 0, 0));
        for (int i = 0; i < 40; i++) Frame(world);

        var velocity = manager.GetComponent<PhysicsVelocity>(soldier);
        Assert.True(velocity.Linear.X > 0.5f);
        Assert.Equal(Vector3.Zero, velocity.Angular);
        Assert.Equal(Quaternion.Identity, manager.GetComponent<Rotation>(soldier).Value);
    }

    [Fact]
    public void A_moving_entity_without_a_rotation_keeps_its_body_unrotated()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager) { Gravity = Vector3.Zero };
        var box = Moving(manager, Vector3.Zero, BodyShape.Box(new Vector3(1, 1, 1)));
        manager.RemoveComponent<Rotation>(box);
        manager.GetComponentRef<PhysicsVelocity>(box).Angular = new Vector3(0, 3, 0);
        for (int i = 0; i < 20; i++) Frame(world);
        // Put back before every step, it turns by one step's worth (3 rad/s for 1/60 s), never twenty steps'.
        Assert.InRange(Assert.Single(world.DebugBodies).Rotation.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_times_inverse_mass()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager) { Gravity = Vector3.Zero };
        var mass = new PhysicsMass(0.5f, Vector3.Zero);
        var body = Moving(manager, new Vector3(0, 5, 0), BodyShape.Sphere(0.25f), mass: mass);
        Frame(world);

        ref var velocity = ref manager.GetComponentRef<PhysicsVelocity>(body);
        velocity.ApplyLinearImpulse(mass, new Vector3(4, 0, -2));
        Frame(world);
        Assert.Equal(new Vector3(2, 0, -1), manager.GetComponent<PhysicsVelocity>(body).Linear);
        Assert.Equal(5f + 2f / 60f, manager.GetComponent<Position>(body).Value.Y + 2f / 60f, 4);
    }

    [Fact]
    public void Destroyed_entities_lose_their_bodies_and_name_no_event_afterwards()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        var ground = Ground(manager);
        var balls = Enumerable.Range(0, 20).Select(i => Moving(manager, new Vector3(i - 10, 0.4f, 0), BodyShape.Sphere(0.4f))).ToList();
        Frame(world, 4);
        Assert.Equal(20, world.CollisionEvents.Length);

        foreach (var ball in balls.Where((_, i) => i % 2 == 0)) manager.DestroyEntity(ball);
        // A new entity may take a dead one's index; it must get its own body, not the old one.
        var newcomer = Moving(manager, new Vector3(0, 0.4f, 5), BodyShape.Sphere(0.4f));
        Frame(world, 4);

        Assert.Equal(12, world.BodyCount);
        var events = world.CollisionEvents.ToArray();
        Assert.Equal(11, events.Length);
        Assert.All(events, e => Assert.True(manager.Exists(e.A) && manager.Exists(e.B)));
        Assert.Contains(new PhysicsEvent(ground, newcomer), events);
        Assert.Equal(5f, manager.GetComponent<Position>(newcomer).Value.Z, 3);
    }

    [Fact]
    public void A_body_goes_with_its_collider_in_the_step_others_are_reshaped_and_created()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        var balls = Enumerable.Range(0, 3).Select(i => Moving(manager, new Vector3(i * 2, 3, 0), BodyShape.Sphere(0.4f))).ToList();
        Frame(world);

        manager.RemoveComponent<PhysicsCollider>(balls[0]);
        manager.SetComponent(balls[1], new PhysicsCollider(BodyShape.Box(new Vector3(1, 1, 1))));
        var newcomer = Moving(manager, new Vector3(0, 3, 5), BodyShape.Sphere(0.4f));
        Frame(world);

        Assert.Equal(3, world.BodyCount);
        Assert.False(world.TryGetBody(balls[0], out _));
        Assert.True(world.TryGetBody(balls[1], out _));
        Assert.True(world.TryGetBody(newcomer, out _));
    }

    [Fact]
    public void Templates_get_no_body_and_their_copies_do()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        var template = Moving(manager, new Vector3(0, 0.5f, 0), BodyShape.Capsule(0.25f, 1f));
        manager.AddComponent(template, new TemplateTag());
        Frame(world);
        Assert.Equal(0, world.BodyCount);

        var copy = manager.Instantiate(template);
        Frame(world);
        Assert.Equal(1, world.BodyCount);
        Assert.True(world.TryGetBody(copy, out _));
        Assert.False(world.TryGetBody(template, out _));
    }

    [Fact]
    public void Changing_a_collider_to_a_trigger_or_a_new_shape_takes_effect_at_the_next_step()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        var ground = Ground(manager);
        var ball = Moving(manager, new Vector3(0, 0.5f, 0), BodyShape.Sphere(0.5f));
        Frame(world, 4);
        Assert.Single(world.CollisionEvents.ToArray());

        manager.GetComponentRef<PhysicsCollider>(ground).IsTrigger = true;
        Frame(world, 2);
        Assert.True(world.CollisionEvents.IsEmpty);
        Assert.Equal([new PhysicsEvent(ground, ball)], world.TriggerEvents.ToArray());

        manager.GetComponentRef<PhysicsCollider>(ground).IsTrigger = false;
        manager.SetComponent(ball, new Position(new Vector3(0, 1f, 0)));
        manager.GetComponentRef<PhysicsCollider>(ball).Shape = BodyShape.Sphere(1f);
        Frame(world, 4);
        Assert.Single(world.CollisionEvents.ToArray());
        Assert.Equal(1f, manager.GetComponent<Position>(ball).Value.Y, 1);
    }

    [Fact]
    public void Point_query_names_the_nearest_entity_accepted_by_the_filter()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        Solid(manager, new Vector3(0, -0.5f, 0), BodyShape.Box(new Vector3(10, 1, 10)), filter: new CollisionFilter(1, 1, 0));
        var wall = Solid(manager, new Vector3(1f, 1, 0), BodyShape.Box(new Vector3(1, 2, 1)), filter: new CollisionFilter(2, 32, 0));
        var soldierQuery = new CollisionFilter(32, 255, 0);
        Frame(world);

        Assert.True(world.TryFindNearest(new Vector3(0, 0.3f, 0), 0.55f, soldierQuery, out var found, out float distance));
        Assert.Equal(wall, found);
        Assert.Equal(0.5f, distance, 3);
        Assert.False(world.AnyWithin(new Vector3(-2, 0.3f, 0), 0.55f, soldierQuery));
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        Ground(manager);
        var gate = Solid(manager, new Vector3(0, 1, 3), BodyShape.Box(new Vector3(6, 2, 1)), trigger: true);
        for (int i = 0; i < 50; i++)
            Moving(manager, new Vector3(i % 10 * 0.7f - 3, 0.5f, i / 10 * 0.7f), BodyShape.Capsule(0.25f, 1f), new Vector3(0, 0, 8), new PhysicsMass(1f, Vector3.Zero));
        for (int i = 0; i < 30; i++) Frame(world);
        Assert.NotEmpty(world.TriggerEvents.ToArray());
        _ = gate;

        Assert.Equal(0, SteadyAllocation.Of(() => { for (int i = 0; i < 10; i++) Frame(world); }));
    }

    [Fact]
    public void A_collider_of_impossible_size_is_refused_with_the_entity_named_and_nothing_half_made()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        var bad = Solid(manager, Vector3.Zero, BodyShape.Box(new Vector3(1, 0, 1)));
        var error = Assert.Throws<InvalidOperationException>(() => Frame(world));
        Assert.Contains(bad.ToString(), error.Message);
        Assert.Equal(0, world.BodyCount);
    }

    [Fact]
    public void Refused_mass_properties_leave_no_body_behind_in_the_engine()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        var bad = Moving(manager, Vector3.Zero, BodyShape.Sphere(0.5f), mass: new PhysicsMass(-1f, Vector3.One));
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var error = Assert.Throws<InvalidOperationException>(() => Frame(world));
            Assert.Contains(bad.ToString(), error.Message);
        }
        Assert.Empty(world.DebugBodies);
        Assert.False(world.AnyWithin(Vector3.Zero, 1f, CollisionFilter.Default));

        manager.SetComponent(bad, new PhysicsMass(1f, Vector3.One));
        Frame(world);
        Assert.Single(world.DebugBodies);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_refused_on_the_engine_threads_leaves_the_workers_asleep(bool zeroStep)
    {
        // Awake workers spin, burning every core until some later step parks them.
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager, new PhysicsSpaceSettings { MultithreadThreshold = 1 });
        Ground(manager);
        Moving(manager, new Vector3(0, 3, 0), BodyShape.Sphere(0.5f));
        Frame(world);
        if (zeroStep) world.FixedDeltaTime = 0;
        else Solid(manager, Vector3.Zero, BodyShape.Box(new Vector3(1, 0, 1)));

        Assert.ThrowsAny<Exception>(() => Frame(world));
        // Holding the gate keeps other worlds' steps from waking them while we look.
        lock (EngineThreads.Gate) Assert.True(Jitter2.Parallelization.ThreadPool.Instance.IsPaused);
    }

    [Fact]
    public void Debug_bodies_list_shapes_and_poses_until_switched_off()
    {
        var manager = new EntityManager();
        using var world = new PhysicsWorld(manager);
        Ground(manager);
        Moving(manager, new Vector3(0, 3, 0), BodyShape.Capsule(0.25f, 1f));
        Frame(world, 3);
        var bodies = world.DebugBodies;
        Assert.Equal(2, bodies.Count);
        Assert.Contains(bodies, b => b.Shape.Kind == ShapeKind.Capsule && b.Motion == BodyMotion.Dynamic && b.Position.Y < 3f);

        world.DebugDrawEnabled = false;
        Assert.Empty(world.DebugBodies);
    }

    [Fact]
    public void The_same_crowd_stepped_twice_in_deterministic_mode_ends_in_identical_positions()
    {
        Assert.Equal(Run(), Run());

        static Vector3[] Run()
        {
            var manager = new EntityManager();
            using var world = new PhysicsWorld(manager, new PhysicsSpaceSettings { Deterministic = true, MultithreadThreshold = 1 });
            Ground(manager);
            var crowd = new List<Entity>();
            for (int i = 0; i < 80; i++)
                crowd.Add(Moving(manager, new Vector3(i % 8 * 0.45f, 0.5f + i / 8 * 1.05f, i % 3 * 0.2f), BodyShape.Capsule(0.25f, 1f),
                    new Vector3(0, 0, 8), new PhysicsMass(1f, Vector3.Zero)));
            for (int i = 0; i < 120; i++) Frame(world);
            return crowd.Select(e => manager.GetComponent<Position>(e).Value).ToArray();
        }
    }

    [Theory]
    [InlineData(60, 100)]
    [InlineData(1_200, 14)]   // a crowd on one ground: one dense group of pairs
    public void Passes_on_the_engine_threads_give_the_same_frames_as_on_one_thread(int soldiers, int frameCount)
    {
        // Deterministic mode gives the same solve on any number of threads, so every difference is the bridge's:
        // velocities written or skipped, poses moved, bodies made and lost, events collected in parallel.
        var oneThread = Run(int.MaxValue);
        var engineThreads = Run(1);
        Assert.Equal(oneThread.Count, engineThreads.Count);
        for (int frame = 0; frame < oneThread.Count; frame++) Assert.Equal(oneThread[frame], engineThreads[frame]);

        List<string> Run(int threshold)
        {
            var manager = new EntityManager();
            using var world = new PhysicsWorld(manager, new PhysicsSpaceSettings { Deterministic = true, MultithreadThreshold = threshold });
            manager.SetComponent(Ground(manager), new Position(new Vector3(0, -0.5f, 0)));
            var gate = Solid(manager, new Vector3(0, 1, 9.5f), BodyShape.Box(new Vector3(40, 2, 1)), trigger: true);
            var fence = Solid(manager, new Vector3(0, 0.5f, 10.6f), BodyShape.Box(new Vector3(40, 1, 0.5f)));
            var crowd = new List<Entity>();
            for (int i = 0; i < soldiers; i++)
                crowd.Add(Moving(manager, new Vector3(i % 40 * 0.6f - 12, 0.5f, 9 - i / 40 * 0.6f), BodyShape.Capsule(0.25f, 1f),
                    new Vector3(0, 0, 6), new PhysicsMass(1f, Vector3.Zero)));
            var frames = new List<string>();
            int touching = 0;
            for (int frame = 0; frame < frameCount; frame++)
            {
                // The game's own writes between steps: steering some, leaving others as the step left them.
                for (int i = frame % 3; i < crowd.Count; i += 3)
                    if (manager.Exists(crowd[i])) manager.GetComponentRef<PhysicsVelocity>(crowd[i]).Linear.Z = 6 + frame % 4;
                manager.GetComponentRef<Position>(fence).Value.Y -= 0.004f;
                if (frame == frameCount * 3 / 10) for (int i = 0; i < 10; i++) manager.DestroyEntity(crowd[i * 5]);
                if (frame == frameCount * 4 / 10)
                    for (int i = 0; i < 10; i++)
                        crowd.Add(Moving(manager, new Vector3(i * 0.6f - 3, 0.5f, -12), BodyShape.Capsule(0.25f, 1f),
                            new Vector3(0, 0, 7), new PhysicsMass(1f, Vector3.Zero)));
                Frame(world);
                var state = crowd.Where(manager.Exists)
                    .Select(e => (manager.GetComponent<Position>(e).Value, manager.GetComponent<PhysicsVelocity>(e).Linear));
                frames.Add(string.Join(";", state) + "|" + string.Join(",", world.TriggerEvents.ToArray())
                    + "|" + string.Join(",", world.CollisionEvents.ToArray()));
                touching = world.CollisionEvents.Length;
            }
            Assert.Contains(frames, f => f.Split('|')[1].Contains(gate.ToString()));
            Assert.Contains(frames, f => f.Split('|')[2].Contains(fence.ToString()));
            Assert.True(touching >= soldiers, $"{touching} touching pairs");
            return frames;
        }
    }
}
