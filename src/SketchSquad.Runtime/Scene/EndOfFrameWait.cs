namespace SketchSquad.Runtime.Scene;

/// <summary>Yielded by a routine to resume at the end of the frame, after destroyed objects are removed.</summary>
public sealed class EndOfFrameWait
{
    public static EndOfFrameWait Instance { get; } = new();
}
