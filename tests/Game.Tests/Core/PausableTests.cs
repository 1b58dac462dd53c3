/*
 * Checks how a Pausable controller stops scripts, bodies, animators and effects on its own object
 * and below, and how it sets them going again. Scene builds one hierarchy with a running and an
 * idle example of these kinds, so a test can compare what a pause and a resume do to both. Setting
 * the pausing flag has no effect by itself: the controller reacts when a frame runs, so the tests
 * follow a change of the flag with host.Frame() before they look at the result.
 */
using Torvel.Core;

namespace Shoal.Game.Tests.Core;

public sealed class PausableTests
{
    /// <summary>
    /// Counts its updates, which shows that a paused script really stopped running and not merely
    /// that its Enabled flag changed.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    /// <summary>A controller on a root with a moving body, a sleeping body, a running and a switched-off script, an animator and two effects below.</summary>
    private sealed class Scene
    {
        public readonly Pausable Controller;
        public readonly Ticker Beside, Running, Off, Ignored, UnderIgnored;
        public readonly Rigidbody Moving, Asleep;
        public readonly Animator Animator, AnimatorOff;
        public readonly ParticleEffect Playing, Stopped;

        public Scene()
        {
            var root = new SceneObject("Root");
            Controller = root.AddComponent<Pausable>();
            Beside = root.AddComponent<Ticker>();
            var child = Child("Child", root);
            Running = child.AddComponent<Ticker>();
            Off = child.AddComponent<Ticker>();
            // Switched off before any pause, to show that a resume leaves alone a script the pause
            // did not switch off.
            Off.Enabled = false;
            Moving = child.AddComponent<Rigidbody>();
            // Both velocities are non-zero and different, so a lost or swapped value would show
            // after the resume.
            Moving.Velocity = new Vector3(1, 2, 3);
            Moving.AngularVelocity = new Vector3(0, 4, 0);
            var sleeper = Child("Sleeper", root);
            Asleep = sleeper.AddComponent<Rigidbody>();
            Asleep.Sleep();
            var ignored = Child("Ignored", root);
            Ignored = ignored.AddComponent<Ticker>();
            // Sits below the ignored object without being listed itself, to show that ignoring
            // does not extend to children.
            UnderIgnored = Child("UnderIgnored", ignored).AddComponent<Ticker>();
            Controller.ignoreSceneObjects = new[] { ignored };
            Animator = child.AddComponent<Animator>();
            AnimatorOff = Child("Idle", root).AddComponent<Animator>();
            AnimatorOff.Enabled = false;
            Playing = Child("Bubbles", root).AddComponent<ParticleEffect>();
            // Looping keeps the effect from running out by itself during the frames a test runs,
            // which would be mistaken for a pause.
            Playing.Loop = true;
            Playing.Play();
            Stopped = Child("Puff", root).AddComponent<ParticleEffect>();
            Stopped.Stop();
        }

        private static SceneObject Child(string name, SceneObject parent)
        {
            var so = new SceneObject(name);
            so.Transform.SetParent(parent.Transform, false);
            return so;
        }
    }

    [Fact]
    public void A_pause_freezes_what_runs_below_and_a_resume_restores_exactly_that()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        host.Frame();

        s.Controller.pausing = true;
        host.Frame();
        Assert.False(s.Beside.Enabled);          // beside the controller: paused too
        Assert.True(s.Controller.Enabled);
        Assert.False(s.Running.Enabled);
        Assert.True(s.Ignored.Enabled);          // the ignore list matches its own object only
        Assert.False(s.UnderIgnored.Enabled);
        Assert.True(s.Moving.IsSleeping);
        Assert.False(s.Animator.Enabled);
        Assert.True(s.Playing.IsPaused);
        // Read after the frame that carried out the pause, so the three frames below must add
        // nothing to it.
        int ticks = s.Running.Ticks;
        // Overwritten during the pause, so the later check for (1, 2, 3) can pass only if the
        // resume writes back what was recorded when the pause began.
        s.Moving.Velocity = Vector3.Zero;        // a sleeping body's velocity is what the resume puts back
        host.RunFrames(3);
        Assert.Equal(ticks, s.Running.Ticks);

        // The pause acts on what it finds when it starts. An object added later under the same
        // root is not caught, so code that spawns during a pause must handle that itself.
        var latecomer = new SceneObject("Latecomer");
        latecomer.Transform.SetParent(s.Controller.Transform, false);
        var late = latecomer.AddComponent<Ticker>();
        host.RunFrames(2);
        Assert.True(late.Ticks > 0);             // created during the pause: runs

        s.Controller.pausing = false;
        host.Frame();
        Assert.True(s.Running.Enabled && s.Beside.Enabled && s.UnderIgnored.Enabled);
        Assert.False(s.Off.Enabled);             // it was off before the pause
        Assert.False(s.Moving.IsSleeping);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 4, 0)), (s.Moving.Velocity, s.Moving.AngularVelocity));
        Assert.True(s.Asleep.IsSleeping);        // asleep at the pause: neither recorded nor woken
        // what the pause found is played and enabled, also what had stopped or was off before
        Assert.True(s.Animator.Enabled && s.AnimatorOff.Enabled);
        Assert.True(s.Playing.IsPlaying && s.Stopped.IsPlaying);
    }

    [Fact]
    public void Flipping_the_flag_back_within_a_frame_does_nothing()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        host.Frame();
        s.Controller.pausing = true;
        // The controller sees the same value at the next frame as at the last one, so no pause or
        // resume takes place. The stopped effect proves it: a real cycle would have left it
        // playing, as in the test above.
        s.Controller.pausing = false;
        host.Frame();
        Assert.True(s.Running.Enabled);
        Assert.False(s.Moving.IsSleeping);
        Assert.True(s.Playing.IsPlaying);
        Assert.True(s.Stopped.IsStopped);
    }

    [Fact]
    public void The_static_helpers_skip_absent_arrays_and_entries()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        Pausable.PauseAnimators(null, true);
        Pausable.PauseParticles(null, true);
        // The null entry comes first, so the check below also shows that the loop goes on past it.
        Pausable.PauseAnimators(new Animator?[] { null, s.Animator }, true);
        Pausable.PauseParticles(new ParticleEffect?[] { null, s.Playing }, true);
        Assert.False(s.Animator.Enabled);
        Assert.True(s.Playing.IsPaused);
    }
}
