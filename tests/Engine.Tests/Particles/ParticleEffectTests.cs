/*
 * Runs particle effects in a headless host and checks their life cycle: emission, ageing, pausing,
 * stopping, stop actions and per-frame allocation. Nearly every test builds its effects through
 * the Effect helper, changes them before the first frame, then steps the host and reads counts,
 * flags or particles. That order matters, because an effect counts as playing at once but holds no
 * particles until a frame has run. Expected numbers follow from steps of 1/60 s, so 0.5 s of life
 * is 30 frames.
 */
namespace Shoal.Engine.Tests.Particles;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// The setup callback runs last, so it can override any default given here: one burst of 5, no
    /// steady rate, 0.2 s of emission and 0.5 s of life. Tests that pass no setup rely on exactly
    /// those values.
    /// </summary>
    private static ParticleEffect Effect(string name, SceneObject? parent = null, Action<ParticleEffect>? setup = null)
    {
        var so = new SceneObject(name);
        if (parent is not null) so.Transform.SetParent(parent.Transform, false);
        var e = so.AddComponent<ParticleEffect>();  // plays on awake: emission starts in the next Update
        e.EmissionRate = 0f;
        e.BurstCount = 5;
        e.Duration = 0.2f;
        e.StartLifetime = 0.5f;
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void A_one_shot_bursts_lives_out_its_particles_then_destroys_its_object()
    {
        using var host = new HeadlessHost();
        var e = Effect("splash", setup: x => x.StopAction = ParticleStopAction.Destroy);
        int finished = 0;
        e.Finished += _ => finished++;
        Assert.True(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);

        host.Frame();
        Assert.Equal(5, e.ParticleCount);
        Assert.True(e.IsAlive());
        // The 1 stands for the frame already run above. A life of 0.5 s is 30 frames, and the
        // range below accepts up to two frames more for the step of birth and for rounding.
        int frames = 1 + host.RunUntil(() => e.ParticleCount == 0);
        Assert.InRange(frames * HeadlessHost.DefaultDeltaTime, 0.5f, 0.5f + 2.5f * HeadlessHost.DefaultDeltaTime);
        // the particles die in an Update; the object goes at the end of that same frame
        Assert.True(e.SceneObject.IsDestroyed);
        Assert.False(e.IsAlive());
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Emission_follows_the_rate_for_the_duration_and_a_loop_keeps_going()
    {
        using var host = new HeadlessHost();
        var once = Effect("once", setup: x => { x.EmissionRate = 30f; x.BurstCount = 2; x.Duration = 1f; x.StartLifetime = 10f; });
        var loop = Effect("loop", setup: x => { x.EmissionRate = 30f; x.BurstCount = 2; x.Duration = 1f; x.StartLifetime = 10f; x.Loop = true; });
        host.RunFrames(61);  // sixty steps of 1/60 s sum to a hair under 1 s
        // A burst of 2 plus 30 a second for 1 s makes 32, with one fewer allowed because the
        // summed steps may fall just short of the last particle. The 10 s lifetime outlasts the
        // whole test, so the count equals all that was emitted.
        Assert.InRange(once.ParticleCount, 31, 32);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying);  // stopped emitting, particles still alive
        host.RunFrames(60);
        Assert.InRange(once.ParticleCount, 31, 32);
        Assert.InRange(loop.ParticleCount, 65, 67);  // 2 s and a frame: three cycles begun (3 bursts of 2) and 60 from the rate
        Assert.True(loop.IsEmitting);
    }

    [Fact]
    public void Particles_live_in_world_space_under_gravity_from_their_own_generator()
    {
        using var host = new HeadlessHost();
        var e = Effect("fall", setup: x =>
        {
            x.StartSpeed = 0f;
            x.ShapeRadius = 0f;
            x.Gravity = new Vector3(0, -10f, 0);
            x.StartLifetime = 5f;
        });
        e.Transform.Position = new Vector3(3, 0, 0);  // placed after Play, before the first Update: emits here
        // Read before the frame that emits, so the comparison further down would catch any draw
        // the effect took from the global generator.
        long draws = GlobalRandom.DrawCount;
        host.Frame();
        // The object moves only after the burst. Particles tied to it would follow to x = 100,
        // while world-space ones stay at x = 3.
        e.Transform.Position = new Vector3(100, 0, 0);
        host.RunFrames(60);
        var p = e.Particles[0];
        Assert.Equal(3f, p.Position.X, 1e-4f);
        // The first frame emits and the 60 after it add up to 1 s of gravity, giving -10. One more
        // step of gravity would give about -10.17 and miss the tolerance.
        Assert.Equal(-10f, p.Velocity.Y, 1e-3f);
        // Adding velocity step by step misses the exact 5 by about 10 / (2 × 60) = 0.083, which is
        // why the tolerance is 0.1.
        Assert.Equal(-5f, p.Position.Y, 0.1f);   // ½ g t², stepped
        Assert.Equal(draws, GlobalRandom.DrawCount);

        // same seed, same particles
        var a = Effect("a", setup: x => { x.Seed = 7; x.StartSpeed = new FloatRange(1f, 4f); x.StartSize = new FloatRange(0.1f, 0.3f); });
        var b = Effect("b", setup: x => { x.Seed = 7; x.StartSpeed = new FloatRange(1f, 4f); x.StartSize = new FloatRange(0.1f, 0.3f); });
        host.Frame();
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        // Guards the comparison above: if the ranges gave every particle the same value, two
        // effects would match whatever their seeds did.
        Assert.NotEqual(a.Particles[0].Velocity, a.Particles[1].Velocity);
    }

    [Fact]
    public void Pause_and_play_with_children_freeze_and_resume_the_whole_subtree()
    {
        using var host = new HeadlessHost();
        var root = Effect("root", setup: x => { x.Loop = true; x.EmissionRate = 20f; x.StartLifetime = 3f; });
        var child = Effect("child", root.SceneObject, x => { x.Loop = true; x.EmissionRate = 20f; x.StartLifetime = 3f; });
        // Stopped before its first Update, so it has emitted nothing when the pause comes. Its
        // later count of 5 can only come from the Play call on the root.
        var stopped = Effect("stopped", child.SceneObject, x => x.Stop(withChildren: false));
        host.RunFrames(10);
        Assert.True(stopped.IsStopped);

        root.Pause();
        Assert.True(root.IsPaused && child.IsPaused && stopped.IsPaused);
        // ToArray takes a copy, so the later comparison is against the state at the pause and not
        // against the live particles.
        var before = child.Particles.ToArray();
        int rootCount = root.ParticleCount;
        host.RunFrames(10);
        Assert.Equal(before, child.Particles.ToArray());
        Assert.Equal(rootCount, root.ParticleCount);
        Assert.True(root.IsAlive());

        root.Play();  // resumes the paused ones and starts the one that was stopped before the pause
        Assert.True(root.IsPlaying && child.IsPlaying && stopped.IsPlaying);
        host.Frame();
        // With a 3 s lifetime the first particle is still the same one, and its higher age shows
        // that Play resumed the effect and did not restart it.
        Assert.True(child.Particles[0].Age > before[0].Age);
        Assert.Equal(5, stopped.ParticleCount);

        root.Pause(withChildren: false);
        Assert.True(root.IsPaused);
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void Stop_lets_particles_live_out_or_clears_them_and_then_the_stop_action_runs()
    {
        using var host = new HeadlessHost();
        var fade = Effect("fade", setup: x =>
        {
            x.Loop = true;
            x.FadeOut = true;
            x.StartColor = new Rgba(1, 0, 0, 0.8f);
            x.StopAction = ParticleStopAction.Disable;
        });
        var cut = Effect("cut", setup: x => x.Loop = true);
        host.RunFrames(2);

        fade.Stop();
        cut.Stop(clear: true);
        // A call to Stop ends IsPlaying at once, even with 5 particles alive. An effect that
        // merely reaches the end of its duration goes on playing until its particles are gone.
        Assert.False(fade.IsPlaying);
        Assert.Equal(5, fade.ParticleCount);
        Assert.Equal(0, cut.ParticleCount);
        host.Frame();
        Assert.True(cut.SceneObject.ActiveSelf);  // no stop action there
        var p = fade.Particles[0];
        // Alpha is the start alpha times the share of life left: at age 0.05 of 0.5 it is 0.8 ×
        // 0.9 = 0.72.
        Assert.Equal(0.8f * (1f - p.Age / p.Lifetime), p.Color.A, 1e-4f);

        host.RunUntil(() => !fade.SceneObject.ActiveSelf, 40);
        Assert.Equal(0, fade.ParticleCount);

        // re-activated with play on awake, it plays again
        fade.SceneObject.SetActive(true);
        Assert.True(fade.IsPlaying);
        // Being switched off and on must also leave the effect in the world's rendering list, or
        // it would play without being drawn.
        Assert.Contains(fade, host.World.Rendering.ParticleEffects.AsSpan().ToArray());
    }

    [Fact]
    public void A_destroying_root_waits_for_its_child_effects()
    {
        using var host = new HeadlessHost();
        var root = Effect("confetti", setup: x => x.StopAction = ParticleStopAction.Destroy);
        var child = Effect("sparks", root.SceneObject, x => x.StartLifetime = 1f);
        host.Frame();
        host.RunUntil(() => root.ParticleCount == 0);
        // The root's own particles end after 0.5 s and the child's after 1 s. In between the root
        // is stopped, yet its Destroy action must wait, since destroying the object would take the
        // child with it.
        Assert.False(root.SceneObject.IsDestroyed);
        Assert.True(root.IsStopped);
        Assert.True(child.IsAlive(withChildren: false));
        // The child has about 0.5 s left, some 30 frames, so a limit of 40 is enough.
        host.RunUntil(() => root.SceneObject.IsDestroyed, 40);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void A_template_copy_plays_on_awake_where_the_spawner_puts_it()
    {
        using var host = new HeadlessHost(content: store => store.RegisterTemplate("Prefabs/Effects/Puff", () =>
        {
            var e = new SceneObject("Puff").AddComponent<ParticleEffect>();
            e.BurstCount = 8;
            e.EmissionRate = 0f;
            e.ShapeRadius = 0f;
            e.StopAction = ParticleStopAction.Destroy;
            return e.SceneObject;
        }));
        var template = Resources.Load<SceneObject>("Prefabs/Effects/Puff")!;
        var puff = EngineObject.Instantiate(template);
        // Set after the copy is made but before the first frame, so the burst must use this
        // position and not the template's.
        puff.Transform.Position = new Vector3(1, 0, 2);
        host.Frame();
        var e = puff.GetComponent<ParticleEffect>()!;
        Assert.Equal(8, e.ParticleCount);
        // ShapeRadius 0 starts each particle at the object itself; the 0.2 leaves room for
        // movement within the frame.
        Assert.All(e.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(1, 0, 2)) < 0.2f));
        Assert.True(template.GetComponent<ParticleEffect>()!.IsStopped);
        host.RunUntil(() => puff.IsDestroyed, 120);
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void Simulation_and_animation_allocate_nothing_per_frame_after_warm_up()
    {
        using var host = new HeadlessHost();
        Effect("rain", setup: x => { x.Loop = true; x.EmissionRate = 200f; x.BurstCount = 20; x.StartLifetime = new FloatRange(0.2f, 0.6f); x.Shape = ParticleShape.Cone; });
        var parent = Effect("parent", setup: x => { x.StopAction = ParticleStopAction.None; x.StartLifetime = 0.1f; });
        Effect("long child", parent.SceneObject, x => { x.Loop = true; x.EmissionRate = 50f; });  // the parent checks it every frame
        var c = new AnimatorController("c").AddTrigger("Go");
        c.AddState("A", 0.3f);
        c.AddState("B", 0.2f, loop: false);
        c.AddTransition(null, "B").When("Go");
        c.AddTransition("B", "A").AtExitTime(1f);
        var anim = new SceneObject("anim").AddComponent<Animator>();
        anim.Controller = c;
        anim.Sampled += static a => a.Transform.LocalScale = new Vector3(1f + a.Phase);
        // One second outlasts the longest rain lifetime of 0.6 s, so particles are already being
        // born and dying at a steady rate when measuring starts.
        host.RunFrames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Every 20 frames, a third of a second, which leaves the 0.2 s state B time to finish
            // and return to A. Transitions both ways are therefore part of what is measured.
            if (i % 20 == 0) anim.SetTrigger("Go");
            host.Frame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Created only after the first measurement is taken, so building this second host does not
        // count against the effects. It gets the same 60 frames of warm-up and 120 measured
        // frames.
        using var empty = new HeadlessHost();
        empty.RunFrames(60);
        long baseBefore = GC.GetAllocatedBytesForCurrentThread();
        empty.RunFrames(120);
        long baseBytes = GC.GetAllocatedBytesForCurrentThread() - baseBefore;  // the host's own frame cost
        Assert.True(bytes <= baseBytes, $"{bytes} bytes in 120 frames against {baseBytes} for an empty world");
    }
}
