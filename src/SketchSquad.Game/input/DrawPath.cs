using System.Numerics;
using SketchSquad.Runtime.Rendering;
using SketchSquad.Runtime.Scene;

namespace SketchSquad.Game.Input;

/// <summary>Leaves a trail of debug lines behind its object, and optionally a line along its up direction.</summary>
public sealed class DrawPath : SceneComponent
{
    const float LineLifetime = 100f;

    public Rgba _color = new(255, 0, 0);
    public Rgba _normalColor = new(0, 255, 0);
    public bool _drawTrail = true;
    public bool _drawNormal;
    Vector3 _previousPosition;

    protected override void OnCreated() => _previousPosition = Transform.Position;

    protected override void OnFrameStep()
    {
        Vector3 position = Transform.Position;
        if (_drawTrail) DebugLines.Add(position, _previousPosition, _color, LineLifetime);
        if (_drawNormal) DebugLines.Add(position, position + Transform.Up, _normalColor, LineLifetime);
        _previousPosition = position;
    }
}
