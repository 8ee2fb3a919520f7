namespace SketchSquad.Desktop.Frame;

/// <summary>An append-only list that keeps its storage across frames, so refilling it allocates nothing.</summary>
sealed class GrowList<T>
{
    T[] _items;

    public GrowList(int capacity = 16) => _items = new T[Math.Max(capacity, 1)];

    public int Count { get; private set; }

    public ref T Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }

    public void Add(in T item) => Add() = item;

    public void Clear() => Count = 0;

    /// <summary>Empties the list and lets go of what it held, for items that hold references.</summary>
    public void Reset()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);
}
