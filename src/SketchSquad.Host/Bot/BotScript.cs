namespace SketchSquad.Host.Bot;

/// <summary>One script the bot plays: its place in the run, how it was made, the strokes.</summary>
public sealed record BotScript(int Index, ScriptKind Kind, InputScript Script, string Name);
