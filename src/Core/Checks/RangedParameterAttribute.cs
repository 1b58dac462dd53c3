namespace Torvel.Core;

/// <summary>Offers a check's parameter the whole numbers from <see cref="from"/> to <see cref="to"/> by <see cref="step"/>.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class | AttributeTargets.Parameter, Inherited = false)]
public sealed class RangedParameterAttribute(int from, int to, int step) : Attribute
{
    public readonly int from = from;
    public readonly int to = to;
    public readonly int step = step;
}
