namespace Beatweight.Engine;

/// <summary>A value drawn evenly between two bounds for each particle; a single number is both bounds.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range of one value.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value at a fraction between the bounds (0: <see cref="Min"/>, 1: <see cref="Max"/>).</summary>
    public float At(float fraction) => Min + ((Max - Min) * fraction);
}
