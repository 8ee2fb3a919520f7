using System.Buffers;

namespace SketchSquad.Entities;

/// <summary>A rented array with its filled length; dispose it to give the array back.</summary>
public struct PooledArray<T> : IDisposable
{
    T[]? _array;

    internal PooledArray(T[] array, int count)
    {
        _array = array;
        Count = count;
    }

    public int Count { get; }
    public readonly Span<T> Span => _array.AsSpan(0, Count);
    public readonly T this[int index] => Span[index];

    public void Dispose()
    {
        if (_array != null) ArrayPool<T>.Shared.Return(_array);
        _array = null;
    }
}
