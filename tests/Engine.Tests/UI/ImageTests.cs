/*
 * Checks the geometry of Image: the limits of the fill amount, the rectangle covered by a linear
 * fill, the origins a fill method allows and the fitting of a sprite. The tests set properties and
 * read the computed rectangles straight away, without stepping a frame. Rectangles are relative to
 * the pivot, so the pivot passed to UiFixture.Element decides their x and y.
 */
namespace Shoal.Engine.Tests.UI;

public class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]  // 0 / 0 hit points
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountStaysWithinZeroAndOne(float value, float expected)
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("bar").AddComponent<Image>();
        // NaN needs a case of its own in the setter, since an ordinary clamp compares and lets it
        // through.
        image.FillAmount = value;
        Assert.Equal(expected, image.FillAmount);
    }

    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 0, 0, 200, 100, 0, 0, 1, 1)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0, 0, 50, 100, 0, 0, 0.25f, 1)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 150, 0, 50, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 1, 0, 75, 200, 25, 0, 0.75f, 1, 0.25f)]
    public void LinearFillCoversTheFilledPart(ImageType type, FillMethod method, int origin,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var host = new HeadlessHost();
        var rt = UiFixture.Element(UiFixture.Canvas().Transform, "bar", new(0.5f), Vector2.Zero, new(200, 100), Vector2.Zero);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Type = type;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        // A quarter of 200 by 100 is 50 wide or 25 high. Origin 1 starts from the far side: x =
        // 200 - 50 = 150. A Simple image ignores the amount and stays whole.
        UiFixture.AssertRect(new Rect(x, y, w, h), image.GetFillRect(out var fraction));
        // The same part as fractions of the full rectangle, so 150 of 200 becomes 0.75.
        UiFixture.AssertRect(new Rect(u, v, uw, vh), fraction);
    }

    [Fact]
    public void FillOriginMustExistForTheMethodAndRadialIsNoRectangle()
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("dial").AddComponent<Image>();
        image.Type = ImageType.Filled;
        Assert.Throws<ArgumentOutOfRangeException>(() => image.FillOrigin = 2);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 3;
        Assert.Throws<InvalidOperationException>(() => image.GetFillRect(out _));
        // Changing the method puts an origin that no longer fits back to 0 instead of throwing.
        image.FillMethod = FillMethod.Vertical;  // origin 3 does not exist there
        Assert.Equal(0, image.FillOrigin);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideByThePivot()
    {
        using var host = new HeadlessHost();
        var rt = UiFixture.Element(UiFixture.Canvas().Transform, "avatar", new(0.5f), new(0.5f, 0), new(200, 100), Vector2.Zero);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(new Texture2D(64, 64), (0, 0, 64, 64), new Vector2(0.5f));
        Assert.Equal(new Rect(-100, 0, 200, 100), image.GetDrawRect());
        image.PreserveAspect = true;
        // The square sprite is limited by the height of 100. The spare width is split by the
        // pivot's 0.5, so x moves from -100 to -50.
        Assert.Equal(new Rect(-50, 0, 100, 100), image.GetDrawRect());
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 64), rt.SizeDelta);
    }
}
