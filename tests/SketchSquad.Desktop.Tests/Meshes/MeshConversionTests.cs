using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;
using SketchSquad.Runtime.Rendering;
using GameMesh = SketchSquad.Game.Util.MeshData;

namespace SketchSquad.Desktop.Tests.Meshes;

public class MeshConversionTests
{
    [Fact]
    public void A_primitive_goes_to_the_game_and_back_unchanged()
    {
        var box = PrimitiveMeshes.Create(PrimitiveKind.Box, SizeClass.Large);

        var back = MeshConversion.ToDrawn(MeshConversion.ToGame(box))!;

        Assert.Equal(box.Positions, back.Positions);
        Assert.Equal(box.Normals, back.Normals);
        Assert.Equal(box.Indices, back.Indices);
    }

    [Fact]
    public void Missing_normals_are_made_from_the_faces_pointing_the_way_the_primitives_wind()
    {
        var box = PrimitiveMeshes.Create(PrimitiveKind.Box, SizeClass.Large);
        var bare = new GameMesh(box.Positions, MeshConversion.ToGame(box).Indices);

        var drawn = MeshConversion.ToDrawn(bare)!;

        // Each box face has its own four vertices, so a made normal is that face's normal.
        for (var i = 0; i < box.Normals.Length; i++)
            Assert.True(Vector3.Dot(box.Normals[i], drawn.Normals[i]) > 0.999f, $"vertex {i}: {drawn.Normals[i]} against {box.Normals[i]}");
    }

    [Fact]
    public void Meshes_without_triangles_or_beyond_sixteen_bit_indices_are_not_drawn()
    {
        Assert.Null(MeshConversion.ToDrawn(GameMesh.Empty));
        Assert.Null(MeshConversion.ToDrawn(new GameMesh(new Vector3[70_000], [0, 1, 69_999])));
    }
}
