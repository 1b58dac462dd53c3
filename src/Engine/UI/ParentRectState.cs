namespace Shoal.Engine;

/// <summary>A parent's rectangle as handed down a layout walk.</summary>
internal readonly struct ParentRectState
{
    public readonly ParentRectKind Kind;
    public readonly Rect Rect;

    private ParentRectState(ParentRectKind kind, Rect rect)
    {
        Kind = kind;
        Rect = rect;
    }

    public static ParentRectState Unknown => default;
    public static ParentRectState None => new(ParentRectKind.None, default);
    public static ParentRectState Known(in Rect rect) => new(ParentRectKind.Known, rect);

    /// <summary>What the children of <paramref name="node"/> see as their parent's rectangle, <paramref name="rt"/>'s being <paramref name="own"/>.</summary>
    public static ParentRectState ForChildren(SceneObject node, RectTransform? rt, in Rect own)
    {
        if (rt is not null) return Known(own);
        // no rectangle here: a canvas still lends its children one (made on first use), anything else none
        return node.GetComponent<Canvas>() is null ? None : Unknown;
    }
}
