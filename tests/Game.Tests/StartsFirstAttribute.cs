namespace Shoal.Game.Tests;

/// <summary>Marks a test class that runs for seconds: the suite starts it first, so it does not end the run alone.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsFirstAttribute : Attribute;
