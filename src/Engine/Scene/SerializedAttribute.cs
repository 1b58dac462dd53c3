namespace Shoal.Engine;

/// <summary>
/// Marks a field copied by instantiation (a template's or editor's value). Unmarked fields start at their
/// construction value in every copy. On a class, marks it as plain data that is deep-copied when a
/// serialised field holds it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class SerializedAttribute : Attribute;
