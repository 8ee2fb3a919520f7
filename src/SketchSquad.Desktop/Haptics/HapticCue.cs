using SketchSquad.Runtime.Haptics;

namespace SketchSquad.Desktop.Haptics;

/// <summary>
/// A desktop has no motor: each pulse becomes a brief on-screen cue, passed on to <c>inner</c> when one is given.
/// Strength of the cue follows the pulse's intensity.
/// </summary>
sealed class HapticCue : IHapticsOutput
{
    /// <summary>How long a cue stays on screen, in seconds of real time.</summary>
    public const float Duration = 0.18f;

    readonly IHapticsOutput? _inner;
    float _remaining;
    float _intensity;

    public HapticCue(IHapticsOutput? inner) => _inner = inner;

    public HapticKind LastKind { get; private set; }

    /// <summary>0 when no cue shows; otherwise the cue's strength now, fading from the pulse's intensity to 0.</summary>
    public float Strength => _remaining <= 0f ? 0f : _intensity * (_remaining / Duration);

    public void Play(in HapticPulse pulse)
    {
        _inner?.Play(pulse);
        // The strongest of overlapping pulses wins, so a light pulse never hides a heavy one.
        if (pulse.Intensity >= Strength)
        {
            _intensity = MathF.Max(pulse.Intensity, 0.15f);
            _remaining = Duration;
            LastKind = pulse.Kind;
        }
    }

    /// <summary>Ages the cue by real time, so a paused game still lets it fade.</summary>
    public void Advance(float unscaledDeltaTime)
    {
        if (_remaining > 0f) _remaining = MathF.Max(0f, _remaining - MathF.Max(0f, unscaledDeltaTime));
    }
}
