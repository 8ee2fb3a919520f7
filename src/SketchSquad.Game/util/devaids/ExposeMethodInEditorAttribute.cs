namespace SketchSquad.Game.Util;

/// <summary>Offers a method as a button in the editor; the two flags are handed to the editor tooling.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ExposeMethodInEditorAttribute(bool isValueChange = false, bool isForceExecuteInEditMode = false) : Attribute
{
    readonly bool _isValueChange = isValueChange;
    readonly bool _isForceExecuteInEditMode = isForceExecuteInEditMode;

    public bool IsValueChange => _isValueChange;
    public bool IsForceExecuteInEditMode => _isForceExecuteInEditMode;
}
