namespace SketchSquad.Game.Content;

/// <summary>What checking a content file found: faults the game cannot load, and warnings of the rules of thumb.</summary>
public sealed record ContentCheck(IReadOnlyList<string> Faults, IReadOnlyList<string> Warnings);
