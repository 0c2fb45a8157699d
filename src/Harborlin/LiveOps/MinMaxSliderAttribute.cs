namespace Harborlin.LiveOps;

/// <summary>Marks a range value: an inspector edits it with one slider of two handles between the two limits.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxSliderAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}
