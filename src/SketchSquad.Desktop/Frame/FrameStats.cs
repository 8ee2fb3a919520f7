namespace SketchSquad.Desktop.Frame;

/// <summary>What the renderer submitted for the last frame.</summary>
struct FrameStats
{
    public int DrawCalls;
    public long Triangles;
    public int Instances;
}
