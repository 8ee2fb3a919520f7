namespace SketchSquad.Game.Content;

/// <summary>
/// Marks a non-public field that content files may set ("set in the scene"). Public fields are settable without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute
{
}
