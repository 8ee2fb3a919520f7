using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Rendering;
using SketchSquad.Game.Tests.Util;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Tests.Rendering;

public class DetailSelectorTests
{
    // The camera at the origin looks down +z, so an instance at (0, 0, z) is z metres ahead.
    static readonly ViewFrustum View = new(CameraMath.ViewProjection(CameraView.LookAt(Vector3.Zero, Vector3.UnitZ, 60f, 0.1f, 500f), 540, 960));

    static MeshInstance At(float z, byte alpha = 255, float x = 0f) =>
        new(Matrix4x4.CreateScale(0.5f, 1f, 0.5f) * Matrix4x4.CreateTranslation(x, 0, z), new Rgba(1, 2, 3, alpha));

    static (float[] Meshed, float[] Quads, float[] SeeThrough) Split(MeshInstance[] input, int meshedNearest, bool hasQuad = true,
        DetailSelector? selector = null)
    {
        var meshed = new MeshInstance[input.Length];
        var quads = new MeshInstance[input.Length];
        var see = new MeshInstance[input.Length];
        var (m, q, s) = (selector ?? new DetailSelector()).Split(input, View, Vector3.Zero, new DetailSettings(meshedNearest), hasQuad, meshed, quads, see);
        return (meshed[..m].Select(Z).ToArray(), quads[..q].Select(Z).ToArray(), see[..s].Select(Z).ToArray());
    }

    static float Z(MeshInstance i) => i.World.M43;

    [Fact]
    public void The_nearest_keep_their_mesh_and_the_rest_become_quads_both_in_submission_order()
    {
        var (meshed, quads, _) = Split([At(40), At(3), At(90), At(7), At(5), At(60)], meshedNearest: 3);

        Assert.Equal([3f, 7f, 5f], meshed);
        Assert.Equal([40f, 90f, 60f], quads);
    }

    [Theory]
    [InlineData(2, 2, 3)] // the edge distance is shared: only as many of it as the budget allows
    [InlineData(0, 0, 5)]
    [InlineData(9, 5, 0)] // a crowd within the budget is meshed in full
    public void Exactly_the_budget_is_meshed_even_when_distances_tie(int budget, int meshed, int quads)
    {
        var (m, q, _) = Split([At(10), At(10), At(10), At(10), At(10)], budget);

        Assert.Equal(meshed, m.Length);
        Assert.Equal(quads, q.Length);
    }

    [Fact]
    public void See_through_instances_keep_their_mesh_and_do_not_spend_the_budget()
    {
        var (meshed, quads, see) = Split([At(1, 128), At(100, 10), At(2), At(50)], meshedNearest: 1);

        Assert.Equal([2f], meshed);
        Assert.Equal([50f], quads);
        Assert.Equal([1f, 100f], see);
    }

    [Fact]
    public void A_kind_without_a_quad_keeps_every_mesh()
    {
        var (meshed, quads, _) = Split([At(1), At(300), At(2)], meshedNearest: 1, hasQuad: false);

        Assert.Equal(3, meshed.Length);
        Assert.Empty(quads);
    }

    [Fact]
    public void Instances_out_of_view_are_left_out_and_do_not_spend_the_budget()
    {
        // Behind the camera, past the far plane, far off to the side; then two in view.
        var (meshed, quads, see) = Split([At(-5), At(600), At(20, x: 400f), At(-3, 100), At(30), At(8)], meshedNearest: 1);

        Assert.Equal([8f], meshed);
        Assert.Equal([30f], quads);
        Assert.Empty(see);
    }

    [Fact]
    public void A_steady_crowd_is_split_without_allocating()
    {
        var crowd = Enumerable.Range(0, 5000).Select(i => At(10 + i % 400 * 0.5f, x: (i % 7 - 3) * 0.2f)).ToArray();
        var selector = new DetailSelector();
        var meshed = new MeshInstance[crowd.Length];
        var quads = new MeshInstance[crowd.Length];
        var see = new MeshInstance[crowd.Length];
        selector.Split(crowd, View, Vector3.Zero, DetailSettings.Default, true, meshed, quads, see);

        var (m, q) = (0, 0);
        Assert.Equal(0, SteadyAllocation.Of(() => (m, q, _) = selector.Split(crowd, View, Vector3.Zero, DetailSettings.Default, true, meshed, quads, see)));
        Assert.Equal((300, 4700), (m, q));
    }
}
