using System.Numerics;

namespace Shoal.Engine;

public enum PointerEventKind { Down, Move, Up }

/// <summary>One raw pointer event. Positions are in window pixels, origin at the top left, y down.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int PointerId = 0);

/// <summary>A source of pointer events: the window's mouse and touch, or a script in tests.</summary>
public interface IInput
{
    /// <summary>Appends the events that arrived since the last call, oldest first. Called once per frame.</summary>
    void Poll(List<PointerEvent> into);
}

/// <summary>Pointer events queued by a test or a demo; each frame delivers what was queued before it.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly List<PointerEvent> _queue = new();

    public void Down(Vector2 position, int pointerId = 0) => _queue.Add(new(PointerEventKind.Down, position, pointerId));
    public void Move(Vector2 position, int pointerId = 0) => _queue.Add(new(PointerEventKind.Move, position, pointerId));
    public void Up(Vector2 position, int pointerId = 0) => _queue.Add(new(PointerEventKind.Up, position, pointerId));
    public void Enqueue(PointerEvent e) => _queue.Add(e);

    public int Pending => _queue.Count;

    public void Poll(List<PointerEvent> into)
    {
        into.AddRange(_queue);
        _queue.Clear();
    }
}
