using System.Numerics;
using SketchSquad.Entities;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Simulation.Components;
using SketchSquad.Game.Tests.Simulation;

namespace SketchSquad.Game.Tests.Camera;

public class CameraBoundSystemTests
{
    public static TheoryData<float[], float, float, Vector2> Groups => new()
    {
        // x, z pairs; rig x; camera z; expected boundary
        { new float[] { -2, 10, 3, 20 }, 0f, 5f, new Vector2(3, 10) },
        { new float[] { 1, 0, 4, 4 }, 1f, -2f, new Vector2(3, 4) },
        // The widest x starts at 0: a group wholly on the left measures −rigX.
        { new float[] { -3, 0, -1, 2 }, 2f, 0f, new Vector2(-2, 1) },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Measure_gives_the_widest_x_from_the_rig_and_the_mean_lead_over_the_camera(float[] xz, float rigX, float cameraZ, Vector2 expected)
    {
        var positions = new Position[xz.Length / 2];
        for (int i = 0; i < positions.Length; i++) positions[i] = new Position(new Vector3(xz[2 * i], 1, xz[2 * i + 1]));
        Assert.Equal(expected, CameraBoundSystem.Measure(positions, rigX, cameraZ));
    }

    [Fact]
    public void Group_is_measured_every_thirty_second_frame_and_kept_while_no_soldier_is_left()
    {
        using var world = new SoldierWorld();
        var rig = world.Rig;
        var cameraZ = rig.CameraTransform.Position.Z;
        var a = Soldier(world, new Vector3(4, 1, cameraZ + 10));
        Soldier(world, new Vector3(-1, 1, cameraZ + 20));

        world.Host.Step(31);
        Assert.Equal(Vector2.Zero, rig.boundary);
        world.Host.Step();
        Assert.Equal(4f, rig.boundary.X, 4);
        Assert.Equal(15f, rig.boundary.Y, 4);

        world.Entities.DestroyEntity(a);
        world.Host.Step(31);
        Assert.Equal(15f, rig.boundary.Y, 4);
        world.Host.Step();
        Assert.Equal(20f, rig.boundary.Y, 4);

        world.Entities.DestroyAll(world.Soldiers);
        world.Host.Step(64);
        Assert.Equal(new Vector2(0, 20), rig.boundary);
    }

    static Entity Soldier(SoldierWorld world, Vector3 position)
    {
        var e = world.Entities.CreateEntity();
        world.Entities.AddComponent(e, new SoldierTag());
        world.Entities.AddComponent(e, new Position(position));
        return e;
    }
}
