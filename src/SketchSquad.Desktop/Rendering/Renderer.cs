using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;
using SketchSquad.Desktop.Text;
using SketchSquad.Desktop.Window;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderFrame"/>: lit instanced meshes (one call per mesh and batch of instances, colour per
/// instance) with the crowd past the nearest few hundred as camera-facing quads (one call per kind), particles, debug
/// lines, camera-facing labels, then the 2-D overlay. Needs an open window.
/// </summary>
sealed unsafe class Renderer : IDisposable
{
    const int BatchSize = 4096;
    const float SmallestLabelPixels = 4f;
    const int KindCount = (int)PrimitiveKind.Plane + 1;
    // The track's top, where blob shadows lie.
    const float GroundHeight = 0f;

    const int BackdropShadeWidth = 18;
    const float BackdropShare = 0.42f;

    static readonly Rgba PausedShade = new(0, 0, 0, 110);

    readonly uint _instanceBuffer;
    readonly LitShader _shader;
    readonly ImpostorShader _impostors;
    readonly GpuMesh?[] _meshes = new GpuMesh?[KindCount * 2];
    readonly CrowdQuads _crowd;
    readonly FigureShader _figureShader;
    readonly FigureGpuMesh[] _figureMeshes;
    readonly FigureCrowd _figureCrowd;
    MeshInstance[] _figureQuads = new MeshInstance[256];
    MeshInstance[] _figureSeeThrough = new MeshInstance[16];
    float[] _meshDepths = new float[256];
    readonly GpuMesh _particle;
    readonly CustomMeshCache _custom;
    readonly GameFont _font;
    readonly char[] _debugText = new char[128];
    readonly List<(int Start, int Length)> _lines = new();
    readonly TextWrap.Measure _measureLine;
    float _measureSize;

    readonly DetailSelector _selector = new();
    MeshInstance[] _full = new MeshInstance[256];
    MeshInstance[] _translucent = new MeshInstance[64];
    readonly MeshInstance[][] _quads = new MeshInstance[KindCount][];
    readonly int[] _quadCounts = new int[KindCount];
    readonly List<(GpuMesh Mesh, int Start, int Count)> _translucentRuns = new();
    int _translucentCount;
    FrameStats _stats;

    public Renderer(string fontPath, int windowHeight)
    {
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, BatchSize * sizeof(MeshInstance), true);
        _shader = new LitShader();
        _impostors = new ImpostorShader();
        for (var kind = PrimitiveKind.Box; kind <= PrimitiveKind.Plane; kind++)
        foreach (var size in (ReadOnlySpan<SizeClass>)[SizeClass.Small, SizeClass.Large])
            _meshes[(int)kind * 2 + (int)size] = new GpuMesh(PrimitiveMeshes.Create(kind, size), _instanceBuffer);
        _crowd = new CrowdQuads();
        _figureShader = new FigureShader();
        _figureMeshes = [new FigureGpuMesh(FigureMeshes.Soldier(), _instanceBuffer), new FigureGpuMesh(FigureMeshes.Enemy(), _instanceBuffer)];
        _figureCrowd = new FigureCrowd();
        for (var i = 0; i < _quads.Length; i++) _quads[i] = new MeshInstance[64];
        _particle = new GpuMesh(PrimitiveMeshes.Particle(), _instanceBuffer);
        _custom = new CustomMeshCache(_instanceBuffer);
        _font = new GameFont(fontPath, windowHeight);
        _measureLine = text => _font.Measure(text, _measureSize).X;
    }

    public DetailSettings Detail { get; set; } = DetailSettings.Default;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _font.Measure(text, size);

    /// <summary>Draws the game into <paramref name="column"/> of a window of the given size, a backdrop beside it.</summary>
    public void Draw(RenderFrame frame, ViewColumn column, int windowWidth, int windowHeight, in DrawStatus status)
    {
        _stats = default;
        var (width, height) = (column.Width, column.Height);
        _font.FitWindow(height);
        Clear(frame.ClearColour, column, windowWidth);
        var camera = frame.Camera;
        var viewProjection = CameraMath.ViewProjection(camera, width, height);
        // Outside the 3-D mode: baking draws into a texture of its own and resets the window's matrices.
        if (!frame.Figures(FigureKind.Soldier).IsEmpty || !frame.Figures(FigureKind.Enemy).IsEmpty)
            _figureCrowd.BakeOnce(_figureShader, _figureMeshes, _instanceBuffer, Vector3.Normalize(camera.Target - camera.Position), frame.Light);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up, camera.FieldOfViewY, CameraProjection.Perspective));
        SetViewport(column, windowWidth, windowHeight);
        UseOurMatrices(camera, width, height);
        // The crowd before the ground it stands on: the depth test then spares the ground's pixels it covers.
        DrawFigures(frame, viewProjection);
        DrawMeshes(frame, viewProjection);
        DrawQuads(frame, viewProjection);
        DrawSky(frame);
        UseOurMatrices(camera, width, height);
        _figureCrowd.DrawShadows(frame.Figures(FigureKind.Soldier), viewProjection, GroundHeight, ref _stats);
        _figureCrowd.DrawShadows(frame.Figures(FigureKind.Enemy), viewProjection, GroundHeight, ref _stats);
        DrawSeeThrough(frame, viewProjection);
        if (status.ShowDebug && frame.Lines.Length > 0)
        {
            foreach (ref readonly var line in frame.Lines) Raylib.DrawLine3D(line.From, line.To, ToColor(line.Colour));
            _stats.DrawCalls++;
        }
        Raylib.EndMode3D();
        SetViewport(new ViewColumn(0, 0, windowWidth, windowHeight), windowWidth, windowHeight);

        // The overlay is laid out in the column's pixels; nothing of it may spill onto the backdrop.
        Raylib.BeginScissorMode(column.X, column.Y, width, height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(column.X, column.Y, 0f);
        DrawLabels(frame, viewProjection, width, height);
        DrawOverlay(frame);
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        DrawBackdrop(column, windowWidth, windowHeight);
        if (status.Paused) DrawPaused(column, windowWidth, windowHeight);
        if (status.ShowDebug) DrawDebug(frame, status);
        frame.Stats = _stats;
    }

    // After the opaque scene and at the far plane, so that only what it leaves uncovered is filled: a crowd seen from
    // above hides nearly all of it, and the software renderer pays for every pixel. Opaque, it need not be blended.
    void DrawSky(RenderFrame frame)
    {
        if (frame.SkyTop.A == 0) return;
        var opaque = frame.SkyTop.A == 255 && frame.SkyBottom.A == 255;
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        // Pushing the model-view matrix would only stack a transform onto it: both are loaded afresh, and the
        // caller puts the camera's back.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        SkyCorner(frame.SkyTop, -1f, 1f);
        SkyCorner(frame.SkyBottom, -1f, -1f);
        SkyCorner(frame.SkyBottom, 1f, -1f);
        SkyCorner(frame.SkyTop, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (opaque) Rlgl.EnableColorBlend();
        _stats.DrawCalls++;
        _stats.Triangles += 2;
    }

    // A corner of the view in clip space, just short of its far plane: on it the sky would be clipped away.
    static void SkyCorner(Rgba colour, float x, float y)
    {
        const float nearlyFar = 0.99999f;
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(x, y, nearlyFar);
    }

    // The viewport is in framebuffer pixels from the bottom-left corner; a scaled display has more of them.
    static void SetViewport(ViewColumn area, int windowWidth, int windowHeight)
    {
        var sx = Raylib.GetRenderWidth() / (float)Math.Max(windowWidth, 1);
        var sy = Raylib.GetRenderHeight() / (float)Math.Max(windowHeight, 1);
        Rlgl.Viewport((int)MathF.Round(area.X * sx), (int)MathF.Round((windowHeight - area.Y - area.Height) * sy),
            (int)MathF.Round(area.Width * sx), (int)MathF.Round(area.Height * sy));
    }

    // Either side of a portrait column in a wide window, the sky dimmed. Cleared, not drawn: the software rasteriser
    // clears a million pixels in a fraction of the time it takes to fill them.
    static void Clear(Rgba sky, ViewColumn column, int windowWidth)
    {
        if (column.Width >= windowWidth)
        {
            Raylib.ClearBackground(ToColor(sky));
            return;
        }
        Raylib.ClearBackground(ToColor(Scale(sky, BackdropShare)));
        Raylib.BeginScissorMode(column.X, column.Y, column.Width, column.Height);
        Raylib.ClearBackground(ToColor(sky));
        Raylib.EndScissorMode();
    }

    // The column's edges cast a soft shade on the backdrop.
    void DrawBackdrop(ViewColumn column, int windowWidth, int windowHeight)
    {
        if (column.Width >= windowWidth) return;
        var right = column.X + column.Width;
        var shade = Math.Min(BackdropShadeWidth, column.X);
        var clear = new Color(0, 0, 0, 0);
        var dark = new Color(0, 0, 0, 110);
        Raylib.DrawRectangleGradientH(column.X - shade, 0, shade, windowHeight, clear, dark);
        Raylib.DrawRectangleGradientH(right, 0, shade, windowHeight, dark, clear);
        _stats.DrawCalls++;
        _stats.Triangles += 4;
    }

    static Rgba Scale(Rgba c, float share) => new((byte)(c.R * share), (byte)(c.G * share), (byte)(c.B * share));

    // The window library's own 3-D mode is right-handed; its lines must go through our left-handed matrices instead.
    static void UseOurMatrices(in CameraView camera, int width, int height)
    {
        var projection = CameraMath.Projection(camera, width / (float)Math.Max(height, 1));
        var view = CameraMath.View(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
    }

    void DrawMeshes(RenderFrame frame, in Matrix4x4 viewProjection)
    {
        _shader.Begin(viewProjection, frame.Light);
        var view = new ViewFrustum(viewProjection);
        _translucentCount = 0;
        _translucentRuns.Clear();
        Array.Clear(_quadCounts);
        for (var kind = PrimitiveKind.Box; kind <= PrimitiveKind.Plane; kind++)
        for (var size = SizeClass.Small; size <= SizeClass.Large; size++)
        {
            var instances = frame.Instances(kind, size);
            if (instances.IsEmpty) continue;
            var mesh = _meshes[(int)kind * 2 + (int)size]!;
            EnsureCapacity(ref _full, instances.Length);
            EnsureCapacity(ref _translucent, _translucentCount + instances.Length);
            // Crowds are small round figures; the scene's own large shapes are few and keep their meshes.
            var hasQuad = size == SizeClass.Small && kind is PrimitiveKind.Capsule or PrimitiveKind.Sphere;
            ref var quads = ref _quads[(int)kind];
            if (hasQuad) EnsureCapacity(ref quads, _quadCounts[(int)kind] + instances.Length);
            var (full, quadCount, seeThrough) = _selector.Split(instances, view, frame.Camera.Position, Detail, hasQuad,
                _full, hasQuad ? quads.AsSpan(_quadCounts[(int)kind]) : default, _translucent.AsSpan(_translucentCount));
            _quadCounts[(int)kind] += quadCount;
            if (seeThrough > 0) _translucentRuns.Add((mesh, _translucentCount, seeThrough));
            _translucentCount += seeThrough;
            DrawBatches(mesh, _full.AsSpan(0, full));
        }
        DrawParticles(frame.Particles);
        DrawCustomMeshes(frame.CustomMeshes, seeThrough: false);
        LitShader.End();
    }

    // The nearest figures as animated meshes, the rest as impostors: one call per kind and way of drawing.
    void DrawFigures(RenderFrame frame, in Matrix4x4 viewProjection)
    {
        var view = new ViewFrustum(viewProjection);
        for (var kind = FigureKind.Soldier; kind <= FigureKind.Enemy; kind++)
        {
            var figures = frame.Figures(kind);
            if (figures.IsEmpty) continue;
            EnsureCapacity(ref _full, figures.Length);
            EnsureCapacity(ref _figureQuads, figures.Length);
            EnsureCapacity(ref _figureSeeThrough, figures.Length);
            var (meshed, quads, seeThrough) = _selector.Split(figures, view, frame.Camera.Position, Detail, hasQuad: true,
                _full, _figureQuads, _figureSeeThrough);
            // Figures are opaque; one made see-through is drawn solid rather than lost.
            _figureSeeThrough.AsSpan(0, seeThrough).CopyTo(_full.AsSpan(meshed));
            meshed += seeThrough;
            if (meshed > 0)
            {
                // Nearest first, as the impostors are: the depth test then spares the shading of those behind.
                if (_meshDepths.Length < meshed) _meshDepths = new float[Math.Max(meshed, _meshDepths.Length * 2)];
                for (var i = 0; i < meshed; i++) _meshDepths[i] = Vector3.DistanceSquared(_full[i].World.Translation, frame.Camera.Position);
                Array.Sort(_meshDepths, _full, 0, meshed);
                _figureShader.Begin(viewProjection, frame.Light);
                _figureShader.UsePalette(kind);
                var mesh = _figureMeshes[(int)kind];
                for (var start = 0; start < meshed; start += BatchSize)
                {
                    var count = Math.Min(BatchSize, meshed - start);
                    fixed (MeshInstance* data = &_full[start]) Rlgl.UpdateVertexBuffer(_instanceBuffer, data, count * sizeof(MeshInstance), 0);
                    mesh.Draw(count);
                    _stats.DrawCalls++;
                    _stats.Instances += count;
                    _stats.Triangles += (long)mesh.TriangleCount * count;
                }
                FigureShader.End();
            }
            _figureCrowd.DrawFigures(kind, _figureQuads.AsSpan(0, quads), frame.Camera, viewProjection, ref _stats);
        }
    }

    // See-through shapes last, without writing depth, so they do not hide each other or what follows.
    void DrawSeeThrough(RenderFrame frame, in Matrix4x4 viewProjection)
    {
        _shader.Begin(viewProjection, frame.Light);
        Rlgl.DisableDepthMask();
        foreach (var (mesh, start, count) in _translucentRuns) DrawBatches(mesh, _translucent.AsSpan(start, count));
        DrawCustomMeshes(frame.CustomMeshes, seeThrough: true);
        Rlgl.EnableDepthMask();
        LitShader.End();
        _custom.EndFrame();
    }

    // Opaque too (the quads cut their outlines out, so depth sorts them), after the meshes that may hide them.
    void DrawQuads(RenderFrame frame, in Matrix4x4 viewProjection)
    {
        var any = false;
        foreach (var count in _quadCounts) any |= count > 0;
        if (!any) return;
        _impostors.Begin(viewProjection, frame.Light);
        var sun = LitShader.Direction(frame.Light);
        for (var kind = 0; kind < KindCount; kind++)
            if (_quadCounts[kind] > 0) _crowd.Draw(_quads[kind].AsSpan(0, _quadCounts[kind]), frame.Camera.Position, sun, ref _stats);
        ImpostorShader.End();
    }

    void DrawParticles(ReadOnlySpan<Particle> particles)
    {
        if (particles.IsEmpty) return;
        EnsureCapacity(ref _full, particles.Length);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            _full[i] = new MeshInstance(Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position), p.Colour);
        }
        DrawBatches(_particle, _full.AsSpan(0, particles.Length));
    }

    // Combined meshes are few and each is its own mesh: one call apiece.
    void DrawCustomMeshes(ReadOnlySpan<CustomMeshInstance> meshes, bool seeThrough)
    {
        foreach (ref readonly var drawn in meshes)
        {
            if (drawn.Instance.Colour.A == 0 || (drawn.Instance.Colour.A < 255) != seeThrough) continue;
            if (_custom.Get(drawn.Mesh) is not { } mesh) continue;
            var instance = drawn.Instance;
            DrawBatches(mesh, new ReadOnlySpan<MeshInstance>(in instance));
        }
    }

    void DrawBatches(GpuMesh mesh, ReadOnlySpan<MeshInstance> instances)
    {
        for (var start = 0; start < instances.Length; start += BatchSize)
        {
            var batch = instances.Slice(start, Math.Min(BatchSize, instances.Length - start));
            fixed (MeshInstance* data = batch) Rlgl.UpdateVertexBuffer(_instanceBuffer, data, batch.Length * sizeof(MeshInstance), 0);
            mesh.Draw(batch.Length);
            _stats.DrawCalls++;
            _stats.Instances += batch.Length;
            _stats.Triangles += (long)mesh.TriangleCount * batch.Length;
        }
    }

    void DrawLabels(RenderFrame frame, in Matrix4x4 viewProjection, int width, int height)
    {
        var drawn = false;
        foreach (ref readonly var label in frame.Labels)
        {
            if (!CameraMath.WorldToScreen(viewProjection, label.Position, width, height, out var centre, out var pixelsPerMetre)) continue;
            var size = label.Size * pixelsPerMetre;
            if (size < SmallestLabelPixels) continue;
            var text = frame.TextOf(label.Text);
            var extent = _font.Measure(text, size);
            _font.Draw(text, new Vector2(MathF.Round(centre.X - extent.X / 2), MathF.Round(centre.Y - extent.Y / 2)), size, ToColor(label.Colour));
            _stats.Triangles += 2 * text.Length;
            drawn = true;
        }
        if (drawn) _stats.DrawCalls++;
    }

    void DrawOverlay(RenderFrame frame)
    {
        var lastKind = (OverlayKind)(-1);
        foreach (ref readonly var item in frame.Overlay)
        {
            // The immediate batch starts a new call whenever the texture changes: shapes and glyphs use different ones.
            if (item.Kind != lastKind) _stats.DrawCalls++;
            lastKind = item.Kind;
            if (item.Kind == OverlayKind.Rectangle) DrawRect(item.Rect, item.Colour, item.CornerRadius);
            else DrawText(frame.TextOf(item.Text), item);
        }
    }

    void DrawRect(ScreenRect rect, Rgba colour, float cornerRadius)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var roundness = OverlayLayout.Roundness(rect, cornerRadius);
        if (roundness <= 0f)
        {
            Raylib.DrawRectangleRec(r, ToColor(colour));
            _stats.Triangles += 2;
            return;
        }
        var segments = OverlayLayout.CornerSegments(cornerRadius);
        Raylib.DrawRectangleRounded(r, roundness, segments, ToColor(colour));
        _stats.Triangles += 4 * segments + 10;
    }

    void DrawText(ReadOnlySpan<char> text, in OverlayItem item)
    {
        var extent = _font.Measure(text, item.FontSize);
        _stats.Triangles += 2 * text.Length;
        if (extent.X <= item.Rect.Width || text.IndexOf(' ') < 0)
        {
            _font.Draw(text, OverlayLayout.AlignText(item.Rect, extent, item.Horizontal, item.Vertical), item.FontSize, ToColor(item.Colour));
            return;
        }
        // Too wide for its box: broken at spaces into lines, the block aligned as the single line would be.
        _measureSize = item.FontSize;
        TextWrap.Lines(text, item.Rect.Width, _measureLine, _lines);
        var lineHeight = extent.Y;
        var block = OverlayLayout.AlignText(item.Rect, new Vector2(item.Rect.Width, lineHeight * _lines.Count), HorizontalAlign.Left, item.Vertical);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = text.Slice(_lines[i].Start, _lines[i].Length);
            var row = item.Rect with { Y = block.Y + i * lineHeight, Height = lineHeight };
            _font.Draw(line, OverlayLayout.AlignText(row, _font.Measure(line, item.FontSize), item.Horizontal, VerticalAlign.Top), item.FontSize, ToColor(item.Colour));
        }
    }

    void DrawPaused(ViewColumn column, int windowWidth, int windowHeight)
    {
        DrawRect(new ScreenRect(0, 0, windowWidth, windowHeight), PausedShade, 0f);
        var size = column.Height / 12f;
        var extent = _font.Measure("Paused", size);
        _font.Draw("Paused", new Vector2(MathF.Round(column.X + (column.Width - extent.X) / 2), MathF.Round(column.Y + (column.Height - extent.Y) / 2)), size, Color.White);
        _stats.DrawCalls += 2;
    }

    void DrawDebug(RenderFrame frame, in DrawStatus status)
    {
        var n = DebugText.Format(_debugText, status.FrameMilliseconds, _stats.DrawCalls, _stats.Triangles, frame.EntityCount);
        var text = _debugText.AsSpan(0, n);
        const float size = 18f;
        var extent = _font.Measure(text, size);
        Raylib.DrawRectangleRec(new Rectangle(4, 4, extent.X + 12, extent.Y + 8), new Color(0, 0, 0, 160));
        _font.Draw(text, new Vector2(10, 8), size, Color.Yellow);
        _stats.DrawCalls += 2;
    }

    static void EnsureCapacity(ref MeshInstance[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var mesh in _meshes) mesh?.Dispose();
        _crowd.Dispose();
        _figureCrowd.Dispose();
        foreach (var mesh in _figureMeshes) mesh.Dispose();
        _figureShader.Dispose();
        _impostors.Dispose();
        _particle.Dispose();
        _custom.Dispose();
        _shader.Dispose();
        _font.Dispose();
        Rlgl.UnloadVertexBuffer(_instanceBuffer);
    }
}
