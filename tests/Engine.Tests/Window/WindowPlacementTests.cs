using Shoal.Engine.Raylib;

namespace Shoal.Engine.Tests.Window;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 546, 972)]    // a common laptop: 90% of the height
    [InlineData(1366, 768, 388, 691)]
    [InlineData(1280, 720, 364, 648)]     // the old 540×960 window did not fit here
    [InlineData(2560, 1440, 729, 1296)]
    [InlineData(1080, 1920, 972, 1728)]   // a portrait monitor: 90% of the width holds it back
    [InlineData(540, 960, 486, 864)]
    [InlineData(200, 300, 180, 320)]      // smaller than the window's least size: the least size
    public void The_window_fits_the_screen_it_opens_on_in_portrait(int screenW, int screenH, int w, int h)
    {
        var (width, height) = WindowPlacement.FitSize(screenW, screenH);
        Assert.Equal((w, h), (width, height));
        Assert.True(height > width);
        if (screenH >= 400) Assert.True(height <= screenH * WindowPlacement.ScreenShare && width <= screenW);
    }

    private static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 1280, 720);

    public static TheoryData<ScreenRect?, ScreenRect> Placements => new()
    {
        { null, new ScreenRect(687, 54, 546, 972) },                                       // first run: centred
        { new ScreenRect(100, 40, 500, 900), new ScreenRect(100, 40, 500, 900) },          // kept as left
        { new ScreenRect(2200, 10, 400, 700), new ScreenRect(2200, 10, 400, 700) },        // on the second monitor
        { new ScreenRect(2900, 100, 400, 700), new ScreenRect(2800, 20, 400, 700) },       // pulled back onto it
        { new ScreenRect(2000, 0, 1500, 1400), new ScreenRect(1920, 0, 1280, 720) },       // shrunk to fit it
        { new ScreenRect(9000, 9000, 500, 900), new ScreenRect(687, 54, 546, 972) },       // its monitor is gone
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_saved_placement_is_kept_on_its_monitor_and_otherwise_the_window_is_fitted(ScreenRect? saved, ScreenRect expected)
    {
        ScreenRect[] monitors = [Left, Right];
        Assert.Equal(expected, WindowPlacement.Choose(saved, monitors, Left));
    }

    [Fact]
    public void The_placement_is_read_back_from_the_settings_file_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shoal-placement-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, SettingsStore.FileName);
            var first = new SettingsStore(file);
            Assert.Null(WindowPlacement.Read(first));
            Assert.True(WindowPlacement.Write(first, new ScreenRect(-300, 25, 420, 746)));

            var reopened = new SettingsStore(file);
            Assert.Equal(new ScreenRect(-300, 25, 420, 746), WindowPlacement.Read(reopened));

            foreach (var bad in new[] { "", "1 2 3", "a b c d", "0 0 0 500", "1 2 3 4 5" })
            {
                reopened.SetString(WindowPlacement.SettingsKey, bad);
                Assert.Null(WindowPlacement.Read(reopened));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(1920, 1080, 656, 0, 607, 1080)]   // landscape: bars left and right
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]    // the game's own aspect: no bars
    [InlineData(1000, 2400, 0, 311, 1000, 1777)]  // taller: bars above and below
    public void Fullscreen_letterboxes_the_game_to_its_aspect(int w, int h, int x, int y, int bw, int bh)
        => Assert.Equal(new ScreenRect(x, y, bw, bh), WindowPlacement.Letterbox(w, h));
}
