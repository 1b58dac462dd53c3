/*
 * Checks how a canvas scales to the window and how anchored, stretched, nested and moved elements
 * turn into screen rectangles. Each test makes a HeadlessHost, builds its scene through UiFixture
 * and compares the results with numbers worked out by hand, running frames where the layout has to
 * catch up. Layout values are canvas units with y up, while GetScreenRect answers in window pixels
 * from the top left with y down. The default host window is 540×960, which gives scale 0.5 against
 * the 1080×1920 reference.
 */
namespace Shoal.Engine.Tests.UI;

public class RectTransformTests
{
    [Theory]
    // window, match → scale, canvas size (reference 1080×1920)
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]
    [InlineData(1080, 2400, 0f, 1f, 1080, 2400)]
    [InlineData(1080, 2400, 1f, 1.25f, 864, 1920)]
    [InlineData(540, 1920, 0.5f, 0.70711f, 763.675f, 2715.29f)]
    [InlineData(1920, 1080, 0f, 1.77778f, 1080, 607.5f)]
    [InlineData(0, 0, 0f, 1 / 1080f, 0, 0)]  // minimised window: finite scale, empty canvas
    public void ScaleFactorFollowsTheWindow(float w, float h, float match, float scale, float canvasW, float canvasH)
    {
        using var host = new HeadlessHost(screenSize: new Vector2(w, h));
        var canvas = UiFixture.Canvas();
        // Match 0 follows the width ratio, 1 the height ratio, and values between blend them
        // geometrically: 540×1920 has ratios 0.5 and 1, so match 0.5 gives √(0.5 × 1) = 0.70711.
        // The canvas size is the window divided by that scale, here 540 / 0.70711 = 763.675.
        canvas.MatchWidthOrHeight = match;
        host.Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 0.0001f);
        Assert.Equal(canvasW, canvas.Size.X, 0.01f);
        Assert.Equal(canvasH, canvas.Size.Y, 0.01f);
        Assert.Equal(canvas.Size, canvas.RectTransform.SizeDelta);  // what a limiter reads
    }

    [Fact]
    public void ConstantPixelSizeAndBadSettings()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ConstantScaleFactor = 2f;
        // 540×960 divided by the factor 2. No frame has run since the settings changed, so the
        // size has to follow them at once.
        Assert.Equal(new Vector2(270, 480), canvas.Size);

        // The setters themselves refuse these values, since the reference size and the scale
        // factor are both divided by and a match of 1.5 lies outside the blend.
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.MatchWidthOrHeight = 1.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(0, 1920));
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ConstantScaleFactor = 0f);
    }

    /// <summary>
    /// Attribute arguments must be constants, so each data row names a layout and the switch in the
    /// test builds it.
    /// </summary>
    public enum Kind { Centered, Stretched, TopBar, Corner }

    [Theory]
    [InlineData(540, 960, Kind.Centered, 245, 470, 100, 50)]
    [InlineData(540, 960, Kind.Stretched, 5, 20, 525, 925)]
    [InlineData(540, 960, Kind.TopBar, 0, 0, 540, 45)]
    [InlineData(540, 960, Kind.Corner, 472.5f, 917.5f, 60, 30)]
    [InlineData(1080, 2400, Kind.Centered, 490, 1180, 200, 100)]
    [InlineData(1080, 2400, Kind.Stretched, 10, 40, 1050, 2330)]
    [InlineData(1080, 2400, Kind.TopBar, 0, 0, 1080, 90)]
    [InlineData(1080, 2400, Kind.Corner, 945, 2315, 120, 60)]
    [InlineData(1920, 1080, Kind.Centered, 871.111f, 504.444f, 355.556f, 177.778f)]
    [InlineData(1920, 1080, Kind.Stretched, 17.778f, 71.111f, 1866.667f, 955.556f)]
    [InlineData(1920, 1080, Kind.TopBar, 0, 0, 1920, 160)]
    [InlineData(1920, 1080, Kind.Corner, 1680, 928.889f, 213.333f, 106.667f)]
    public void ScreenRectOfAnchoredAndStretchedChildren(float w, float h, Kind kind, float x, float y, float rw, float rh)
    {
        using var host = new HeadlessHost(screenSize: new Vector2(w, h));
        var root = UiFixture.Canvas().Transform;
        RectTransform rt;
        switch (kind)
        {
            case Kind.Centered:
                // At 540×960 the centre is (540, 960) + (50, −30) = (590, 930), so the box spans x
                // 490..690 and y 880..980. Its top is 1920 − 980 = 940 units down, and scale 0.5
                // gives (245, 470, 100, 50).
                rt = UiFixture.Element(root, "c", new(0.5f), new(0.5f), new(200, 100), new(50, -30));
                break;
            case Kind.Stretched:
                rt = RectTransform.Create("s", root);
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                // Offsets are measured from the anchor corners, so negative OffsetMax values pull
                // the upper right corner inwards. The height is 1920 − 30 − 40 = 1850 units, or
                // 925 pixels, and the top gap of 40 units becomes y = 20.
                rt.OffsetMin = new(10, 30);
                rt.OffsetMax = new(-20, -40);
                break;
            case Kind.TopBar:  // the limiter's top veil
                rt = RectTransform.Create("bar", root);
                rt.AnchorMin = new(0, 1);
                rt.AnchorMax = new(1, 1);
                rt.Pivot = new(0.5f, 1);
                // On a stretched axis SizeDelta is added to the anchor span, so x = 0 means the
                // full width. On the y axis the anchors coincide, and 90 is the height itself.
                rt.SizeDelta = new(0, 90);
                break;
            default:
                rt = UiFixture.Element(root, "k", new(1, 0), new(1, 0), new(120, 60), new(-15, 25));
                break;
        }
        host.Frame();
        UiFixture.AssertRect(new Rect(x, y, rw, rh), rt.GetScreenRect());
    }

    [Fact]
    public void NestedRectsFollowParentSizeScaleAndResize()
    {
        using var host = new HeadlessHost();  // 540×960, scale 0.5
        var root = UiFixture.Canvas().Transform;
        var panel = UiFixture.Element(root, "panel", new(0.5f), new(0.5f), new(400, 200), Vector2.Zero);
        var inner = RectTransform.Create("inner", panel.Transform);
        inner.AnchorMin = new(0.5f, 0);
        inner.AnchorMax = new(1, 1);
        // Zero here means exactly the anchored part of the parent: the right half of the 400×200
        // panel, 200×200.
        inner.SizeDelta = Vector2.Zero;
        host.Frame();
        Assert.Equal(new Vector2(200, 200), inner.Rect.Size);
        UiFixture.AssertRect(new Rect(270, 430, 100, 100), inner.GetScreenRect());

        panel.Transform.LocalScale = new Vector3(2, 2, 1);  // scale applies around the pivot (window centre)
        // No frame runs in between, so the rectangle must be computed from the current transforms.
        // The inner top edge goes from 100 to 200 units above the centre, which moves y from 430
        // to 380 pixels.
        UiFixture.AssertRect(new Rect(270, 380, 200, 200), inner.GetScreenRect());

        host.World.ScreenSize = new Vector2(1080, 1920);  // scale 1: twice the pixels
        host.Frame();
        UiFixture.AssertRect(new Rect(540, 760, 400, 400), inner.GetScreenRect());
    }

    [Fact]
    public void RootCanvasRectIsDrivenBackToTheWindow()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var bar = RectTransform.Create("bar", canvas.Transform);
        bar.AnchorMin = new(0, 1);
        bar.AnchorMax = new(1, 1);
        bar.Pivot = new(0.5f, 1);
        bar.SizeDelta = new(0, 100);
        host.Frame();

        // The root's rectangle belongs to the canvas: whatever is written here lasts only until
        // the next frame sets it to the window size again, and children laid out against it must
        // not keep the shrunken size.
        canvas.RectTransform.SizeDelta = new Vector2(0, -180);  // a limiter's shrink of the root
        host.Frame();
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.SizeDelta);
        UiFixture.AssertRect(new Rect(0, 0, 540, 50), bar.GetScreenRect());
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndCopiesKeepTheLayout()
    {
        using var host = new HeadlessHost();
        var root = UiFixture.Canvas().Transform;
        var rt = UiFixture.Element(root, "heart", new(0, 0), new(0.5f), new(100, 100), new(200, 300));
        host.Frame();
        Assert.Equal(new Vector3(100, 150, 0), rt.Transform.Position);  // world is window pixels, y up

        rt.Transform.Position += new Vector3(30, 40, 0);  // a tween's move in world units
        // World units are window pixels, so the move is divided by the scale 0.5: (30, 40) adds
        // (60, 80) to (200, 300).
        Assert.Equal(new Vector2(260, 380), rt.AnchoredPosition);
        // The centre is now at pixel (130, 190) from the bottom and the box is 50 wide, so its top
        // is 960 − 215 = 745.
        UiFixture.AssertRect(new Rect(105, 745, 50, 50), rt.GetScreenRect());

        var copy = EngineObject.Instantiate(rt.SceneObject, root).GetComponent<RectTransform>()!;
        host.Frame();
        Assert.Equal(new Vector2(260, 380), copy.AnchoredPosition);
        UiFixture.AssertRect(rt.GetScreenRect(), copy.GetScreenRect());

        // reparenting without keeping world placement keeps the anchored layout under the new parent
        var panel = UiFixture.Element(root, "panel", new(1, 1), new(1, 1), new(400, 400), Vector2.Zero);
        copy.Transform.SetParent(panel.Transform, worldPositionStays: false);
        host.Frame();
        Assert.Equal(new Vector2(260, 380), copy.AnchoredPosition);
        UiFixture.AssertRect(new Rect(445, -15, 50, 50), copy.GetScreenRect());  // centre at panel corner (680, 1520) + (260, 380)
    }

    [Fact]
    public void CanvasMovedUnderAnElementAndStretchedCoversIt()
    {
        // a bar screen laid over its parent screen: child keeping world placement, then stretched
        using var host = new HeadlessHost();
        var parentScreen = UiFixture.Canvas("Parent", 21).Transform;
        var area = UiFixture.Element(parentScreen, "area", new(0.5f), new(0.5f), new(600, 800), new(100, 0));
        var bar = UiFixture.Canvas("Bar", 71);
        var barImage = UiFixture.FullScreen(bar.Transform, "bg");
        host.Frame();
        UiFixture.AssertRect(new Rect(0, 0, 540, 960), barImage.RectTransform.GetScreenRect());

        // Keeping the world placement may leave offsets and a local scale on the bar, so Stretch
        // and the unit scale below are both needed for it to cover the area exactly.
        bar.Transform.SetParent(area.Transform, worldPositionStays: true);
        bar.RectTransform.Stretch();
        bar.Transform.LocalScale = Vector3.One;
        host.Frame();
        Assert.False(bar.IsRootCanvas);
        Assert.Equal(0.5f, bar.ScaleFactor);
        // Once nested, the canvas takes its parent's order 21 in place of its own 71.
        Assert.Equal(21, bar.EffectiveSortingOrder);
        // The area spans x 340..940 and y 560..1360 in canvas units, and its top is 1920 − 1360 =
        // 560 down, which is 280 pixels.
        UiFixture.AssertRect(new Rect(170, 280, 300, 400), barImage.RectTransform.GetScreenRect());
    }

    [Fact]
    public void WorldSpaceCanvasHasNoScreenRect()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // In world space the size is kept as set, in world units, rather than driven to the
        // window. Centred on (0, 3, 5), 2 × 0.5 gives the corners (−1, 2.75) and (1, 3.25) checked
        // below.
        canvas.RectTransform.SizeDelta = new(2, 0.5f);
        canvas.Transform.LocalPosition = new Vector3(0, 3, 5);
        var bar = UiFixture.FullScreen(canvas.Transform, "hp");
        host.Frame();

        Span<Vector3> corners = stackalloc Vector3[4];
        bar.RectTransform.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-1, 2.75f, 5), corners[0]);
        Assert.Equal(new Vector3(1, 3.25f, 5), corners[2]);
        Assert.Contains(bar, host.World.Ui.WorldSpaceGraphics);
        Assert.DoesNotContain(bar, host.World.Ui.OverlayGraphics);
        // There is no window to measure against, so asking for a screen rectangle throws instead
        // of returning a made-up one.
        var ex = Assert.Throws<InvalidOperationException>(() => bar.RectTransform.GetScreenRect());
        Assert.Contains("not under a screen-space canvas", ex.Message);
    }
}
