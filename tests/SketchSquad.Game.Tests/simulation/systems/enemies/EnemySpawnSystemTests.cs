using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Simulation.Systems;
using SketchSquad.Physics.Components;
using Xunit;

namespace SketchSquad.Game.Tests.Simulation.Systems.Enemies;

public class EnemySpawnSystemTests
{
    sealed class Fixture : IDisposable
    {
        public readonly EnemyWorld World = new();
        public readonly Entity Template;

        public Fixture()
        {
            // A template outside physics, so the spawned enemies stay where they are placed.
            Template = Entities.CreateEntity();
            Entities.AddComponent(Template, new TemplateTag());
            Entities.AddComponent(Template, new Position());
            Entities.AddComponent(Template, new EnemyTag());
            Entities.AddComponent(Template, new PhysicsMass(1f, Vector3.One));
            Entities.AddComponent(Entities.CreateEntity(), new EnemyPrefab(Template));
        }

        public EntityManager Entities => World.Entities;

        public Entity SpawnPoint(Vector3 at, int width, int height, float radius)
        {
            var point = Entities.CreateEntity();
            Entities.AddComponent(point, new Position(at));
            Entities.AddComponent(point, new EnemySpawnPoint(width, height, radius));
            return point;
        }

        public List<Vector3> Enemies()
        {
            var positions = new List<Position>();
            Entities.Query().WithAll<EnemyTag, Position>().Build().CopyComponentsTo(positions);
            return positions.Select(p => p.Value).ToList();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_three_by_two_grid_of_spacing_two_at_0_0_10_starts_at_its_corner()
    {
        using var f = new Fixture();
        f.SpawnPoint(new Vector3(0, 0, 10), 3, 2, 2);

        f.World.Step(2);

        var expected = new List<Vector3>();
        foreach (float x in new[] { -3f, -1f, 1f })
        foreach (float z in new[] { 8f, 10f })
            expected.Add(new Vector3(x, 0, z));
        Assert.Equal(expected.OrderBy(p => p.X).ThenBy(p => p.Z), f.Enemies().OrderBy(p => p.X).ThenBy(p => p.Z));
    }

    [Theory]
    [InlineData(3, 1, -1.5f)]
    [InlineData(4, 2, -4f)]
    [InlineData(1, 3, -1.5f)]
    public void The_first_column_lies_half_the_grid_to_the_left(int width, float radius, float firstX) =>
        Assert.Equal(firstX, EnemySpawnSystem.GridPosition(Vector3.Zero, new EnemySpawnPoint(width, 1, radius), 0, 0).X);

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(-2, 3)]
    public void An_empty_grid_spawns_nothing(int width, int height)
    {
        using var f = new Fixture();
        f.SpawnPoint(new Vector3(0, 0, 10), width, height, 2);

        f.World.Step(3);

        Assert.Empty(f.Enemies());
    }

    [Fact]
    public void Spawn_points_fill_once_and_a_new_layout_s_points_fill_again()
    {
        using var f = new Fixture();
        var old = f.SpawnPoint(new Vector3(0, 0, 10), 2, 2, 1);
        f.World.Step(30);
        Assert.Equal(4, f.Enemies().Count);

        // The layout is swapped within one frame, as a level load does.
        f.Entities.DestroyEntity(old);
        f.SpawnPoint(new Vector3(0, 0, 50), 3, 1, 1);
        f.World.Step(30);

        Assert.Equal(7, f.Enemies().Count);
    }

    [Fact]
    public void The_enemy_spawner_freezes_the_template_rotation_and_keeps_its_mass()
    {
        using var f = new Fixture();
        f.SpawnPoint(new Vector3(0, 0, 10), 1, 1, 1);

        f.World.Step(2);

        var mass = f.Entities.GetComponent<PhysicsMass>(f.Template);
        Assert.Equal(Vector3.Zero, mass.InverseInertia);
        Assert.Equal(1f, mass.InverseMass);
        Assert.Equal(f.Template, f.World.Spawner.EnemyPrefabEntity);
    }
}
