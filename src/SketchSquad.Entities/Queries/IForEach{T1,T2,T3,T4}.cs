namespace SketchSquad.Entities;

/// <summary>A per-entity body over four components; see <see cref="IForEach{T1}"/>.</summary>
public interface IForEach<T1, T2, T3, T4> where T1 : unmanaged where T2 : unmanaged where T3 : unmanaged where T4 : unmanaged
{
    void Execute(int index, Entity entity, ref T1 c1, ref T2 c2, ref T3 c3, ref T4 c4);
}
