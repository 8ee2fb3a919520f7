namespace SketchSquad.Desktop.Frame;

/// <summary>A rectangle in window pixels, origin top left.</summary>
readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;
}
