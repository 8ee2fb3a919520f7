namespace SketchSquad.Runtime.UI;

/// <summary>An on/off switch; <see cref="ValueChanged"/> fires only when the value really changes.</summary>
public sealed class UiToggle(string name = "") : UiSelectable(name)
{
    bool _isOn;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without telling the listeners (restoring a stored choice).</summary>
    public void SetIsOnWithoutNotify(bool isOn) => _isOn = isOn;

    internal override void OnClick() => IsOn = !IsOn;
}
