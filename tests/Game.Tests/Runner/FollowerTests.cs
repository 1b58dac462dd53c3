/*
 * Checks how a stage lays out its followers, moves them behind the school and ends their run.
 * CheckFollower sets how many there are and gives each an offset across and along the course; the
 * host's frames then turn the school's lane and progress plus those offsets into each follower's
 * own. The tests therefore change the stage or its runner first, run frames, and only then read
 * the followers.
 */
using R3;

namespace Shoal.Game.Tests.Runner;

/// <summary>Followers laid out by the real stage's CheckFollower and moved by the real frame loop.</summary>
public sealed class FollowerTests
{
    private static readonly Vector2 Centre = new(270, 480);

    private static (float X, float Z) Slot(FollowerView f) => (f.offsetX, f.offsetZ);

    [Fact]
    public void Seven_followers_fill_a_row_of_five_and_centre_two_behind_then_three_keep_the_first_and_centre_them()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = TestStage.Build();
        stage.CheckFollower(7);
        var seven = new List<FollowerView>(stage.followers);
        Assert.Equal(7, seven.Count);
        // Across a row of n the x offset is (i − (n − 1) / 2) · 0.75, so a row of two sits at
        // ±0.375. Along the course, even places in the whole list lie 0.25 further back than odd
        // ones, and the second row another 0.5: place 5 gets −0.5 and place 6 gets −0.75.
        Assert.Equal(new[] { (-1.5f, -0.25f), (-0.75f, 0f), (0f, -0.25f), (0.75f, 0f), (1.5f, -0.25f), (-0.375f, -0.5f), (0.375f, -0.75f) },
            seven.ConvertAll(Slot));
        Assert.All(seven, f =>
        {
            Assert.Null(f.Transform.Parent);   // at the scene root, bound to the stage
            Assert.Same(stage.runner, f.runner);
            Assert.Same(stage.runner!.courseData, f.courseData);
            Assert.True(f.IsStarted);
            Assert.Equal(RunnerBase.State.Wait, f.state);
        });

        stage.CheckFollower(3);
        // The same three objects stay, in the same order, and only their offsets are worked out
        // again for a row of three.
        Assert.Equal(seven.GetRange(0, 3), stage.followers);
        Assert.Equal(new[] { (-0.75f, -0.25f), (0f, 0f), (0.75f, -0.25f) }, stage.followers.ConvertAll(Slot));
        host.Frame();
        for (int k = 3; k < 7; k++)
        {
            Assert.False(seven[k].SceneObject.ActiveSelf);
            Assert.False(seven[k].SceneObject.IsDestroyed);   // dropped, not destroyed
        }

        // Disposing the stage also destroys the four followers dropped earlier, although they are
        // no longer in its list.
        stage.Dispose();
        host.Frame();
        Assert.All(seven, f => Assert.True(f.SceneObject.IsDestroyed));
    }

    [Fact]
    public void Followers_wait_on_the_run_up_behind_a_waiting_school_and_keep_their_column_within_the_lanes()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = TestStage.Build();
        stage.CheckFollower(5);
        host.Frame();
        // A follower runs one point behind the school plus its z offset: −1 − 0.25 = −1.25 for the
        // even places and −1 for the odd ones.
        Assert.Equal(new[] { -1.25f, -1f, -1.25f, -1f, -1.25f }, stage.followers.ConvertAll(f => f.Progress));
        var start = stage.runner!.courseData!.GetPointAt(0, 0).position;
        Assert.All(stage.followers, f => Assert.True(Vector3.Distance(start, f.Transform.Position) < 4f));

        // a hard drag to the right: the school's target lane is +3
        host.Drag(Centre, Centre + new Vector2(1000, 0), steps: 5);
        host.RunFrames(90);
        Assert.Equal(3f, stage.runner.lane);
        var outer = stage.followers[4];
        Assert.Equal(1.5f, outer.offsetX);
        Assert.Equal(3f, outer.CurrentLane);    // clamped, not 4.5
        // The leftmost follower has offset −1.5, so 3 − 1.5 = 1.5 lies within the lanes and is not
        // clamped.
        Assert.Equal(1.5f, stage.followers[0].CurrentLane, 3);
        Assert.Equal(stage.runner.Progress - 1.25f, outer.Progress, 3);
    }

    [Fact]
    public void Past_the_end_a_follower_raises_its_goal_once_turns_kinematic_and_stays_put()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stage = TestStage.Build();
        stage.CheckFollower(1);
        var follower = stage.followers[0];
        int goals = 0;
        // Subscribing delivers the current value, false, at once, so only true is counted.
        follower.ReachGoal.Subscribe(v => { if (v) goals++; });
        host.RunFrames(3);
        var before = follower.Transform.Position;
        Assert.False(follower.rb!.IsKinematic);

        // The follower's z offset is −0.25, which puts it at count + 2 − 1 − 0.25 = count + 0.75.
        stage.runner!.Progress = stage.runner.courseData!.count + 2f;   // one point behind plus the row lands past the end
        host.RunFrames(5);
        Assert.True(follower.ReachGoal.Value);
        Assert.Equal(1, goals);
        Assert.True(follower.rb.IsKinematic);
        // Its progress jumped to the end, but past the last point the node is no longer placed, so
        // it keeps the position from before the jump.
        Assert.Equal(before, follower.Transform.Position);
    }
}
