using System.Runtime.InteropServices;

namespace Shoal.Engine;

/// <summary>A member of a <see cref="RenderSet{T}"/>: keeps its own slot so removal needs no search.</summary>
internal interface IRenderSetMember
{
    int RenderSetIndex { get; set; }
}

/// <summary>
/// The live components of one kind that the renderer draws (enabled, on active objects, in the scene).
/// Read it by index or as a span; it changes only when a member is enabled or disabled.
/// </summary>
public sealed class RenderSet<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly bool _keepOrder;

    internal RenderSet(bool keepOrder) => _keepOrder = keepOrder;

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    /// <summary>The members now; do not keep the span across a change of the set.</summary>
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(_items);

    internal void Add(T item)
    {
        var m = (IRenderSetMember)item;
        if (m.RenderSetIndex >= 0 && m.RenderSetIndex < _items.Count && ReferenceEquals(_items[m.RenderSetIndex], item)) return;
        m.RenderSetIndex = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        var m = (IRenderSetMember)item;
        int i = m.RenderSetIndex;
        m.RenderSetIndex = -1;
        if ((uint)i >= (uint)_items.Count || !ReferenceEquals(_items[i], item)) return;  // not a member
        int last = _items.Count - 1;
        if (_keepOrder)
        {
            _items.RemoveAt(i);
            for (int k = i; k < _items.Count; k++) ((IRenderSetMember)_items[k]).RenderSetIndex = k;
        }
        else
        {
            if (i != last)
            {
                _items[i] = _items[last];
                ((IRenderSetMember)_items[i]).RenderSetIndex = i;
            }
            _items.RemoveAt(last);
        }
    }
}
