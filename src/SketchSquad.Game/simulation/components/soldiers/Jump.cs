namespace SketchSquad.Game.Simulation.Components;

/// <summary>Victory jumping at the finish.</summary>
public struct Jump
{
    /// <summary>Upward speed of one jump.</summary>
    public float impulse;
    /// <summary>Seconds since the last jump.</summary>
    public float elapsedTime;
    /// <summary>Whether a jump is due.</summary>
    public bool shouldApply;

    public Jump(float impulse, float elapsedTime, bool shouldApply)
    {
        this.impulse = impulse;
        this.elapsedTime = elapsedTime;
        this.shouldApply = shouldApply;
    }
}
