namespace Zandrel;

/// <summary>Bounds the values a designer may pick for a <see cref="FloatRange"/> setting; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FloatRangeSliderAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max >= min ? max : min;
}
