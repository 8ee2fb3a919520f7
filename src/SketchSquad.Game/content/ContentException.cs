namespace SketchSquad.Game.Content;

/// <summary>A content file that cannot be used; the message names the file, the object, the field and what was expected.</summary>
public sealed class ContentException(string message) : Exception(message);
