using System.Numerics;
using System.Runtime.InteropServices;
using SketchSquad.Desktop.Frame;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Tests.Frame;

public class RenderFrameTests
{
    [Fact]
    public void Instances_are_grouped_by_kind_and_size_class()
    {
        var frame = new RenderFrame();
        frame.AddMesh(PrimitiveKind.Capsule, SizeClass.Small, Matrix4x4.Identity, Rgba.White);
        frame.AddMesh(PrimitiveKind.Capsule, SizeClass.Small, Matrix4x4.CreateTranslation(1, 2, 3), Rgba.Black);
        frame.AddMesh(PrimitiveKind.Capsule, SizeClass.Large, Matrix4x4.Identity, Rgba.White);

        Assert.Equal(2, frame.Instances(PrimitiveKind.Capsule, SizeClass.Small).Length);
        Assert.Equal(1, frame.Instances(PrimitiveKind.Capsule, SizeClass.Large).Length);
        Assert.Equal(0, frame.Instances(PrimitiveKind.Box, SizeClass.Small).Length);
        Assert.Equal(new Vector3(1, 2, 3), frame.Instances(PrimitiveKind.Capsule, SizeClass.Small)[1].World.Translation);
    }

    [Fact]
    public void Extents_and_rotation_build_the_world_matrix_scale_first()
    {
        var frame = new RenderFrame();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        frame.AddMesh(PrimitiveKind.Box, SizeClass.Small, new Vector3(5, 0, 0), turn, new Vector3(2, 1, 1), Rgba.White);
        var world = frame.Instances(PrimitiveKind.Box, SizeClass.Small)[0].World;
        // The box's long local x axis ends up along z after the quarter turn, and then moves to x = 5.
        var end = Vector3.Transform(new Vector3(0.5f, 0, 0), world);
        Assert.Equal(5f, end.X, 4);
        Assert.Equal(1f, MathF.Abs(end.Z), 4);
    }

    [Fact]
    public void Texts_are_kept_apart_and_clear_empties_every_list()
    {
        var frame = new RenderFrame();
        frame.AddLabel(Vector3.Zero, "x2", 1f, Rgba.White);
        frame.AddText(new ScreenRect(0, 0, 10, 10), "÷3", 12f, Rgba.White);
        frame.AddParticle(Vector3.One, 0.2f, Rgba.White);
        frame.AddLine(Vector3.Zero, Vector3.One, Rgba.White);
        frame.AddMesh(PrimitiveKind.Sphere, SizeClass.Small, Matrix4x4.Identity, Rgba.White);

        Assert.Equal("x2", frame.TextOf(frame.Labels[0].Text).ToString());
        Assert.Equal("÷3", frame.TextOf(frame.Overlay[0].Text).ToString());

        frame.Clear();
        Assert.True(frame.Labels.IsEmpty && frame.Overlay.IsEmpty && frame.Particles.IsEmpty && frame.Lines.IsEmpty);
        Assert.True(frame.Instances(PrimitiveKind.Sphere, SizeClass.Small).IsEmpty);
    }

    [Fact]
    public void An_instance_without_a_kind_is_refused()
    {
        var frame = new RenderFrame();
        Assert.Throws<ArgumentOutOfRangeException>(() => frame.AddMesh(PrimitiveKind.None, SizeClass.Small, Matrix4x4.Identity, Rgba.White));
    }

    [Fact]
    public void Instance_layout_is_the_one_the_instance_buffer_reads()
    {
        // The buffer's attributes read a matrix at byte 0 and four colour bytes at byte 64, 68 bytes apart.
        Assert.Equal(68, Marshal.SizeOf<MeshInstance>());
        Assert.Equal(64, (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Colour)));
        var instance = new MeshInstance(Matrix4x4.Identity, new Rgba(1, 2, 3, 4));
        var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<MeshInstance>(in instance));
        Assert.Equal([1, 2, 3, 4], bytes[64..].ToArray());
    }
}
