namespace SketchSquad.Entities;

/// <summary>
/// A per-entity body over one component. Write it as a struct so the loop is specialised and the body inlined.
/// <paramref name="index"/> is the entity's position in the query (the sort key for a parallel command writer).
/// </summary>
public interface IForEach<T1> where T1 : unmanaged
{
    void Execute(int index, Entity entity, ref T1 c1);
}
