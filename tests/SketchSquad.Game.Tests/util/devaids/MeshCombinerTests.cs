using System.Numerics;
using SketchSquad.Game.Util;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Tests.Util;

using Scene = SketchSquad.Runtime.Scene.Scene;

public class MeshCombinerTests
{
    static readonly MeshData Triangle = new(
        [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);

    readonly Scene _scene = new();
    readonly Transform _root;

    public MeshCombinerTests()
    {
        _root = _scene.Create("root").Transform;
        _root.Position = new Vector3(100f, 0f, 0f);
        _root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    }

    MeshSource Piece(string name, Vector3 localPosition, float scale = 1f)
    {
        var piece = _scene.Create(name, _root);
        piece.Transform.LocalPosition = localPosition;
        piece.Transform.LocalScale = new Vector3(scale);
        piece.Add<MeshDrawer>();
        return piece.Add(new MeshSource { SharedMesh = Triangle });
    }

    [Fact]
    public void Pieces_merge_as_placed_under_a_root_at_the_origin_and_stop_drawing_themselves()
    {
        var left = Piece("left", new Vector3(-2f, 0f, 0f));
        var right = Piece("right", new Vector3(5f, 1f, 0f), scale: 2f);
        var combinedObject = _scene.Create("combined", _root);
        combinedObject.SetActive(false);
        var combiner = combinedObject.Add(new MeshCombiner { _root = _root, _meshFilters = [left, right] });
        combinedObject.SetActive(true);
        combinedObject.SetActive(false);
        Assert.NotNull(combinedObject.Get<MeshSource>());
        Assert.NotNull(combinedObject.Get<MeshDrawer>());
        _ = left.Mesh; // a piece that made a copy of its own

        combiner.GetMeshRenderers();
        combiner.Combine();

        var merged = combinedObject.Get<MeshSource>()!.SharedMesh!;
        Assert.Equal(
            [new(-2f, 0f, 0f), new(-1f, 0f, 0f), new(-2f, 1f, 0f), new(5f, 1f, 0f), new(7f, 1f, 0f), new(5f, 3f, 0f)],
            merged.Vertices);
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.Indices);
        Assert.All(merged.Normals, n => Assert.Equal(Vector3.UnitZ, n));

        Assert.Same(combinedObject, _scene.Find("combined"));
        Assert.False(left.Object.Get<MeshDrawer>()!.Enabled);
        Assert.False(right.Object.Get<MeshDrawer>()!.Enabled);
        Assert.Equal(new Vector3(100f, 0f, 0f), _root.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), _root.Rotation)) > 0.99999f);
        Assert.False(left.HasOwnMesh);
        Assert.Same(Triangle, left.SharedMesh);
    }

    [Fact]
    public void Drawers_are_gathered_when_they_were_not_asked_for_first()
    {
        var piece = Piece("piece", Vector3.Zero);
        var combiner = _scene.Create("combined").Add(new MeshCombiner { _root = _root, _meshFilters = [piece] });
        combiner.Combine();
        Assert.False(piece.Object.Get<MeshDrawer>()!.Enabled);
    }

    [Fact]
    public void Normals_of_a_stretched_piece_stay_at_right_angles_to_its_faces()
    {
        var slope = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.UnitZ, Vector3.UnitZ]);
        var merged = MeshData.Combine([(slope, Matrix4x4.CreateScale(2f, 1f, 1f))]);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1f, 2f, 0f)), merged.Normals[0]) < 1e-5f);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    public void Meshes_with_broken_triangles_are_refused(int[] indices) =>
        Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices));
}
