namespace SketchSquad.Runtime.UI;

/// <summary>An element the pointer can operate: a button, a toggle or a slider.</summary>
public abstract class UiSelectable(string name) : UiPanel(name)
{
    /// <summary>A control that is not interactable still catches the pointer but ignores it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether a click now would be acted on.</summary>
    public bool CanBeOperated => Interactable && ActiveInHierarchy;

    /// <summary>The event system's click: pressed and released over this control.</summary>
    internal abstract void OnClick();

    /// <summary>The pointer is held on this control at <paramref name="point"/> (pressed there, maybe moved since).</summary>
    internal virtual void OnDrag(System.Numerics.Vector2 point) { }
}
