using System.Numerics;
using SketchSquad.Runtime.Diagnostics;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Util;

/// <summary>Outlines a visual's world bounds as a gizmo; for a flat sprite the four lines trace its rectangle.</summary>
public sealed class BoundryDrower : SceneComponent
{
    public IWorldBounds? _target;
    public Rgba _gizmoColor = new(255, 235, 4);
    WorldBox _targetBounds;

    public WorldBox TargetBounds => _targetBounds;

    [ExposeMethodInEditor]
    protected override void OnCreated()
    {
        _target ??= Object.Get<IWorldBounds>()
            ?? throw new InvalidOperationException($"{nameof(BoundryDrower)} on '{Object.Name}' has no visual with bounds to outline");
        InitBounds();
    }

    [ExposeMethodInEditor]
    public void InitBounds() => _targetBounds = _target!.WorldBounds;

    protected override void OnFrameStep() => InitBounds();

    protected override void OnGizmos(GizmoPainter painter)
    {
        Vector3 c = _targetBounds.Center, e = _targetBounds.Extents;
        var first = new Vector3(c.X - e.X, c.Y - e.Y, c.Z - e.Z);
        var second = new Vector3(c.X - e.X, c.Y + e.Y, c.Z);
        var third = new Vector3(c.X + e.X, c.Y + e.Y, c.Z + e.Z);
        var fourth = new Vector3(c.X + e.X, c.Y - e.Y, c.Z);
        painter.Colour = _gizmoColor;
        painter.Line(first, second);
        painter.Line(second, third);
        painter.Line(third, fourth);
        painter.Line(first, fourth);
    }
}
