using System.Numerics;
using MeshData = SketchSquad.Game.Util.MeshData;

namespace SketchSquad.Desktop.Meshes;

/// <summary>
/// The few shapes the world's dressing needs beyond the primitives, built once and drawn as the game's own meshes:
/// a cone (tower roofs), a bed of spikes and a saw blade. Each fills the unit cube centred on the origin.
/// </summary>
static class PropMeshes
{
    public static readonly MeshData Cone = BuildCone(12);
    public static readonly MeshData Spikes = BuildSpikes(3);
    public static readonly MeshData Saw = BuildSaw(12);

    static MeshData BuildCone(int sides)
    {
        var b = new MeshBuilder();
        var apex = new Vector3(0, 0.5f, 0);
        for (var i = 0; i < sides; i++)
        {
            var (s0, c0) = MathF.SinCos(MathF.Tau * i / sides);
            var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / sides);
            var p0 = new Vector3(c0 * 0.5f, -0.5f, s0 * 0.5f);
            var p1 = new Vector3(c1 * 0.5f, -0.5f, s1 * 0.5f);
            var n = Vector3.Normalize(new Vector3(c0 + c1, 1f, s0 + s1));
            b.Triangle(b.Vertex(apex, n), b.Vertex(p0, new Vector3(c0, 0.5f, s0)), b.Vertex(p1, new Vector3(c1, 0.5f, s1)));
        }
        return b.Build();
    }

    // A square of count × count four-sided spikes on a base at the bottom of the unit cube, pointing up.
    static MeshData BuildSpikes(int count)
    {
        var b = new MeshBuilder();
        var cell = 1f / count;
        for (var x = 0; x < count; x++)
        for (var z = 0; z < count; z++)
        {
            var centre = new Vector3(-0.5f + (x + 0.5f) * cell, -0.5f, -0.5f + (z + 0.5f) * cell);
            var tip = centre + new Vector3(0, 1f, 0);
            var h = cell * 0.45f;
            Span<Vector3> corners = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
            for (var i = 0; i < 4; i++)
            {
                var a = centre + corners[i];
                var c = centre + corners[(i + 1) % 4];
                var outward = corners[i] + corners[(i + 1) % 4];
                var n = Vector3.Normalize(Vector3.Normalize(outward) + new Vector3(0, h, 0));
                b.Triangle(b.Vertex(tip, n), b.Vertex(a, n), b.Vertex(c, n));
            }
        }
        return b.Build();
    }

    // A toothed disc in the x-y plane, thin along z.
    static MeshData BuildSaw(int teeth)
    {
        var b = new MeshBuilder();
        const float inner = 0.38f, outer = 0.5f, half = 0.05f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0, 0, side);
            var centre = b.Vertex(new Vector3(0, 0, side * half), n);
            for (var i = 0; i < teeth; i++)
            {
                var (s0, c0) = MathF.SinCos(MathF.Tau * i / teeth);
                var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / teeth);
                var a = b.Vertex(new Vector3(c0 * inner, s0 * inner, side * half), n);
                var c = b.Vertex(new Vector3(c1 * inner, s1 * inner, side * half), n);
                var tooth = b.Vertex(new Vector3(c0 * outer, s0 * outer, side * half), n);
                b.Triangle(centre, a, c);
                b.Triangle(a, tooth, c);
            }
        }
        return b.Build();
    }
}
