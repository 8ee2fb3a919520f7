namespace SketchSquad.Entities;

/// <summary>The current frame's time as the world's systems see it.</summary>
public sealed class FrameTime
{
    public float DeltaTime { get; internal set; }
    public double ElapsedTime { get; internal set; }
    /// <summary>1 in the first frame.</summary>
    public int FrameCount { get; internal set; }
    public float FixedDeltaTime { get; internal set; } = 1f / 60f;
    public bool FixedStepRan => FixedStepsThisFrame > 0;
    public int FixedStepsThisFrame { get; internal set; }
}
