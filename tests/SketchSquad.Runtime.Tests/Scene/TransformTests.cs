using System.Numerics;

namespace SketchSquad.Runtime.Tests.Scene;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class TransformTests
{
    readonly Scene _scene = new();

    static readonly Quaternion QuarterTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    [Fact]
    public void World_placement_follows_a_rotated_scaled_parent()
    {
        var parent = _scene.Create("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = QuarterTurnY;
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _scene.Create("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about +Y takes +Z to +X.
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);
        AssertClose(-Vector3.UnitZ, child.Right);
        AssertClose(Vector3.UnitY, child.Up);
        AssertClose(child.Position, Vector3.Transform(Vector3.Zero, child.WorldMatrix));

        child.Position = new Vector3(10, 4, 0);
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);
        AssertClose(new Vector3(0, 2, 0), parent.ToLocalPoint(new Vector3(10, 4, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_drops_the_world_placement(bool keepWorld)
    {
        var parent = _scene.Create("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = QuarterTurnY;
        parent.LocalScale = new Vector3(2, 2, 2);
        var item = _scene.Create("item").Transform;
        item.Position = new Vector3(1, 1, 1);

        item.SetParent(parent, keepWorld);

        Assert.Same(parent, item.Parent);
        Assert.Contains(item, parent.Children);
        if (keepWorld)
        {
            AssertClose(new Vector3(1, 1, 1), item.Position);
            AssertClose(Vector3.UnitZ, item.Forward);
            AssertClose(Vector3.One, item.WorldScale);
        }
        else
        {
            AssertClose(new Vector3(1, 1, 1), item.LocalPosition);
            AssertClose(new Vector3(7, 2, -2), item.Position);
            AssertClose(Vector3.UnitX, item.Forward);
        }

        item.SetParent(null, keepWorld);
        Assert.Empty(parent.Children);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var a = _scene.Create("a").Transform;
        var b = _scene.Create("b", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(new Scene().Create("elsewhere").Transform));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_moving_out_creates()
    {
        var hidden = _scene.Create("hidden");
        hidden.SetActive(false);
        var item = _scene.Create("item");
        item.Transform.SetParent(hidden.Transform);
        var recorder = item.Add(new Recorder());
        Assert.False(item.IsActiveInTree);
        Assert.Empty(recorder.Log);

        item.Transform.SetParent(null);
        Assert.Equal(["r:created@0"], recorder.Log);
    }

    static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} != {expected}");
}
