namespace SketchSquad.Runtime.Storage;

/// <summary>A file the game refuses to read or write; the message says what was expected and what was found.</summary>
public sealed class RegularFileException(string expected, string found)
    : IOException($"expected {expected}, found {found}")
{
    public string Expected { get; } = expected;
    public string Found { get; } = found;
}
