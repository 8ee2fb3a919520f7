/*
 * Checks how a physics space treats bodies on the crowd's layers: members part from each other
 * without contacts, are held back by crowd walls and stand on crowd floors, while bodies on other
 * layers still meet them through the engine's own contacts and events. Each test builds its own
 * space from the shared crowd settings, adds bodies through the helpers, steps it, then reads
 * poses, velocities and contact pairs back by body id. What a body is to the crowd comes only from
 * the layer in its filter, so choosing the layer chooses the path under test. Tests that drive
 * members set the velocity again before each step, since a wall or contact takes it away.
 */
using System.Numerics;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Physics.Collision;
using SketchSquad.Physics.Crowd;
using SketchSquad.Physics.Space;
using static SketchSquad.Physics.Tests.Space.SpaceScenes;

namespace SketchSquad.Physics.Tests.Crowd;

public class CrowdSeparationTests
{
    /// <summary>
    /// One separate bit per role, so a body belongs to one crowd role at most. Bits outside these
    /// three, such as 1u &lt;&lt; 3 and 1u &lt;&lt; 6 below, make a body that the crowd settings do
    /// not name.
    /// </summary>
    const uint MemberLayer = 1u << 5;
    const uint WallLayer = 1u << 1;
    const uint FloorLayer = 1u << 8;
    static readonly CrowdSettings Crowd = new() { MemberLayers = MemberLayer, WallLayers = WallLayer, FloorLayers = FloorLayer };
    /// <summary>
    /// Accepts all layers and has group 0, so the masks decide and nothing is refused from this
    /// side.
    /// </summary>
    static readonly CollisionFilter FloorFilter = new(FloorLayer, uint.MaxValue, 0);
    static readonly CollisionFilter MemberFilter = new(MemberLayer, uint.MaxValue, 0);

    /// <summary>
    /// The default threshold is above the body count of the scenes that use it, the largest being
    /// 600 members and a ground. The thread test passes int.MaxValue or 1 instead to force one path
    /// or the other.
    /// </summary>
    static PhysicsSpace CrowdSpace(bool deterministic = false, int threshold = 2000) =>
        new(new PhysicsSpaceSettings { Crowd = Crowd, Deterministic = deterministic, MultithreadThreshold = threshold });

    /// <summary>
    /// Takes the point under the feet and returns the body id. The capsule is 1 high with radius
    /// 0.25, so its centre goes 0.5 above the feet and a member standing on ground at height 0
    /// reads Y = 0.5.
    /// </summary>
    static int AddMember(PhysicsSpace space, Vector3 feet, Vector3 velocity = default, uint layer = MemberLayer)
    {
        var body = BodyDefinition.Create(BodyShape.Capsule(0.25f, 1f), BodyMotion.Dynamic, feet + new Vector3(0, 0.5f, 0));
        body.Filter = new CollisionFilter(layer, uint.MaxValue, 0);
        // Zero inverse inertia means no contact can turn the capsule, so it stays upright and the
        // height checks hold.
        body.InverseInertia = Vector3.Zero;
        body.LinearVelocity = velocity;
        return space.Add(body);
    }

    /// <summary>
    /// The size is the full extent, not half: a wall centred at z = 5.5 and 1 deep has its near
    /// face at z = 5.
    /// </summary>
    static int AddWall(PhysicsSpace space, Vector3 centre, Vector3 size, uint layer = WallLayer)
    {
        var wall = BodyDefinition.Create(BodyShape.Box(size), BodyMotion.Static, centre);
        wall.Filter = new CollisionFilter(layer, uint.MaxValue, 0);
        return space.Add(wall);
    }

    /// <summary>
    /// Distance on the ground plane only. Two members just touch at 0.5, twice the radius; one
    /// standing on another would read near 0 and so count as overlapping.
    /// </summary>
    static float Apart(PhysicsSpace space, int a, int b)
    {
        var pa = space.GetPosition(a);
        var pb = space.GetPosition(b);
        return Vector2.Distance(new Vector2(pa.X, pa.Z), new Vector2(pb.X, pb.Z));
    }

    /// <summary>
    /// The pair starts √(0.2² + 0.1²) ≈ 0.22 apart and must reach 0.5, less a small tolerance,
    /// within three steps. The checks sit inside the loop so that a contact lasting a single step
    /// is caught too.
    /// </summary>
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

    /// <summary>
    /// The distance after the first step is the baseline, not 0.5, so this tests for jitter and not
    /// for how far one step parts them. The range is tighter below than above: they may drift
    /// slightly wider but not sink back together.
    /// </summary>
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
        // Ground off the crowd's floor layers is met in the engine like any other body.
        int ground = AddGround(space, new CollisionFilter(1u << 0, uint.MaxValue, 0));
        int member = AddMember(space, new Vector3(0, 0, 0), new Vector3(0, 0, 2));
        // Overlaps the member just as a second member would, but its layer is not a member layer,
        // so the pair must be reported by the engine.
        int stranger = AddMember(space, new Vector3(0.3f, 0, 0), layer: 1u << 6);
        var gate = BodyDefinition.Create(BodyShape.Box(new Vector3(4, 2, 0.5f)), BodyMotion.Static, new Vector3(0, 1, 0));
        gate.IsTrigger = true;
        int trigger = space.Add(gate);
        for (int step = 0; step < 3; step++) space.Step(Dt);
        Assert.Contains(new BodyPair(ground, member), space.CollisionPairs.ToArray());
        Assert.Contains(new BodyPair(member, stranger), space.CollisionPairs.ToArray());
        Assert.Contains(new BodyPair(member, trigger), space.TriggerPairs.ToArray());
    }

    /// <summary>
    /// Follows one contact through its whole life: found, held, broken by moving away, broken by
    /// removal, then found again on a reused body.
    /// </summary>
    [Fact]
    public void A_members_contact_found_outside_the_tree_stops_it_and_ends_when_it_leaves_or_is_removed()
    {
        using var space = CrowdSpace();
        AddGround(space, FloorFilter);
        var block = BodyDefinition.Create(BodyShape.Box(new Vector3(2, 1, 0.5f)), BodyMotion.Static, new Vector3(0, 0.5f, 1));
        // Neither a wall nor a floor of the crowd: an obstacle the engine stops members at.
        block.Filter = new CollisionFilter(1u << 3, uint.MaxValue, 0);
        int obstacle = space.Add(block);
        int member = AddMember(space, Vector3.Zero);
        // Driven on as the game drives its soldiers.
        void Run(int id, int steps)
        {
            for (int step = 0; step < steps; step++)
            {
                space.SetVelocity(id, new Vector3(0, 0, 3), Vector3.Zero);
                space.Step(Dt);
            }
        }
        Run(member, 30);
        // Run into the block's face (z = 0.75) and held there by the engine's contact.
        Assert.Contains(new BodyPair(obstacle, member), space.CollisionPairs.ToArray());
        // The face at 0.75 less the radius 0.25 puts the centre at 0.5; the upper bound leaves
        // 0.03 for penetration. At 3 per second the member arrives after about 10 of the 30 steps.
        Assert.InRange(space.GetPosition(member).Z, 0.3f, 0.53f);
        Assert.Equal(1, space.ContactCountOf(obstacle));

        // Taken away, its contact breaks as the engine's own do.
        space.SetPose(member, new Vector3(5, 0.5f, 0), Quaternion.Identity);
        space.SetVelocity(member, Vector3.Zero, Vector3.Zero);
        space.Step(Dt);
        space.Step(Dt);
        Assert.Equal(0, space.ContactCountOf(obstacle));
        Assert.DoesNotContain(new BodyPair(obstacle, member), space.CollisionPairs.ToArray());

        // Removed while touching: parked, its contact goes, and the body taken again for a new member is whole.
        space.SetPose(member, new Vector3(0, 0.5f, 0.52f), Quaternion.Identity);
        Run(member, 1);
        Assert.Equal(1, space.ContactCountOf(obstacle));
        space.Remove(member);
        space.Step(Dt);
        space.Step(Dt);
        Assert.Equal(0, space.ContactCountOf(obstacle));
        Assert.Empty(space.CollisionPairs.ToArray());
        // Removal keeps the body parked for reuse. The next add takes it and the count falls back
        // to 0, so stale contact state on that body would show up in the checks that follow.
        Assert.Equal(1, space.ParkedCount);
        int again = AddMember(space, new Vector3(0, 0, -1));
        Assert.Equal(0, space.ParkedCount);
        // From z = -1 the member has 1.5 to cover, about 30 steps at 3 per second, so 40 steps
        // leave time to settle against the block.
        Run(again, 40);
        Assert.Contains(new BodyPair(obstacle, again), space.CollisionPairs.ToArray());
        Assert.InRange(space.GetPosition(again).Z, 0.3f, 0.53f);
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
        // Moves b off the member layers, which must hand the pair back to the engine. The poses
        // are then reset because the first step pushed the two apart; without that they would no
        // longer overlap and no contact could be expected.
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
        // Ten to a row at 0.3 spacing, so neighbours start overlapped. The integer division gives
        // the row: i = 23 stands at x = -0.6, z = 0.6.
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
            // The wall's face is at z = 5, so a centre may reach 4.75 plus 0.02 of tolerance.
            Assert.True(p.Z <= 5f - 0.25f + 0.02f, $"member {m} at {p} is in the wall");
            Assert.True(p.Y - 0.5f < 0.05f, $"member {m} at {p} climbed");
        }
        // Counts members and not pairs, so two members too close to each other add 2.
        int close = 0;
        foreach (int m in members)
            if (members.Any(o => o != m && Apart(space, m, o) < 0.25f)) close++;
        Assert.True(close == 0, $"{close} members overlap a neighbour by half a diameter");
    }

    /// <summary>
    /// A jump at 8 per second rises 64 / 19.62 ≈ 3.3, more than the wall's height of 2, so the wall
    /// has to hold members whose feet are above its top.
    /// </summary>
    [Fact]
    public void Members_jumping_in_a_crowd_pressed_against_a_wall_stay_on_their_side_of_it()
    {
        using var space = CrowdSpace();
        AddGround(space);
        // A pen open at the back: the wall under test ahead, two more holding the crowd's ends.
        AddWall(space, new Vector3(2.5f, 1, 0), new Vector3(1, 2, 12));
        AddWall(space, new Vector3(-1f, 1, -3.5f), new Vector3(6, 2, 1));
        AddWall(space, new Vector3(-1f, 1, 3.5f), new Vector3(6, 2, 1));
        var members = new List<int>();
        for (int i = 0; i < 120; i++)
            members.Add(AddMember(space, new Vector3(1.7f - i % 8 * 0.3f, 0, i / 8 * 0.3f - 2f)));
        for (int step = 0; step < 300; step++)
        {
            // The game leans them on the wall, and they jump at staggered times as they do at the castle.
            for (int i = 0; i < members.Count; i++)
            {
                space.GetVelocity(members[i], out var v, out _);
                // Standing height is 0.5, so this allows 0.05 above it.
                bool grounded = space.GetPosition(members[i]).Y < 0.55f;
                // Member i gets a turn every 45 steps, shifted by 7 per member: member 0 at step
                // 0, member 1 at step 38. A free jump lasts about 98 steps, so turns that come up
                // in the air are skipped.
                bool jumps = grounded && (step + i * 7) % 45 == 0;
                // Keeps the vertical speed when not jumping; writing 0 there would cancel gravity
                // at each step.
                space.SetVelocity(members[i], new Vector3(3, jumps ? 8 : v.Y, 0), Vector3.Zero);
            }
            space.Step(Dt);
        }
        foreach (int m in members)
        {
            var p = space.GetPosition(m);
            Assert.True(p.X <= 2f - 0.25f + 0.02f, $"member {m} at {p} went over the wall");
        }
    }

    /// <summary>
    /// Calls the crowd's two passes directly, in the order a step needs them, so that allocations
    /// of the rest of the step are not measured. The parallel flag is handed in, not derived from
    /// the threshold.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_separation_allocates_nothing(bool parallel)
    {
        using var space = CrowdSpace();
        AddGround(space);
        for (int i = 0; i < 600; i++) AddMember(space, new Vector3(i % 30 * 0.4f, 0, i / 30 * 0.4f), new Vector3(0, 0, 1));
        // Lets buffers grow to their working size before measuring.
        for (int step = 0; step < 20; step++) space.Step(Dt);
        var crowd = space.Crowd!;

        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            // Held over all the rounds, with the threads parked before it is released.
            lock (EngineThreads.Gate)
            {
                for (int round = 0; round < 20; round++)
                {
                    crowd.BeforeStep(space, Dt, -9.81f, 601, parallel);
                    crowd.AfterStep();
                }
                EngineThreads.Park();
            }
        }));
    }

    /// <summary>
    /// The fall of 0.6 takes about 21 of the 60 steps; the rest check that it stays put. The final
    /// vertical speed is compared with no tolerance, so a small leftover sinking or bouncing speed
    /// fails.
    /// </summary>
    [Fact]
    public void A_member_lands_on_its_floor_and_stands_on_its_top_without_a_contact()
    {
        using var space = CrowdSpace();
        int floor = AddGround(space, FloorFilter);
        int member = AddMember(space, new Vector3(0, 0.6f, 0));
        for (int step = 0; step < 60; step++)
        {
            space.Step(Dt);
            Assert.DoesNotContain(new BodyPair(floor, member), space.CollisionPairs.ToArray());
        }
        Assert.Equal(0.5f, space.GetPosition(member).Y, 1e-4f);
        space.GetVelocity(member, out var velocity, out _);
        Assert.Equal(0f, velocity.Y);
    }

    /// <summary>
    /// The jumper should peak at about 1.77 and land after some 61 of the 90 steps. The runner
    /// needs about 0.7 s to fall below -2, so the floor must let go of it in roughly the first half
    /// of the run.
    /// </summary>
    [Fact]
    public void A_member_leaves_its_floor_by_jumping_or_running_off_its_edge()
    {
        using var space = CrowdSpace();
        AddGround(space, FloorFilter);
        int jumper = AddMember(space, new Vector3(0, 0, 0), new Vector3(0, 5, 0));
        int runner = AddMember(space, new Vector3(19.5f, 0, 5), new Vector3(3, 0, 0));
        float highest = 0;
        for (int step = 0; step < 90; step++)
        {
            space.Step(Dt);
            highest = MathF.Max(highest, space.GetPosition(jumper).Y);
        }
        // Up by v² / 2g and back on the ground; over the edge and falling.
        Assert.Equal(0.5f + 25 / (2 * 9.81f), highest, 0.1f);
        Assert.Equal(0.5f, space.GetPosition(jumper).Y, 1e-4f);
        Assert.True(space.GetPosition(runner).Y < -2, $"the runner is at {space.GetPosition(runner)}");
    }

    [Fact]
    public void A_member_slides_on_its_floor_with_the_friction_of_a_contact()
    {
        using var space = CrowdSpace();
        AddGround(space, FloorFilter);
        int member = AddMember(space, new Vector3(0, 0, 0), new Vector3(0, 0, 3));
        for (int step = 0; step < 30; step++) space.Step(Dt);
        // Each step takes the friction coefficient (0.2 on both bodies) times the floor's push up, g dt, off.
        space.GetVelocity(member, out var velocity, out _);
        // Thirty steps make 0.5 s, so 0.981 is lost and about 2.02 remains.
        Assert.Equal(3 - 0.2f * 9.81f * 0.5f, velocity.Z, 0.01f);
    }

    [Fact]
    public void A_member_stands_on_the_top_face_of_a_tilted_floor()
    {
        using var space = CrowdSpace();
        var slope = BodyDefinition.Create(BodyShape.Box(new Vector3(10, 1, 10)), BodyMotion.Static, new Vector3(0, -0.5f, 0));
        slope.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        slope.Filter = FloorFilter;
        space.Add(slope);
        int member = AddMember(space, new Vector3(0, 0.5f, 2));
        for (int step = 0; step < 40; step++) space.Step(Dt);
        // The top face passes through the box's centre raised half its height along its up axis.
        var up = Vector3.Transform(Vector3.UnitY, slope.Rotation);
        var top = new Vector3(0, -0.5f, 0) + up * 0.5f;
        var at = space.GetPosition(member);
        // Solves the top face's plane for the height at the member's z; x drops out because the
        // tilt is about X. At z = 2 this gives about -0.39. The z is read after the run, since the
        // member may have slid.
        float surface = top.Y - up.Z * (at.Z - top.Z) / up.Y;
        Assert.Equal(surface + 0.5f, at.Y, 0.01f);
    }

    /// <summary>
    /// Compares final positions exactly, without tolerance, between a one-worker run below the
    /// threshold and a run that takes the threaded path. The case with 1 checks the threaded path
    /// on a single worker.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(13)]
    public void A_crowd_ends_the_same_on_any_number_of_threads(int threads)
    {
        // The worker count is shared by the process, so it is put back even when an assertion
        // fails.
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
            AddGround(space, FloorFilter);
            AddWall(space, new Vector3(-6.5f, 1, 0), new Vector3(1, 2, 40));
            AddWall(space, new Vector3(6.5f, 1, 0), new Vector3(1, 2, 40));
            // A fence the front rows run into: contacts found by the crowd's pass on many threads, registered on one.
            var fence = BodyDefinition.Create(BodyShape.Box(new Vector3(6, 1, 0.4f)), BodyMotion.Static, new Vector3(0, 0.5f, 2.9f));
            fence.Filter = new CollisionFilter(1u << 3, uint.MaxValue, 0);
            int fenceId = space.Add(fence);
            var members = new List<int>();
            for (int i = 0; i < 900; i++)
                members.Add(AddMember(space, new Vector3(i % 36 * 0.3f - 5.4f, 0, i / 36 * 0.3f - 5), new Vector3(i % 3 - 1, 0, 2)));
            // Gathers hits over all steps, since a member may touch the fence and leave again. The
            // check on the count proves that the compared runs really had such contacts.
            var hit = new HashSet<int>();
            for (int step = 0; step < 40; step++)
            {
                space.Step(Dt);
                foreach (var pair in space.CollisionPairs)
                    if (pair.A == fenceId) hit.Add(pair.B);
            }
            Assert.True(hit.Count > 10, $"{hit.Count} members ran into the fence");
            // Copies the positions out before the space is disposed; a lazy query would read it
            // too late.
            return members.Select(space.GetPosition).ToArray();
        }
    }
}
