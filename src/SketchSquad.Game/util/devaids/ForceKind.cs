namespace SketchSquad.Game.Util;

/// <summary>How a force given to a body changes its motion.</summary>
public enum ForceKind
{
    /// <summary>Newtons over the step, divided by the mass.</summary>
    Force,

    /// <summary>Metres per second squared over the step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A kick at once, divided by the mass.</summary>
    Impulse,

    /// <summary>A change of velocity at once, whatever the mass.</summary>
    SpeedChange,
}
