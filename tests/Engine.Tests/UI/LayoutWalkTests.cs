/*
 * Compares the layout of real frames with a slow reference layout, for one scene and one named
 * change at a time. Build makes the scene and Apply carries out a change from Changes. The first
 * test compares a frame with LayOutFresh, the second the sync behind GetWorldCorners with a walk
 * down from the root, and the third the hit test with FreshContains. A frame runs before the
 * change, so that there are earlier results for the change to make stale.
 */
namespace Shoal.Engine.Tests.UI;

/// <summary>
/// The frame's layout hands each rectangle down the walk instead of reading it afresh up to the root for every
/// node. These tests lay a scene out through real frames after each kind of change that moves a rectangle, then
/// lay it out again the slow way (every rectangle read fresh) and require not one bit to move.
/// </summary>
public class LayoutWalkTests
{
    private sealed class Scene
    {
        public Canvas Root = null!;
        public RectTransform Panel = null!;
        public VerticalLayoutGroup List = null!;
        public RectTransform[] Rows = null!;
        public VerticalLayoutGroup Inner = null!;
        public Text Label = null!;
        public RectTransform Corner = null!;
        public Transform Bare = null!;
        public RectTransform UnderBare = null!;
        public Canvas Popup = null!;
        public RectTransform PopupBox = null!;
        public RectTransform Leaf = null!;
    }

    // Odd fractions throughout, so that a sum taken in another order or from another parent shows in the last bit.
    private static Scene Build()
    {
        var s = new Scene();
        s.Root = UiFixture.Canvas("root");
        s.Panel = RectTransform.Create("panel", s.Root.Transform);
        // The two anchors differ, so the panel's size follows the canvas, and a new window size or
        // reference resolution reaches everything laid out inside it.
        s.Panel.AnchorMin = new Vector2(0.1f, 0.07f);
        s.Panel.AnchorMax = new Vector2(0.93f, 0.71f);
        s.Panel.Pivot = new Vector2(0.3f, 0.7f);
        s.Panel.SizeDelta = new Vector2(-13.7f, -21.1f);
        s.Panel.AnchoredPosition = new Vector2(3.3f, -7.9f);

        var list = UiFixture.Element(s.Panel.Transform, "list", new(0, 1), new(0.2f, 0.9f), new(310.3f, 517.7f), new(11.1f, -9.3f));
        s.List = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        s.List.Padding = new RectOffset(7, 5, 9, 3);
        s.List.Spacing = 6.7f;
        s.List.ChildControlHeight = true;
        s.Rows = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            s.Rows[i] = UiFixture.Element(list.Transform, $"row{i}", new(0.5f), new(0.3f, 0.6f), new(50, 33.3f), Vector2.Zero);
            s.Rows[i].SceneObject.AddComponent<Image>();
            var le = s.Rows[i].SceneObject.AddComponent<LayoutElement>();
            // Preferred heights are 41.9, 42.9 and 43.9 and flexible ones 0, 1 and 2, so no two
            // rows ask for the same and a changed sibling order shows.
            le.PreferredHeight = 41.9f + i;
            le.FlexibleHeight = i;
        }
        var inner = RectTransform.Create("inner", list.Transform);
        s.Inner = inner.SceneObject.AddComponent<VerticalLayoutGroup>();
        s.Inner.Padding = new RectOffset(3, 1, 2, 4);
        s.Inner.Spacing = 1.3f;
        s.Label = RectTransform.Create("label", inner.Transform).SceneObject.AddComponent<Text>();
        s.Label.FontSize = 17;
        s.Label.Value = "one\ntwo";
        // The leaf hangs under label, inner, list, panel and root, so its position carries the
        // rounding of five ancestors.
        s.Leaf = UiFixture.Element(s.Label.Transform, "leaf", new(0.7f, 0.2f), new(0.9f, 0.1f), new(9.7f, 5.3f), new(1.1f, 2.2f));
        s.Leaf.SceneObject.AddComponent<Image>();

        s.Corner = UiFixture.Element(s.Panel.Transform, "corner", new(1, 0), new(1, 0), new(77.7f, 33.3f), new(-4.4f, 5.5f));
        // A turn of 0.37 radians and unequal scales mean that adding up offsets is not enough
        // below this node; the whole matrix has to be right.
        s.Corner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.37f);
        s.Corner.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1);
        s.Corner.SceneObject.AddComponent<Image>();

        // an object without a rectangle in the middle: its children lay out against nothing
        var bare = new SceneObject("bare");
        bare.Transform.SetParent(s.Corner.Transform, worldPositionStays: false);
        s.Bare = bare.Transform;
        s.UnderBare = UiFixture.Element(s.Bare, "underBare", new(0.5f), new(0.1f, 0.9f), new(12.3f, 45.6f), new(7.7f, 8.8f));

        var popup = RectTransform.Create("popup", s.Panel.Transform);
        popup.Stretch();
        popup.OffsetMin = new Vector2(19.1f, 23.3f);
        popup.OffsetMax = new Vector2(-17.3f, -29.9f);
        s.Popup = popup.SceneObject.AddComponent<Canvas>();
        // Overriding with order 5 is the starting state for two of the changes: one turns it off,
        // the other adds a canvas with order 7 above it.
        s.Popup.OverrideSorting = true;
        s.Popup.SortingOrder = 5;
        s.PopupBox = UiFixture.Element(popup.Transform, "popupBox", new(0.25f, 0.75f), new(0.6f, 0.4f), new(88.8f, 44.4f), new(-3.1f, 4.1f));
        s.PopupBox.SceneObject.AddComponent<Image>();
        return s;
    }

    /// <summary>
    /// Each name has a case of the same spelling in Apply, and a name without one fails there with
    /// an ArgumentException. Both theories run over the whole list, so a change added here is
    /// tested with a frame after it and without.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "nothing", "anchors", "size", "pivot", "anchored position", "offsets", "transform moved directly",
        "window resized", "reference resolution", "reparented", "sibling order", "padding and spacing",
        "row hidden", "row ignored by layout", "preferred height", "text", "nested group turned off",
        "nested canvas stops overriding", "canvas child control width off",
        // the components the walk reads, which it keeps per object while the object's hierarchy holds
        "image added", "image destroyed", "image turned off", "group added", "nested canvas added",
        "rectangle added to a bare object", "rectangle destroyed",
    };

    /// <summary>
    /// Makes one change through ordinary setters and calls and asks for no layout, so the code
    /// under test has to notice the change by itself.
    /// </summary>
    private static void Apply(Scene s, string change, World world)
    {
        switch (change)
        {
            case "nothing": break;
            case "anchors": s.Panel.AnchorMin = new Vector2(0.13f, 0.011f); s.Panel.AnchorMax = new Vector2(0.77f, 0.97f); break;
            case "size": s.Panel.SizeDelta = new Vector2(31.3f, -3.7f); break;
            case "pivot": s.Panel.Pivot = new Vector2(0.9f, 0.15f); break;
            case "anchored position": s.Panel.AnchoredPosition = new Vector2(-17.3f, 23.9f); break;
            case "offsets": s.Panel.OffsetMax = new Vector2(-2.9f, -6.1f); break;
            // Moves the transforms without going through anchors or anchored position, once under
            // a parent with a rectangle and once under the bare object, which has none.
            case "transform moved directly":
                s.Panel.Transform.LocalPosition += new Vector3(3.7f, -1.9f, 0);
                s.UnderBare.Transform.LocalPosition += new Vector3(-0.3f, 0.7f, 0);
                break;
            case "window resized": world.ScreenSize = new Vector2(731, 1283); break;
            case "reference resolution": s.Root.ReferenceResolution = new Vector2(633, 977); break;
            case "reparented": s.Corner.Transform.SetParent(s.List.Transform, worldPositionStays: false); break;
            case "sibling order": s.Rows[2].Transform.SetSiblingIndex(0); break;
            case "padding and spacing": s.List.Padding = new RectOffset(1, 13, 2, 11); s.List.Spacing = 0.3f; break;
            case "row hidden": s.Rows[1].SceneObject.SetActive(false); break;
            case "row ignored by layout": s.Rows[0].GetComponent<LayoutElement>()!.IgnoreLayout = true; break;
            case "preferred height": s.Rows[2].GetComponent<LayoutElement>()!.PreferredHeight = 97.1f; break;
            case "text": s.Label.Value = "one\ntwo\nthree"; break;
            case "nested group turned off": s.Inner.Enabled = false; break;
            case "nested canvas stops overriding": s.Popup.OverrideSorting = false; break;
            // The switch belongs to the list's group, not to a canvas.
            case "canvas child control width off": s.List.ChildControlWidth = false; break;
            case "image added": s.Panel.SceneObject.AddComponent<Image>(); break;
            case "image destroyed": EngineObject.DestroyImmediate(s.Rows[1].GetComponent<Image>()); break;
            case "image turned off": s.Leaf.GetComponent<Image>()!.Enabled = false; break;
            // The panel's children, list, corner and popup, now have a group on their parent,
            // which they did not have when built.
            case "group added": s.Panel.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 2.9f; break;
            case "nested canvas added":
                var nested = s.Corner.SceneObject.AddComponent<Canvas>();
                nested.OverrideSorting = true;
                nested.SortingOrder = 7;   // over the popup's 5: its own segment, drawn last
                break;
            // UnderBare, laid out against nothing until now, gets a parent with a rectangle.
            case "rectangle added to a bare object":
                var rect = s.Bare.SceneObject.AddComponent<RectTransform>();
                rect.SizeDelta = new Vector2(21.7f, 13.9f);
                rect.Pivot = new Vector2(0.1f, 0.8f);
                break;
            // The opposite case: list, corner and popup keep their parent in the hierarchy but
            // lose its rectangle.
            case "rectangle destroyed": EngineObject.DestroyImmediate(s.Panel); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Collects depth first, parents before children and siblings in order, so two lists of the
    /// same tree line up entry by entry. Inactive objects are included, which lets a hidden row be
    /// compared too.
    /// </summary>
    private static List<RectTransform> AllRects(Scene s)
    {
        var all = new List<RectTransform>();
        Collect(s.Root.Transform);
        return all;

        void Collect(Transform t)
        {
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt is not null) all.Add(rt);
            foreach (var c in t.ChildList) Collect(c);
        }
    }

    // Read only: the fields a layout writes, as bits (no getter here syncs anything).
    private static List<string> Snapshot(List<RectTransform> rects)
    {
        var lines = new List<string>();
        foreach (var rt in rects)
        {
            var p = rt.Transform.LocalPosition;
            var r = rt.Rect;
            lines.Add($"{rt.Name}: local {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} size {Bits(rt.SizeDelta.X)} {Bits(rt.SizeDelta.Y)} "
                      + $"anchors {Bits(rt.AnchorMin.X)} {Bits(rt.AnchorMin.Y)} {Bits(rt.AnchorMax.X)} {Bits(rt.AnchorMax.Y)} "
                      + $"rect {Bits(r.X)} {Bits(r.Y)} {Bits(r.Width)} {Bits(r.Height)}");
        }
        return lines;

        // Bits tell apart what a float comparison would not: 0 gives 00000000 and −0 gives
        // 80000000.
        static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");
    }

    // The slow way: every node synced against its parent's rectangle read afresh up to the root, groups placing
    // their children, parents first; twice, so that anything the first pass moved is carried down.
    private static void LayOutFresh(Transform t)
    {
        var so = t.SceneObject;
        // An inactive object ends the descent, so its whole subtree keeps the values it has.
        // ActiveSelf is enough because the walk reaches a child only through active parents.
        if (!so.ActiveSelf) return;
        // The object's own rectangle is synced before its group runs, because the group places
        // children inside it. An object without a rectangle is passed over, but its children are
        // still visited.
        so.GetComponent<RectTransform>()?.Sync(absorb: true);
        var group = so.GetComponent<VerticalLayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            var rt = group.GetComponent<RectTransform>()!;
            var rect = rt.Rect;
            // Taken before LayoutNow and compared after it: if a group moved itself while placing
            // children, a parents-first walk would already have passed the point where that could
            // be put right.
            var before = Snapshot(new List<RectTransform> { rt });
            group.LayoutNow();
            Assert.Equal(before, Snapshot(new List<RectTransform> { rt }));  // placing children leaves the group's own rectangle
            Assert.Equal(rect, rt.Rect);
        }
        foreach (var c in t.ChildList) LayOutFresh(c);
    }

    /// <summary>
    /// Drops the components kept per object, here and in everything below, so that the next Refresh
    /// has to look them up again.
    /// </summary>
    private static void Forget(Transform t)
    {
        t.SceneObject.UiParts = null;
        foreach (var c in t.ChildList) Forget(c);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_frames_layout_equals_a_fresh_one_to_the_bit_after_each_change(string change)
    {
        using var host = new HeadlessHost();
        var s = Build();
        // The order matters: this frame lays out the untouched scene, then the change is applied
        // and a second frame has to bring it in. The snapshot is taken before the slow passes
        // write to the same objects.
        host.Frame();
        Apply(s, change, host.World);
        host.Frame();
        // Collected after the change, so an added rectangle is in the list and a destroyed one is
        // not.
        var rects = AllRects(s);
        var framed = Snapshot(rects);

        LayOutFresh(s.Root.Transform);
        LayOutFresh(s.Root.Transform);
        Assert.Equal(framed, Snapshot(rects));

        // what the frame drew is what a walk reading every object's components afresh gathers
        var drawn = host.World.Ui.OverlayGraphics.ToList();
        Forget(s.Root.Transform);
        // The drawn list is a copy made before this call, so the comparison cannot be of one list
        // with itself.
        host.World.Ui.Refresh();
        Assert.Equal(drawn, host.World.Ui.OverlayGraphics);

        // and a frame after that moves nothing either
        host.Frame();
        Assert.Equal(framed, Snapshot(AllRects(s)));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_hit_tests_sync_of_a_deep_element_equals_a_fresh_one_to_the_bit(string change)
    {
        using var host = new HeadlessHost();
        var s = Build();
        host.Frame();
        Apply(s, change, host.World);
        // no frame in between: the corners' own sync up the hierarchy has to carry the change
        Span<Vector3> corners = stackalloc Vector3[4];
        // One list serves all four elements, so syncing one of them is also checked for what it
        // does to the rest of the scene.
        var rects = AllRects(s);
        // These take different ways down: through two groups and a text, below an object without a
        // rectangle, inside a nested canvas, and the rotated node itself.
        foreach (var leaf in new[] { s.Leaf, s.UnderBare, s.PopupBox, s.Corner })
        {
            leaf.GetWorldCorners(corners);
            var synced = Snapshot(rects);
            var fresh = leaf.Rect;
            var m = leaf.Transform.LocalToWorldMatrix;
            // Corner 0 is the rectangle's minimum and corner 2 the one opposite. Both are worked
            // out again from the fresh rectangle and the matrix and compared without tolerance.
            Assert.Equal(Vector3.Transform(new Vector3(fresh.X, fresh.Y, 0), m), corners[0]);
            Assert.Equal(Vector3.Transform(new Vector3(fresh.X + fresh.Width, fresh.Y + fresh.Height, 0), m), corners[2]);

            // the same chain synced the slow way moves nothing
            for (var t = leaf.Transform; t is not null; t = t.Parent) Chain(t);
            Assert.Equal(synced, Snapshot(rects));
        }

        // Goes up first and syncs on the way back, so a parent is done before its child. No group
        // is run here; only what the sync itself writes is checked.
        static void Chain(Transform t)
        {
            if (t.Parent is not null) Chain(t.Parent);
            t.SceneObject.GetComponent<RectTransform>()?.Sync(absorb: true);
        }
    }

    [Fact]
    public void Hits_and_events_land_on_the_same_elements_after_the_layout_moves()
    {
        using var host = new HeadlessHost();
        var s = Build();
        var log = new List<string>();
        foreach (var rt in new[] { s.Rows[0], s.Rows[1], s.Rows[2], s.Corner, s.PopupBox, s.Leaf })
            rt.SceneObject.AddComponent<Recorder>().Shared = log;
        host.Frame();

        var hits = new List<string>();
        // Step 0 tests the scene as built, step 1 changes the pivot, and step 2 resizes the window
        // on top of that.
        for (int step = 0; step < 3; step++)
        {
            if (step == 1) Apply(s, "pivot", host.World);
            if (step == 2) Apply(s, "window resized", host.World);
            host.Frame();
            var size = host.World.ScreenSize;
            // The grid follows the current window size. At 540 by 960 it has 19 columns and 26
            // rows, 494 points.
            for (float y = 3.5f; y < size.Y; y += 37f)
            for (float x = 2.5f; x < size.X; x += 29f)
            {
                var p = new Vector2(x, y);
                var hit = host.World.Ui.HitAsLaidOut(p);
                // the same graphic as a fresh containment test of the overlay, topmost first
                Graphic? expected = null;
                var overlay = host.World.Ui.OverlayGraphics;
                // The overlay is in draw order, bottom first, so the search runs from the end and
                // stops at the first hit. Where nothing is hit both sides are null and the
                // assertion still holds.
                for (int i = overlay.Count - 1; i >= 0 && expected is null; i--)
                    if (overlay[i].CanBeHit && FreshContains(overlay[i].RectTransform, p, size.Y)) expected = overlay[i];
                Assert.Same(expected, hit);
                if (hit is not null) hits.Add(hit.Name);
            }
        }
        // every kind of element is met, so the grid says something about each
        foreach (var name in new[] { "row0", "row1", "row2", "corner", "popupBox" }) Assert.Contains(name, hits);

        // Press and release are queued before one frame and delivered together. The log holds
        // nothing earlier, because the grid only asked for hits and sent no input.
        var tap = s.PopupBox.GetScreenRect().Center;
        host.Input.Down(tap);
        host.Input.Up(tap);
        host.Frame();
        Assert.Equal(new[] { "popupBox:Down", "popupBox:Up", "popupBox:Click" }, StripPositions(log));
    }

    // The element's plane under a window point, from its matrix and its rectangle read fresh.
    private static bool FreshContains(RectTransform rt, Vector2 screen, float height)
    {
        // Window y runs down and world y up, hence the flip: at height 960, y 100 becomes 860.
        var p0 = new Vector3(screen.X, height - screen.Y, 0);
        if (!Matrix4x4.Invert(rt.Transform.LocalToWorldMatrix, out var inv)) return false;
        var a = Vector3.Transform(p0, inv);
        var d = Vector3.Transform(p0 + Vector3.UnitZ, inv) - a;
        // Here the line of sight runs along the element's plane and does not cross it, and the
        // division below would have next to nothing to divide by.
        if (MathF.Abs(d.Z) < 1e-6f) return false;
        // Goes along d to where local z is 0. With a = (10, 4, 3) and d = (1, 0, 1.5) the factor
        // is 2 and the hit is (8, 4, 0).
        var hit = a - d * (a.Z / d.Z);
        return rt.Rect.Contains(new Vector2(hit.X, hit.Y));
    }

    private static List<string> StripPositions(List<string> log)
    {
        var r = new List<string>();
        foreach (var e in log) r.Add(e.Split(' ')[0]);
        return r;
    }
}
