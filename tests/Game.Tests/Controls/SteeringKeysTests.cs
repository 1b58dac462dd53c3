/*
 * Checks keyboard and gamepad steering by comparing it with a finger drag of the same strength and
 * length. Run plays a scripted input on a fresh stage and returns where the school ends up; Drag
 * feeds Run a pointer movement worked out from the steering's own speed, so the expected lanes are
 * not written down as numbers. The remaining tests use NewStage directly to see which inputs start
 * a run and that it starts only once.
 */
using Project.Game.Controls;

namespace Shoal.Game.Tests.Controls;

public sealed class SteeringKeysTests
{
    /// <summary>
    /// The middle of the 540 by 960 window: 540 / 2 = 270 and 960 / 2 = 480.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, StageView Stage) NewStage()
    {
        var host = new HeadlessHost(content: GameContent.Register, seed: 3);
        var view = TestStage.Build();
        host.Frame();
        return (host, view);
    }

    /// <summary>The school's target lane and position after <paramref name="frames"/> frames of steering, then a rest.</summary>
    private static (float Lane, float X) Run(Action<ScriptedInput, int> steer, int frames)
    {
        var (host, view) = NewStage();
        using (host)
        {
            // Counting starts at 1 because a steer callback takes 0 as the signal to let go.
            for (int i = 1; i <= frames; i++)
            {
                steer(host.Input, i);
                host.Frame();
            }
            // The release gets no frame of its own: the first of the 30 resting frames picks it
            // up. The rest lets the position settle before it is read.
            steer(host.Input, 0);
            host.RunFrames(30);
            return (view.runner!.lane, view.runner.Transform.Position.X);
        }
    }

    /// <summary>A drag of one event a frame, each as long as one frame of full steering times the deflection.</summary>
    private static (float Lane, float X) Drag(float deflection, int frames)
    {
        // the steering counts reference pixels; the headless window is half the reference's size
        float step = deflection * new SteeringKeys().laneSpeed * FrameTime / SteeringKeys.LaneUnitsPerPixel
                     * ReferenceScreen.Scale(new Vector2(540, 960));
        // Frame 1 presses and already moves one step, so 12 frames make exactly 12 steps. The
        // finger lifts where the last move left it, which adds no travel.
        return Run((input, i) =>
        {
            if (i == 0) { input.Up(Centre + new Vector2(step * frames, 0)); return; }
            if (i == 1) input.Down(Centre);
            input.Move(Centre + new Vector2(step * i, 0));
        }, frames);
    }

    /// <summary>
    /// Each row gives the input's name, its deflection and the frames it is held. Keys and pad
    /// buttons count as full deflection, so theirs is 1 or -1 by direction; only the stick uses
    /// fractions.
    /// </summary>
    public static TheoryData<string, float, int> Inputs => new()
    {
        { "Right", 1f, 12 },
        { "D", 1f, 20 },
        { "Left", -1f, 12 },
        { "A", -1f, 60 },        // held past the edge: clamped at -3
        { "DpadRight", 1f, 15 },
        { "DpadLeft", -1f, 8 },
        { "Stick", 0.5f, 24 },
        { "Stick", -0.25f, 30 },
        { "Stick", 1f, 50 },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Held_keys_buttons_and_stick_reach_the_lane_of_the_equivalent_drag(string input, float deflection, int frames)
    {
        var held = Run((s, i) =>
        {
            bool down = i != 0;
            switch (input)
            {
                case "Stick": s.SetAxis(GamepadAxis.LeftX, down ? deflection : 0f); break;
                case "DpadRight" or "DpadLeft":
                    var b = Enum.Parse<GamepadButton>(input);
                    // Pressed once on the first frame and left down until the release, as a real
                    // held button would be.
                    if (i == 1) s.ButtonDown(b); else if (!down) s.ButtonUp(b);
                    break;
                default:
                    var k = Enum.Parse<Key>(input);
                    if (i == 1) s.KeyDown(k); else if (!down) s.KeyUp(k);
                    break;
            }
        }, frames);
        // the key is released at the poll after the last held frame; the drag's last event lands in that frame too
        var dragged = Drag(deflection, frames);

        // Without this, two inputs that both did nothing would agree and pass.
        Assert.NotEqual(0f, held.Lane);
        Assert.Equal(dragged.Lane, held.Lane, 1e-4f);
        Assert.Equal(dragged.X, held.X, 1e-3f);
        Assert.InRange(held.Lane, -3f, 3f);
    }

    [Fact]
    public void Opposite_keys_cancel_and_a_key_with_the_stick_never_goes_past_full_speed()
    {
        var both = Run((s, i) =>
        {
            // One arrow and one letter key, so the cancelling must work across the two sets of
            // keys.
            if (i == 1) { s.KeyDown(Key.Left); s.KeyDown(Key.D); }
            if (i == 0) { s.KeyUp(Key.Left); s.KeyUp(Key.D); }
        }, 20);
        var boosted = Run((s, i) =>
        {
            if (i == 1) s.KeyDown(Key.Right);
            // Key and stick together would add up to 2; the result must match a drag at deflection
            // 1.
            s.SetAxis(GamepadAxis.LeftX, i == 0 ? 0f : 1f);
            if (i == 0) s.KeyUp(Key.Right);
        }, 10);

        Assert.Equal(0f, both.Lane);
        Assert.Equal(Drag(1f, 10).Lane, boosted.Lane, 1e-4f);
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.A)]
    public void The_first_key_press_starts_the_run_like_the_first_drag(Key key)
    {
        var (host, view) = NewStage();
        using (host)
        {
            int started = 0;
            view.GameStart.Subscribe(() => started++);
            host.RunFrames(10);
            host.Input.TapKey(Key.Space);   // not a steering key
            host.RunFrames(2);
            Assert.False(view.runner!.IsStarted);
            Assert.Equal(0, started);

            host.Input.TapKey(key);
            host.Frame();
            Assert.True(view.runner.IsStarted);
            Assert.Equal(1, started);
            // A second press during the run must not raise GameStart again, so the count stays at
            // 1.
            host.Input.TapKey(key);
            host.RunFrames(3);
            Assert.Equal(1, started);
        }
    }

    [Fact]
    public void A_gamepad_stick_push_starts_the_run()
    {
        var (host, view) = NewStage();
        using (host)
        {
            // A partial push is enough to start; the stick need not reach its end.
            host.Input.SetAxis(GamepadAxis.LeftX, -0.6f);
            host.Frame();
            Assert.True(view.runner!.IsStarted);
        }
    }
}
