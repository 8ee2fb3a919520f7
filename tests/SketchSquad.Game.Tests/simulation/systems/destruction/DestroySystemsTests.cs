using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Physics.Components;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Destruction;

public class DestroySystemsTests
{
    static EntityQuery LiveBursts(HazardWorld world) => world.Entities.Query().WithAll<DestroyParticleTag>().Build();

    static void Mark<T>(HazardWorld world, int count) where T : unmanaged
    {
        for (int i = 0; i < count; i++)
        {
            var e = world.Entities.CreateEntity();
            world.Entities.AddComponent(e, new Position(new Vector3(i % 10, 0, i / 10)));
            world.Entities.AddComponent(e, new T());
        }
    }

    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 4)]
    public void Over_many_deaths_one_in_n_leaves_a_burst_and_every_one_is_removed(bool soldiers, int oneIn)
    {
        using var world = new HazardWorld(seed: 7);
        world.Host.Step();
        Assert.False(world.Host.World.GetSystem<SoldierDestroySystem>().IsRunning);
        Assert.False(world.Host.World.GetSystem<SplashParticleDestroySystem>().IsRunning);

        const int perFrame = 1000, frames = 4;
        for (int f = 0; f < frames; f++)
        {
            if (soldiers) Mark<PendingToDestroySoldier>(world, perFrame);
            else Mark<PendingToDestroyEnemy>(world, perFrame);
            world.Host.Step();
        }
        world.Host.Step();

        Assert.Equal(0, world.Count<PendingToDestroySoldier>() + world.Count<PendingToDestroyEnemy>());
        double n = perFrame * frames, p = 1.0 / oneIn;
        double sd = Math.Sqrt(n * p * (1 - p));
        // Five standard deviations: a fair generator fails this about once in three million runs.
        Assert.InRange(LiveBursts(world).Count, n * p - 5 * sd, n * p + 5 * sd);
    }

    [Fact]
    public void A_burst_stands_where_the_soldier_died_turned_about_the_vertical_only_and_its_parts_follow()
    {
        using var world = new HazardWorld(seed: 3);
        var spot = new Vector3(3, 1, 7);
        // Enough deaths on one spot that a burst is certain in practice (0.875^200 < 1e-11); each marked twice.
        for (int i = 0; i < 200; i++)
        {
            var soldier = world.Entities.CreateEntity();
            world.Entities.AddComponent(soldier, new Position(spot));
            world.Entities.AddComponent(soldier, new PendingToDestroySoldier());
            world.Entities.AddComponent(soldier, new PendingToDestroySoldier());
        }
        world.Host.Step(3);

        using var bursts = LiveBursts(world).RentEntities();
        Assert.InRange(bursts.Count, 1, 200);
        var headings = new HashSet<float>();
        foreach (var root in bursts.Span)
        {
            Assert.Equal(spot, world.Entities.GetComponent<Position>(root).Value);
            var q = world.Entities.GetComponent<Rotation>(root).Value;
            Assert.Equal(0f, q.X);
            Assert.Equal(0f, q.Z);
            Assert.Equal(1f, q.Length(), 4);
            headings.Add(q.Y);

            var tag = world.Entities.GetComponent<DestroyParticleTag>(root);
            Assert.Equal(5, new HashSet<Entity> { root, tag.splash, tag.particle, tag.particle2, tag.particle3 }.Count);
            Assert.Equal(root, world.Entities.GetComponent<PhysicsParent>(tag.particle3).Value);
            var expected = spot + Vector3.Transform(new Vector3(0, 0.9f, 0), q);
            Assert.True(Vector3.Distance(expected, world.Entities.GetComponent<Position>(tag.particle3).Value) < 1e-4f);
        }
        Assert.True(headings.Count > 1, "every burst had the same heading");
    }

    [Theory]
    [InlineData(2.9f, 0.1f, 3f, false)]
    [InlineData(2.95f, 0.1f, 3f, true)]
    [InlineData(0f, 0.5f, 0.5f, false)]
    public void A_burst_whose_age_equals_the_lifetime_survives(float age, float deltaTime, float lifetime, bool expires)
    {
        var burst = new DestroyParticleTag { elapsedTime = age };
        Assert.Equal(expires, SplashParticleDestroySystem.Expires(ref burst, deltaTime, lifetime));
        Assert.Equal(age + deltaTime, burst.elapsedTime);
    }

    [Fact]
    public void Bursts_live_past_the_range_minimum_and_go_with_all_their_parts_in_one_playback()
    {
        using var world = new HazardWorld(seed: 11);
        var bursts = new List<(Entity Root, DestroyParticleTag Tag)>();
        for (int i = 0; i < 20; i++)
        {
            var root = world.Entities.Instantiate(world.SoldierBurst);
            bursts.Add((root, world.Entities.GetComponent<DestroyParticleTag>(root)));
        }
        var goneAt = new Dictionary<Entity, int>();
        for (int frame = 1; frame <= 8 * 60 && goneAt.Count < bursts.Count; frame++)
        {
            world.Host.Step();
            foreach (var (root, tag) in bursts)
            {
                if (goneAt.ContainsKey(root)) continue;
                bool[] alive = [.. new[] { root, tag.splash, tag.particle, tag.particle2, tag.particle3 }.Select(world.Entities.Exists)];
                Assert.True(alive.All(a => a) || alive.All(a => !a), "a burst lost only some of its parts");
                if (!alive[0]) goneAt[root] = frame;
            }
        }

        Assert.Equal(bursts.Count, goneAt.Count);
        // Aged by 1/60 per frame from the first update; removed at the playback one frame after expiry.
        Assert.All(goneAt.Values, f => Assert.InRange((f - 1) / 60f, 3f, 7f + 1f / 60f));
        Assert.Equal(3f, world.Host.World.GetSystem<SplashParticleDestroySystem>().ParticleDestroyDuration.Min);
    }
}
