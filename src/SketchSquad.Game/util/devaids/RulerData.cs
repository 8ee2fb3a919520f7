using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>The rulers of a scene and how the editor tooling shows them; the gizmo pass draws the visible ones.</summary>
public sealed class RulerData : SceneComponent
{
    const float EndMarkerRadius = 0.05f;

    public Ruler[] rulers = [];
    public bool showTooltips;
    public bool enableShortcuts = true;
    public int fontSize = 14;
    public Rgba textColor = new(26, 26, 26);
    public Rgba rulerColor = new(255, 191, 0);
    public int rulerThickness = 2;
    public int pointSize = 25;
    public int arrowSize = 10;
    public int precision = 2;
    public IRulerEnd? filterTransform;

    /// <summary>Inserts at <paramref name="index"/>; −1 or any index outside the grown array appends.</summary>
    public void Add(Ruler r, int index)
    {
        var grown = new Ruler[rulers.Length + 1];
        if (index < 0 || index >= grown.Length) index = rulers.Length;
        Array.Copy(rulers, 0, grown, 0, index);
        grown[index] = r;
        Array.Copy(rulers, index, grown, index + 1, rulers.Length - index);
        rulers = grown;
    }

    public void RemoveAt(int removeIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(removeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(removeIndex, rulers.Length);
        var shrunk = new Ruler[rulers.Length - 1];
        Array.Copy(rulers, 0, shrunk, 0, removeIndex);
        Array.Copy(rulers, removeIndex + 1, shrunk, removeIndex, shrunk.Length - removeIndex);
        rulers = shrunk;
    }

    /// <summary>Each visible ruler with both ends as a line, in its own colour when it has one, else the shared one.</summary>
    protected override void OnGizmos(GizmoPainter painter)
    {
        foreach (var ruler in rulers)
        {
            if (!ruler.isVisible || ruler.a is not { } a || ruler.b is not { } b) continue;
            painter.Colour = ruler.color.A > 0 ? ruler.color : rulerColor;
            painter.Line(a.WorldPosition, b.WorldPosition);
            painter.Sphere(a.WorldPosition, EndMarkerRadius);
            painter.Sphere(b.WorldPosition, EndMarkerRadius);
        }
    }
}
