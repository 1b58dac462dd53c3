namespace Shoal.Engine.Tests;

/// <summary>Collects what happened, in order, across behaviours of one test.</summary>
public sealed class Recorder
{
    public List<string> Events { get; } = new();
    public void Add(string e) => Events.Add(e);
    public void Clear() => Events.Clear();
}
