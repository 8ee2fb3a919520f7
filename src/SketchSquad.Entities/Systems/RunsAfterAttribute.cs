namespace SketchSquad.Entities;

/// <summary>The system runs after the given system of the same phase (ignored when that one is not registered there).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RunsAfterAttribute(Type system) : Attribute
{
    public Type System { get; } = system;
}
