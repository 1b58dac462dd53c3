using Project.Screens.InGame.RunHud;
using Project.Screens.Title;

namespace Shoal.Game.Tests.Look;

[StartsFirst(Seconds = 0.5)]
public sealed class RunningScreenTests
{
    private static bool IsNumber(SeenText t)
    {
        foreach (char c in t.Text) if (char.IsAsciiDigit(c)) return true;
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_number_on_screen_while_running_stands_on_a_backing_or_outline_at_4_5_to_1(int stageNumber)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 5);
        DataManager<LocalData>.StartRealMode();
        DataManager<LocalData>.Data.stage = stageNumber;
        var stage = TestStage.Build(stageNumber);
        var runner = stage.runner!;
        var screen = host.Record();
        host.Input.KeyDown(Key.D);
        int seen = 0, frames = 0;
        var kinds = new HashSet<string>();
        while (runner.state != RunnerBase.State.Die && frames < 1500 && !(runner.ReachGoal.Value && frames > 0 && stage.boss!.CurrentHP < 40))
        {
            // weave between the lanes' ends, through gates and past what stands on the course
            if (frames % 90 == 45) { host.Input.KeyUp(Key.D); host.Input.KeyDown(Key.A); }
            if (frames % 90 == 0 && frames > 0) { host.Input.KeyUp(Key.A); host.Input.KeyDown(Key.D); }
            host.Frame();
            frames++;
            if (frames % 15 != 0) continue;
            // the school's own numbers and the HUD always; a number out on the course while it lies ahead (once the
            // school is at it, fish swim through and over it, and then it is behind)
            var cam = Camera.Main!;
            float schoolDepth = Vector3.Dot(runner.Transform.Position - cam.Transform.Position, cam.Transform.Forward);
            foreach (var text in screen.Last.Texts)
            {
                bool own = text.Source is Component c && c.Transform.IsChildOf(runner.Transform);
                if (!own && text.Depth > 0f && text.Depth < schoolDepth + 2f) continue;
                // far ahead and a few pixels high, a number is not read yet; it is judged as it comes near
                if (text.LineHeightPixels < 12f) continue;
                // a number fading in or out is judged once it stands at full strength
                if (!text.OnScreen || !IsNumber(text) || text.Color.A < 0.99f) continue;
                if (text.UiText?.GetComponent<TextShadow>() is not null) continue;   // a shadow is part of its text's outline
                Assert.True(text.IsBacked, $"frame {frames}: {text} stands on nothing");
                Assert.True(text.Contrast >= 4.5, $"frame {frames}: {text} has a contrast of {text.Contrast:F2} (colour {text.Color}, outline {text.Outline}) against {text.Backdrop}: {string.Join(" / ", text.Behind)} in front: {string.Join(" / ", text.InFront)}");
                kinds.Add(text.Source.Name);
                seen++;
            }
        }
        Assert.True(seen > 20, $"only {seen} numbers were seen");
        Assert.Contains(kinds, k => k.Contains("Stage", StringComparison.Ordinal));   // the HUD's stage number
        Assert.True(kinds.Count >= 2, "only these numbers were seen: " + string.Join(", ", kinds));
    }

    [Fact]
    public void The_run_hud_shows_the_stage_from_the_first_steer_and_its_bar_follows_the_course_to_the_goal()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = TestStage.Build(2);
        Hazards.Clear(stage);   // the bar's way to the goal, not the fights on it
        var hud = EngineObject.FindObjectOfType<RunHudView>()!;
        host.RunFrames(5);
        Assert.False(hud.IsShown);
        Assert.Equal("STAGE 2", hud.stageText!.Value);

        host.Input.TapKey(Key.Left);
        host.Frame();
        Assert.True(hud.IsShown);
        float previous = -1f;
        var runner = stage.runner!;
        host.RunUntil(() =>
        {
            Assert.True(hud.Fill >= previous, $"the bar went back from {previous} to {hud.Fill}");
            previous = hud.Fill;
            return runner.ReachGoal.Value;
        }, maxFrames: 2000);
        Assert.InRange(previous, 0.97f, 1f);
        Assert.False(hud.IsShown);   // the boss fight shows its own numbers

        stage.Dispose();
        host.Frame();
        Assert.True(hud.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(39.5f, 0.5f)]
    [InlineData(79f, 1f)]      // the last of stage 2's 80 points: the bar is full
    [InlineData(79.6f, 1f)]
    public void The_run_hud_bar_is_progress_over_the_last_point_and_full_there(float progress, float fill)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = TestStage.Build(2);
        var runner = stage.runner!;
        Assert.Equal(80, runner.courseData!.count);
        var hud = EngineObject.FindObjectOfType<RunHudView>()!;
        runner.Progress = progress;
        host.Frame();
        Assert.Equal(fill, hud.Fill, 4);
        Assert.Equal(fill, hud.progressFill!.FillAmount, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_stage_number_reads_over_the_running_scene_on_a_band_that_keeps_the_water_out(int stageNumber)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 5);
        DataManager<LocalData>.StartRealMode();
        var stage = TestStage.Build(stageNumber);
        var runner = stage.runner!;
        var hud = EngineObject.FindObjectOfType<RunHudView>()!;
        var band = hud.stageText!.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        var screen = host.Record();
        host.Input.KeyDown(Key.D);
        int seen = 0;
        for (int frame = 1; frame <= 600 && !runner.ReachGoal.Value && runner.state != RunnerBase.State.Die; frame++)
        {
            host.Frame();
            if (frame % 30 != 0) continue;
            var text = screen.Last.TextOf(hud.stageText);
            Assert.NotNull(text);
            Assert.Same(band, text.Backing);
            // white over the band measures 10:1 with the water at the top of the picture behind it; a band that lets
            // more of the water through (0.6 of its colour measures 8.3:1, none at all 3.3:1) falls below 9:1
            Assert.True(text.Contrast >= 9, $"frame {frame}: {text} has a contrast of {text.Contrast:F2} against {text.Backdrop}: {string.Join(" / ", text.Behind)}");
            seen++;
        }
        Assert.True(seen >= 10, $"the stage number was judged {seen} times");
    }

    private static bool Overlap(Rect a, Rect b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void The_titles_drag_hint_never_covers_the_school()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        DataManager<LocalData>.StartRealMode();
        EffectManager.Create(null);
        TitleScreenFactory.Instantiate();
        var screen = host.Record();
        var stage = EngineObject.FindObjectOfType<StageView>()!;
        var cam = Camera.Main!;
        for (int frame = 0; frame < 90; frame++)
        {
            host.Frame();
            if (frame % 10 != 0) continue;
            var hint = new List<Rect>();
            foreach (var g in screen.Last.Ui)
                if (g.Name is "Hand" or "HintPill" or "HintText") hint.Add(g.ScreenRect);
            Assert.NotEmpty(hint);
            foreach (var fish in stage.runner!.fishes)
            {
                var p = cam.WorldToScreenPoint(fish.Transform.Position);
                // a fish is about 0.75 long: keep a margin of its size around its centre
                float r = 0.75f * 0.5f / (p.Z * MathF.Tan(cam.FieldOfView * MathF.PI / 360f)) * cam.PixelHeight * 0.5f;
                var body = new Rect(p.X - r, p.Y - r, 2 * r, 2 * r);
                foreach (var h in hint)
                    Assert.False(Overlap(h, body), $"frame {frame}: the hint at {h} covers a fish at {body}");
            }
        }
    }
}
