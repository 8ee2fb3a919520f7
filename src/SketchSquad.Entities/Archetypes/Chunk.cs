using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SketchSquad.Entities;

/// <summary>A block of entities of one archetype: one contiguous array per data component (structure of arrays).</summary>
sealed class Chunk
{
    public Entity[] Entities;
    public readonly Array[] Columns;
    public int Count;

    public Chunk(Archetype archetype, int capacity)
    {
        Entities = new Entity[capacity];
        Columns = new Array[archetype.DataTypes.Length];
        for (int c = 0; c < Columns.Length; c++) Columns[c] = archetype.DataTypes[c].CreateArray(capacity);
    }

    public int Capacity => Entities.Length;

    public void Grow(Archetype archetype, int capacity)
    {
        Array.Resize(ref Entities, capacity);
        for (int c = 0; c < Columns.Length; c++)
        {
            var info = archetype.DataTypes[c];
            var grown = info.CreateArray(capacity);
            Unsafe.CopyBlockUnaligned(ref MemoryMarshal.GetArrayDataReference(grown),
                ref MemoryMarshal.GetArrayDataReference(Columns[c]), (uint)(Count * info.Size));
            Columns[c] = grown;
        }
    }

    // Every column is a one-dimensional array of an unmanaged type, and such arrays all keep their data at the
    // same offset: reading the column as a byte array finds it without looking up the element type first.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref byte ElementBytes(int column, int row, int size) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Unsafe.As<byte[]>(Columns[column])), row * size);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T[] Column<T>(int column) => Unsafe.As<T[]>(Columns[column]);

    /// <summary>Copies one element; structural changes copy every column of a row, mostly a few bytes each.</summary>
    /// <remarks>A copy of unknown length goes through the general memory move, which costs more than the move itself
    /// for the small sizes components have.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void CopyElement(ref byte destination, ref byte source, int size)
    {
        switch (size)
        {
            case 4:
                Unsafe.WriteUnaligned(ref destination, Unsafe.ReadUnaligned<int>(ref source));
                return;
            case 8:
                Unsafe.WriteUnaligned(ref destination, Unsafe.ReadUnaligned<long>(ref source));
                return;
            case 12:
                Unsafe.WriteUnaligned(ref destination, Unsafe.ReadUnaligned<long>(ref source));
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref destination, 8), Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref source, 8)));
                return;
            case 16:
                Unsafe.WriteUnaligned(ref destination, Unsafe.ReadUnaligned<Int128>(ref source));
                return;
            default:
                Unsafe.CopyBlockUnaligned(ref destination, ref source, (uint)size);
                return;
        }
    }
}
