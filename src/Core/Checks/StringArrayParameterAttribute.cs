namespace Torvel.Core;

/// <summary>Offers a check's parameter a fixed list of texts.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class | AttributeTargets.Parameter, Inherited = false)]
public sealed class StringArrayParameterAttribute(params string[] parameters) : Attribute
{
    public readonly string[] parameters = parameters;
}
