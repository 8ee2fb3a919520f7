using System.Numerics;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Meshes;

/// <summary>
/// Builds the game's figures in code: a body, a head, two arms and two legs, 1 m tall and centred on the origin,
/// facing +z. Limbs are three-sided and nothing hidden has faces, so a soldier is 44 triangles on 40 vertices; an
/// enemy is broader and wears a horned helmet (50 triangles) so that it reads as hostile at a glance.
/// </summary>
static class FigureMeshes
{
    /// <summary>Where the arms and legs turn, in the figure's height; the shader swings them about these.</summary>
    public const float ShoulderHeight = 0.18f;
    public const float HipHeight = -0.12f;

    public static FigureMesh Create(FigureKind kind) => kind == FigureKind.Enemy ? Enemy() : Soldier();

    public static FigureMesh Soldier()
    {
        var b = new Builder();
        Figure(b, bodyHalf: new Vector3(0.16f, 0.17f, 0.1f), shoulderX: 0.21f, FigureMaterial.Head);
        return b.Build();
    }

    public static FigureMesh Enemy()
    {
        var b = new Builder();
        Figure(b, bodyHalf: new Vector3(0.19f, 0.18f, 0.12f), shoulderX: 0.245f, FigureMaterial.Head);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Horn(b, new Vector3(side * 0.1f, 0.41f, 0f), new Vector3(side * 0.22f, 0.56f, 0.04f), 0.045f);
        return b.Build();
    }

    static void Figure(Builder b, Vector3 bodyHalf, float shoulderX, FigureMaterial head)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var leg = side < 0 ? FigurePart.LeftLeg : FigurePart.RightLeg;
            Limb(b, new Vector3(side * 0.085f, HipHeight, 0f), new Vector3(side * 0.09f, -0.5f, 0f), 0.075f, 0.06f, leg, FigureMaterial.Legs);
            var arm = side < 0 ? FigurePart.LeftArm : FigurePart.RightArm;
            Limb(b, new Vector3(side * shoulderX, ShoulderHeight, 0f), new Vector3(side * (shoulderX + 0.03f), -0.1f, 0f), 0.06f, 0.05f, arm, FigureMaterial.Team);
        }
        Block(b, new Vector3(0f, 0.04f, 0f), bodyHalf, FigurePart.Body, FigureMaterial.Team);
        Block(b, new Vector3(0f, 0.33f, 0.01f), new Vector3(0.12f), FigurePart.Head, head);
    }

    // A three-sided tapering limb from top to bottom, open at both ends (hidden in the body, or seen from above).
    static void Limb(Builder b, Vector3 top, Vector3 bottom, float topRadius, float bottomRadius, FigurePart part, FigureMaterial material)
    {
        Span<int> upper = stackalloc int[3];
        Span<int> lower = stackalloc int[3];
        for (var i = 0; i < 3; i++)
        {
            // One edge points forward so the limb's widest face is seen from behind.
            var (s, c) = MathF.SinCos(MathF.PI / 2 + i * MathF.Tau / 3);
            var outward = new Vector3(c, 0f, s);
            upper[i] = b.Vertex(top + outward * topRadius, outward, part, material);
            lower[i] = b.Vertex(bottom + outward * bottomRadius, outward, part, material);
        }
        for (var i = 0; i < 3; i++)
        {
            var j = (i + 1) % 3;
            b.Quad(upper[i], upper[j], lower[j], lower[i]);
        }
    }

    // A box on eight shared corners without its underside; the corner normals round it off.
    static void Block(Builder b, Vector3 centre, Vector3 half, FigurePart part, FigureMaterial material)
    {
        Span<int> corner = stackalloc int[8];
        for (var i = 0; i < 8; i++)
        {
            var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            // Lower corners lean outward less, so the sides stay lit like sides.
            var normal = sign with { Y = sign.Y > 0 ? 0.9f : -0.3f };
            corner[i] = b.Vertex(centre + sign * half, normal, part, material);
        }
        b.Quad(corner[2], corner[3], corner[7], corner[6]); // top
        b.Quad(corner[0], corner[1], corner[3], corner[2]); // back
        b.Quad(corner[4], corner[5], corner[7], corner[6]); // front
        b.Quad(corner[0], corner[4], corner[6], corner[2]); // left
        b.Quad(corner[1], corner[5], corner[7], corner[3]); // right
    }

    // A three-sided spike from a base around root to a tip.
    static void Horn(Builder b, Vector3 root, Vector3 tip, float radius)
    {
        var axis = Vector3.Normalize(tip - root);
        var u = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
        var v = Vector3.Cross(axis, u);
        var apex = b.Vertex(tip, axis, FigurePart.Head, FigureMaterial.Accent);
        Span<int> ring = stackalloc int[3];
        for (var i = 0; i < 3; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / 3);
            var outward = u * c + v * s;
            ring[i] = b.Vertex(root + outward * radius, outward + axis * 0.3f, FigurePart.Head, FigureMaterial.Accent);
        }
        for (var i = 0; i < 3; i++) b.Triangle(apex, ring[i], ring[(i + 1) % 3]);
    }

    sealed class Builder
    {
        readonly List<Vector3> _positions = new();
        readonly List<Vector3> _normals = new();
        readonly List<Vector2> _parts = new();
        readonly List<ushort> _indices = new();

        public int Vertex(Vector3 position, Vector3 normal, FigurePart part, FigureMaterial material)
        {
            _positions.Add(position);
            _normals.Add(Vector3.Normalize(normal));
            _parts.Add(new Vector2((float)part, (float)material));
            return _positions.Count - 1;
        }

        // Front faces the way the normals point (the world is left-handed: the edges' cross product points inward).
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) > 0) (b, c) = (c, b);
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public FigureMesh Build() => new(_positions.ToArray(), _normals.ToArray(), _parts.ToArray(), _indices.ToArray());
    }
}
