/*
 * Checks _Theater, which gathers loaded objects under one root named Theater and can pause the
 * scripts below it. The first test covers loading, the error messages and clearing; the second
 * covers pausing, seen through a script that counts its updates. Pause requests and destruction
 * take effect when a frame runs, so host.Frame() or RunFrames stands between a call and its check.
 */
using Torvel.Core;
using static Shoal.Game.Tests.Support.ScreenFixture;

namespace Shoal.Game.Tests.Screens;

public sealed class TheaterTests
{
    /// <summary>
    /// Ticks stops growing while the script is frozen, which shows a pause from the outside.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    [Fact]
    public void Loads_go_under_one_Theater_root_with_a_pause_controller_and_ClearAll_starts_over()
    {
        using var host = Host();
        var canvas = _Theater.Load<Canvas>(CanvasScreen);
        var loose = _Theater.LoadSceneObject(CanvasScreen);
        var theater = Assert.Single(RootsNamed("Theater"));
        Assert.Same(theater.Transform, canvas.Transform.Parent);
        Assert.Same(theater.Transform, loose.Transform.Parent);
        Assert.NotNull(theater.GetComponent<Pausable>());

        Assert.Equal("Prefab Not Found at: " + Missing, Assert.Throws<InvalidOperationException>(() => _Theater.Load<Canvas>(Missing)).Message);
        Assert.Equal(Missing + " Not found", Assert.Throws<InvalidOperationException>(() => _Theater.LoadSceneObject(Missing)).Message);
        // The template exists but has no Camera, so this message differs from the one for a
        // missing template.
        Assert.Equal("Not found", Assert.Throws<InvalidOperationException>(() => _Theater.Load<Camera>(CanvasScreen)).Message);

        _Theater.ClearAll();
        host.Frame();
        Assert.True(canvas.IsDestroyed);
        _Theater.Load<Canvas>(CanvasScreen);
        Assert.NotSame(theater, Assert.Single(RootsNamed("Theater")));
    }

    [Fact]
    public void Pause_freezes_scripts_under_the_theater_from_its_next_update_and_resume_restores_what_it_froze()
    {
        using var host = Host();
        var holder = new SceneObject("Actors");
        // Puts the holder under the theater, so a pause reaches both scripts on it.
        _Theater.AddToTheater(holder);
        var running = holder.AddComponent<Ticker>();
        var off = holder.AddComponent<Ticker>();
        off.Enabled = false;
        host.Frame();

        _Theater.Pause(true);
        _Theater.Pause(false);   // flipped back within the frame: nothing happens
        host.Frame();
        // One tick for each of the two frames so far.
        Assert.Equal(2, running.Ticks);

        _Theater.Pause(true);
        host.RunFrames(3);
        // Still 2 after three frames: the pause takes hold before the script's update in the very
        // first of them.
        Assert.Equal(2, running.Ticks);
        Assert.False(running.Enabled);

        _Theater.Pause(false);
        host.RunFrames(2);
        Assert.True(running.Enabled);
        Assert.False(off.Enabled);   // it was off before the pause
        // Only growth is required, so the exact frame in which the script resumes is left open.
        Assert.True(running.Ticks > 2);
    }
}
