namespace SketchSquad.Desktop.Rendering;

/// <summary>How many of a crowd keep their mesh; the rest are drawn as camera-facing quads.</summary>
readonly record struct DetailSettings(int MeshedNearest)
{
    /// <summary>
    /// The software renderer holds about 60–100k triangles in a frame's drawing budget, and a quad costs a few
    /// microseconds an instance against a mesh's tens: a few hundred meshes near the camera and the crowd behind
    /// them as quads stay within it at 10,000 soldiers.
    /// </summary>
    public static DetailSettings Default => new(300);
}
