using System.Globalization;

namespace SketchSquad.Desktop.Rendering;

/// <summary>The debug overlay's line of figures, written into a caller's buffer so the overlay allocates nothing.</summary>
static class DebugText
{
    public static int Format(Span<char> destination, double frameMilliseconds, int drawCalls, long triangles, int entities)
    {
        var written = 0;
        var culture = CultureInfo.InvariantCulture;
        if (!Append(destination, ref written, frameMilliseconds, "0.0", culture)) return written;
        if (!Append(destination, ref written, " ms  draws ")) return written;
        if (!Append(destination, ref written, drawCalls, null, culture)) return written;
        if (!Append(destination, ref written, "  tris ")) return written;
        if (!Append(destination, ref written, triangles, "N0", culture)) return written;
        if (!Append(destination, ref written, "  entities ")) return written;
        Append(destination, ref written, entities, "N0", culture);
        return written;
    }

    static bool Append(Span<char> destination, ref int written, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(destination[written..])) return false;
        written += text.Length;
        return true;
    }

    static bool Append<T>(Span<char> destination, ref int written, T value, string? format, IFormatProvider culture)
        where T : ISpanFormattable
    {
        if (!value.TryFormat(destination[written..], out var n, format, culture)) return false;
        written += n;
        return true;
    }
}
