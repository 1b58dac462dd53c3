namespace Shoal.Engine;

/// <summary>
/// Stacks its active child rectangles from the top, in sibling order, inside <see cref="Padding"/> with
/// <see cref="Spacing"/> between them. Children that are inactive, have no rectangle, or whose
/// <see cref="LayoutElement.IgnoreLayout"/> is set take no part. Placed children are anchored at the group's upper
/// left. Heights: with <see cref="ChildControlHeight"/> each child gets its preferred height (between its minimum
/// and preferred when space is short, plus a share of the surplus by flexible height, every child counting at
/// least 1 with <see cref="ChildForceExpandHeight"/>); without it, children keep their own heights and
/// <see cref="ChildAlignment"/> places the stack. Widths alike, each child on its own. The UI refresh runs the
/// layout each frame before pointer events and before drawing, parents before children.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    [Serialized] private RectOffset _padding;
    [Serialized] private float _spacing;
    [Serialized] private TextAnchor _childAlignment;
    [Serialized] private bool _childControlWidth = true;
    [Serialized] private bool _childControlHeight;
    [Serialized] private bool _childForceExpandWidth = true;
    [Serialized] private bool _childForceExpandHeight;
    private readonly List<RectTransform> _children = new();

    public RectOffset Padding { get => _padding; set => _padding = value; }
    public float Spacing { get => _spacing; set => _spacing = value; }
    public TextAnchor ChildAlignment { get => _childAlignment; set => _childAlignment = value; }

    /// <summary>Set each child's width (default on).</summary>
    public bool ChildControlWidth { get => _childControlWidth; set => _childControlWidth = value; }

    /// <summary>Set each child's height (default off: rows keep their heights).</summary>
    public bool ChildControlHeight { get => _childControlHeight; set => _childControlHeight = value; }

    /// <summary>Children take the free width (default on).</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => _childForceExpandWidth = value; }

    /// <summary>Children share the free height (default off).</summary>
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => _childForceExpandHeight = value; }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    /// <summary>Places the children now (the UI refresh also does it every frame).</summary>
    public void LayoutNow()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        LayoutIn(rt.Rect);
    }

    /// <summary>Places the children inside <paramref name="rect"/>, this group's own rectangle as of now.</summary>
    internal void LayoutIn(in Rect rect)
    {
        // the children's syncs read this rectangle, which placing them does not change
        var own = ParentRectState.Known(rect);
        CollectChildren();

        // across: each child on its own
        float width = rect.Width;
        float inner = width - _padding.Horizontal;
        float alignX = (int)_childAlignment % 3 * 0.5f;
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            ChildSizes(child, 0, out float min, out float pref, out float flex);
            float required = Clamp(inner, min, flex > 0 ? width : pref);
            float start = StartOffset(0, required, width);
            if (_childControlWidth) child.SetAlongAxis(0, start, required, setSize: true, own);
            else child.SetAlongAxis(0, start + (required - child.SizeDelta.X) * alignX, 0, setSize: false, own);
        }

        // along: the stack
        float height = rect.Height;
        CalculateAlong(out float totalMin, out float totalPref, out float totalFlex);
        float alignY = (int)_childAlignment / 3 * 0.5f;
        float pos = _padding.Top;
        float flexShare = 0;
        float surplus = height - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = StartOffset(1, totalPref - _padding.Vertical, height);
            else flexShare = surplus / totalFlex;
        }
        float minToPref = totalMin != totalPref ? Math.Clamp((height - totalMin) / (totalPref - totalMin), 0f, 1f) : 0f;
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            ChildSizes(child, 1, out float min, out float pref, out float flex);
            float size = min + (pref - min) * minToPref + flex * flexShare;
            if (_childControlHeight) child.SetAlongAxis(1, pos, size, setSize: true, own);
            else child.SetAlongAxis(1, pos + (size - child.SizeDelta.Y) * alignY, 0, setSize: false, own);
            pos += size + _spacing;
        }
    }

    /// <summary>What this group needs along an axis: padding plus its children (stacked for height, the widest for width).</summary>
    internal void CalculateSize(int axis, out float min, out float preferred, out float flexible)
    {
        CollectChildren();
        if (axis == 1)
        {
            CalculateAlong(out min, out preferred, out flexible);
            return;
        }
        min = preferred = _padding.Horizontal;
        flexible = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            ChildSizes(_children[i], 0, out float m, out float p, out float f);
            min = MathF.Max(min, m + _padding.Horizontal);
            preferred = MathF.Max(preferred, p + _padding.Horizontal);
            flexible = MathF.Max(flexible, f);
        }
        preferred = MathF.Max(min, preferred);
    }

    private void CalculateAlong(out float min, out float preferred, out float flexible)
    {
        min = preferred = _padding.Vertical;
        flexible = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            ChildSizes(_children[i], 1, out float m, out float p, out float f);
            min += m;
            preferred += p;
            flexible += f;
        }
        if (_children.Count > 1)
        {
            min += _spacing * (_children.Count - 1);
            preferred += _spacing * (_children.Count - 1);
        }
        preferred = MathF.Max(min, preferred);
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        if (control)
        {
            LayoutSizes.Get(child, axis, out min, out preferred, out flexible);
        }
        else
        {
            min = preferred = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            flexible = 0;
        }
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    private float StartOffset(int axis, float requiredWithoutPadding, float available)
    {
        float padding = axis == 0 ? _padding.Horizontal : _padding.Vertical;
        float surplus = available - (requiredWithoutPadding + padding);
        float align = axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * align;
    }

    private void CollectChildren()
    {
        _children.Clear();
        var list = Transform.ChildList;
        for (int i = 0; i < list.Count; i++)
        {
            var so = list[i].SceneObject;
            if (!so.ActiveSelf || so.IsDestroyed || LayoutSizes.IsIgnored(so)) continue;
            var rt = so.GetComponent<RectTransform>();
            if (rt is not null) _children.Add(rt);
        }
    }

    // Unlike Math.Clamp this tolerates min > max (the minimum wins), as layout sizes can.
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
