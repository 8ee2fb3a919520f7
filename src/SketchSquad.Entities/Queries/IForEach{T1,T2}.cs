namespace SketchSquad.Entities;

/// <summary>A per-entity body over two components; see <see cref="IForEach{T1}"/>.</summary>
public interface IForEach<T1, T2> where T1 : unmanaged where T2 : unmanaged
{
    void Execute(int index, Entity entity, ref T1 c1, ref T2 c2);
}
