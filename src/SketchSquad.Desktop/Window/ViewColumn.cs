using System.Numerics;

namespace SketchSquad.Desktop.Window;

/// <summary>
/// The part of the window the game plays in: the whole window when it is portrait or narrower, else a portrait column
/// of the window's height in its middle, with a backdrop on either side. The game sees the column as its screen.
/// </summary>
readonly record struct ViewColumn(int X, int Y, int Width, int Height)
{
    /// <summary>The column of a window; <paramref name="portrait"/> gives the widest shape the game is laid out for.</summary>
    public static ViewColumn Fit(int windowWidth, int windowHeight, Vector2 portrait)
    {
        windowWidth = Math.Max(windowWidth, 0);
        windowHeight = Math.Max(windowHeight, 0);
        var widest = (int)MathF.Round(windowHeight * portrait.X / portrait.Y);
        if (windowWidth <= widest) return new ViewColumn(0, 0, windowWidth, windowHeight);
        // Whole pixels on both sides keep the overlay's glyphs sharp.
        return new ViewColumn((windowWidth - widest) / 2, 0, widest, windowHeight);
    }

    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= X && windowPoint.X < X + Width && windowPoint.Y >= Y && windowPoint.Y < Y + Height;

    /// <summary>A window point in the column's pixels; a point beside the column lands outside the game's screen.</summary>
    public Vector2 ToColumn(Vector2 windowPoint) => windowPoint - new Vector2(X, Y);
}
