/*
 * Checks that a sprite painted once and kept has the pixels of one painted afresh, and that
 * threads asking at the same time get the same object. End-screen panels come from EndScreenKit by
 * name, size and radius, pictures from a PaintedOnce; these comparisons need no host. The last two
 * tests build the real screens and compare, by reference, the sprites they show with those painted
 * ahead.
 */
using Project.Screens.FailUI;
using Project.Screens.WinUI;

namespace Shoal.Game.Tests.Screens;

public sealed class PaintedSpriteTests
{
    // the end screens' own panels (so the process keeps no more than it would): a lip at two button sizes, a square,
    // a pill wider than high, a disc
    [Theory]
    [InlineData("Lip", 720, 190, 95f)]
    [InlineData("Lip", 680, 190, 95f)]
    [InlineData("Flash", 700, 700, 0f)]
    [InlineData("Banner", 900, 250, 70f)]
    [InlineData("BeforeTag", 150, 48, 24f)]
    [InlineData("CaptureBtn", 150, 150, 75f)]
    public void A_kept_panel_has_the_pixels_of_one_painted_afresh_and_is_the_same_on_every_thread(string name, float width, float height, float radius)
    {
        var size = new Vector2(width, height);
        // PaintPanel paints a new sprite at each call and leaves the kept one alone, which makes
        // it the yardstick for PanelSprite below.
        var fresh = EndScreenKit.PaintPanel(name, size, radius);
        var kept = new Sprite[8];
        // Eight requests at once, so two threads painting the same panel would show up as
        // different objects. Only the first request for a panel in the process can race, as later
        // ones find it kept. The two Lip rows share a name but not a size, so keeping panels by
        // name alone would fail the size check.
        Parallel.For(0, kept.Length, i => kept[i] = EndScreenKit.PanelSprite(name, size, radius));

        foreach (var sprite in kept) Assert.Same(kept[0], sprite);
        Assert.NotSame(fresh, kept[0]);
        Assert.Equal(name, kept[0].Texture.Name);
        // Panels are painted at half their size in each direction: 720 by 190 becomes a texture of
        // 360 by 95.
        Assert.Equal(((int)width / 2, (int)height / 2), (kept[0].Texture.Width, kept[0].Texture.Height));
        Assert.Equal(fresh.Rect, kept[0].Rect);
        Assert.Equal(fresh.Pivot, kept[0].Pivot);
        Assert.Equal(fresh.Texture.Data, kept[0].Texture.Data);
        Assert.Contains(kept[0].Texture.Data, b => b != 0);
    }

    public static TheoryData<string> Pictures => ["Gear", "Swipe", "WinHeart", "LostFish"];

    /// <summary>
    /// A name without an arm of its own falls through to LostFish, so a name added to Pictures
    /// needs an arm here or it tests the fish again.
    /// </summary>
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
        // Compares by reference: two sprites with equal pixels count as two, which exposes a
        // screen that paints its own copy.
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
        // Painted before the views exist, so the views have to pick up these very sprites.
        var ahead = WinFailContent.PaintSprites();
        using var host = new HeadlessHost(content: GameContent.Register);
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (Component view in new Component[] { WinUIView.Create(), FailUIView.Create() })
            foreach (var image in view.SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.Sprite is { } sprite) shown.Add(sprite);

        // Equal counts, together with each painted sprite being shown, make the two sets the same.
        // A panel added to an end screen but not to PaintSprites fails here, and so does one
        // painted that no screen shows.
        Assert.Equal(shown.Count, ahead.Distinct().Count());
        foreach (var sprite in ahead) Assert.Contains(sprite, shown);
    }
}
