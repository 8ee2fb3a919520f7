using System.Numerics;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Crowd;
using SketchSquad.Physics.Space;
using static SketchSquad.Physics.Tests.Space.SpaceScenes;

namespace SketchSquad.Physics.Tests.Crowd;

public class CrowdSeparationTests
{
    const uint MemberLayer = 1u << 5;
    const uint WallLayer = 1u << 1;
    static readonly CrowdSettings Crowd = new() { MemberLayers = MemberLayer, WallLayers = WallLayer };
    static readonly CollisionFilter MemberFilter = new(MemberLayer, uint.MaxValue, 0);

    static PhysicsSpace CrowdSpace(bool deterministic = false, int threshold = 2000) =>
        new(new PhysicsSpaceSettings { Crowd = Crowd, Deterministic = deterministic, MultithreadThreshold = threshold });

    static int AddMember(PhysicsSpace space, Vector3 feet, Vector3 velocity = default, uint layer = MemberLayer)
    {
        var body = BodyDefinition.Create(BodyShape.Capsule(0.25f, 1f), BodyMotion.Dynamic, feet + new Vector3(0, 0.5f, 0));
        body.Filter = new CollisionFilter(layer, uint.MaxValue, 0);
        body.InverseInertia = Vector3.Zero;
        body.LinearVelocity = velocity;
        return space.Add(body);
    }

    static int AddWall(PhysicsSpace space, Vector3 centre, Vector3 size, uint layer = WallLayer)
    {
        var wall = BodyDefinition.Create(BodyShape.Box(size), BodyMotion.Static, centre);
        wall.Filter = new CollisionFilter(layer, uint.MaxValue, 0);
        return space.Add(wall);
    }

    static float Apart(PhysicsSpace space, int a, int b)
    {
        var pa = space.GetPosition(a);
        var pb = space.GetPosition(b);
        return Vector2.Distance(new Vector2(pa.X, pa.Z), new Vector2(pb.X, pb.Z));
    }

    [Fact]
    public void Overlapping_members_part_without_a_contact_and_keep_the_velocity_the_game_gave_them()
    {
        using var space = CrowdSpace();
        AddGround(space);
        int a = AddMember(space, new Vector3(0, 0, 0), new Vector3(0, 0, 3));
        int b = AddMember(space, new Vector3(0.2f, 0, 0.1f), new Vector3(0, 0, 3));
        for (int step = 0; step < 3; step++)
        {
            space.Step(Dt);
            Assert.DoesNotContain(new BodyPair(a, b), space.CollisionPairs.ToArray());
            // The push moved them for the step only: what is left is the game's forward run.
            space.GetVelocity(a, out var velocity, out _);
            Assert.Equal(0f, velocity.X, 0.05f);
            Assert.Equal(3f, velocity.Z, 0.1f);
        }
        Assert.True(Apart(space, a, b) >= 0.49f, $"{Apart(space, a, b)} apart");
    }

    [Fact]
    public void A_pair_parted_once_stands_still_after()
    {
        using var space = CrowdSpace();
        AddGround(space);
        int a = AddMember(space, new Vector3(0, 0, 0));
        int b = AddMember(space, new Vector3(0.3f, 0, 0));
        space.Step(Dt);
        float parted = Apart(space, a, b);
        for (int step = 0; step < 30; step++) space.Step(Dt);
        Assert.InRange(Apart(space, a, b), parted - 0.01f, parted + 0.05f);
    }

    [Fact]
    public void Members_still_meet_other_bodies_in_the_engine_with_their_events()
    {
        using var space = CrowdSpace();
        int ground = AddGround(space);
        int member = AddMember(space, new Vector3(0, 0, 0), new Vector3(0, 0, 2));
        int stranger = AddMember(space, new Vector3(0.3f, 0, 0), layer: 1u << 6);
        var gate = BodyDefinition.Create(BodyShape.Box(new Vector3(4, 2, 0.5f)), BodyMotion.Static, new Vector3(0, 1, 0));
        gate.IsTrigger = true;
        int trigger = space.Add(gate);
        for (int step = 0; step < 3; step++) space.Step(Dt);
        Assert.Contains(new BodyPair(ground, member), space.CollisionPairs.ToArray());
        Assert.Contains(new BodyPair(member, stranger), space.CollisionPairs.ToArray());
        Assert.Contains(new BodyPair(member, trigger), space.TriggerPairs.ToArray());
    }

    [Fact]
    public void A_member_that_leaves_the_crowd_meets_its_old_neighbours_in_the_engine_again()
    {
        using var space = CrowdSpace();
        AddGround(space);
        int a = AddMember(space, new Vector3(0, 0, 0));
        int b = AddMember(space, new Vector3(0.45f, 0, 0));
        space.Step(Dt);
        Assert.DoesNotContain(new BodyPair(a, b), space.CollisionPairs.ToArray());
        space.SetFilter(b, new CollisionFilter(1u << 6, uint.MaxValue, 0));
        space.SetPose(b, new Vector3(0.45f, 0.5f, 0), Quaternion.Identity);
        space.SetPose(a, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        space.Step(Dt);
        space.Step(Dt);
        Assert.Contains(new BodyPair(a, b), space.CollisionPairs.ToArray());
    }

    [Fact]
    public void A_crowd_driven_into_a_wall_spreads_along_it_instead_of_into_each_other()
    {
        using var space = CrowdSpace();
        AddGround(space);
        AddWall(space, new Vector3(0, 1, 5.5f), new Vector3(20, 2, 1));
        var members = new List<int>();
        for (int i = 0; i < 60; i++)
            members.Add(AddMember(space, new Vector3(i % 10 * 0.3f - 1.5f, 0, i / 10 * 0.3f), new Vector3(0, 0, 4)));
        for (int step = 0; step < 150; step++)
        {
            // The game drives them at the wall every frame.
            foreach (int m in members) space.SetVelocity(m, new Vector3(0, 0, 4), Vector3.Zero);
            space.Step(Dt);
        }
        foreach (int m in members)
        {
            var p = space.GetPosition(m);
            Assert.True(p.Z <= 5f - 0.25f + 0.02f, $"member {m} at {p} is in the wall");
            Assert.True(p.Y - 0.5f < 0.05f, $"member {m} at {p} climbed");
        }
        int close = 0;
        foreach (int m in members)
            if (members.Any(o => o != m && Apart(space, m, o) < 0.25f)) close++;
        Assert.True(close == 0, $"{close} members overlap a neighbour by half a diameter");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_separation_allocates_nothing(bool parallel)
    {
        using var space = CrowdSpace();
        AddGround(space);
        for (int i = 0; i < 600; i++) AddMember(space, new Vector3(i % 30 * 0.4f, 0, i / 30 * 0.4f), new Vector3(0, 0, 1));
        for (int step = 0; step < 20; step++) space.Step(Dt);
        var crowd = space.Crowd!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        lock (EngineThreads.Gate)
        {
            for (int round = 0; round < 20; round++)
            {
                crowd.BeforeStep(space, Dt, -9.81f, 601, parallel);
                crowd.AfterStep();
            }
            EngineThreads.Park();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(13)]
    public void A_crowd_ends_the_same_on_any_number_of_threads(int threads)
    {
        int before = PhysicsThreads.WorkerCount;
        try
        {
            PhysicsThreads.SetWorkerCount(1);
            var one = Run(int.MaxValue);
            PhysicsThreads.SetWorkerCount(threads);
            Assert.Equal(one, Run(1));
        }
        finally
        {
            PhysicsThreads.SetWorkerCount(before);
        }

        static Vector3[] Run(int threshold)
        {
            using var space = CrowdSpace(deterministic: true, threshold);
            AddGround(space);
            AddWall(space, new Vector3(-6.5f, 1, 0), new Vector3(1, 2, 40));
            AddWall(space, new Vector3(6.5f, 1, 0), new Vector3(1, 2, 40));
            var members = new List<int>();
            for (int i = 0; i < 900; i++)
                members.Add(AddMember(space, new Vector3(i % 36 * 0.3f - 5.4f, 0, i / 36 * 0.3f - 5), new Vector3(i % 3 - 1, 0, 2)));
            for (int step = 0; step < 40; step++) space.Step(Dt);
            return members.Select(space.GetPosition).ToArray();
        }
    }
}
