using Project.Game.Enemy;

namespace Shoal.Game.Tests.Look;

/// <summary>The school's count and its gauge on screen: never over a gate's number ahead, nor over the boss.</summary>
[StartsFirst(Seconds = 0.3)]
public sealed class CountLabelTests
{
    // a ghost lets what is behind it through; above this the count hides it
    private const float Opaque = 0.5f;

    private static bool Overlap(Rect a, Rect b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static bool OwnedBy(EngineObject? source, Transform owner)
        => source is Component c && c.Transform.IsChildOf(owner);

    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 2)]
    public void A_gates_number_stays_in_sight_until_the_school_reaches_it_and_the_gauge_stays_under_the_school(int stageNumber, int seed)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: seed);
        DataManager<LocalData>.StartRealMode();
        var stage = TestStage.Build(stageNumber);
        var runner = stage.runner!;
        var count = runner.numberText!;
        var screen = host.Record();
        host.Input.KeyDown(Key.D);
        int judged = 0, yielded = 0, fullCount = 0, countSeen = 0;
        // how many frames in a row each gate's number has been covered: the count takes a few frames to fade
        var covered = new Dictionary<EngineObject, int>();
        for (int frames = 0; frames < 1500 && runner.state != RunnerBase.State.Die && !runner.ReachGoal.Value; frames++)
        {
            // weave between the lanes' ends, so the school meets gates on both sides
            if (frames % 90 == 45) { host.Input.KeyUp(Key.D); host.Input.KeyDown(Key.A); }
            if (frames % 90 == 0 && frames > 0) { host.Input.KeyUp(Key.A); host.Input.KeyDown(Key.D); }
            host.Frame();
            var cam = Camera.Main!;
            float schoolDepth = Vector3.Dot(runner.Transform.Position - cam.Transform.Position, cam.Transform.Forward);
            // the gauge stays under the school on screen, clear of the count and of what lies ahead
            var gauge = cam.WorldToScreenPoint(runner.runnerGauge!.Transform.Position);
            foreach (var fish in runner.fishes)
                Assert.True(cam.WorldToScreenPoint(fish.Transform.Position).Y < gauge.Y, $"frame {frames}: a fish is under the gauge on screen");
            var shown = screen.Last.TextOf(count);
            if (shown is not null && shown.OnScreen)
            {
                countSeen++;
                if (shown.Color.A >= 0.99f) fullCount++;
            }
            foreach (var text in screen.Last.Texts)
            {
                if (text.Label is not { } label || label.SceneObject.Name != "Label" || label.GetComponentInParent<GateView>() is null) continue;
                // drawn at full strength, on screen, and still ahead of the school
                if (!text.OnScreen || text.Color.A < 0.99f || text.Depth < schoolDepth + 1f) continue;
                judged++;
                string? by = null;
                foreach (var layer in text.InFront)
                    if (layer.Color.A > Opaque && layer.Source?.Name is "NumberBg" or "Panel" && OwnedBy(layer.Source, runner.Transform))
                        by = layer.ToString();
                if (shown is not null && Overlap(shown.ScreenRect, text.ScreenRect))
                {
                    yielded++;
                    if (shown.Color.A > Opaque) by ??= $"the count {shown} at strength {shown.Color.A:F2}";
                }
                int streak = by is null ? 0 : covered.GetValueOrDefault(label) + 1;
                covered[label] = streak;
                Assert.True(streak <= 6, $"frame {frames}: {by} has covered the gate's {text} for {streak} frames");
            }
        }
        Assert.True(judged > 30, $"only {judged} gate numbers were judged");
        Assert.True(yielded > 0, "the count never met a gate's number on screen: the case went untested");
        // it yields only while it must: most of the run the count is at full strength
        Assert.True(fullCount > countSeen * 2 / 3, $"the count was at full strength in {fullCount} of {countSeen} frames");
    }

    [Fact]
    public void In_the_boss_fight_the_count_lets_the_boss_through_and_the_gauge_stays_under_the_school()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 5);
        var recorder = host.Record();
        var stage = TestStage.StartFresh(host);
        var runner = stage.runner!;
        runner.PassGate(School.Gate(OperatorType.Add), 25);
        TestStage.SkipToGoal(host, runner);

        int met = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            host.Frame();
            if (stage.boss!.state == BossState.Die || runner.state == RunnerBase.State.Die) break;
            if (frame < 30) continue;   // the camera turns to the boss, the count fades
            var view = recorder.Last.Cameras[0];
            SeenMesh? body = null;
            foreach (var m in view.Meshes) if (m.Mesh.Name == "Boss body") body = m;
            Assert.True(body is not null, $"frame {frame}: the boss is not drawn");
            var centre = view.Project(body.BoundsCenter);
            float r = Vector2.Distance(centre, view.Project(body.BoundsCenter + view.Camera.Transform.Right * body.BoundsRadius));
            var shark = new Rect(centre.X - r, centre.Y - r, 2 * r, 2 * r);
            var count = recorder.Last.TextOf(runner.numberText!);
            if (count is null || !Overlap(count.ScreenRect, shark)) continue;
            met++;
            Assert.True(count.Color.A <= Opaque, $"frame {frame}: the count {count} at strength {count.Color.A:F2} covers the boss at {shark}");
        }
        Assert.True(met > 0, "the count never stood over the boss: the case went untested");

        // the gauge sits under every fish on screen, never over the school
        var cam = Camera.Main!;
        var gauge = cam.WorldToScreenPoint(runner.runnerGauge!.Transform.Position);
        foreach (var fish in runner.fishes)
            Assert.True(cam.WorldToScreenPoint(fish.Transform.Position).Y < gauge.Y, "a fish is under the gauge on screen");
    }
}
