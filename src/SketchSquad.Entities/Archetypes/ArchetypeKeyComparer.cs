namespace SketchSquad.Entities;

sealed class ArchetypeKeyComparer : IEqualityComparer<int[]>
{
    public static readonly ArchetypeKeyComparer Instance = new();

    public bool Equals(int[]? x, int[]? y) => x.AsSpan().SequenceEqual(y.AsSpan());

    public int GetHashCode(int[] ids)
    {
        var hash = new HashCode();
        foreach (int id in ids) hash.Add(id);
        return hash.ToHashCode();
    }
}
