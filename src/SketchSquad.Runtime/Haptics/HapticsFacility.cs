namespace SketchSquad.Runtime.Haptics;

/// <summary>
/// The haptics facility: named and transient pulses, and a switch that drops every pulse while off. It plays
/// every request it is given; limiting pulses per frame is the caller's business.
/// </summary>
public sealed class HapticsFacility
{
    readonly Func<long> _frameClock;

    /// <param name="output">Where pulses go; none drops them.</param>
    /// <param name="frameClock">The current frame number, stamped on each pulse.</param>
    public HapticsFacility(IHapticsOutput? output = null, Func<long>? frameClock = null)
    {
        Output = output;
        _frameClock = frameClock ?? (() => 0);
    }

    public IHapticsOutput? Output { get; set; }

    /// <summary>On by default; while off, pulses are dropped, not queued.</summary>
    public bool IsEnabled { get; private set; } = true;

    public void SetEnabled(bool enabled) => IsEnabled = enabled;

    /// <summary>Plays a pulse of a named kind at its usual strength.</summary>
    /// <returns>Whether a pulse went to the output.</returns>
    public bool Play(HapticKind kind)
    {
        if (kind == HapticKind.Transient)
            throw new ArgumentException("a transient pulse needs an intensity and a sharpness: use PlayTransient", nameof(kind));
        var (intensity, sharpness) = StrengthOf(kind);
        return Emit(kind, intensity, sharpness);
    }

    /// <summary>Plays a one-off pulse; intensity and sharpness are clamped to 0..1 (not-a-number counts as 0).</summary>
    /// <returns>Whether a pulse went to the output.</returns>
    public bool PlayTransient(float intensity, float sharpness) =>
        Emit(HapticKind.Transient, Unit(intensity), Unit(sharpness));

    /// <summary>The strength an output should give a named kind (the on-screen cue sizes itself by it).</summary>
    public static (float Intensity, float Sharpness) StrengthOf(HapticKind kind) => kind switch
    {
        HapticKind.None => (0f, 0f),
        HapticKind.Selection => (0.3f, 0.9f),
        HapticKind.Success => (0.7f, 0.6f),
        HapticKind.Warning => (0.8f, 0.5f),
        HapticKind.Failure => (1f, 0.4f),
        HapticKind.LightImpact => (0.35f, 0.5f),
        HapticKind.MediumImpact => (0.6f, 0.5f),
        HapticKind.HeavyImpact => (1f, 0.5f),
        HapticKind.RigidImpact => (0.8f, 1f),
        HapticKind.SoftImpact => (0.5f, 0.1f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown pulse kind"),
    };

    bool Emit(HapticKind kind, float intensity, float sharpness)
    {
        if (!IsEnabled || kind == HapticKind.None || Output is null) return false;
        Output.Play(new HapticPulse(kind, intensity, sharpness, _frameClock()));
        return true;
    }

    static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
