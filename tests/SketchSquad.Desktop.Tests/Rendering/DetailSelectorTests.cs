using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Rendering;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Tests.Rendering;

public class DetailSelectorTests
{
    static MeshInstance At(float z, byte alpha = 255) => new(Matrix4x4.CreateTranslation(0, 0, z), new Rgba(1, 2, 3, alpha));

    static (MeshInstance[] Full, MeshInstance[] Far, MeshInstance[] SeeThrough) Split(MeshInstance[] input, DetailSettings settings, bool allowFallback = true)
    {
        var full = new MeshInstance[input.Length];
        var far = new MeshInstance[input.Length];
        var see = new MeshInstance[input.Length];
        var (f, r, s) = DetailSelector.Split(input, Vector3.Zero, settings, allowFallback, full, far, see);
        return (full[..f], far[..r], see[..s]);
    }

    [Fact]
    public void Far_instances_and_those_past_the_budget_take_the_fallback_in_submission_order()
    {
        var input = new[] { At(1), At(100), At(2), At(3), At(4) };
        var (full, far, _) = Split(input, new DetailSettings(50f, 2));
        Assert.Equal([1f, 2f], full.Select(i => i.World.M43));
        Assert.Equal([100f, 3f, 4f], far.Select(i => i.World.M43));
    }

    [Fact]
    public void See_through_instances_are_set_aside_whatever_their_distance()
    {
        var (full, far, see) = Split([At(1, 128), At(100, 10), At(2)], new DetailSettings(50f, 10));
        Assert.Single(full);
        Assert.Empty(far);
        Assert.Equal([1f, 100f], see.Select(i => i.World.M43));
    }

    [Fact]
    public void Without_a_fallback_every_opaque_instance_keeps_its_mesh()
    {
        var (full, far, _) = Split([At(1), At(500), At(2)], new DetailSettings(50f, 1), allowFallback: false);
        Assert.Equal(3, full.Length);
        Assert.Empty(far);
    }
}
