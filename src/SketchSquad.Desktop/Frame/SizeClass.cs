namespace SketchSquad.Desktop.Frame;

/// <summary>
/// Which mesh of a primitive kind an instance uses: small things (soldiers, enemies, props) come in thousands and get
/// the low-poly mesh; large ones (track pieces, gates, the castle) are few and get more facets, where edges would show.
/// </summary>
enum SizeClass
{
    Small = 0,
    Large = 1,
}
