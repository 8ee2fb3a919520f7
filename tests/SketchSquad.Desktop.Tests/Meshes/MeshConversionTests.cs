using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;
using SketchSquad.Runtime.Rendering;
using MeshData = SketchSquad.Game.Util.MeshData;

namespace SketchSquad.Desktop.Tests.Meshes;

public class MeshConversionTests
{
    [Fact]
    public void A_primitive_reaches_the_device_with_its_own_normals_and_indices()
    {
        var box = PrimitiveMeshes.Create(PrimitiveKind.Box, SizeClass.Large);

        Assert.True(MeshConversion.CanDraw(box));
        Assert.Equal(box.Normals, MeshConversion.Normals(box));
        Assert.Equal(box.Indices, MeshConversion.Indices16(box).Select(i => (int)i));
    }

    [Fact]
    public void Missing_normals_are_made_from_the_faces_pointing_the_way_the_primitives_wind()
    {
        var box = PrimitiveMeshes.Create(PrimitiveKind.Box, SizeClass.Large);
        var bare = new MeshData(box.Vertices, box.Indices);

        var made = MeshConversion.Normals(bare);

        // Each box face has its own four vertices, so a made normal is that face's normal.
        for (var i = 0; i < box.Normals.Length; i++)
            Assert.True(Vector3.Dot(box.Normals[i], made[i]) > 0.999f, $"vertex {i}: {made[i]} against {box.Normals[i]}");
    }

    [Fact]
    public void Meshes_without_triangles_or_beyond_sixteen_bit_indices_are_not_drawn()
    {
        Assert.False(MeshConversion.CanDraw(MeshData.Empty));
        var large = new MeshData(new Vector3[MeshConversion.MaxVertices + 1], [0, 1, MeshConversion.MaxVertices]);
        Assert.False(MeshConversion.CanDraw(large));
        var refused = Assert.Throws<ArgumentException>(() => MeshConversion.Indices16(large));
        Assert.Contains("65536 vertices", refused.Message);

        var largest = new MeshData(new Vector3[MeshConversion.MaxVertices], [0, 1, MeshConversion.MaxVertices - 1]);
        Assert.True(MeshConversion.CanDraw(largest));
        Assert.Equal([0, 1, ushort.MaxValue - 1], MeshConversion.Indices16(largest));
    }
}
