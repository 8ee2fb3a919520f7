namespace SketchSquad.Entities;

// Caches a type's id so hot paths never touch the registry's lock.
static class ComponentId<T> where T : unmanaged
{
    public static readonly int Value = ComponentRegistry.Register<T>();
}
