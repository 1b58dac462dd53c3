using Project.Screens.FailUI;
using Project.Screens.WinUI;

namespace Shoal.Game.Tests.Screens;

public sealed class PaintedSpriteTests
{
    // the popup's and the settings' pills share a name at two sizes; a square panel; the smallest a panel makes
    [Theory]
    [InlineData("Pill", 320, 70, 35f)]
    [InlineData("Pill", 320, 66, 33f)]
    [InlineData("Flash", 350, 350, 0f)]
    [InlineData("Banner", 450, 125, 35f)]
    [InlineData("Tiny", 2, 2, 1f)]
    public void A_kept_sprite_has_the_pixels_of_one_painted_afresh_and_is_the_same_on_every_thread(string name, int width, int height, float radius)
    {
        var fresh = UiKit.PaintRounded(name, width, height, radius);
        var kept = new Sprite[8];
        Parallel.For(0, kept.Length, i => kept[i] = UiKit.RoundedSprite(name, width, height, radius));

        foreach (var sprite in kept) Assert.Same(kept[0], sprite);
        Assert.Equal(name, kept[0].Texture.Name);
        Assert.Equal((width, height), (kept[0].Texture.Width, kept[0].Texture.Height));
        Assert.Equal(fresh.Rect, kept[0].Rect);
        Assert.Equal(fresh.Pivot, kept[0].Pivot);
        Assert.Equal(fresh.Texture.Data, kept[0].Texture.Data);
    }

    public static TheoryData<string> Pictures => ["Gear", "Swipe", "WinHeart", "LostFish"];

    private static PaintedOnce Picture(string name) => name switch
    {
        "Gear" => ScreenContent.Gear,
        "Swipe" => ScreenContent.Swipe,
        "WinHeart" => EndScreenKit.WinHeart,
        _ => WinFailContent.LostFish,
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_painted_once_has_the_pixels_of_one_painted_afresh_and_is_the_same_on_every_thread(string name)
    {
        var once = Picture(name);
        var kept = new Sprite[8];
        Parallel.For(0, kept.Length, i => kept[i] = once.Sprite);
        var fresh = once.PaintAfresh();

        foreach (var sprite in kept) Assert.Same(kept[0], sprite);
        Assert.NotSame(fresh, kept[0]);
        Assert.Equal(fresh.Texture.Name, kept[0].Texture.Name);
        Assert.Equal(fresh.Rect, kept[0].Rect);
        Assert.Equal(fresh.Texture.Data, kept[0].Texture.Data);
        // a blank picture would pass the comparison too
        Assert.Contains(kept[0].Texture.Data, b => b != 0);
    }

    [Fact]
    public void The_title_shows_the_icons_painted_ahead_of_it()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var image in Project.Screens.Title.TitleScreenView.Create().SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Sprite is { } sprite) shown.Add(sprite);

        Assert.Equal(2, shown.Count);
        Assert.Contains(ScreenContent.Gear.Sprite, shown);
        Assert.Contains(ScreenContent.Swipe.Sprite, shown);
    }

    [Fact]
    public void The_end_screens_show_exactly_the_panels_and_pictures_painted_ahead_of_them()
    {
        var ahead = WinFailContent.PaintSprites();
        using var host = new HeadlessHost(content: GameContent.Register);
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (Component view in new Component[] { WinUIView.Create(), FailUIView.Create() })
            foreach (var image in view.SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.Sprite is { } sprite) shown.Add(sprite);

        Assert.Equal(shown.Count, ahead.Distinct().Count());
        foreach (var sprite in ahead) Assert.Contains(sprite, shown);
    }
}
