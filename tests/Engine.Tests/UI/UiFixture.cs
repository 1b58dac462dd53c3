/*
 * Builds canvases, elements and images for the UI tests, compares rectangles, and records pointer
 * events. The builders take no world argument; the tests create their HeadlessHost first and then
 * hang elements under a canvas's Transform. Recorder is added to an element as a component and
 * turns the events it gets into short strings, so a test can compare whole sequences.
 */
namespace Shoal.Engine.Tests.UI;

/// <summary>Small builders for UI scenes in tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>An element anchored at one point of its parent (both anchors <paramref name="anchor"/>).</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        // With both anchors at one point the anchor span is zero, so SizeDelta is the whole size
        // and the position runs from that point to the pivot.
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An image covering a box given in canvas units from the parent's lower left.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float width, float height)
        => Element(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(x, y))
            .SceneObject.AddComponent<Image>();

    public static Image FullScreen(Transform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        // The element follows its parent's size from here on, so it covers the screen only when
        // the parent does.
        rt.Stretch();
        return rt.SceneObject.AddComponent<Image>();
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // The tolerance is absolute and applies to each of the four values; a NaN fails every
        // comparison and so fails the assertion.
        bool close = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
                     && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(close, $"Expected {expected}, got {actual}.");
    }
}

/// <summary>Logs every pointer event it receives, optionally into a log shared by several recorders.</summary>
internal sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Gives the order of events across several recorders. Entries are prefixed with the object's
    /// Name here, but not in Log.
    /// </summary>
    public List<string>? Shared;
    public Vector2 DragSum;
    /// <summary>
    /// Off by default, so that enter and exit events don't appear between the press and drag
    /// entries a test compares.
    /// </summary>
    public bool LogHover;

    private void Add(string entry)
    {
        Log.Add(entry);
        Shared?.Add($"{Name}:{entry}");
    }

    public void OnPointerDown(PointerEventData e) => Add($"Down {e.Position.X},{e.Position.Y}");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");

    public void OnDrag(PointerEventData e)
    {
        // Summed even though each delta is logged, so a test can check the total movement without
        // parsing strings.
        DragSum += e.Delta;
        Add($"Drag {e.Delta.X},{e.Delta.Y}");
    }

    public void OnEndDrag(PointerEventData e) => Add("EndDrag");

    public void OnPointerEnter(PointerEventData e)
    {
        if (LogHover) Add("Enter");
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (LogHover) Add("Exit");
    }
}
