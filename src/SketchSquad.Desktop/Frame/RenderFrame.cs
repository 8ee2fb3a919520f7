using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Desktop.Frame;

/// <summary>
/// Everything one frame shows, filled by the host and drawn by the renderer. Reuse one instance: <see cref="Clear"/>
/// keeps every list's storage, so a steady frame allocates nothing.
/// </summary>
sealed class RenderFrame
{
    const int KindCount = (int)PrimitiveKind.Plane + 1;
    const int SizeClassCount = 2;

    readonly GrowList<MeshInstance>[] _groups;
    readonly GrowList<MeshInstance>[] _figures = [new(64), new(16)];
    readonly GrowList<CustomMeshInstance> _custom = new(4);
    readonly GrowList<TextLabel3D> _labels = new();
    readonly GrowList<Particle> _particles = new(64);
    readonly GrowList<DebugLine> _lines = new(64);
    readonly GrowList<OverlayItem> _overlay = new();
    readonly GrowList<char> _chars = new(512);
    readonly GrowList<string> _screenshots = new(2);

    public RenderFrame()
    {
        _groups = new GrowList<MeshInstance>[KindCount * SizeClassCount];
        for (var i = 0; i < _groups.Length; i++) _groups[i] = new GrowList<MeshInstance>(16);
        Camera = CameraView.LookAt(new Vector3(0, 10, -10), Vector3.Zero);
        Light = DirectionalLight.Default;
    }

    public CameraView Camera;
    public DirectionalLight Light;
    public Rgba ClearColour = new(150, 200, 235);

    /// <summary>The sky, from the top of the window to its bottom; none while the top is fully see-through.</summary>
    public Rgba SkyTop, SkyBottom;

    /// <summary>Shown by the debug overlay; the host sets it.</summary>
    public int EntityCount;

    /// <summary>Filled by the renderer when it draws this frame.</summary>
    public FrameStats Stats;

    public ReadOnlySpan<CustomMeshInstance> CustomMeshes => _custom.AsSpan();
    public ReadOnlySpan<TextLabel3D> Labels => _labels.AsSpan();
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan();
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan();
    public ReadOnlySpan<OverlayItem> Overlay => _overlay.AsSpan();

    /// <summary>The game asked for fullscreen (or a window); the window's thread honours it when it shows the frame.</summary>
    public bool? FullscreenRequest { get; set; }

    /// <summary>Files the window writes with this frame's picture once it has drawn it.</summary>
    public ReadOnlySpan<string> Screenshots => _screenshots.AsSpan();

    public ReadOnlySpan<MeshInstance> Instances(PrimitiveKind kind, SizeClass size) => _groups[Key(kind, size)].AsSpan();

    public ReadOnlySpan<MeshInstance> Figures(FigureKind kind) => _figures[(int)kind].AsSpan();

    /// <summary>
    /// One of the game's figures <paramref name="scale"/> metres tall centred on <paramref name="centre"/>, facing
    /// <paramref name="yaw"/> from +z, its limbs at <paramref name="phase"/> (radians) of <paramref name="pose"/>.
    /// </summary>
    public void AddFigure(FigureKind kind, Vector3 centre, float yaw, float scale, float phase, FigurePose pose, Rgba colour) =>
        _figures[(int)kind].Add() = FigureInstance.Create(centre, yaw, scale, phase, pose, colour);

    public ReadOnlySpan<char> TextOf(TextRange range) => _chars.AsSpan().Slice(range.Start, range.Length);

    public void AddMesh(PrimitiveKind kind, SizeClass size, in Matrix4x4 world, Rgba colour) =>
        _groups[Key(kind, size)].Add() = new MeshInstance(world, colour);

    /// <summary>A primitive of full extents <paramref name="extents"/> in metres, turned by <paramref name="rotation"/>.</summary>
    public void AddMesh(PrimitiveKind kind, SizeClass size, Vector3 position, Quaternion rotation, Vector3 extents, Rgba colour) =>
        AddMesh(kind, size, Matrix4x4.CreateScale(extents) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), colour);

    /// <summary>A mesh of the game's own, drawn lit at <paramref name="world"/> like the primitives.</summary>
    public void AddCustomMesh(SketchSquad.Game.Util.MeshData mesh, in Matrix4x4 world, Rgba colour)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _custom.Add() = new CustomMeshInstance(mesh, new MeshInstance(world, colour));
    }

    public void AddLabel(Vector3 position, ReadOnlySpan<char> text, float size, Rgba colour) =>
        _labels.Add() = new TextLabel3D(position, Store(text), size, colour);

    public void AddParticle(Vector3 position, float size, Rgba colour) => _particles.Add() = new Particle(position, size, colour);

    public void AddLine(Vector3 from, Vector3 to, Rgba colour) => _lines.Add() = new DebugLine(from, to, colour);

    public void AddRect(ScreenRect rect, Rgba colour, float cornerRadius = 0f) =>
        _overlay.Add() = new OverlayItem(OverlayKind.Rectangle, rect, colour, cornerRadius, default, 0f, HorizontalAlign.Left, VerticalAlign.Top);

    /// <summary>An outline of <paramref name="thickness"/> pixels drawn inside <paramref name="rect"/>.</summary>
    public void AddFrameOutline(ScreenRect rect, float thickness, Rgba colour)
    {
        AddRect(rect with { Height = thickness }, colour);
        AddRect(rect with { Y = rect.Bottom - thickness, Height = thickness }, colour);
        AddRect(new ScreenRect(rect.X, rect.Y + thickness, thickness, rect.Height - 2 * thickness), colour);
        AddRect(new ScreenRect(rect.Right - thickness, rect.Y + thickness, thickness, rect.Height - 2 * thickness), colour);
    }

    public void AddText(ScreenRect rect, ReadOnlySpan<char> text, float fontSize, Rgba colour,
        HorizontalAlign horizontal = HorizontalAlign.Center, VerticalAlign vertical = VerticalAlign.Middle) =>
        _overlay.Add() = new OverlayItem(OverlayKind.Text, rect, colour, 0f, Store(text), fontSize, horizontal, vertical);

    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshots.Add() = path;
    }

    /// <summary>Empties every list for the next frame; camera, light and clear colour stay as they are.</summary>
    public void Clear()
    {
        foreach (var group in _groups) group.Clear();
        foreach (var group in _figures) group.Clear();
        // Dropped, not only counted out: the frame must not keep a released mesh alive.
        _custom.Reset();
        _labels.Clear();
        _particles.Clear();
        _lines.Clear();
        _overlay.Clear();
        _chars.Clear();
        _screenshots.Reset();
    }

    TextRange Store(ReadOnlySpan<char> text)
    {
        var start = _chars.Count;
        foreach (var c in text) _chars.Add() = c;
        return new TextRange(start, text.Length);
    }

    static int Key(PrimitiveKind kind, SizeClass size)
    {
        if ((uint)kind >= KindCount || kind == PrimitiveKind.None)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "a drawn instance needs a primitive kind");
        if ((uint)size >= SizeClassCount) throw new ArgumentOutOfRangeException(nameof(size), size, null);
        return (int)kind * SizeClassCount + (int)size;
    }
}
