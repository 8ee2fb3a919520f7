namespace SketchSquad.Game.Analytics;

/// <summary>The integer parameters of a custom event, in the order they were added.</summary>
public sealed class CustomEventParameters
{
    readonly List<KeyValuePair<string, int>> _items = new();

    public IReadOnlyList<KeyValuePair<string, int>> Items => _items;

    public CustomEventParameters Add(string name, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _items.Add(new(name, value));
        return this;
    }
}
