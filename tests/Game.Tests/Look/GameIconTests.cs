/*
 * Paints the icon at four sizes and reads it back pixel by pixel. One pass counts orange and
 * half-transparent pixels while checking opacity near the centre and brightness on the rim; the
 * corners and the two totals are judged after it. Sizes 0 and 2000 must throw.
 */
namespace Shoal.Game.Tests.Look;

public sealed class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_the_orange_fish_on_a_round_badge_with_clear_corners_and_no_dark_fringe(int size)
    {
        var icon = GameIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));

        int orange = 0, rim = 0;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var c = icon.GetPixel(x, y);
            if (c.A > 0.9f && c.R > 0.7f && c.R - c.B > 0.35f && c.G < c.R) orange++;   // the body, banded or blended
            float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
            // The circle's radius is 0.4 of the size, since 0.4 squared is 0.16: 6.4 pixels at
            // size 16, measured from pixel centres.
            if (dx * dx + dy * dy < size * size * 0.16f) Assert.True(c.A > 0.99f, $"({x}, {y}) inside the badge is see-through: {c}");
            if (c.A is > 0.05f and < 0.95f)
            {
                rim++;
                // the badge's rim is a light ring: averaging with the clear corners must not darken it
                Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) > 0.45f, $"({x}, {y}) on the rim is dark: {c}");
            }
        }
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.Equal(0f, icon.GetPixel(x, y).A);
        // Integer division: at size 16 the bar is 256 / 40 = 6, so 7 orange pixels pass.
        Assert.True(orange > size * size / 40, $"{orange} orange pixels of {size * size}: the fish is missing");
        Assert.True(rim > 0, "the badge's edge is not smoothed");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2000)]
    public void A_size_no_icon_has_is_refused(int size)
        => Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(size));
}
