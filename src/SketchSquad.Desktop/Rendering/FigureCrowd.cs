using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// The figures past the nearest few hundred, and every figure's blob shadow, as camera-facing quads in one plain draw
/// call each. The quads show frames of our own figures baked at start-up into an atlas by <see cref="FigureShader"/>
/// (light and material, not colour, so any team colour fits and the lighting matches the meshed figures). One long
/// vertex stream costs the software renderer per vertex only, where instancing would add microseconds per figure.
/// </summary>
sealed unsafe class FigureCrowd : IDisposable
{
    public const int MaxQuads = 16384;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Rgba Colour;
    }

    const float ShadowRadius = 0.3f;
    const float ShadowLift = 0.03f;

    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 position;
        layout(location = 1) in vec2 uvIn;
        layout(location = 2) in vec4 colourIn;
        uniform mat4 viewProjection;
        out vec2 uv;
        flat out vec4 colour;
        void main()
        {
            uv = uvIn;
            colour = colourIn;
            gl_Position = viewProjection * vec4(position, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 uv;
        flat in vec4 colour;
        uniform sampler2D atlas;
        uniform int shadows;
        out vec4 finalColor;
        void main()
        {
            if (shadows != 0)
            {
                // A soft dark disc; its strength rides in the colour's alpha.
                float d = dot(uv, uv);
                if (d > 1.0) discard;
                finalColor = vec4(0.0, 0.0, 0.0, colour.a * (1.0 - d) * (1.0 - d));
                return;
            }
            vec4 baked = texture(atlas, uv);
            if (baked.a < 0.25) discard;
            // The team's parts are baked as light only; the rest in their own colour.
            finalColor = vec4(mix(colour.rgb, vec3(1.0), step(0.75, baked.a)) * baked.rgb * 2.0, 1.0);
        }
        """;

    static readonly int IndicesPerQuad = 6;

    readonly Shader _shader;
    readonly int _viewProjection, _shadows, _atlasLocation;
    readonly uint _vertexArray, _vertices, _indices;
    readonly Vertex[] _staging = new Vertex[MaxQuads * 4];
    const int Bands = 256;
    float[] _depths = new float[256];
    int[] _order = new int[256];
    readonly int[] _bandStarts = new int[Bands + 1];
    RenderTexture2D _atlas;
    bool _baked;

    public FigureCrowd()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the crowd shader did not compile on this OpenGL (3.3 is needed)");
        _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
        _shadows = Raylib.GetShaderLocation(_shader, "shadows");
        _atlasLocation = Raylib.GetShaderLocation(_shader, "atlas");

        var indices = new ushort[MaxQuads * IndicesPerQuad];
        for (var q = 0; q < MaxQuads; q++)
        {
            var at = q * IndicesPerQuad;
            var first = (ushort)(q * 4);
            indices[at] = first;
            indices[at + 1] = (ushort)(first + 1);
            indices[at + 2] = (ushort)(first + 2);
            indices[at + 3] = first;
            indices[at + 4] = (ushort)(first + 2);
            indices[at + 5] = (ushort)(first + 3);
        }
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        _vertices = Rlgl.LoadVertexBuffer(null, _staging.Length * sizeof(Vertex), true);
        var stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* i = indices) _indices = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Bakes every frame of the atlas once, seen along <paramref name="viewDirection"/> (its heading ignored: frames are
    /// chosen by the figure's turn from the camera's heading) and lit by <paramref name="light"/>.
    /// </summary>
    public void BakeOnce(FigureShader shader, FigureGpuMesh[] meshes, uint instanceBuffer, Vector3 viewDirection, in DirectionalLight light)
    {
        if (_baked) return;
        _baked = true;
        var down = Math.Clamp(viewDirection.Y, -0.99f, 0.99f);
        var look = new Vector3(0f, down, MathF.Sqrt(1f - down * down));
        var view = Matrix4x4.CreateLookAtLeftHanded(-look * 4f, Vector3.Zero, Vector3.UnitY);
        var viewProjection = view * Matrix4x4.CreateOrthographicLeftHanded(FigureFrames.CellSpanAcross, FigureFrames.CellSpanUp, 0.1f, 8f);
        _atlas = Raylib.LoadRenderTexture(FigureFrames.AtlasWidth, FigureFrames.AtlasHeight);
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(_atlas.Texture, TextureWrap.Clamp);
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableColorBlend();
        shader.Begin(viewProjection, light, bake: true);
        for (var column = 0; column < FigureFrames.Columns; column++)
        for (var row = 0; row < FigureFrames.Rows; row++)
        {
            var (kind, yaw, pose, phase) = FigureFrames.Baked(column, row);
            shader.UsePalette(kind);
            Rlgl.Viewport(column * FigureFrames.CellWidth, row * FigureFrames.CellHeight, FigureFrames.CellWidth, FigureFrames.CellHeight);
            var instance = FigureInstance.Create(Vector3.Zero, yaw, 1f, phase, pose, Rgba.White);
            Rlgl.UpdateVertexBuffer(instanceBuffer, &instance, sizeof(MeshInstance), 0);
            meshes[(int)kind].Draw(1);
        }
        FigureShader.End();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws <paramref name="figures"/> of one kind as impostors facing <paramref name="camera"/>.</summary>
    public void DrawFigures(FigureKind kind, ReadOnlySpan<MeshInstance> figures, in CameraView camera, in Matrix4x4 viewProjection, ref FrameStats stats)
    {
        if (figures.IsEmpty || !_baked) return;
        Begin(viewProjection, shadows: false);
        var heading = MathF.Atan2(camera.Target.X - camera.Position.X, camera.Target.Z - camera.Position.Z);
        SortNearestFirst(figures, camera.Position);
        for (var start = 0; start < figures.Length; start += MaxQuads)
        {
            var count = Math.Min(MaxQuads, figures.Length - start);
            for (var i = 0; i < count; i++) FillFigure(i, kind, figures[_order[start + i]], camera.Position, heading);
            Submit(count, ref stats);
        }
        End();
    }

    /// <summary>Draws a soft shadow on the ground under each of <paramref name="figures"/>, see-through, after the opaque scene.</summary>
    public void DrawShadows(ReadOnlySpan<MeshInstance> figures, in Matrix4x4 viewProjection, float groundHeight, ref FrameStats stats)
    {
        if (figures.IsEmpty) return;
        Begin(viewProjection, shadows: true);
        Rlgl.DisableDepthMask();
        var count = 0;
        foreach (ref readonly var figure in figures)
        {
            var centre = figure.World.Translation;
            var scale = FigureInstance.Scale(figure);
            var height = centre.Y - 0.5f * scale - groundHeight;
            // Gone over the edge, or too high for its shadow to matter.
            if (height < -0.3f || height > 4f) continue;
            var strength = (byte)(150f * Math.Clamp(1f - height / 4f, 0f, 1f));
            var r = ShadowRadius * scale * (1f + 0.15f * MathF.Max(height, 0f));
            var ground = new Vector3(centre.X, groundHeight + ShadowLift, centre.Z);
            var at = count * 4;
            var colour = new Rgba(0, 0, 0, strength);
            _staging[at] = new Vertex { Position = ground + new Vector3(-r, 0, -r), Uv = new Vector2(-1, -1), Colour = colour };
            _staging[at + 1] = new Vertex { Position = ground + new Vector3(r, 0, -r), Uv = new Vector2(1, -1), Colour = colour };
            _staging[at + 2] = new Vertex { Position = ground + new Vector3(r, 0, r), Uv = new Vector2(1, 1), Colour = colour };
            _staging[at + 3] = new Vertex { Position = ground + new Vector3(-r, 0, r), Uv = new Vector2(-1, 1), Colour = colour };
            if (++count == MaxQuads)
            {
                Submit(count, ref stats);
                count = 0;
            }
        }
        if (count > 0) Submit(count, ref stats);
        Rlgl.EnableDepthMask();
        End();
    }

    // Nearest first, so that the depth test turns away the pixels of those behind before the atlas is read for
    // them: a packed crowd covers itself many times over, and the software renderer pays for every shaded pixel.
    // Bands of distance are near enough to that order, and sorting into them takes the drawing thread a pass, not a
    // full sort, at ten thousand figures.
    void SortNearestFirst(ReadOnlySpan<MeshInstance> figures, Vector3 camera)
    {
        if (_order.Length < figures.Length)
        {
            _order = new int[Math.Max(figures.Length, _order.Length * 2)];
            _depths = new float[_order.Length];
        }
        float nearest = float.PositiveInfinity, farthest = 0f;
        for (var i = 0; i < figures.Length; i++)
        {
            var d = Vector3.Distance(figures[i].World.Translation, camera);
            _depths[i] = d;
            nearest = MathF.Min(nearest, d);
            farthest = MathF.Max(farthest, d);
        }
        var perBand = farthest > nearest ? (Bands - 1) / (farthest - nearest) : 0f;
        Array.Clear(_bandStarts);
        for (var i = 0; i < figures.Length; i++) _bandStarts[Band(_depths[i], nearest, perBand) + 1]++;
        for (var b = 1; b <= Bands; b++) _bandStarts[b] += _bandStarts[b - 1];
        for (var i = 0; i < figures.Length; i++) _order[_bandStarts[Band(_depths[i], nearest, perBand)]++] = i;
    }

    static int Band(float depth, float nearest, float perBand) => Math.Clamp((int)((depth - nearest) * perBand), 0, Bands - 1);

    void FillFigure(int i, FigureKind kind, in MeshInstance figure, Vector3 camera, float heading)
    {
        var centre = figure.World.Translation;
        var scale = FigureInstance.Scale(figure);
        var (column, row) = FigureFrames.Cell(kind, FigureInstance.Yaw(figure) - heading, FigureInstance.Pose(figure), FigureInstance.Phase(figure));
        var toCamera = camera - centre;
        var forward = toCamera.LengthSquared() > 1e-10f ? -Vector3.Normalize(toCamera) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(forward, right);
        var across = right * (0.5f * FigureFrames.CellSpanAcross * scale);
        up *= 0.5f * FigureFrames.CellSpanUp * scale;
        const float du = (float)FigureFrames.CellWidth / FigureFrames.AtlasWidth, dv = (float)FigureFrames.CellHeight / FigureFrames.AtlasHeight;
        float u0 = column * du, v0 = row * dv;
        var colour = figure.Colour;
        var at = i * 4;
        _staging[at] = new Vertex { Position = centre - across - up, Uv = new Vector2(u0, v0), Colour = colour };
        _staging[at + 1] = new Vertex { Position = centre + across - up, Uv = new Vector2(u0 + du, v0), Colour = colour };
        _staging[at + 2] = new Vertex { Position = centre + across + up, Uv = new Vector2(u0 + du, v0 + dv), Colour = colour };
        _staging[at + 3] = new Vertex { Position = centre - across + up, Uv = new Vector2(u0, v0 + dv), Colour = colour };
    }

    void Begin(in Matrix4x4 viewProjection, bool shadows)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        var flag = shadows ? 1 : 0;
        Rlgl.SetUniform(_shadows, &flag, (int)ShaderUniformDataType.Int, 1);
        if (!shadows)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_atlas.Texture.Id);
            var slot = 0;
            Rlgl.SetUniform(_atlasLocation, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.DisableBackfaceCulling();
    }

    void End()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void Submit(int quads, ref FrameStats stats)
    {
        fixed (Vertex* data = _staging) Rlgl.UpdateVertexBuffer(_vertices, data, quads * 4 * sizeof(Vertex), 0);
        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.DrawVertexArrayElements(0, quads * IndicesPerQuad, null);
        Rlgl.DisableVertexArray();
        stats.DrawCalls++;
        stats.Instances += quads;
        stats.Triangles += 2L * quads;
    }

    public void Dispose()
    {
        if (_baked) Raylib.UnloadRenderTexture(_atlas);
        Rlgl.UnloadVertexArray(_vertexArray);
        Rlgl.UnloadVertexBuffer(_vertices);
        Rlgl.UnloadVertexBuffer(_indices);
        Raylib.UnloadShader(_shader);
    }
}
