using System.Numerics;
using SketchSquad.Game.Camera;
using SketchSquad.Game.Input;
using SketchSquad.Game.Tests.Simulation;
using SketchSquad.Runtime.UI;

namespace SketchSquad.Game.Tests.Input;

public class SpawnInputManagerTests
{
    [Fact]
    public void Held_press_moving_over_free_track_spawns_one_soldier_every_frame()
    {
        using var world = new SoldierWorld();
        var spawns = world.CollectSpawns();
        var perFrame = new List<int>();
        world.Context.Events.Raised += (frame, name) => { if (name == "SpawnEvent") perFrame.Add(frame); };
        world.Host.Step(2);

        // 1.2 m apart, so no drawn soldier is inside the next one's test sphere.
        world.Pointer.Press(world.ScreenPointOf(new Vector3(-2.4f, 0, 3)));
        for (int i = 0; i < 5; i++)
        {
            world.Pointer.MoveTo(world.ScreenPointOf(new Vector3(-2.4f + 1.2f * i, 0, 3)));
            world.Host.Step();
        }

        Assert.Equal(5, spawns.Count);
        Assert.Equal([3, 4, 5, 6, 7], perFrame);
        Assert.Equal(5, world.SoldierCount);
        Assert.Equal(-2.4f, spawns[0].X, 2);
        Assert.Equal(0f, spawns[0].Y, 3);
        Assert.Equal(3f, spawns[0].Z, 2);
    }

    [Fact]
    public void Ground_under_a_wall_or_a_soldier_is_refused_and_free_track_accepted()
    {
        using var world = new SoldierWorld();
        world.WallAt(new Vector3(-3, 1, 3), new Vector3(1, 2, 4));
        SoldierWorld.SoldierBodyAt(world.Entities, new Vector3(3, 1, 3));
        var spawns = world.CollectSpawns();
        // Bodies join the collision world at the first physics step.
        world.Host.Step(2);

        world.Pointer.Press(world.ScreenPointOf(new Vector3(-3, 0, 3)));
        world.Host.Step(3);
        Assert.Empty(spawns);

        world.Pointer.MoveTo(world.ScreenPointOf(new Vector3(3, 0, 3)));
        world.Host.Step(3);
        Assert.Empty(spawns);

        world.Pointer.MoveTo(world.ScreenPointOf(new Vector3(0, 0, 3)));
        world.Host.Step();
        Assert.Single(spawns);
    }

    [Fact]
    public void Test_sphere_rests_on_the_ground_so_a_low_kerb_beside_the_point_does_not_refuse()
    {
        using var world = new SoldierWorld();
        // A kerb 0.1 high whose face is 0.5 from the point: within 0.55 of the ground point, not of the raised centre.
        world.WallAt(new Vector3(1f, 0.05f, 3), new Vector3(1, 0.1f, 4));
        var spawns = world.CollectSpawns();
        world.Host.Step(2);
        world.Pointer.Press(world.ScreenPointOf(new Vector3(0, 0, 3)));
        world.Host.Step();
        Assert.Single(spawns);
    }

    [Theory]
    [InlineData("above the frame", false)]
    [InlineData("frame hidden", false)]
    [InlineData("input disabled", true)]
    public void Nothing_is_spawned_outside_the_draw_zone(string situation, bool overFrame)
    {
        using var world = new SoldierWorld();
        var spawns = world.CollectSpawns();
        world.Host.Step(2);
        var point = world.ScreenPointOf(new Vector3(0, 0, 3));
        switch (situation)
        {
            case "above the frame": point = new Vector2(270, 200); break;
            case "frame hidden": world.Frame.ActiveSelf = false; break;
            case "input disabled": world.Input.SetInputEnabled(false); break;
        }
        world.Pointer.Press(point);
        world.Host.Step(5);
        Assert.Empty(spawns);
        Assert.Equal(0, world.SoldierCount);
        Assert.Equal(overFrame, world.Input.IsInsideDrawZone());
    }

    [Fact]
    public void A_button_drawn_over_the_frame_does_not_block_the_draw_zone()
    {
        using var world = new SoldierWorld();
        var point = world.ScreenPointOf(new Vector3(0, 0, 3));
        var button = new UiButton("Over");
        button.Place(Vector2.Zero, point, new Vector2(100, 100));
        world.Context.Ui.Add(button);
        var spawns = world.CollectSpawns();
        world.Host.Step(2);
        world.Pointer.Press(point);
        world.Host.Step();
        Assert.Single(spawns);
    }

    [Fact]
    public void Ground_point_is_where_the_camera_ray_meets_the_plane_and_a_parallel_ray_gives_its_origin()
    {
        using var world = new SoldierWorld();
        world.Host.Step();
        world.Pointer.MoveTo(world.ScreenPointOf(new Vector3(2, 0, 4)));
        world.Host.Step();
        var p = world.Input.GetSpawnPosition();
        Assert.True(Vector3.Distance(new Vector3(2, 0, 4), p) < 0.01f, p.ToString());

        // Level camera: the centre ray runs along the ground plane.
        var camera = world.Rig.CameraTransform;
        camera.Rotation = Quaternion.Identity;
        world.Pointer.MoveTo(SoldierWorld.ScreenSize / 2);
        world.Host.Step();
        var ray = world.Camera.RayThroughScreenPoint(SoldierWorld.ScreenSize / 2);
        Assert.Equal(ray.Origin, world.Input.GetSpawnPosition());
    }

    [Fact]
    public void Disabling_the_input_hides_the_frame_through_the_ui_controller()
    {
        using var world = new SoldierWorld(withUiController: true);
        world.Input.SetInputEnabled(false);
        Assert.False(world.Frame.ActiveSelf);
        Assert.False(world.Input.Enabled);
        world.Input.SetInputEnabled(true);
        Assert.True(world.Frame.ActiveSelf);
        Assert.True(world.Input.Enabled);
    }
}
