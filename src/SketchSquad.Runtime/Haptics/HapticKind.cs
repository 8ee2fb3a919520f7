namespace SketchSquad.Runtime.Haptics;

/// <summary>The named pulse kinds; <see cref="None"/> plays nothing.</summary>
public enum HapticKind
{
    None,
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,

    /// <summary>A one-off pulse with its own intensity and sharpness.</summary>
    Transient,
}
