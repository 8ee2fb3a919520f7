namespace SketchSquad.Game.Content;

/// <summary>How a surface grips and bounces, as a designer sets it on a scene component.</summary>
public struct PhysicsMaterial
{
    public float friction;
    public float bounciness;
}
