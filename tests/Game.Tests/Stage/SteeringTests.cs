namespace Shoal.Game.Tests.Stage;

public sealed class SteeringTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Drags from the centre in <paramref name="events"/> steps of <paramref name="step"/> pixels, one a frame, and
    /// counts the frames from the first drag until the school stands in its new lane (stage 1 runs straight along
    /// +Z at first, so the lane is the school's x).
    /// </summary>
    private static (int Frames, float Lane, float X) Steer(float step, int events)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 3);
        var view = TestStage.Build();
        var runner = view.runner!;
        host.Input.Down(Centre);
        host.Frame();
        int frames = 0;
        for (int i = 1; i <= events; i++)
        {
            host.Input.Move(Centre + new Vector2(step * i, 0));
            if (i == events) host.Input.Up(Centre + new Vector2(step * i, 0));
            host.Frame();
            frames++;
        }
        while (MathF.Abs(runner.Transform.Position.X - runner.lane) > 1e-5f)
        {
            Assert.True(++frames < 600, $"the school never reached lane {runner.lane}: x = {runner.Transform.Position.X}");
            host.Frame();
        }
        return (frames, runner.lane, runner.Transform.Position.X);
    }

    [Theory]
    [InlineData(400f, 1)]     // one flick to the edge
    [InlineData(20f, 10)]     // a slow drag
    [InlineData(2f, 60)]      // a long, gentle one
    [InlineData(60f, 30)]     // well past the edge: clamped at 3
    public void Mirrored_drags_reach_mirrored_lanes_in_the_same_number_of_frames(float step, int events)
    {
        var right = Steer(step, events);
        var left = Steer(-step, events);

        Assert.True(right.Lane > 0f, $"a drag to the right should move the lane right, got {right.Lane}");
        Assert.Equal(right.Lane, -left.Lane);
        Assert.Equal(right.X, -left.X, 1e-5f);
        Assert.Equal(right.Frames, left.Frames);
    }
}
