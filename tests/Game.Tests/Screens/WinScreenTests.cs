/*
 * Covers the win screen from its opening to the next stage: the delayed continue button, the
 * picture post with its climbing likes, the action behind the button, and whether its texts can be
 * read. Some tests drive a lone view, made by the factory or by WinUIView.Create, while one plays
 * a whole stage through to the boss's death and the following title. Timing is counted in frames
 * of a sixtieth of a second unless a test passes its own step. The likes depend on the global
 * random source, so that test replaces it with a scripted one.
 */
using Project.Game.Enemy;
using Project.Screens;
using Project.Screens.Title;
using Project.Screens.WinUI;

namespace Shoal.Game.Tests.Screens;

public sealed class WinScreenTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>Hands out scripted numbers first, then zeros: <c>Range(a, b)</c> gives a + n mod (b − a).</summary>
    private sealed class Scripted(params uint[] first) : IRandomSource
    {
        /// <summary>
        /// Stops advancing at the end of the script, after which NextUInt keeps returning zero.
        /// </summary>
        private int _next;
        public uint NextUInt() => _next < first.Length ? first[_next++] : 0u;
    }

    /// <summary>
    /// Counts the hearts in flight by their look: images below the counter icon's parent that share
    /// the icon's sprite. The icon itself is left out, and so are hearts already marked for
    /// destruction, which count as gone.
    /// </summary>
    private static int FlyingHearts(WinUIView view)
    {
        int n = 0;
        foreach (var image in view.heartImg!.Transform.Parent!.SceneObject.GetComponentsInChildren<Image>())
            if (image != view.heartImg && image.Sprite == view.heartImg.Sprite && !image.SceneObject.IsMarkedForDestruction) n++;
        return n;
    }

    [Fact]
    public void The_continue_button_shows_three_tenths_of_a_second_after_the_screen_opens()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = (WinUIView)WinUIFactory.Instantiate(new WinUIContext(null));
        Assert.Equal(51, view.GetComponent<Canvas>()!.SortingOrder);
        Assert.False(view.contBtn!.SceneObject.ActiveSelf);
        Assert.False(view.captureBtn!.SceneObject.ActiveSelf);
        Assert.False(view.instagramFrame!.ActiveSelf);

        // 17 and then 19 frames bracket the 0.3 s delay, so the test does not depend on the exact
        // frame in which the button appears.
        host.RunFrames(17);   // 0.283 s
        Assert.False(view.contBtn.SceneObject.ActiveSelf);
        host.RunFrames(2);    // 0.317 s
        Assert.True(view.contBtn.SceneObject.ActiveSelf);
        Assert.NotNull(view.contBtn.GetComponent<MainButton>());
    }

    /// <summary>
    /// The step grows by one each frame and the last is cut to fit: for 10 the steps are 1, 2, 3
    /// and 4, while for 99 the count reaches 91 after 13 frames and the next step of 14 would give
    /// 105, so it stops at 99. A target of 0 never climbs and sends out no heart.
    /// </summary>
    [Theory]
    [InlineData(10u, new[] { 0, 1, 3, 6, 10 })]
    [InlineData(99u, new[] { 0, 1, 3, 6, 10, 15, 21, 28, 36, 45, 55, 66, 78, 91, 99 })]
    [InlineData(0u, new[] { 0 })]
    public void The_likes_climb_one_more_each_frame_and_stop_on_the_target(uint target, int[] counts)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = WinUIView.Create();
        // Set after the view is created, so that nothing drawn during creation can use up the one
        // number that fixes the target.
        GlobalRandom.SetSource(new Scripted(target));
        var picture = new Texture2D(8, 8, TextureFormat.RGB24);

        view.InstagramScene(picture);

        Assert.True(view.instagramFrame!.ActiveSelf);
        Assert.True(view.contBtn!.SceneObject.ActiveSelf);
        Assert.Same(picture, view.instagramImg!.Texture);
        Assert.True(view.flash!.SceneObject.ActiveSelf);
        Assert.Equal(1f, view.flash.Alpha);
        var seen = new List<int> { int.Parse(view.heartCount!.Value) };
        // Runs past the end of the climb, so a count that overshot the target would be added to
        // the list and fail the comparison. Frames that leave the count unchanged add nothing.
        for (int i = 0; i < counts.Length + 2; i++)
        {
            host.Frame();
            int now = int.Parse(view.heartCount.Value);
            if (now != seen[^1]) seen.Add(now);
        }
        Assert.Equal(counts, seen);
        Assert.Equal(counts.Length - 1, FlyingHearts(view));   // one heart per climbing frame

        host.RunFrames(62);   // each heart fades out over a second and goes
        Assert.Equal(0, FlyingHearts(view));
        Assert.Equal(0f, view.flash.Alpha);
    }

    [Fact]
    public void A_won_stage_posts_its_picture_with_the_character_and_continue_leads_into_the_next_stage()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        DataManager<LocalData>.StartRealMode();
        EffectManager.Create(null);
        TitleScreenFactory.Instantiate();
        var stage = EngineObject.FindObjectOfType<StageView>()!;
        host.Input.Down(Centre);
        host.Input.Move(Centre + new Vector2(5, 0));
        host.Input.Up(Centre + new Vector2(5, 0));
        // The short drag above sets the runner going. The coarse step saves frames: 2000 of them
        // at 0.05 s allow up to 100 s of game time to reach the goal.
        host.RunUntil(() => stage.runner!.ReachGoal.Value, maxFrames: 2000, deltaTime: 0.05f);
        var boss = stage.boss!;
        while (boss.state != BossState.Die) boss.TakeDamage();
        host.Frame();
        var win = EngineObject.FindObjectOfType<WinUIView>()!;
        var character = stage.runner!.GetComponent<Character>()!;

        host.RunUntil(() => win.instagramFrame!.ActiveSelf, maxFrames: 120);
        Assert.Equal(character.characterName, win.nameText!.Value);
        // Together with the line above this requires the character's own name to be in capitals
        // already, not merely its display.
        Assert.Equal(character.characterName.ToUpperInvariant(), win.nameText.Value);
        Assert.Same(character.avatar, win.avatarImg!.Sprite);
        Assert.Same(character.beforePic, win.beforeImage!.Sprite);
        Assert.NotNull(win.instagramImg!.Texture);
        // The saved stage has moved on before continue is tapped; the title opened by the tap
        // reads it and shows "Stage 2".
        Assert.Equal(2, DataManager<LocalData>.Data.stage);

        Taps.Tap(host, win.contBtn!);
        Assert.True(win.IsDestroyed);
        Assert.True(stage.IsDestroyed, "the finished stage outlived its win screen");
        var title = EngineObject.FindObjectOfType<TitleScreenView>()!;
        Assert.Equal("Stage 2", title.stageText!.Value);
        var next = EngineObject.FindObjectOfType<StageView>()!;
        Assert.NotSame(stage, next);
        Assert.Equal(RunnerBase.State.Wait, next.runner!.state);
    }

    [Fact]
    public void SetContinueAction_hides_the_button_and_runs_only_the_new_action()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = (WinUIView)WinUIFactory.Instantiate(new WinUIContext(null));
        int calls = 0;
        // The button's standing action would open a title, as the full playthrough shows, so one
        // call, a view not disposed and no title prove that it was replaced and not added to.
        view.SetContinueAction(() => calls++);
        Assert.False(view.contBtn!.SceneObject.ActiveSelf);
        host.RunFrames(20);
        Taps.Tap(host, view.contBtn);
        Assert.Equal(1, calls);
        Assert.False(view.IsDisposed);
        Assert.Null(EngineObject.FindObjectOfType<TitleScreenView>());
    }

    [Fact]
    public void The_end_screens_texts_stand_out_from_what_is_behind_them()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 8);
        var recorder = host.Record();
        var stage = TestStage.Build();
        var win = (WinUIView)WinUIFactory.Instantiate(new WinUIContext(stage.runner!.Stats));
        win.InstagramScene(new Texture2D(8, 8, TextureFormat.RGB24));
        host.RunFrames(70);   // the flash has faded
        CheckTexts(recorder.Last, win.SceneObject);

        // Removed before the fail screen is made, so the fail texts are measured against the stage
        // and not against leftovers of the win screen.
        win.Dispose();
        Project.Screens.FailUI.FailUIView.Create();
        host.RunFrames(20);
        CheckTexts(recorder.Last, EngineObject.FindObjectOfType<Project.Screens.FailUI.FailUIView>()!.SceneObject);
    }

    /// <summary>
    /// Measures the texts of one drawn frame that belong to the given screen. Shadow copies are
    /// skipped, since they are meant to blend into the background, and so are texts of other
    /// screens. The minimum of three at the end keeps the check from passing when the screen drew
    /// little or nothing.
    /// </summary>
    private static void CheckTexts(RecordedFrame frame, SceneObject screen)
    {
        int checkedTexts = 0;
        foreach (var text in frame.Texts)
        {
            if (text.UiText is not { } ui || ui.GetComponent<Project.Screens.Title.TextShadow>() is not null) continue;
            if (!ui.Transform.IsChildOf(screen.Transform)) continue;
            Assert.True(text.Contrast >= 4.5, $"{text} has a contrast of {text.Contrast:F2}");
            Assert.True(text.LineHeightPixels >= 14, $"{text} is {text.LineHeightPixels:F0} pixels high");
            checkedTexts++;
        }
        Assert.True(checkedTexts >= 3, $"only {checkedTexts} texts seen");
    }
}
