using System.Numerics;
using SketchSquad.Runtime.Rendering;

namespace SketchSquad.Runtime.Diagnostics;

/// <summary>
/// Collects the development drawings of one gizmo pass: components draw in the current <see cref="Colour"/>,
/// the window draws the lists afterwards.
/// </summary>
public sealed class GizmoPainter
{
    readonly List<DebugLine> _lines = new();
    readonly List<GizmoBox> _boxes = new();
    readonly List<GizmoSphere> _spheres = new();

    public Rgba Colour { get; set; } = Rgba.White;

    public IReadOnlyList<DebugLine> Lines => _lines;
    public IReadOnlyList<GizmoBox> Boxes => _boxes;
    public IReadOnlyList<GizmoSphere> Spheres => _spheres;

    public void Line(Vector3 from, Vector3 to) => _lines.Add(new DebugLine(from, to, Colour));

    public void WireBox(Vector3 center, Vector3 size) => _boxes.Add(new GizmoBox(center, size, Colour));

    public void WireSphere(Vector3 center, float radius) => _spheres.Add(new GizmoSphere(center, radius, Colour, Wire: true));

    public void Sphere(Vector3 center, float radius) => _spheres.Add(new GizmoSphere(center, radius, Colour, Wire: false));

    public void Clear()
    {
        _lines.Clear();
        _boxes.Clear();
        _spheres.Clear();
        Colour = Rgba.White;
    }
}
