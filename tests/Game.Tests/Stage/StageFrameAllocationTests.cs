namespace Shoal.Game.Tests.Stage;

// counts this thread's allocations exactly, which other tests running at the same time disturb
[Collection(RunsAlone.Name)]
public sealed class StageFrameAllocationTests
{
    [Fact]
    public void A_steady_running_stage_frame_allocates_nothing()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 1);
        var view = TestStage.Build();
        // a gate passed creates fish and leaves a puff, which allocates by nature: this run meets only inert gates
        foreach (var gate in view.obstacleGeneratorView!.SceneObject.GetComponentsInChildren<GateView>()) gate.DisableGate();
        var centre = new Vector2(270, 480);
        host.Input.Down(centre);
        int frame = 0;
        void DragFrame()
        {
            // weave from side to side, one drag event a frame, as a player would
            host.Input.Move(centre + new Vector2(150f * MathF.Sin(frame++ * 0.05f), 0));
            host.Frame();
        }
        for (int i = 0; i < 120; i++) DragFrame();
        Assert.Equal(RunnerBase.State.Running, view.runner!.state);

        long bytes = Allocations.During(() =>
        {
            for (int i = 0; i < 300; i++) DragFrame();
        });

        Assert.Equal(RunnerBase.State.Running, view.runner.state);
        Assert.True(view.runner.Progress < view.runner.courseData!.count - 1, "the run reached the goal while measuring");
        Assert.Equal(0L, bytes);
    }
}
