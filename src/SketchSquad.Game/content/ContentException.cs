namespace SketchSquad.Game.Content;

/// <summary>A content file that cannot be used; the message names the file, the object, the field and what was expected.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : this([message]) { }

    /// <summary>Every fault found in one reading; the message is the first.</summary>
    public ContentException(IReadOnlyList<string> faults) : base(faults[0]) => Faults = faults;

    public IReadOnlyList<string> Faults { get; }
}
