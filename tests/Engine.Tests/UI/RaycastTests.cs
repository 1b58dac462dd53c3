/*
 * Checks which element a window position hits when several overlap. Tests put full-screen elements
 * on one or more canvases, run a frame and call Raycast at the window's centre, so the answer
 * depends on order and on whether an element can be hit. Raycast gives the topmost graphic or
 * null, RaycastAll the stack from the top down, and OverlayGraphics the draw order from the bottom
 * up.
 */
namespace Shoal.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Half of the 540 by 960 pixel window.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    private static string Names(IReadOnlyList<Graphic> graphics)
    {
        var names = new List<string>();
        foreach (var g in graphics) names.Add(g.Name);
        return string.Join(",", names);
    }

    [Theory]
    [InlineData(5, 3, "A", "B,A")]
    [InlineData(3, 5, "B", "A,B")]
    [InlineData(4, 4, "B", "A,B")]  // equal orders: the canvas enabled later is on top
    [InlineData(-1, 0, "B", "A,B")]
    public void HigherSortingOrderIsOnTop(int orderA, int orderB, string top, string drawOrder)
    {
        using var host = new HeadlessHost();
        UiFixture.FullScreen(UiFixture.Canvas("CA", orderA).Transform, "A");
        UiFixture.FullScreen(UiFixture.Canvas("CB", orderB).Transform, "B");
        host.Frame();
        Assert.Equal(top, host.World.Ui.Raycast(Centre)?.Name);
        Assert.Equal(drawOrder, Names(host.World.Ui.OverlayGraphics));

        // Both elements cover the point, so the hits are the draw order reversed: drawn last, hit
        // first.
        var hits = new List<Graphic>();
        host.World.Ui.RaycastAll(Centre, hits);
        Assert.Equal(string.Join(",", drawOrder.Split(',').Reverse()), Names(hits));
    }

    [Theory]
    [InlineData(false, "N")]  // part of its parent canvas (10): above B (5)
    [InlineData(true, "B")]   // sorted by its own order (0): below B
    public void NestedCanvasSortsWithItsParentUnlessOverriding(bool overrideSorting, string top)
    {
        using var host = new HeadlessHost();
        var high = UiFixture.Canvas("High", 10);
        var nested = RectTransform.Create("Nested", high.Transform);
        nested.Stretch();
        var canvas = nested.SceneObject.AddComponent<Canvas>();
        // SortingOrder is left unset and counts as 0. Without the override N goes with its
        // parent's 10 and beats 5; with it, 0 loses to 5.
        canvas.OverrideSorting = overrideSorting;
        UiFixture.FullScreen(nested.Transform, "N");
        UiFixture.FullScreen(UiFixture.Canvas("Mid", 5).Transform, "B");
        host.Frame();
        Assert.Equal(top, host.World.Ui.Raycast(Centre)?.Name);
    }

    [Theory]
    [InlineData("none", "top")]
    [InlineData("noRaycastTarget", "bottom")]
    [InlineData("inactive", "bottom")]
    [InlineData("disabled", "bottom")]
    [InlineData("groupDoesNotBlock", "bottom")]
    [InlineData("transparent", "top")]  // alpha does not matter
    [InlineData("movedAway", "bottom")]
    [InlineData("canvasDisabled", null)]
    public void LaterInTheHierarchyIsOnTopUnlessItCannotBeHit(string change, string? expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        UiFixture.FullScreen(canvas.Transform, "bottom");
        // The holder sits between canvas and top, so turning it off or giving it a CanvasGroup
        // tests that the effect reaches a child. The name none matches no case and leaves the
        // scene as it is.
        var holder = RectTransform.Create("holder", canvas.Transform);
        holder.Stretch();
        var top = UiFixture.FullScreen(holder.Transform, "top");
        switch (change)
        {
            case "noRaycastTarget": top.RaycastTarget = false; break;
            case "inactive": holder.SceneObject.SetActive(false); break;
            case "disabled": top.Enabled = false; break;
            case "groupDoesNotBlock": holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "transparent": top.Alpha = 0; break;
            // 5000 units are 2500 pixels, far outside a window 540 pixels wide.
            case "movedAway": top.RectTransform.AnchoredPosition = new Vector2(5000, 0); break;
            case "canvasDisabled": canvas.Enabled = false; break;
        }
        host.Frame();
        Assert.Equal(expected, host.World.Ui.Raycast(Centre)?.Name);
    }

    [Fact]
    public void RotatedElementIsHitWhereItIsDrawn()
    {
        using var host = new HeadlessHost();  // 540×960, two canvas units per pixel
        // The pivot, at the bottom middle, sits on the canvas centre. The hand is 10 by 100 pixels
        // and reaches from y 480 up to 380, so 80 pixels up is inside and 80 to the left is not.
        var hand = UiFixture.Element(UiFixture.Canvas().Transform, "hand", new(0.5f), new(0.5f, 0), new(20, 200), Vector2.Zero);
        var image = hand.SceneObject.AddComponent<Image>();
        host.Frame();
        Assert.Equal(image, host.World.Ui.Raycast(Centre + new Vector2(0, -80)));  // pointing up
        Assert.Null(host.World.Ui.Raycast(Centre + new Vector2(-80, 0)));

        // No frame follows the turn, so Raycast has to use the current rotation. The hand then
        // covers x 170 to 270 and y 475 to 485, compared with a small tolerance for the rounding
        // of the rotation.
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, 90);  // turns up into left
        Assert.Null(host.World.Ui.Raycast(Centre + new Vector2(0, -80)));
        Assert.Equal(image, host.World.Ui.Raycast(Centre + new Vector2(-80, 0)));
        UiFixture.AssertRect(new Rect(170, 475, 100, 10), hand.GetScreenRect(), 0.01f);
    }

    [Fact]
    public void WorldSpaceCanvasesAreNotHit()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // The size is far larger than the window, so that null comes from the render mode and not
        // from a small element being missed.
        canvas.RectTransform.SizeDelta = new Vector2(5000, 5000);
        UiFixture.FullScreen(canvas.Transform, "bar");
        host.Frame();
        Assert.Null(host.World.Ui.Raycast(Centre));
    }
}
