using System.Numerics;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Rendering;

/// <summary>Placement arithmetic of the 2-D overlay.</summary>
static class OverlayLayout
{
    /// <summary>The top-left corner of a text of <paramref name="size"/> pixels aligned inside <paramref name="rect"/>.</summary>
    public static Vector2 AlignText(ScreenRect rect, Vector2 size, HorizontalAlign horizontal, VerticalAlign vertical)
    {
        var x = horizontal switch
        {
            HorizontalAlign.Left => rect.X,
            HorizontalAlign.Right => rect.Right - size.X,
            _ => rect.X + (rect.Width - size.X) * 0.5f,
        };
        var y = vertical switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - size.Y,
            _ => rect.Y + (rect.Height - size.Y) * 0.5f,
        };
        // Whole pixels keep the glyphs sharp.
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    /// <summary>The window library's roundness (0 to 1 of the shorter side) for a corner radius in pixels.</summary>
    public static float Roundness(ScreenRect rect, float cornerRadius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0f || cornerRadius <= 0f) return 0f;
        return MathF.Min(1f, 2f * cornerRadius / shorter);
    }

    /// <summary>How many segments a rounded corner of this radius needs to look round.</summary>
    public static int CornerSegments(float cornerRadius) => Math.Clamp((int)(cornerRadius / 3f), 3, 12);
}
