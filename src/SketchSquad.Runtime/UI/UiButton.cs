namespace SketchSquad.Runtime.UI;

public sealed class UiButton(string name = "") : UiSelectable(name)
{
    public event Action? Clicked;

    /// <summary>Clicks the button as the pointer would; nothing happens while it cannot be operated.</summary>
    public void Click()
    {
        if (CanBeOperated) Clicked?.Invoke();
    }

    internal override void OnClick() => Click();
}
