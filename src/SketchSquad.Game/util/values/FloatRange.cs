using SketchSquad.Game.Util;

namespace Zandrel;

/// <summary>A designer-set span of floats that code samples from.</summary>
public readonly struct FloatRange
{
    readonly float _min;
    readonly float _max;

    public FloatRange(float value) : this(value, value) { }

    /// <summary>An inverted pair collapses to the single value <paramref name="min"/>.</summary>
    public FloatRange(float min, float max)
    {
        _min = min;
        _max = max >= min ? max : min;
    }

    public float Min => _min;
    public float Max => _max;
    public float Avg => (_min + _max) * 0.5f;

    /// <summary>Uniform in [Min, Max], both ends possible.</summary>
    public float RandomValueInRange(IRandomSource random) =>
        // Rounding in the lerp can step an ulp past an end.
        Math.Clamp(Lerp(random.NextUnit()), _min, _max);

    public float Lerp(float t) => _min + (_max - _min) * Math.Clamp(t, 0f, 1f);

    public float InverseLerp(float value) =>
        _min == _max ? 0f : Math.Clamp((value - _min) / (_max - _min), 0f, 1f);

    public override string ToString() => $"({_min}, {_max})";
}
