namespace Shoal.Engine;

/// <summary>A value drawn uniformly from [Min, Max] per particle; a plain float converts to a fixed value.</summary>
[Serialized]
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;
}
