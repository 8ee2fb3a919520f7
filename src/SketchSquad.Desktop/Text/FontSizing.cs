namespace SketchSquad.Desktop.Text;

/// <summary>
/// The pixel size the font atlas is rasterised at. Texts are scaled from the atlas, so it follows the window height
/// (a reference of 64 px at 960 px tall), and is rebuilt only when the window changes enough to blur or waste it.
/// </summary>
static class FontSizing
{
    public const int ReferenceHeight = 960;
    public const int ReferenceAtlasSize = 64;
    public const int MinimumAtlasSize = 32;
    public const int MaximumAtlasSize = 160;

    // Rebuilding costs a few milliseconds; a quarter up or down is where scaling starts to show.
    const float RebuildRatio = 1.25f;

    public static int AtlasSize(int windowHeight) =>
        Math.Clamp((int)MathF.Round(ReferenceAtlasSize * windowHeight / (float)ReferenceHeight), MinimumAtlasSize, MaximumAtlasSize);

    public static bool NeedsRebuild(int currentAtlasSize, int windowHeight)
    {
        var wanted = AtlasSize(windowHeight);
        return wanted > currentAtlasSize * RebuildRatio || wanted * RebuildRatio < currentAtlasSize;
    }
}
