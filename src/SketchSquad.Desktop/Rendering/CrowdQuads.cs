using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// A crowd of camera-facing quads in one plain draw call per kind: every figure's quad is turned to the camera here,
/// its corners carrying the sun and the sky in the quad's own axes, so that <see cref="ImpostorShader"/> only places
/// them, cuts the capsule's outline out and shades its round surface. Instancing would cost the software renderer a
/// few microseconds for every figure, where one long vertex stream costs it per vertex only; and its vertex stage runs
/// on the one thread that issues the draws, so four corners a figure is what it can afford.
/// </summary>
sealed unsafe class CrowdQuads : IDisposable
{
    /// <summary>The most figures one call draws: their corners fill the 16-bit indices.</summary>
    public const int MaxFigures = 16384;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct Vertex
    {
        public Vector3 Position;
        public Vector2 Local;
        public float HalfBody;
        public Vector3 Sun;
        public Vector3 Up;
        public Rgba Colour;
    }

    // Around the quad: across and along from the centre of an end (in radii), and which end.
    static readonly Vector3[] Outline = [new(-1f, -1f, -1f), new(1f, -1f, -1f), new(1f, 1f, 1f), new(-1f, 1f, 1f)];

    static readonly int CornersPerFigure = Outline.Length;
    static readonly int IndicesPerFigure = (Outline.Length - 2) * 3;

    readonly uint _vertexArray, _vertices, _indices;
    readonly Vertex[] _staging = new Vertex[MaxFigures * Outline.Length];

    public CrowdQuads()
    {
        // A fan over each quad.
        var indices = new ushort[MaxFigures * IndicesPerFigure];
        for (var f = 0; f < MaxFigures; f++)
        for (var t = 0; t < CornersPerFigure - 2; t++)
        {
            var at = f * IndicesPerFigure + t * 3;
            var first = f * CornersPerFigure;
            indices[at] = (ushort)first;
            indices[at + 1] = (ushort)(first + t + 1);
            indices[at + 2] = (ushort)(first + t + 2);
        }
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        _vertices = Rlgl.LoadVertexBuffer(null, _staging.Length * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Attribute(ImpostorShader.PositionLocation, 3, stride, 0);
        Attribute(ImpostorShader.LocalLocation, 2, stride, 12);
        Attribute(ImpostorShader.HalfBodyLocation, 1, stride, 20);
        Attribute(ImpostorShader.SunLocation, 3, stride, 24);
        Attribute(ImpostorShader.UpLocation, 3, stride, 36);
        Rlgl.SetVertexAttribute(ImpostorShader.ColourLocation, 4, Rlgl.UNSIGNED_BYTE, true, stride, 48);
        Rlgl.EnableVertexAttribute(ImpostorShader.ColourLocation);
        fixed (ushort* i = indices) _indices = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    static void Attribute(uint location, int size, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, Rlgl.FLOAT, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>
    /// Draws <paramref name="instances"/> as quads facing <paramref name="camera"/>, lit by the sun of direction
    /// <paramref name="sunDirection"/>; adds its calls and triangles to <paramref name="stats"/>.
    /// </summary>
    public void Draw(ReadOnlySpan<MeshInstance> instances, Vector3 camera, Vector3 sunDirection, ref FrameStats stats)
    {
        for (var start = 0; start < instances.Length; start += MaxFigures)
        {
            var batch = instances.Slice(start, Math.Min(MaxFigures, instances.Length - start));
            Fill(batch, camera, -sunDirection);
            fixed (Vertex* data = _staging) Rlgl.UpdateVertexBuffer(_vertices, data, batch.Length * CornersPerFigure * sizeof(Vertex), 0);
            Rlgl.EnableVertexArray(_vertexArray);
            Rlgl.DrawVertexArrayElements(0, batch.Length * IndicesPerFigure, null);
            Rlgl.DisableVertexArray();
            stats.DrawCalls++;
            stats.Instances += batch.Length;
            stats.Triangles += (long)(CornersPerFigure - 2) * batch.Length;
        }
    }

    void Fill(ReadOnlySpan<MeshInstance> batch, Vector3 camera, Vector3 toSun)
    {
        for (var i = 0; i < batch.Length; i++)
        {
            ref readonly var world = ref batch[i].World;
            // Rows of the world matrix are the scaled axes of the unit primitive.
            var centre = world.Translation;
            var axis = new Vector3(world.M21, world.M22, world.M23);
            var radius = 0.25f * (new Vector3(world.M11, world.M12, world.M13).Length() + new Vector3(world.M31, world.M32, world.M33).Length());
            var height = axis.Length();
            var toCamera = camera - centre;
            var facing = toCamera.LengthSquared() > 1e-12f ? Vector3.Normalize(toCamera) : -Vector3.UnitZ;
            // The outline of a capsule is a flat capsule around its axis as the camera sees it: foreshortened body,
            // round ends of the full radius.
            var projected = axis - Vector3.Dot(axis, facing) * facing;
            var shown = projected.Length();
            var along = shown > 1e-5f * MathF.Max(height, 1e-6f) ? projected / shown
                : Vector3.Normalize(Vector3.Cross(facing, MathF.Abs(facing.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var across = Vector3.Cross(along, facing);
            var body = MathF.Max(0.5f * height - radius, 0f) * (height > 1e-6f ? shown / height : 0f);
            var vertex = new Vertex
            {
                HalfBody = body / MathF.Max(radius, 1e-6f),
                Sun = new Vector3(Vector3.Dot(across, toSun), Vector3.Dot(along, toSun), Vector3.Dot(facing, toSun)),
                Up = new Vector3(across.Y, along.Y, facing.Y),
                Colour = batch[i].Colour,
            };
            var at = i * CornersPerFigure;
            for (var c = 0; c < CornersPerFigure; c++)
            {
                var corner = Outline[c];
                vertex.Position = centre + across * (corner.X * radius) + along * (corner.Z * body + corner.Y * radius);
                vertex.Local = new Vector2(corner.X, corner.Z * vertex.HalfBody + corner.Y);
                _staging[at + c] = vertex;
            }
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vertexArray);
        Rlgl.UnloadVertexBuffer(_vertices);
        Rlgl.UnloadVertexBuffer(_indices);
    }
}
