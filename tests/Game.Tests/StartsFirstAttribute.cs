namespace Shoal.Game.Tests;

/// <summary>
/// Marks a test class that runs for seconds: the suite starts it before the rest, the longest first, and runs each of
/// its cases (the rows of a theory, each method) in a collection of its own, side by side with the others.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsFirstAttribute : Attribute
{
    /// <summary>About how long its longest case runs alone: the classes that take longest start first.</summary>
    public double Seconds { get; set; } = 1;
}
