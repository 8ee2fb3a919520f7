namespace SketchSquad.Game.Util;

/// <summary>Shown in the editor's inspector but not editable there.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadonlyFieldAttribute : Attribute;
