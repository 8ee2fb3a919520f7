using System.Numerics;

namespace SketchSquad.Runtime.UI;

/// <summary>A horizontal bar with a value in 0..1, filled from the left; dragging sets it when interactable.</summary>
public sealed class UiSlider(string name = "") : UiSelectable(name)
{
    float _value;

    public event Action<float>? ValueChanged;

    /// <summary>Clamped to 0..1; not-a-number is ignored. Listeners hear only real changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (!TryClamp(value, out var clamped) || clamped == _value) return;
            _value = clamped;
            ValueChanged?.Invoke(clamped);
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        if (TryClamp(value, out var clamped)) _value = clamped;
    }

    internal override void OnClick() { }

    internal override void OnDrag(Vector2 point)
    {
        var rect = Rect;
        if (rect.Width > 0f) Value = (point.X - rect.X) / rect.Width;
    }

    static bool TryClamp(float value, out float clamped)
    {
        clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return !float.IsNaN(value);
    }
}
