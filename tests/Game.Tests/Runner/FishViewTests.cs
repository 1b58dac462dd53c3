/*
 * Checks a single fish: its random draws at birth, striking, swimming, turning, dying, and the
 * motion of tail and body. The movement tests take a fish from LoneFish, may give it a
 * targetAttack, and call Move (the full step) or MoveDefault (the cheap step) themselves. StartRun
 * is not called here, so the flock loop does not steer the fish in between. Host frames serve to
 * age the cooldown, carry out destruction and play the animation.
 */
using Project.Game;

namespace Shoal.Game.Tests.Runner;

public sealed class FishViewTests
{
    // an exact binary step, so cooldowns land on 0 exactly
    private const float Dt = 0.125f;

    private static HeadlessHost Host() => new(content: GameContent.Register, seed: 7);

    /// <summary>
    /// Counts strikes and never dies, so one target can be struck any number of times.
    /// </summary>
    private sealed class Target : Behaviour, IDamagable
    {
        public float radius = 1f;
        public int hits;
        public void TakeDamage() => hits++;
        public float GetRadius() => radius;
    }

    private static Target TargetAt(Vector3 position, float radius)
    {
        var node = new SceneObject("target");
        node.Transform.Position = position;
        var t = node.AddComponent<Target>();
        t.radius = radius;
        return t;
    }

    /// <summary>
    /// The school has two fish, and the first is returned at (0, 1, 0) facing +Z. The pose is set
    /// after the frame, so nothing in that frame can disturb it. The frame also takes 1/60 s off
    /// the attack cooldown.
    /// </summary>
    private static FishView LoneFish(out RunnerView school)
    {
        school = School.Build(2);
        World.Current.Frame(1f / 60f);   // a frame time for the steps below
        var fish = school.fishes[0];
        fish.Transform.Position = new Vector3(0, 1, 0);
        fish.Transform.Rotation = Quaternion.Identity;
        return fish;
    }

    [Theory]
    [InlineData(0x7FFFFFu, 2f, 15f, 0.75f)]
    [InlineData(0u, 1f, 5f, -0.1f)]
    public void A_new_fish_draws_move_speed_turn_speed_and_height_offset_in_that_order(uint draw, float move, float turn, float y)
    {
        using var host = Host();
        var school = School.Build(2);
        // Set after the school is built, so the count of 3 covers only the fish created next, not
        // the school's own.
        GlobalRandom.SetSource(new ConstantSource(draw));
        var fish = FishView.Create(school);
        Assert.Equal(3, GlobalRandom.DrawCount);
        Assert.Equal(move, fish.MoveSpeed);
        Assert.Equal(turn, fish.TurnSpeed);
        Assert.Equal(y, fish.YOffset, 1e-6f);
        Assert.Same(school, fish.Runner);
        Assert.Same(school.Transform, fish.Transform.Parent);
    }

    [Fact]
    public void A_fish_within_reach_stands_still_and_strikes_once_every_attack_speed()
    {
        using var host = Host();
        var fish = LoneFish(out _);
        var target = TargetAt(fish.Transform.Position + new Vector3(0, 0, 0.5f), 1f);
        fish.targetAttack = target.Transform;
        var place = fish.Transform.Position;
        var turn = fish.Transform.Rotation;

        var hitsPerFrame = new List<int>();
        for (int frame = 0; frame < 9; frame++)
        {
            // The hits are noted before host.Frame ages the cooldown. Frame 0 strikes and sets
            // 0.5, the ends of frames 0 to 3 bring it to 0, and frame 4 strikes again.
            fish.Move(new Vector3(4, 0, 0));
            hitsPerFrame.Add(target.hits);
            host.Frame(Dt);
        }
        // ready at once, then 0.5 s of cooldown: four frames of 0.125 s
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3 }, hitsPerFrame);
        // The move of (4, 0, 0) would carry the fish sideways, so an unchanged pose shows that a
        // fish in reach holds still even while its cooldown runs.
        Assert.Equal(place, fish.Transform.Position);
        Assert.Equal(turn, fish.Transform.Rotation);
    }

    [Fact]
    public void A_long_idle_fish_resets_its_cooldown_to_attack_speed_not_beyond()
    {
        using var host = Host();
        var fish = LoneFish(out _);
        host.RunFrames(20, Dt);
        // The cooldown goes on falling below zero while idle: 20 frames of 0.125 s and the 1/60 s
        // from LoneFish give about -2.517.
        Assert.Equal(-20 * Dt - 1f / 60f, fish.AttackCooldown, 1e-5f);
        var target = TargetAt(fish.Transform.Position, 1f);
        fish.targetAttack = target.Transform;
        fish.MoveDefault();
        Assert.Equal(1, target.hits);
        // The strike assigns the cooldown instead of adding to it. Adding 0.5 to -2.517 would
        // leave about -2.017, and the fish could strike on several steps in a row.
        Assert.Equal(fish.attackSpeed, fish.AttackCooldown);

        fish.Attack();   // only the cooldown: nothing is hit
        Assert.Equal(1, target.hits);
        Assert.Equal(fish.attackSpeed, fish.AttackCooldown);
    }

    // A target 1.2 away: the full step strikes at the target's own radius, the cheap step at 1.
    [Theory]
    [InlineData(1.75f, true, true)]
    [InlineData(1f, true, false)]
    [InlineData(1.75f, false, false)]
    [InlineData(1f, false, false)]
    public void The_full_step_strikes_at_the_target_radius_and_the_cheap_step_at_one(float radius, bool fullStep, bool strikes)
    {
        using var host = Host();
        var fish = LoneFish(out _);
        var target = TargetAt(fish.Transform.Position + new Vector3(1.2f, 0, 0), radius);
        fish.targetAttack = target.Transform;
        if (fullStep) fish.Move(new Vector3(0, 0, 2)); else fish.MoveDefault();
        Assert.Equal(strikes ? 1 : 0, target.hits);
        // In the full step a fish either strikes or swims: radius 1.75 reaches the target at 1.2
        // and the fish stays, radius 1 falls short and it moves.
        if (fullStep) Assert.Equal(!strikes, fish.Transform.Position != new Vector3(0, 1, 0));
    }

    [Fact]
    public void A_destroyed_target_counts_as_none()
    {
        using var host = Host();
        var fish = LoneFish(out _);
        var target = TargetAt(fish.Transform.Position, 1f);
        fish.targetAttack = target.Transform;
        EngineObject.Destroy(target.SceneObject);
        // Destroy takes effect at the end of the frame, so without this frame the target would
        // still be there to be struck.
        host.Frame();
        fish.Move(new Vector3(0, 0, 2));
        Assert.Equal(0, target.hits);
        Assert.NotEqual(new Vector3(0, 1, 0), fish.Transform.Position);
    }

    [Fact]
    public void The_fish_swims_by_its_smoothed_velocity_and_turns_at_69_degrees_a_second_at_most()
    {
        using var host = Host();
        var fish = LoneFish(out _);
        fish.Move(new Vector3(4, 0, 0));
        // A full step keeps half the old velocity and adds half the move: from rest, 0.5 * 0 + 0.5
        // * 4 = 2.
        Assert.Equal(new Vector3(2, 0, 0), fish.LastVelocity);
        Assert.True(Vector3.Distance(new Vector3(2f / 60f, 1, 0), fish.Transform.Position) < 1e-5f);
        // heading (2,0,0) against the school's forward (0,0,1): it wants to turn, but only 69°/s
        Assert.Equal(69f / 60f, Mathx.Angle(Quaternion.Identity, fish.Transform.Rotation), 1e-2f);
    }

    [Fact]
    public void Without_a_velocity_the_fish_heads_along_its_school_and_leans_into_the_steering()
    {
        using var host = Host();
        var fish = LoneFish(out var school);
        school.Transform.Rotation = Mathx.Euler(0, 90, 0);   // the school heads along +X
        // The fish is a child of the school and was turned along with it; resetting its world
        // rotation makes it start 90 degrees off the school's heading.
        fish.Transform.Rotation = Quaternion.Identity;
        // No host frame runs here, so the delta time stays 1/60 s. At 69 degrees a second 200
        // steps allow up to 230 degrees, well over the 90 needed.
        for (int i = 0; i < 200; i++) fish.MoveDefault();
        Assert.True(Vector3.Dot(fish.Transform.Forward, Vector3.UnitX) > 0.9999f, $"forward {fish.Transform.Forward}");

        // a target lane to the right (negative deltaLane) leans the fish right: (R · 1.5 + F + F) / 3, the heading
        // standing in for the missing velocity
        school.deltaLane = -1f;
        for (int i = 0; i < 200; i++) fish.MoveDefault();
        // Normalizing makes the division by 3 unnecessary. 1.5 to the right against 2 forward is a
        // lean of about 37 degrees.
        var expected = Vector3.Normalize(school.Transform.Right * 1.5f + 2 * school.Transform.Forward);
        Assert.True(Vector3.Dot(fish.Transform.Forward, expected) > 0.9999f, $"forward {fish.Transform.Forward}, expected {expected}");
    }

    [Fact]
    public void A_fish_killed_twice_in_a_frame_reaches_its_school_twice_but_leaves_once()
    {
        using var host = Host();
        var school = School.Build(5);
        var fish = school.fishes[2];
        fish.Die();
        fish.Die();
        // The second Die must not lower the count again: 5 fish become 4, not 3.
        Assert.Equal(4, school.fishCount);
        Assert.DoesNotContain(fish, school.fishes);
        Assert.False(fish.SceneObject.IsDestroyed);   // valid until the end of the frame
        host.Frame();
        Assert.True(fish.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_fish_splashes_half_the_time_it_dies()
    {
        using var host = Host();
        var effects = EffectManager.Create(null);
        var school = School.Build(40);
        int splashes = 0;
        // Loops over a copy, because Die takes the fish out of school.fishes and changing a list
        // during foreach throws.
        foreach (var fish in school.fishes.ToArray())
        {
            int before = World.Current.Roots.Count;
            fish.Die();
            // A splash is recognised by the new root object it adds. The dying fish does not
            // disturb the count, being a child of the school and destroyed only at the end of the
            // frame.
            if (World.Current.Roots.Count > before) splashes++;
        }
        // About 20 of 40 are expected; the wide band leaves room for chance, and the host's fixed
        // seed makes the outcome repeatable.
        Assert.InRange(splashes, 10, 30);
        Assert.NotNull(effects);
    }

    [Fact]
    public void The_tail_beats_and_the_body_bobs_each_fish_in_its_own_phase()
    {
        using var host = Host();
        var school = School.Build(3);
        host.Frame();
        var a = school.fishes[0];
        var b = school.fishes[1];
        // Quaternion is a struct, so this is a copy that the following frames cannot change.
        var tailA = a.tail!.LocalRotation;
        host.RunFrames(7);
        Assert.NotEqual(tailA, a.tail.LocalRotation);
        Assert.NotEqual(a.tail.LocalRotation, b.tail!.LocalRotation);
        Assert.NotEqual(a.body!.LocalPosition, b.body!.LocalPosition);
        Assert.True(MathF.Abs(a.body.LocalPosition.Y) < 0.05f);
    }

    [Theory]
    [InlineData(-1f, -1f)]   // target to the right: the right side dips
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void The_body_banks_into_the_steering(float deltaLane, float dip)
    {
        using var host = Host();
        var school = School.Build(2);
        // Set before the frame, since the bank is applied while the frame runs.
        school.deltaLane = deltaLane;
        host.Frame();
        var right = school.fishes[0].body!.Right;
        // Multiplying by dip lets one check serve both sides: with dip -1, a right.Y of -0.3 gives
        // 0.3 and passes. The limit of 0.2 asks for a tilt of more than about 11.5 degrees.
        if (dip == 0f) Assert.True(MathF.Abs(right.Y) < 0.01f, $"right {right}");
        else Assert.True(right.Y * dip > 0.2f, $"right {right}");
    }
}
