using Torvel.Core.UI;

namespace Shoal.Game.Tests.Core;

public sealed class LimitedCanvasTests
{
    /// <summary>A root screen canvas whose units are window pixels on a 1080-wide window.</summary>
    private static LimitedCanvas Screen()
    {
        var root = new SceneObject("Screen");
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080, 1920);
        return root.AddComponent<LimitedCanvas>();
    }

    private static Rect Bar(LimitedCanvas limiter, string name)
        => limiter.Transform.Find(name)!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();

    [Theory]
    // a tall phone: the band is 1080 × 2220, 90 units of bar above and below; the side bars lie off screen
    [InlineData(1080, 2400, 90, 0)]
    // the reference shape: nothing shows
    [InlineData(1080, 1920, 0, 0)]
    // wider than 37:18 in landscape: bars left and right (the canvas matches widths, so 1080 wide × 486 high)
    [InlineData(2400, 1080, 0, 40.5f)]
    public void Bars_cover_exactly_the_surplus_beyond_the_aspect_limit(int width, int height, float topBar, float sideBar)
    {
        using var host = new HeadlessHost(screenSize: new Vector2(width, height));
        var limiter = Screen();
        host.Frame();
        Assert.Equal(4, limiter.Transform.ChildCount);
        float scale = limiter.GetComponent<Canvas>()!.ScaleFactor;

        var top = Bar(limiter, "topVeil");
        var bottom = Bar(limiter, "bottomVeil");
        var left = Bar(limiter, "leftVeil");
        var right = Bar(limiter, "rightVeil");
        Assert.Equal(topBar, VisibleHeight(top, height) / scale, 2);
        Assert.Equal(topBar, VisibleHeight(bottom, height) / scale, 2);
        Assert.Equal(sideBar, VisibleWidth(left, width) / scale, 2);
        Assert.Equal(sideBar, VisibleWidth(right, width) / scale, 2);
        if (topBar > 0)
        {
            Assert.Equal(0, top.Y, 2);
            Assert.Equal(height, bottom.Y + bottom.Height, 2);
            Assert.Equal(width, top.Width, 2);
        }
        if (sideBar > 0)
        {
            Assert.Equal(0, left.X, 2);
            Assert.Equal(width, right.X + right.Width, 2);
        }
        Assert.All(limiter.Transform.Children, c => Assert.Equal(new Rgba(0, 0, 0, 1), c.SceneObject.GetComponent<Image>()!.Color));
    }

    [Fact]
    public void A_resize_is_followed_in_the_next_frame_and_a_new_ratio_applies()
    {
        using var host = new HeadlessHost(screenSize: new Vector2(1080, 1920));
        var limiter = Screen();
        host.Frame();
        Assert.Equal(0, VisibleHeight(Bar(limiter, "topVeil"), 1920));

        host.World.ScreenSize = new Vector2(1080, 2400);
        host.Frame();
        Assert.Equal(90, VisibleHeight(Bar(limiter, "topVeil"), 2400), 1);

        limiter.SetMaxAspectRatio(2f);
        host.Frame();
        Assert.Equal(120, VisibleHeight(Bar(limiter, "topVeil"), 2400), 1);
        Assert.Equal(2f, limiter.MaxAspectRatio);
    }

    // how much of a bar lies inside the window (a bar of negative size sits outside it)
    private static float VisibleHeight(Rect r, float height) => MathF.Max(0, MathF.Min(r.Y + r.Height, height) - MathF.Max(r.Y, 0));
    private static float VisibleWidth(Rect r, float width) => MathF.Max(0, MathF.Min(r.X + r.Width, width) - MathF.Max(r.X, 0));
}
