using System.Numerics;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;

namespace SketchSquad.Desktop.Tests.Meshes;

public class FigureMeshesTests
{
    [Theory]
    [InlineData(false, 44, 40)]
    [InlineData(true, 50, 48)]
    public void Figures_stay_within_the_crowd_budget_on_shared_vertices(bool enemy, int triangles, int vertices)
    {
        var mesh = FigureMeshes.Create(enemy ? FigureKind.Enemy : FigureKind.Soldier);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(vertices, mesh.Positions.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_part_is_there_in_its_place_and_faces_outward(bool enemy)
    {
        var mesh = FigureMeshes.Create(enemy ? FigureKind.Enemy : FigureKind.Soldier);
        var parts = mesh.Parts.Select(p => (FigurePart)(int)p.X).Distinct().ToArray();
        Assert.Equal(Enum.GetValues<FigurePart>().Length, parts.Length);
        for (var v = 0; v < mesh.Positions.Length; v++)
        {
            var part = (FigurePart)(int)mesh.Parts[v].X;
            var y = mesh.Positions[v].Y;
            // Legs hang from the hips, arms from the shoulders, the head sits on the body.
            if (part is FigurePart.LeftLeg or FigurePart.RightLeg) Assert.InRange(y, -0.5f, FigureMeshes.HipHeight);
            if (part is FigurePart.LeftArm or FigurePart.RightArm) Assert.InRange(y, -0.2f, FigureMeshes.ShoulderHeight);
            if (part == FigurePart.Head) Assert.True(y > 0.2f);
            if (part is FigurePart.LeftArm or FigurePart.LeftLeg) Assert.True(mesh.Positions[v].X < 0);
        }
        Assert.InRange(mesh.Positions.Min(p => p.Y), -0.5f, -0.49f);
        Assert.InRange(mesh.Positions.Max(p => p.Y), 0.44f, 0.6f);
        // Front faces point the way their normals do: the edges' cross product points inward in the left-handed world.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) <= 0);
        }
    }
}
