namespace Shoal.Engine;

/// <summary>
/// What the UI's layout walk reads of one object's own components, kept on the object while its hierarchy version
/// holds: a component added or removed, or the object destroyed, moves that version and the parts are read again.
/// Whether each part is active and enabled is asked at every walk.
/// </summary>
internal sealed class UiNodeParts
{
    private int _version;
    /// <summary>The object's first rectangle and first canvas not destroyed, as <c>GetComponent</c> finds them.</summary>
    public RectTransform? Rect;
    public Canvas? Canvas;
    // each kind in component order; null while the object has none
    public List<Graphic>? Graphics;
    public List<Selectable>? Selectables;
    public List<VerticalLayoutGroup>? Groups;

    public static UiNodeParts Of(SceneObject node)
    {
        var parts = node.UiParts;
        if (parts is not null && parts._version == node.HierarchyVersion) return parts;
        parts ??= node.UiParts = new UiNodeParts();
        parts.Read(node);
        return parts;
    }

    private void Read(SceneObject node)
    {
        _version = node.HierarchyVersion;
        Rect = node.GetComponent<RectTransform>();
        Canvas = node.GetComponent<Canvas>();
        Graphics?.Clear();
        Selectables?.Clear();
        Groups?.Clear();
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g: (Graphics ??= new(2)).Add(g); break;
                case Selectable s: (Selectables ??= new(1)).Add(s); break;
                case VerticalLayoutGroup l: (Groups ??= new(1)).Add(l); break;
            }
        }
    }
}
