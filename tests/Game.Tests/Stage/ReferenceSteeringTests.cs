using System.Numerics;
using Project;
using Project.Game.Stage;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.Stage;

/// <summary>Drags count pixels of the portrait reference screen, not of the window.</summary>
public sealed class ReferenceSteeringTests
{
    /// <summary>The target lane after a drag from the window's centre across <paramref name="share"/> of its width.</summary>
    private static float LaneAfter(Vector2 window, float share, int events)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 3, screenSize: window);
        var view = TestStage.Build();
        host.Frame();
        var centre = window / 2;
        host.Drag(centre, centre + new Vector2(share * window.X, 0), events);
        return view.runner!.lane;
    }

    [Theory]
    // a tenth of a portrait window of any size is 108 reference pixels: 0.756 lanes
    [InlineData(540, 960, 0.1f, 0.756f)]
    [InlineData(1080, 1920, 0.1f, 0.756f)]
    [InlineData(270, 480, 0.1f, 0.756f)]
    [InlineData(2160, 3840, 0.1f, 0.756f)]
    [InlineData(1080, 1920, -0.2f, -1.512f)]
    // other shapes scale as the UI does (width and height matched halfway): 1280×720 shows 1920×1080 reference pixels
    [InlineData(1280, 720, 0.05f, 0.672f)]
    [InlineData(720, 720, 0.05f, 0.504f)]
    // past the edge of the course: clamped at three lanes
    [InlineData(540, 960, 0.45f, 3f)]
    public void A_drag_across_the_same_share_of_the_window_steers_the_same_at_any_size(int width, int height, float share, float lane)
    {
        Assert.Equal(lane, LaneAfter(new Vector2(width, height), share, events: 4), 1e-4f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(333, 777)]
    public void Window_and_reference_positions_convert_both_ways_about_the_centre(int width, int height)
    {
        var screen = new Vector2(width, height);
        Assert.Equal(ReferenceScreen.Size / 2, ReferenceScreen.ToReference(screen / 2, screen));
        var p = new Vector2(100, 900);
        var back = ReferenceScreen.ToReference(ReferenceScreen.ToWindow(p, screen), screen);
        Assert.Equal(p.X, back.X, 1e-3f);
        Assert.Equal(p.Y, back.Y, 1e-3f);
    }
}
