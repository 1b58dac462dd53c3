/*
 * Checks how a vertical layout group places and sizes its rows, through real frames of a headless
 * host. Container builds the host and the group, Row hangs children of a given height under it,
 * and a test sets the group's switches, calls Frame and compares screen rectangles. Sizes are set
 * in canvas units while screen rectangles come back in pixels, so expected values are halved.
 */
namespace Shoal.Engine.Tests.UI;

public class LayoutTests
{
    // A 400×600 container at the window's top left; in pixels (two canvas units each) it covers 200×300.
    private static (HeadlessHost Host, VerticalLayoutGroup Group) Container()
    {
        var host = new HeadlessHost();
        var rt = UiFixture.Element(UiFixture.Canvas().Transform, "list", new(0, 1), new(0, 1), new(400, 600), Vector2.Zero);
        return (host, rt.SceneObject.AddComponent<VerticalLayoutGroup>());
    }

    private static RectTransform Row(VerticalLayoutGroup group, string name, float height)
    {
        // Anchor and pivot are both the centre, so a row that the group leaves alone sits in the
        // middle of its container.
        var rt = UiFixture.Element(group.Transform, name, new(0.5f), new(0.5f), new(50, height), Vector2.Zero);
        rt.SceneObject.AddComponent<Image>();
        return rt;
    }

    [Fact]
    public void StacksActiveChildrenWithPaddingAndSpacingSkippingIgnoredAndInactiveOnes()
    {
        var (host, group) = Container();
        using var _ = host;
        // The offsets read left, right, top, bottom: 10 + 20 comes off the width, and 30 is where
        // the first row starts.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        var first = Row(group, "first", 100);
        var hidden = Row(group, "hidden", 70);
        hidden.SceneObject.SetActive(false);
        var loose = Row(group, "loose", 60);
        loose.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var second = Row(group, "second", 50);
        var third = Row(group, "third", 80);
        host.Frame();

        UiFixture.AssertRect(new Rect(5, 15, 185, 50), first.GetScreenRect());   // width 400 − 30, top at padding 30
        UiFixture.AssertRect(new Rect(5, 67.5f, 185, 25), second.GetScreenRect()); // 30 + 100 + 5
        UiFixture.AssertRect(new Rect(5, 95, 185, 40), third.GetScreenRect());    // 135 + 50 + 5
        UiFixture.AssertRect(new Rect(87.5f, 135, 25, 30), loose.GetScreenRect()); // left where it was: the centre

        // Showing the row again puts its 70 units and one more gap above the second row, which
        // drops from 135 to 210 units.
        hidden.SceneObject.SetActive(true);
        host.Frame();
        UiFixture.AssertRect(new Rect(5, 105, 185, 25), second.GetScreenRect());   // 30 + 100 + 5 + 70 + 5
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 100, 250)]
    [InlineData(TextAnchor.LowerRight, 200, 500)]
    public void ChildAlignmentPlacesAStackThatDoesNotFill(TextAnchor alignment, float left, float top)
    {
        var (host, group) = Container();
        using var _ = host;
        group.ChildAlignment = alignment;
        // Both width switches go off so that the row keeps its own 200 units. That leaves 400 −
        // 200 = 200 free across and 600 − 100 = 500 down, and the middle alignment takes half of
        // each.
        group.ChildControlWidth = false;
        group.ChildForceExpandWidth = false;
        var row = Row(group, "row", 100);
        row.SizeDelta = new Vector2(200, 100);
        host.Frame();
        UiFixture.AssertRect(new Rect(left / 2, top / 2, 100, 50), row.GetScreenRect());
    }

    [Theory]
    // rows: a (preferred 100), b (min 50, preferred 150), c (preferred 50, flexible 1)
    [InlineData(400f, false, 100f, 150f, 150f)]   // surplus goes to the flexible row
    [InlineData(300f, false, 100f, 150f, 50f)]    // exactly the preferred sizes
    [InlineData(175f, false, 50f, 100f, 25f)]     // half way from minimum to preferred
    [InlineData(20f, false, 0f, 50f, 0f)]         // below the minimum: minimums, overflowing
    [InlineData(390f, true, 130f, 180f, 80f)]     // force expand: every row shares the surplus
    public void ControlledHeightsShareSpaceByMinPreferredAndFlexible(float height, bool expand, float a, float b, float c)
    {
        var (host, group) = Container();
        using var _ = host;
        group.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400, height);
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = expand;
        var rows = new[] { Row(group, "a", 1), Row(group, "b", 1), Row(group, "c", 1) };
        var le = new LayoutElement[3];
        for (int i = 0; i < 3; i++) le[i] = rows[i].SceneObject.AddComponent<LayoutElement>();
        // Minimums add up to 50 and preferred heights to 300. At 175 the share is (175 − 50) /
        // (300 − 50) = 0.5, so b gets 50 + 0.5 × 100 = 100. At 390 with expansion the surplus of
        // 90 makes 30 a row.
        le[0].PreferredHeight = 100;
        le[1].MinHeight = 50;
        le[1].PreferredHeight = 150;
        le[2].PreferredHeight = 50;
        le[2].FlexibleHeight = 1;
        host.Frame();

        var expected = new[] { a, b, c };
        float top = 0;
        for (int i = 0; i < 3; i++)
        {
            UiFixture.AssertRect(new Rect(0, top / 2, 200, expected[i] / 2), rows[i].GetScreenRect());
            top += expected[i];
        }
    }

    [Fact]
    public void NestedGroupsAndTextsTellTheirPreferredHeights()
    {
        var (host, group) = Container();
        using var _ = host;
        group.ChildControlHeight = true;
        // Neither the inner group nor the label is given a height here; the outer group has to get
        // one from each of them.
        var inner = RectTransform.Create("inner", group.Transform);
        var innerGroup = inner.SceneObject.AddComponent<VerticalLayoutGroup>();
        innerGroup.Padding = new RectOffset(0, 0, 5, 5);
        innerGroup.Spacing = 10;
        Row(innerGroup, "x", 40);
        Row(innerGroup, "y", 40);
        var label = RectTransform.Create("label", group.Transform).SceneObject.AddComponent<Text>();
        label.FontSize = 30;
        label.Value = "two\nlines";
        host.Frame();

        Assert.Equal(100, inner.Rect.Height);  // 5 + 40 + 10 + 40 + 5
        // Two lines at font size 30 give 60 units, and the label starts below the 100 units of the
        // inner group.
        Assert.Equal(60, label.RectTransform.Rect.Height);
        UiFixture.AssertRect(new Rect(0, 50, 200, 30), label.RectTransform.GetScreenRect());
    }
}
