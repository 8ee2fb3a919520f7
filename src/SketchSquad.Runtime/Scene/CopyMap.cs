namespace SketchSquad.Runtime.Scene;

/// <summary>Template objects and components of one instantiation, each with its copy.</summary>
public sealed class CopyMap
{
    readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(SceneObject template, SceneObject copy) => _copies.Add(template, copy);
    internal void Add(SceneComponent template, SceneComponent copy) => _copies.Add(template, copy);

    public bool IsInsideCopy(object reference) =>
        reference is Transform t ? _copies.ContainsKey(t.Object) : _copies.ContainsKey(reference);

    /// <summary>The copy of a template object, component or transform; anything else (or outside the copied tree) unchanged.</summary>
    public T Remap<T>(T reference) where T : class? =>
        reference switch
        {
            null => reference,
            Transform t => _copies.TryGetValue(t.Object, out var o) ? (T)(object)((SceneObject)o).Transform : reference,
            SceneObject or SceneComponent => _copies.TryGetValue(reference, out var c) ? (T)c : reference,
            _ => reference,
        };

    internal object? RemapObject(object? reference) => Remap(reference);
}
