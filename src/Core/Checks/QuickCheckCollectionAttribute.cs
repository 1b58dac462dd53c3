namespace Torvel.Core;

/// <summary>Marks a class whose operations are checks of one collection.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, Inherited = false)]
public sealed class QuickCheckCollectionAttribute : Attribute;
