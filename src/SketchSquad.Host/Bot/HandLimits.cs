namespace SketchSquad.Host.Bot;

/// <summary>
/// What a player's hand can do with the pointer: where it may press (the draw zone, in window fractions), how fast
/// a stroke may travel, how short a stroke and a lift may be.
/// </summary>
public sealed record HandLimits
{
    /// <summary>The draw zone, shrunk a little so that a stroke never grazes its border: left, top, right, bottom.</summary>
    public required float Left { get; init; }
    public required float Top { get; init; }
    public required float Right { get; init; }
    public required float Bottom { get; init; }

    /// <summary>Window fractions per frame; 0.03 crosses the zone in half a second.</summary>
    public float MaxSpeed { get; init; } = 0.03f;

    /// <summary>A comfortable drawing pace, used by the grid of first strokes: the zone in two seconds.</summary>
    public float DrawSpeed { get; init; } = 0.0075f;

    public int MinStrokeFrames { get; init; } = 6;
    public int MaxStrokeFrames { get; init; } = 240;

    /// <summary>Frames between a lift and the next press.</summary>
    public int MinGapFrames { get; init; } = 12;

    /// <summary>The first press comes after the game accepts a start press.</summary>
    public int FirstFrame { get; init; } = 31;

    public float Width => Right - Left;
    public float Height => Bottom - Top;

    /// <summary>
    /// The zone of a rectangle in pixels of a window, shrunk by <paramref name="margin"/> of its size on each side,
    /// its edges rounded inwards to the four places a script file keeps.
    /// </summary>
    public static HandLimits InZone(float x, float y, float width, float height, float screenWidth, float screenHeight, float margin = 0.04f) => new()
    {
        Left = Inwards((x + width * margin) / screenWidth, up: true),
        Right = Inwards((x + width * (1 - margin)) / screenWidth, up: false),
        Top = Inwards((y + height * margin) / screenHeight, up: true),
        Bottom = Inwards((y + height * (1 - margin)) / screenHeight, up: false),
    };

    static float Inwards(float v, bool up) => (float)((up ? Math.Ceiling(v * 10000.0) : Math.Floor(v * 10000.0)) / 10000.0);
}
