using Project.Screens.FailUI;
using Project.Screens.Title;
using Project.Screens.WinUI;

namespace Shoal.Game.Tests.Screens;

public sealed class PlayThroughTests
{
    // how the boss fight ends is the game's to decide (this seed wins today); either end screen must lead on
    [Theory]
    [InlineData(7)]
    public void A_stage_played_from_the_title_through_real_gates_ends_on_an_end_screen_whose_button_goes_on(int seed)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: seed);
        DataManager<LocalData>.StartRealMode();
        EffectManager.Create(null);
        TitleScreenFactory.Instantiate();
        var stage = EngineObject.FindObjectOfType<StageView>()!;
        var runner = stage.runner!;
        Hazards.Clear(stage);   // the gates' way through; the hazards have flows of their own
        var centre = new Vector2(270, 480);
        host.Input.Down(centre);
        int frame = 0;
        host.RunUntil(() =>
        {
            // weave slowly across both sides of the gate pairs: ±100 window pixels are ±200 reference pixels, ±1.4 lanes
            host.Input.Move(centre + new Vector2(100f * MathF.Sin(frame++ * 0.02f), 0));
            return EngineObject.FindObjectOfType<WinUIView>() is not null || EngineObject.FindObjectOfType<FailUIView>() is not null;
        }, maxFrames: 3000, deltaTime: 1f / 30f);
        host.Input.Up(centre);

        int gates = 0;
        foreach (var e in Debug.Entries)
            if (e.Message.StartsWith("GATE ", StringComparison.Ordinal)) gates++;
        Assert.True(gates >= 4, $"only {gates} gates passed");

        if (EngineObject.FindObjectOfType<WinUIView>() is { } win)
        {
            Assert.Equal(RunnerBase.State.Win, runner.state);
            // the fish took the boss's hit points: nothing but the fight killed it
            Assert.Equal(Project.Game.Enemy.BossState.Die, stage.boss!.state);
            Assert.True(stage.boss.CurrentHP <= 0, $"the boss died with {stage.boss.CurrentHP} hit points");
            Assert.Equal(2, DataManager<LocalData>.Data.stage);
            host.RunFrames(20);
            Taps.Tap(host, win.contBtn!);
            Assert.Equal("Stage 2", EngineObject.FindObjectOfType<TitleScreenView>()!.stageText!.Value);
        }
        else
        {
            var fail = EngineObject.FindObjectOfType<FailUIView>()!;
            Assert.Equal(RunnerBase.State.Die, runner.state);
            Assert.Equal(1, DataManager<LocalData>.Data.stage);
            Taps.Tap(host, fail.restartBtn!);
            Assert.Null(EngineObject.FindObjectOfType<TitleScreenView>());
        }
        Assert.True(stage.IsDestroyed, "the finished stage is still there");
        var next = EngineObject.FindObjectOfType<StageView>()!;
        Assert.Equal(RunnerBase.State.Wait, next.runner!.state);
        Assert.Equal(RunnerContent.StartingFish, next.runner.fishCount);
    }
}
