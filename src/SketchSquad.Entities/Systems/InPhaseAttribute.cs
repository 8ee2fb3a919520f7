namespace SketchSquad.Entities;

/// <summary>The phase a system runs in when registration does not say; systems without it run in simulation.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InPhaseAttribute(SystemPhase phase) : Attribute
{
    public SystemPhase Phase { get; } = phase;
}
