namespace Torvel.Core;

/// <summary>Marks an argument-free static operation that opens one screen in isolation with sample data.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, Inherited = false)]
public sealed class QuickCheckAttribute : Attribute;
