using System.Numerics;

namespace SketchSquad.Runtime.UI;

/// <summary>
/// Finds the elements under a screen point and turns pointer presses and releases into clicks. The topmost
/// element that catches the pointer decides: the control it belongs to (itself or an ancestor) gets the pointer,
/// and an element of no control blocks the ones beneath it.
/// </summary>
public sealed class UiEventSystem(UiRoot root)
{
    readonly List<UiElement> _hits = new();
    UiSelectable? _pressed;

    public UiRoot Root { get; } = root;

    /// <summary>The control that took the last press, while the pointer is held.</summary>
    public UiSelectable? Pressed => _pressed;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every active element under <paramref name="point"/>
    /// that catches the pointer, topmost first.
    /// </summary>
    public void Raycast(Vector2 point, List<UiElement> results)
    {
        results.Clear();
        Collect(Root, point, results);
    }

    /// <summary>Whether any element that catches the pointer lies under <paramref name="point"/>.</summary>
    public bool IsOverAnyElement(Vector2 point)
    {
        Raycast(point, _hits);
        return _hits.Count > 0;
    }

    /// <summary>The control that would take the pointer at <paramref name="point"/>, if any, operable or not.</summary>
    public UiSelectable? ControlAt(Vector2 point)
    {
        Raycast(point, _hits);
        if (_hits.Count == 0) return null;
        for (var element = _hits[0]; element is not null; element = element.Parent)
            if (element is UiSelectable control) return control;
        return null;
    }

    public void PointerDown(Vector2 point)
    {
        var control = ControlAt(point);
        _pressed = control is { CanBeOperated: true } ? control : null;
        _pressed?.OnDrag(point);
    }

    public void PointerMove(Vector2 point)
    {
        if (_pressed is { CanBeOperated: true }) _pressed.OnDrag(point);
    }

    /// <summary>Clicks the control pressed earlier if the release is over it too and it can still be operated.</summary>
    /// <returns>The control clicked, if any.</returns>
    public UiSelectable? PointerUp(Vector2 point)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null || !pressed.CanBeOperated || !ReferenceEquals(ControlAt(point), pressed)) return null;
        pressed.OnClick();
        return pressed;
    }

    static void Collect(UiElement element, Vector2 point, List<UiElement> results)
    {
        if (!element.ActiveSelf) return;
        var children = element.Children;
        for (int i = children.Count - 1; i >= 0; i--) Collect(children[i], point, results);
        if (element.CatchesPointer && element is not UiRoot && element.Rect.Contains(point)) results.Add(element);
    }
}
