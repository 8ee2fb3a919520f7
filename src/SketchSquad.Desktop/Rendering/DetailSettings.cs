namespace SketchSquad.Desktop.Rendering;

/// <summary>When an instance is drawn with the cheap fallback mesh instead of its own.</summary>
public readonly record struct DetailSettings(float FarDistance, int FullDetailBudget)
{
    /// <summary>
    /// Past 60 m a soldier is a few pixels tall; 2,500 full capsules cost about 12 ms on the software renderer, so the
    /// rest of a larger crowd is drawn as boxes.
    /// </summary>
    public static DetailSettings Default => new(60f, 2500);
}
