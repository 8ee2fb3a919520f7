using System.Numerics;
using SketchSquad.Entities.Tests.Fixtures;

namespace SketchSquad.Entities.Tests.Worlds;

public class EntityManagerTests
{
    [Fact]
    public void Values_survive_random_structural_changes_of_many_entities()
    {
        // A model of what every entity should hold, checked against the world after each burst of changes:
        // catches rows moved by swap-back without their records, stale data in reused rows, lost columns.
        var manager = new EntityManager();
        var random = new Random(7);
        var model = new Dictionary<Entity, (int? health, Vector3? position, bool marked)>();
        var alive = new List<Entity>();
        for (int round = 0; round < 40; round++)
        {
            for (int op = 0; op < 500; op++)
            {
                int choice = random.Next(6);
                if (choice == 0 || alive.Count == 0)
                {
                    var e = manager.CreateEntity();
                    alive.Add(e);
                    model[e] = (null, null, false);
                    continue;
                }
                int at = random.Next(alive.Count);
                var entity = alive[at];
                var (health, position, marked) = model[entity];
                switch (choice)
                {
                    case 1:
                        manager.DestroyEntity(entity);
                        alive[at] = alive[^1];
                        alive.RemoveAt(alive.Count - 1);
                        model.Remove(entity);
                        break;
                    case 2:
                        int h = random.Next(1000);
                        manager.AddComponent(entity, new Health(h));
                        model[entity] = (h, position, marked);
                        break;
                    case 3:
                        Assert.Equal(health.HasValue, manager.RemoveComponent<Health>(entity));
                        model[entity] = (null, position, marked);
                        break;
                    case 4:
                        var p = new Vector3(random.Next(100), op, round);
                        manager.AddComponent(entity, new Position(p));
                        model[entity] = (health, p, marked);
                        break;
                    default:
                        if (marked) manager.RemoveComponent<Marked>(entity);
                        else manager.AddComponent<Marked>(entity);
                        model[entity] = (health, position, !marked);
                        break;
                }
            }

            Assert.Equal(model.Count, manager.EntityCount);
            foreach (var (entity, (health, position, marked)) in model)
            {
                Assert.Equal(health, manager.HasComponent<Health>(entity) ? manager.GetComponent<Health>(entity).Value : null);
                Assert.Equal(position, manager.HasComponent<Position>(entity) ? manager.GetComponent<Position>(entity).Value : null);
                Assert.Equal(marked, manager.HasComponent<Marked>(entity));
            }
        }
    }

    [Fact]
    public void Removal_keeps_values_when_rows_move_across_chunks()
    {
        var manager = new EntityManager();
        var entities = new List<Entity>();
        for (int i = 0; i < 3 * Archetype.MaxChunkCapacity; i++)
        {
            var e = manager.CreateEntity(ComponentType.Of<Health>());
            manager.SetComponent(e, new Health(i));
            entities.Add(e);
        }
        for (int i = 0; i < entities.Count; i += 3) manager.DestroyEntity(entities[i]);
        for (int i = 1; i < entities.Count; i += 3) manager.AddComponent<Marked>(entities[i]);

        for (int i = 0; i < entities.Count; i++)
        {
            if (i % 3 == 0) Assert.False(manager.Exists(entities[i]));
            else Assert.Equal(i, manager.GetComponent<Health>(entities[i]).Value);
        }
        Assert.Equal(entities.Count / 3, manager.Query().WithAll<Marked>().Build().Count);
    }

    [Fact]
    public void Added_component_starts_zeroed_in_a_reused_row()
    {
        var manager = new EntityManager();
        var first = manager.CreateEntity();
        manager.AddComponent(first, new Health(99));
        manager.DestroyEntity(first);
        var second = manager.CreateEntity(ComponentType.Of<Health>());
        Assert.Equal(0, manager.GetComponent<Health>(second).Value);
    }

    [Fact]
    public void Component_ref_writes_in_place()
    {
        var manager = new EntityManager();
        var e = manager.CreateEntity(ComponentType.Of<Health>());
        manager.GetComponentRef<Health>(e).Value = 5;
        manager.GetComponentRef<Health>(e).Value += 2;
        Assert.Equal(7, manager.GetComponent<Health>(e).Value);
    }

    [Fact]
    public void Reading_a_missing_component_or_a_tag_value_is_a_clear_error()
    {
        var manager = new EntityManager();
        var e = manager.CreateEntity(ComponentType.Of<Marked>());
        var missing = Assert.Throws<InvalidOperationException>(() => manager.GetComponent<Health>(e));
        Assert.Contains("Health", missing.Message);
        var tag = Assert.Throws<InvalidOperationException>(() => manager.GetComponent<Marked>(e));
        Assert.Contains("tag", tag.Message);
        Assert.Throws<InvalidOperationException>(() => manager.SetComponent(e, new Health(1)));
    }

    [Fact]
    public void Destroy_all_removes_only_what_the_query_matches()
    {
        var manager = new EntityManager();
        var keep = manager.CreateEntity(ComponentType.Of<Health>());
        for (int i = 0; i < 100; i++) manager.CreateEntity(ComponentType.Of<Health>(), ComponentType.Of<Marked>());
        manager.DestroyAll(manager.Query().WithAll<Marked>().Build());
        Assert.Equal(1, manager.EntityCount);
        Assert.True(manager.Exists(keep));
    }
}
