/*
 * Checks the colour and fog arithmetic of an atmosphere, then how a camera stores one. Both
 * theories read one shared value, Water, whose three colours and fog range of 10 to 50 give the
 * expected numbers, so changing it means changing their rows. The last test opens a host before it
 * makes scene objects.
 */
using Shoal.Engine;

namespace Shoal.Engine.Tests.Rendering;

public sealed class AtmosphereTests
{
    private static readonly Atmosphere Water = new(new Rgba(0, 0, 0.4f), new Rgba(0.2f, 0.6f, 0.7f), new Rgba(0.1f, 0.4f, 0.5f), 10f, 50f);

    /// <summary>
    /// Between level and ZenithAt the colours blend linearly: halfway up, blue is (0.7 + 0.4) / 2 =
    /// 0.55.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.4f)]                 // straight up, and anything past ZenithAt: the zenith
    [InlineData(Atmosphere.ZenithAt, 0f, 0f, 0.4f)]
    [InlineData(0f, 0.2f, 0.6f, 0.7f)]             // level: the horizon
    [InlineData(Atmosphere.ZenithAt / 2, 0.1f, 0.3f, 0.55f)]
    [InlineData(-1f, 0.1f, 0.4f, 0.5f)]            // straight down: the nadir
    public void The_backdrop_runs_from_the_horizon_up_to_the_zenith_and_down_to_the_nadir(float y, float r, float g, float b)
    {
        var c = Water.Backdrop(y);
        Assert.Equal(r, c.R, 1e-5f);
        Assert.Equal(g, c.G, 1e-5f);
        Assert.Equal(b, c.B, 1e-5f);
    }

    /// <summary>
    /// Inside the range the amount rises linearly: at 30 it is (30 − 10) / (50 − 10) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(30f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(400f, 1f)]
    public void Fog_covers_nothing_before_its_start_and_everything_past_its_end(float distance, float amount)
        => Assert.Equal(amount, Water.FogAmount(distance), 1e-5f);

    [Fact]
    public void A_camera_keeps_its_atmosphere_in_copies_and_refuses_fog_that_ends_before_it_starts()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        Assert.Null(cam.Atmosphere);
        cam.Atmosphere = Water;
        var copy = EngineObject.Instantiate(cam.SceneObject).GetComponent<Camera>()!;
        Assert.Equal(Water, copy.Atmosphere);

        // An end equal to the start of 10 is refused as well, and neither throw may disturb the
        // value already stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Atmosphere = Water with { FogEnd = 10f });
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.Atmosphere = Water with { FogStart = -1f });
        Assert.Equal(Water, cam.Atmosphere);
        cam.Atmosphere = null;
        Assert.Null(cam.Atmosphere);
    }
}
