/*
 * Tests the Animator component and the AnimatorController graph it plays: parameters, triggers,
 * transitions, playback time, copying and the graphs that are refused. Boss builds the graph most
 * tests use, and Make puts it on a new object and records the events it raises. Each test first
 * creates a HeadlessHost, then changes parameters and steps frames by hand, so state changes can
 * be pinned to a frame count. Warnings are read from the shared Debug.Entries.
 */
namespace Shoal.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The expected times rest on this step being 1/60 s: 30 frames make 0.5 s.
    /// </summary>
    private const float Dt = HeadlessHost.DefaultDeltaTime;

    /// <summary>
    /// Idle (1 s, loop) → Attack (0.5 s, once) on the trigger "Attack" from any state, back to Idle at its end;
    /// Idle → Rage (2 s, loop) while "Angry"; Rage → Idle when not; Idle → Wave on the trigger "Wave".
    /// </summary>
    private static AnimatorController Boss()
    {
        var c = new AnimatorController("Boss")
            .AddTrigger("Attack").AddTrigger("Wave").AddBool("Angry").AddFloat("Blend", 0.5f).AddInt("Hits", 3);
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Attack", 0.5f, loop: false);
        c.AddState("Rage", 2f, loop: true);
        c.AddState("Wave", 1f, loop: false);
        // A null source means any state, Attack included, so the trigger also restarts an attack
        // already under way.
        c.AddTransition(null, "Attack").When("Attack");
        // Exit time is normalised: 1 is the end of the state, here after 0.5 s.
        c.AddTransition("Attack", "Idle").AtExitTime(1f);
        c.AddTransition("Idle", "Rage").When("Angry");
        c.AddTransition("Rage", "Idle").WhenNot("Angry");
        c.AddTransition("Idle", "Wave").When("Wave");
        return c;
    }

    private static (Animator anim, List<string> events) Make(AnimatorController? controller = null)
    {
        var anim = new SceneObject("boss").AddComponent<Animator>();
        var events = new List<string>();
        // The handlers are attached before the controller is set, so that entering the first
        // state, "enter Idle", is recorded too.
        anim.StateEntered += (_, s) => events.Add("enter " + s);
        anim.TriggerFired += (_, t) => events.Add("trigger " + t);
        anim.Controller = controller ?? Boss();
        return (anim, events);
    }

    /// <summary>
    /// A running total over the whole log, so the expected numbers within a test add up: 3 after
    /// the bad calls, then 5.
    /// </summary>
    private static int Warnings() => Debug.Entries.Count(e => e.Level == LogLevel.Warning);

    [Fact]
    public void Declared_parameters_start_at_their_defaults_and_undeclared_or_mistyped_ones_only_warn()
    {
        using var host = new HeadlessHost();
        var (anim, _) = Make();
        Assert.Equal((0.5f, 3, false), (anim.GetFloat("Blend"), anim.GetInteger("Hits"), anim.GetBool("Angry")));
        Assert.True(anim.HasParameter("Attack"));
        // Parameter names are case-sensitive.
        Assert.False(anim.HasParameter("attack"));

        anim.SetBool("Angry", true);
        anim.SetFloat("Blend", 2f);
        anim.SetInteger("Hits", 7);
        Assert.Equal((2f, 7, true), (anim.GetFloat("Blend"), anim.GetInteger("Hits"), anim.GetBool("Angry")));
        Assert.Equal(0, Warnings());

        anim.SetBool("Missing", true);
        anim.SetFloat("Angry", 1f);      // declared, but a bool
        anim.SetTrigger("Angry");
        // One warning for each of the three calls above: an unknown name, a float written to a
        // bool, and a trigger fired on a bool. The two checks at the end show that the stored
        // values did not change.
        Assert.Equal(3, Warnings());
        Assert.Contains(Debug.Entries, e => e.Message.Contains("'Missing' does not exist"));
        Assert.True(anim.GetBool("Angry"));
        Assert.Equal(2f, anim.GetFloat("Blend"));

        var bare = new SceneObject("bare").AddComponent<Animator>();
        Assert.False(bare.HasController);
        Assert.False(bare.HasParameter("Attack"));
        bare.SetTrigger("Attack");
        bare.Play("Idle");
        // Without a controller SetTrigger and Play add one warning each, 3 + 2 = 5, while asking
        // HasParameter adds none.
        Assert.Equal(5, Warnings());
        Assert.Equal("", bare.CurrentStateName);
        host.Frame();  // no controller: updating is harmless
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it_and_a_one_shot_returns_at_its_exit_time()
    {
        using var host = new HeadlessHost();
        var (anim, events) = Make();
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("Attack");
        Assert.True(anim.GetTrigger("Attack"));
        host.Frame();
        Assert.Equal("Attack", anim.CurrentStateName);
        Assert.False(anim.GetTrigger("Attack"));
        Assert.Equal(new[] { "enter Idle", "trigger Attack", "enter Attack" }, events);

        // 0.5 s one-shot: back to Idle on the frame its normalised time reaches 1
        int frames = host.RunUntil(() => anim.CurrentStateName == "Idle");
        // 0.5 s at 1/60 s a frame is 30 frames; one frame either way allows for float rounding.
        Assert.InRange(frames, 29, 31);
        Assert.Equal("enter Idle", events[^1]);

        // the trigger "Wave" only leads out of Idle: set in Rage, it waits there
        anim.SetBool("Angry", true);
        host.Frame();
        Assert.Equal("Rage", anim.CurrentStateName);
        anim.SetTrigger("Wave");
        host.RunFrames(5);
        Assert.True(anim.GetTrigger("Wave"));
        // Left set, the trigger would lead to Wave as soon as the boss is back in Idle.
        anim.ResetTrigger("Wave");
        anim.SetBool("Angry", false);
        host.RunFrames(2);
        Assert.Equal("Idle", anim.CurrentStateName);

        // from any state, the attack restarts itself
        anim.SetTrigger("Attack");
        // Ten frames are about 0.17 s, well short of the 0.5 s attack, so the second trigger
        // arrives while Attack is still playing.
        host.RunFrames(10);
        anim.SetTrigger("Attack");
        host.Frame();
        Assert.Equal("Attack", anim.CurrentStateName);
        Assert.Equal(0f, anim.NormalizedTime);  // restarted: a state entered by a transition starts at its offset
        host.Frame();
        // One frame of a 0.5 s state: (1/60) / 0.5, about 0.033.
        Assert.Equal(Dt / 0.5f, anim.NormalizedTime, 1e-4f);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time_even_on_an_inactive_object()
    {
        using var host = new HeadlessHost();
        var (anim, events) = Make();
        anim.SetBool("Angry", true);  // keeps it in Rage
        anim.SceneObject.SetActive(false);
        anim.Play("Rage", 0, 0.5f);
        // Play takes effect at once, with no frame in between. Half of Rage's 2 s is a playback
        // time of 1 s.
        Assert.Equal(("Rage", 0.5f, 1f), (anim.CurrentStateName, anim.NormalizedTime, anim.PlaybackTime));
        Assert.Equal("enter Rage", events[^1]);

        // An unknown state leaves the current one playing, whereas the bad second argument below
        // throws.
        anim.Play("Nowhere");
        Assert.Equal("Rage", anim.CurrentStateName);
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.Play("Idle", 1));

        host.RunFrames(3);  // inactive: frozen
        Assert.Equal(1f, anim.PlaybackTime);
        anim.SceneObject.SetActive(true);
        host.RunFrames(60);
        // The 1 s it was frozen at plus 60 frames is 2 s. In a loop the time runs on past the end
        // instead of going back to 0, so the normalised time is 1 here.
        Assert.Equal(2f, anim.PlaybackTime, 1e-3f);
        Assert.Equal(1f, anim.NormalizedTime, 1e-3f);

        // phase wraps in a loop and holds at 1 in a one-shot
        anim.PlaybackTime = 2.5f;
        // 2.5 s of a 2 s loop is a normalised time of 1.25, and the phase keeps the fraction,
        // 0.25.
        Assert.Equal(0.25f, anim.Phase, 1e-4f);
        anim.Play("Wave", -1, 3f);
        Assert.Equal((3f, 1f), (anim.NormalizedTime, anim.Phase));
    }

    [Fact]
    public void Speed_scales_time_and_zero_pauses_time_transitions_and_sampling()
    {
        using var host = new HeadlessHost();
        var (anim, _) = Make();
        int sampled = 0;
        anim.Sampled += a => sampled++;

        anim.Speed = 2f;
        host.RunFrames(15);
        // 15 frames × 1/60 s × speed 2 = 0.5 s. Speed changes how far each frame advances, not how
        // often it samples, so there are still 15 samples.
        Assert.Equal(0.5f, anim.PlaybackTime, 1e-4f);
        Assert.Equal(15, sampled);

        anim.Speed = 0f;
        anim.SetTrigger("Attack");
        host.RunFrames(10);
        // Ten frames at speed 0 changed nothing: the same state, the same time, no new samples.
        // The trigger is kept and is taken on the first frame after the speed is back.
        Assert.Equal(("Idle", 0.5f, 15), (anim.CurrentStateName, anim.PlaybackTime, sampled));
        Assert.True(anim.GetTrigger("Attack"));

        anim.Speed = 1f;
        host.Frame();
        Assert.Equal("Attack", anim.CurrentStateName);

        anim.Enabled = false;  // how the pause controller freezes animators
        float t = anim.PlaybackTime;
        host.RunFrames(5);
        Assert.Equal(t, anim.PlaybackTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.Speed = float.NaN);
    }

    [Fact]
    public void Copies_share_the_controller_but_start_from_its_defaults()
    {
        var controller = Boss();
        using var host = new HeadlessHost(content: store => store.RegisterTemplate("Prefabs/Boss", () =>
        {
            var a = new SceneObject("boss").AddComponent<Animator>();
            // The factory's closure hands out the one controller built above, which is what lets
            // the test compare by reference.
            a.Controller = controller;
            a.Speed = 1.5f;
            return a.SceneObject;
        }));
        var first = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Boss")!).GetComponent<Animator>()!;
        first.SetBool("Angry", true);
        host.RunFrames(3);
        Assert.Equal("Rage", first.CurrentStateName);

        // Copied from a live animator that is already in Rage with Angry set. Controller and Speed
        // carry over; parameters and current state do not.
        var second = EngineObject.Instantiate(first.SceneObject).GetComponent<Animator>()!;
        Assert.Same(controller, second.Controller);
        Assert.Equal(1.5f, second.Speed);
        Assert.False(second.GetBool("Angry"));
        Assert.Equal(("Idle", 0f), (second.CurrentStateName, second.PlaybackTime));
    }

    [Fact]
    public void A_controller_refuses_graphs_that_cannot_work()
    {
        var c = new AnimatorController("c").AddTrigger("Go").AddFloat("Speed");
        c.AddState("A");
        c.AddState("B");
        Assert.Throws<ArgumentException>(() => c.AddTrigger("Go"));
        Assert.Throws<ArgumentException>(() => c.AddState("A"));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("C", 0f));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "Nowhere"));
        // AddTransition has already added the edge by the time When throws, so each of these three
        // lines leaves a transition from A to B without a condition in the graph.
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("Missing"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").When("Speed"));          // a float is no trigger
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B").WhenGreater("Go", 1f));  // a trigger is no number

        using var host = new HeadlessHost();
        var anim = new SceneObject("a").AddComponent<Animator>();
        anim.Controller = c;  // the transitions above were added without conditions
        // Assigning the controller above does not throw; the unusable graph is reported when the
        // current state is asked for.
        Assert.Throws<InvalidOperationException>(() => anim.CurrentStateName);
    }

    [Fact]
    public void Number_conditions_and_parameters_added_after_binding_work()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("swim").AddFloat("Speed");
        c.AddState("Idle");
        c.AddState("Swim");
        c.AddTransition("Idle", "Swim").WhenGreater("Speed", 0.1f);
        var (anim, _) = Make(c);
        anim.SetFloat("Speed", 0.1f);
        host.Frame();
        Assert.Equal("Idle", anim.CurrentStateName);  // strictly greater
        anim.SetFloat("Speed", 0.2f);
        host.Frame();
        Assert.Equal("Swim", anim.CurrentStateName);

        // The controller grows while the animator is using it. The animator must pick up the new
        // parameter with its default and keep the values it already had.
        c.AddInt("Lane", 2);
        c.AddState("Turn", 0.25f, loop: false);
        c.AddTransition("Swim", "Turn").WhenNotEqual("Lane", 2).StartingAt(0.5f);
        Assert.Equal(0.2f, anim.GetFloat("Speed"));  // kept across the addition
        Assert.Equal(2, anim.GetInteger("Lane"));
        anim.SetInteger("Lane", 1);
        host.Frame();
        // Lane is 1, not 2, so Turn is entered. It still stands at its 0.5 offset because time
        // does not advance on the frame that enters a state.
        Assert.Equal(("Turn", 0.5f), (anim.CurrentStateName, anim.NormalizedTime));
    }
}
