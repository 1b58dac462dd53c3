namespace Torvel.Core;

/// <summary>Marks a check that a development tool should not leave out.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, Inherited = false)]
public sealed class DontMissAttribute : Attribute;
