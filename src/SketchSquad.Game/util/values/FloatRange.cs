using SketchSquad.Game.Util;

namespace Zandrel;

/// <summary>A designer-set span of floats that code samples from.</summary>
public readonly struct FloatRange
{
    private readonly float min;
    private readonly float max;

    public FloatRange(float value) : this(value, value) { }

    /// <summary>An inverted pair collapses to the single value <paramref name="min"/>.</summary>
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max >= min ? max : min;
    }

    public float Min => min;
    public float Max => max;
    public float Avg => (min + max) * 0.5f;

    /// <summary>Uniform in [Min, Max], both ends possible.</summary>
    public float RandomValueInRange(IRandomSource random) =>
        // Rounding in the lerp can step an ulp past an end.
        Math.Clamp(Lerp(random.NextUnit()), min, max);

    public float Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);

    public float InverseLerp(float value) =>
        min == max ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);

    public override string ToString() => $"({min}, {max})";
}
