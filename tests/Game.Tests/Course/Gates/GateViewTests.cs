/*
 * Plays whole stages on a seeded headless host and checks what gates do to the school: the look of
 * a gate, the one-time draw of its number, contact, the inert partner and the puffs left behind.
 * The usual path is to build a stage, pick a pair with GatesAt and OnLane, start the run with
 * SwimInLane and step until the runner's progress is past the gate. Results are read from the
 * runner, the debug log and the scene's root objects. A gate's number is zero until it is drawn,
 * which happens as the school comes near.
 */
namespace Shoal.Game.Tests.Course.Gates;

/// <summary>Gates on a real stage, met by the real school under scripted drags.</summary>
public sealed class GateViewTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>Starts the run with a drag that sets the target lane to <paramref name="lane"/>.</summary>
    private static void SwimInLane(HeadlessHost host, float lane)
    {
        host.Input.Down(Centre);
        // One pixel of drag is worth 0.007 of a lane, so lane 1.5 needs about 214 pixels to the
        // right of the centre.
        host.Input.Move(Centre + new Vector2(lane / 0.007f, 0));
        host.Input.Up(Centre + new Vector2(lane / 0.007f, 0));
        // The whole drag is queued before this frame, which takes it in.
        host.Frame();
    }

    /// <summary>
    /// Searches the scene and not the layout's gateViews, because a gate leaves that list once its
    /// number is drawn.
    /// </summary>
    private static List<GateView> GatesAt(StageView stage, int position)
    {
        var result = new List<GateView>();
        foreach (var g in stage.obstacleGeneratorView!.SceneObject.GetComponentsInChildren<GateView>())
            if (g.position == position && !g.IsDestroyed) result.Add(g);
        return result;
    }

    /// <summary>
    /// Both gates of a pair share one progress position, so pair[0] serves for either and the place
    /// tells them apart. The pair must not be empty, and the result is null when no gate stands on
    /// that lane.
    /// </summary>
    private static GateView OnLane(StageView stage, List<GateView> pair, float lane)
    {
        var spot = stage.courseView!.courseData!.GetPointAt(pair[0].position, lane).position;
        return pair.Find(g => Vector3.Distance(g.Transform.Position, spot) < 1e-3f)!;
    }

    private static List<string> GateLines()
    {
        var lines = new List<string>();
        foreach (var e in Debug.Entries)
            if (e.Message.StartsWith("GATE ", StringComparison.Ordinal)) lines.Add(e.Message);
        return lines;
    }

    /// <summary>
    /// Puffs have no parent, so they are found among the scene's roots. They remove themselves
    /// after a moment, so a count holds just for a short time after the event.
    /// </summary>
    private static int Puffs()
    {
        int n = 0;
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.Name.StartsWith("PuffCloud", StringComparison.Ordinal)) n++;
        return n;
    }

    [Theory]
    [InlineData(OperatorType.Div, true, "÷")]
    [InlineData(OperatorType.Sub, true, "-")]
    [InlineData(OperatorType.Mul, false, "x")]
    [InlineData(OperatorType.Add, false, "+")]
    public void SetData_picks_the_frame_hides_the_number_and_the_draw_fades_it_in(OperatorType type, bool red, string symbol)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var gate = GateView.Create(null);
        gate.SetData(new GateData { gateName = "HALVE", gateType = type, value = 3, isRed = red });

        Assert.Equal(red, gate.negativeObj!.ActiveSelf);
        Assert.Equal(!red, gate.positiveObj!.ActiveSelf);
        Assert.Equal(type is OperatorType.Add or OperatorType.Mul, gate.IsPositive);
        // Before the draw the text already reads as the symbol and 0; the zero alpha is what keeps
        // it from showing.
        Assert.Equal(symbol + "0", gate.label!.Text);
        Assert.Equal(0f, gate.label.Alpha);
        Assert.Equal("HALVE", gate.nameLabel!.Text);

        gate.ReAdjustValue(10);
        Assert.Equal(symbol + gate.value, gate.label.Text);
        // The cap is 3 for all four operators with 10 fish, and the cap is excluded, so the draw
        // gives 1 or 2.
        Assert.InRange(gate.value, 1, 2);
        host.RunFrames(9);    // 0.15 s of the 0.3 s fade
        Assert.InRange(gate.label.Alpha, 0.5f, 0.9f);
        host.RunFrames(9);
        Assert.Equal(1f, gate.label.Alpha);
    }

    [Fact]
    public void A_run_through_real_gates_changes_the_count_by_their_arithmetic_and_the_partner_turns_inert()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 3);
        var stage = TestStage.Build();
        var runner = stage.runner!;
        var opening = GatesAt(stage, 5);
        var second = GatesAt(stage, 13);
        Assert.Equal(2, opening.Count);
        Assert.Equal(2, second.Count);
        int puffsBefore = Puffs();

        SwimInLane(host, 1.5f);
        // Both gates are looked up before the run, while they are still alive; the one on the
        // school's lane is destroyed on contact.
        var first = OnLane(stage, opening, 1.5f);
        var partner = OnLane(stage, opening, -1.5f);
        Assert.InRange(first.value, 1, 14);   // drawn on the first frame, from 3 fish
        int start = runner.fishCount;
        // The pair stands at 5, so at a progress above 6 the school has gone through it.
        host.RunUntil(() => runner.Progress > 6f, maxFrames: 300);

        // Operator and number depend on the seeded layout, so the expected count is computed from
        // the gate that was met.
        int expected = first.data!.CalulateValue(start, first.value);
        Assert.Equal(expected, runner.fishCount);
        Assert.Equal(expected, runner.fishes.Count);
        Assert.True(first.IsDestroyed);
        Assert.True(partner.isHit);
        // The pair counts as one choice: the hit mark keeps the untouched gate from acting as
        // well.
        Assert.False(partner.IsDestroyed);   // it stays, inert
        Assert.Equal(["GATE " + first.value], GateLines());
        Assert.Equal(puffsBefore + 1, Puffs());

        // The count is read again here, since the first gate has changed it, and the second result
        // builds on that.
        var next = OnLane(stage, second, 1.5f);
        int before = runner.fishCount;
        host.RunUntil(() => runner.Progress > 14f, maxFrames: 300);
        Assert.Equal(next.data!.CalulateValue(before, next.value), runner.fishCount);
        Assert.Equal(2, GateLines().Count);
    }

    [Fact]
    public void A_gate_entered_by_the_school_and_all_its_fish_in_one_frame_applies_once()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 4);
        var stage = TestStage.Build();
        var runner = stage.runner!;
        SwimInLane(host, 0f);
        host.RunFrames(5);
        // This gate belongs to no layout, so nothing else supplies its data or draws its number;
        // both are done by hand before it is moved onto the school.
        var gate = GateView.Create(null);
        gate.SetData(GateDataMaster.GetByType(OperatorType.Mul)!);
        gate.ReAdjustValue(runner.fishCount);
        // every collider of the school overlaps it at the next physics step
        gate.Transform.Position = runner.Transform.Position;
        gate.Transform.Rotation = runner.Transform.Rotation;
        int start = runner.fishCount;
        int entering = 0;
        var box = gate.GetComponent<BoxCollider>()!;
        foreach (var fish in runner.fishes)
        {
            // inside the trigger box, give or take a fish's radius
            var local = Vector3.Transform(fish.Transform.Position - gate.Transform.Position, Quaternion.Inverse(gate.Transform.Rotation)) - box.Center;
            if (MathF.Abs(local.X) < box.Size.X / 2 + 0.3f && MathF.Abs(local.Y) < box.Size.Y / 2 + 0.3f && MathF.Abs(local.Z) < box.Size.Z / 2 + 0.3f) entering++;
        }
        // Guards the premise: with fewer than two fish inside, the test would say little about
        // repeated contacts in one frame.
        Assert.True(entering >= 2, $"only {entering} fish in the gate");

        host.Frame();

        // Applied twice, a gate of 4 would turn 3 fish into 48 instead of 12. The single log line
        // also covers a drawn 1, where the count could not show it.
        Assert.Equal(start * gate.value, runner.fishCount);
        Assert.Single(GateLines());
        Assert.True(gate.IsDisposed);
    }

    [Fact]
    public void A_waiting_school_passes_nothing_and_a_torn_down_stage_leaves_a_puff_per_gate()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 5);
        var stage = TestStage.Build();
        var runner = stage.runner!;
        var gate = GatesAt(stage, 5)[0];
        // The gate is put right on the school, but no drag has started the run, so the contact
        // must leave both untouched.
        gate.Transform.Position = runner.Transform.Position;
        host.RunFrames(3);
        Assert.False(gate.isHit);
        Assert.Equal(RunnerContent.StartingFish, runner.fishCount);

        // Gates and puffs are counted before Dispose, as the gates are gone afterwards and each
        // should have added one puff.
        int gates = stage.obstacleGeneratorView!.SceneObject.GetComponentsInChildren<GateView>().Count;
        int puffs = Puffs();
        stage.Dispose();
        host.Frame();
        Assert.Equal(puffs + gates, Puffs());
    }

    [Fact]
    public void CheckProgress_draws_each_gate_once_within_seven_points()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = TestStage.Build();
        var layout = stage.obstacleGeneratorView!;
        host.Frame();   // the stage's first update drew the pair at 5
        Assert.DoesNotContain(layout.gateViews, g => g.position == 5);
        Assert.All(GatesAt(stage, 5), g => Assert.NotEqual(0, g.value));

        // A copy is needed because CheckProgress removes the gates it draws from gateViews.
        var all = new List<GateView>(layout.gateViews);
        // The reach is 20.5 + 7 = 27.5: a gate at 27 is drawn and one at 28 is not. Draws start at
        // 1, so a nonzero value means drawn.
        layout.CheckProgress(20.5f, 10);
        Assert.All(all, g => Assert.Equal(g.position < 27.5f, g.value != 0));
        Assert.DoesNotContain(layout.gateViews, g => g.position < 27.5f);
        var values = all.ConvertAll(g => g.value);
        // Going back to a lower progress must neither draw a gate again nor reach a new one.
        layout.CheckProgress(3f, 10);
        Assert.Equal(values, all.ConvertAll(g => g.value));
    }

    [Fact]
    public void A_moving_gate_swings_between_lanes_minus_and_plus_one_and_a_half()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = TestStage.Build();
        var course = stage.courseView!.courseData!;
        var gate = MovingGateView.CreateMoving(null);
        gate.SetPosition(30, course, 2.5f);   // the lane is the swing's
        gate.SetData(GateDataMaster.GetByType(OperatorType.Add)!);
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            // The lane follows from the clock alone, with a full swing about every 2.1 seconds.
            // The 40 frames cover 2 radians of it.
            float lane = MathF.Sin(Time.Elapsed * 3f) * 1.5f;
            Assert.True(Vector3.Distance(course.GetPointAt(30, lane).position, gate.Transform.Position) < 1e-4f, $"frame {i}");
        }
        // The integer 3 means decimal places here, unlike the float tolerances used in other
        // assertions.
        Assert.Equal(course.GetPointAt(30, 0).orientation, gate.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Drawn_numbers_read_at_a_glance_on_their_plates()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 6);
        // The recorder is attached before the stage is built and before the frames it has to
        // capture.
        var recorder = host.Record();
        var stage = TestStage.Build();
        host.RunFrames(20);   // the pair at 5 is drawn on the first frame and has faded in
        var opening = GatesAt(stage, 5);
        // Texts are matched by the label they come from, not by their words, since two gates may
        // show the same text.
        var seen = recorder.Last.TextsWhere(t => opening.Exists(g => t.Source == g.label || t.Source == g.nameLabel));
        Assert.Equal(4, seen.Count);   // both numbers and both names
        foreach (var text in seen)
        {

            Assert.True(text.OnScreen, $"{text.Text} is off screen");
            Assert.True(text.Contrast >= 4.5, $"{text.Text} has a contrast of {text.Contrast:F2} over {text.Backing}");
            // The minimum height applies to the numbers; the names may be smaller.
            if (opening.Exists(g => text.Source == g.label))
                Assert.True(text.LineHeightPixels >= 24, $"{text.Text} is {text.LineHeightPixels:F0} pixels high");
        }
    }
}
