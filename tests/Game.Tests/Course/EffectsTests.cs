/*
 * Runs the small moving things around the course on a headless host: particle effects, coins,
 * bobbing objects and labels that face the camera. Time moves on as a test runs frames, 60 to the
 * second, so the waits below are frame counts worked out from speeds and durations. EffectManager
 * and CoinCreator are both reached through a static Instance that a newer one takes over.
 * Templates come from the registered content, and spawned copies are checked for position, parent
 * and lifetime.
 */
namespace Shoal.Game.Tests.Course;

public sealed class EffectsTests
{
    private static HeadlessHost Host() => new(content: EffectContent.Register);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, and prints Euler angles just to
    /// make a failure readable.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 0.05f)
        => Assert.True(Mathx.Angle(expected, actual) <= degrees, $"{Mathx.ToEuler(actual)} is {Mathx.Angle(expected, actual)}° from {Mathx.ToEuler(expected)}");

    [Fact]
    public void A_second_effect_manager_replaces_the_first_at_once_and_survives_scene_loads()
    {
        using var host = Host();
        var first = EffectManager.Create(null);
        Assert.Same(first, EffectManager.Instance);

        var second = EffectManager.Create(null);
        Assert.True(first.SceneObject.IsDestroyed);   // before the frame ends
        Assert.Same(second, EffectManager.Instance);
        Assert.True(second.SceneObject.SurvivesSceneLoad);
        // Running a frame lets any delayed destruction happen, so the test would notice if the
        // newer manager were removed along with the older one.
        host.Frame();
        Assert.False(second.IsDestroyed);
    }

    /// <summary>
    /// Each name becomes one test case and is mapped to its method by Spawn; a new spawner needs an
    /// entry in both places, or Spawn throws.
    /// </summary>
    public static TheoryData<string> Spawners => new() { "confetti", "puff", "splash", "explode" };

    private static ParticleEffect Spawn(EffectManager manager, string kind, Vector3 at) => kind switch
    {
        "confetti" => manager.CreateConfettiEffect(at),
        "puff" => manager.CreatePuffCloud(at),
        "splash" => manager.CreateDieSplash(at),
        "explode" => manager.CreateExplode(at),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown spawner"),
    };

    [Theory]
    [MemberData(nameof(Spawners))]
    public void A_spawned_effect_plays_where_asked_without_a_parent_and_removes_itself_when_done(string kind)
    {
        using var host = Host();
        var parent = new SceneObject("stage");
        // The manager's parent is moved away from the origin so that a wrong space shows: an
        // effect placed relative to it would stand at (51, 0, 2) instead of (1, 0, 2).
        parent.Transform.Position = new Vector3(50, 0, 0);
        var manager = EffectManager.Create(parent.Transform);
        var at = new Vector3(1, 0, 2);

        var effect = Spawn(manager, kind, at);
        var again = Spawn(manager, kind, at);

        Assert.NotSame(effect, again);
        Assert.False(effect.SceneObject.IsTemplate);
        Assert.Null(effect.Transform.Parent);
        Assert.Equal(at, effect.Transform.Position);
        Assert.True(effect.IsPlaying);

        // Particles are looked for after one frame has run, early enough for them to be still
        // within 2 units of where they started.
        host.Frame();
        Assert.True(effect.ParticleCount > 0);
        foreach (var p in effect.Particles) Assert.True(Vector3.Distance(at, p.Position) < 2f, $"a particle started at {p.Position}");

        // The limit of 300 frames lies above the 240 accepted below, so an effect that lives
        // somewhat too long is reported with its real frame count.
        int frames = host.RunUntil(() => effect.SceneObject.IsDestroyed, maxFrames: 300);
        Assert.InRange(frames, 10, 240);   // plays for a moment, gone within four seconds
        Assert.True(manager.SceneObject.ActiveSelf);
        var freshAfter = Spawn(manager, kind, Vector3.Zero);   // the template itself is untouched
        Assert.True(freshAfter.IsPlaying);
    }

    [Fact]
    public void A_spawner_without_its_template_says_which_one_is_missing()
    {
        using var host = Host();
        // Adding the component directly goes round EffectManager.Create, which leaves this manager
        // without its templates.
        var manager = new SceneObject("bare").AddComponent<EffectManager>();
        var error = Assert.Throws<InvalidOperationException>(() => manager.CreateExplode(Vector3.Zero));
        Assert.Contains("explode", error.Message);
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void A_coin_spinning_90_degrees_a_second_makes_a_quarter_turn_each_second_in_its_space(Space space)
    {
        using var host = Host();
        var node = new SceneObject("coin");
        // The tilt moves the coin's own Y axis off the world's. Without it the two spaces would
        // give the same rotation and the test could not tell them apart.
        var tilt = Mathx.Euler(30f, 0f, 0f);
        node.Transform.Rotation = tilt;
        var coin = node.AddComponent<Coin>();
        coin.rotation = new Vector3(0f, 90f, 0f);
        coin.space = space;

        host.RunFrames(60);
        var quarter = Mathx.Euler(0f, 90f, 0f);
        // In a quaternion product the right-hand factor applies first: tilt * quarter spins the
        // coin about its own axis, quarter * tilt about the world's Y axis.
        AssertSameRotation(space == Space.Self ? tilt * quarter : quarter * tilt, node.Transform.Rotation);
        host.RunFrames(60);
        var half = Mathx.Euler(0f, 180f, 0f);
        AssertSameRotation(space == Space.Self ? tilt * half : half * tilt, node.Transform.Rotation);
    }

    [Fact]
    public void The_coin_creator_is_replaced_by_a_newer_one_and_puts_coins_under_itself_at_world_positions()
    {
        using var host = Host();
        var first = CoinCreator.Create(null);
        var creator = CoinCreator.Create(null);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(creator, CoinCreator.Instance);
        // Moving the creator separates world from local positions: a coin whose position was taken
        // as local would end up at (13, 1, 5).
        creator.Transform.Position = new Vector3(10f, 0f, 0f);

        var coin = creator.CreateCoin(new Vector3(3f, 1f, 5f));
        Assert.Same(creator.Transform, coin.Transform.Parent);
        AssertNear(new Vector3(3f, 1f, 5f), coin.Transform.Position);
        Assert.NotNull(coin.GetComponent<MeshRenderer>()!.Mesh);

        var start = coin.Transform.Rotation;
        host.RunFrames(30);
        Assert.True(Mathx.Angle(start, coin.Transform.Rotation) > 30f, "the template's coin should spin");
        AssertNear(new Vector3(3f, 1f, 5f), coin.Transform.Position);
    }

    [Fact]
    public void Anything_entering_a_coin_destroys_it_at_the_end_of_that_frame()
    {
        using var host = Host();
        var creator = CoinCreator.Create(null);
        var coin = creator.CreateCoin(new Vector3(0f, 1f, 10f));
        var other = creator.CreateCoin(new Vector3(0f, 1f, 20f));
        var fish = new SceneObject("fish");
        fish.Transform.Position = new Vector3(0f, 1f, 5f);
        fish.AddComponent<SphereCollider>().Radius = 0.3f;
        // The kinematic body lets the test move the fish through its transform while it still
        // takes part in contacts.
        fish.AddComponent<Rigidbody>().IsKinematic = true;

        // The fish is 5 units short of the nearer coin here, so these frames show that coins stay
        // until something touches them.
        host.RunFrames(3);
        Assert.False(coin.IsDestroyed);

        fish.Transform.Position = new Vector3(0.6f, 1f, 10f);   // 0.6 apart: the spheres of 0.5 and 0.3 overlap
        host.Frame();
        Assert.True(coin.SceneObject.IsDestroyed);
        Assert.False(other.SceneObject.IsDestroyed);
        Assert.False(fish.IsDestroyed);
        Assert.Same(other.Transform, Assert.Single(creator.Transform.Children));
    }

    /// <summary>
    /// Gives the same number on each draw, which makes a random delay predictable.
    /// </summary>
    private sealed class FixedDraws(uint value) : IRandomSource
    {
        public uint NextUInt() => value;
    }

    [Fact]
    public void A_floating_object_pops_in_then_bobs_3_units_up_and_back_every_2_seconds_after_its_random_delay()
    {
        using var host = Host();
        // The source has to be in place before the component starts, because its delay is drawn
        // from it.
        GlobalRandom.SetSource(new FixedDraws(0x400000));   // a value of one half: the delay is 0.5 s
        var node = new SceneObject("rock");
        node.Transform.Position = new Vector3(4f, 2f, 9f);
        node.Transform.LocalScale = new Vector3(2f);
        node.AddComponent<FloatingObject>();

        host.Frame();                      // frame 1: it starts, from nothing
        Assert.Equal(Vector3.Zero, node.Transform.LocalScale);
        host.RunFrames(12);                // frame 13: 0.2 s later the pop-in is cut short
        // Out-quad is 1 - (1 - t)², and t is 0.2 / 0.3 = 2/3, which gives 8/9. With a full scale
        // of 2 the object reaches about 1.78.
        var reached = 2f * (8f / 9f);      // out-quad at 0.2 of 0.3 s
        AssertNear(new Vector3(reached), node.Transform.LocalScale, 1e-3f);
        Assert.Equal(2f, node.Transform.Position.Y, 1e-4f);

        // the bob starts on frame 14 and waits out its delay
        host.RunFrames(30);                // frame 43
        Assert.Equal(2f, node.Transform.Position.Y, 1e-4f);
        // The tolerance is wider at half-way, where the height changes fast from frame to frame,
        // than at the turning points, where it hardly moves.
        host.RunFrames(60);                // frame 103: 0.5 + 1 s, half-way up
        Assert.Equal(3.5f, node.Transform.Position.Y, 0.1f);
        host.RunFrames(60);                // frame 163: 0.5 + 2 s, the top
        Assert.Equal(5f, node.Transform.Position.Y, 2e-3f);
        host.RunFrames(120);               // frame 283: back down
        Assert.Equal(2f, node.Transform.Position.Y, 2e-3f);
        // This ends on frame 403. The extremes checked at 163, 283 and 403 are 120 frames apart,
        // one two-second leg each.
        host.RunFrames(120);               // and up again
        Assert.Equal(5f, node.Transform.Position.Y, 2e-3f);

        // The scale stays where the pop-in stopped; the bob changes Y and leaves scale, X and Z
        // alone.
        AssertNear(new Vector3(reached), node.Transform.LocalScale, 1e-3f);
        Assert.Equal(4f, node.Transform.Position.X);
        Assert.Equal(9f, node.Transform.Position.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_facing_object_keeps_its_forward_square_to_the_camera_however_it_turns(bool isOpposite)
    {
        using var host = Host();
        var camNode = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        var cam = camNode.AddComponent<Camera>();
        var label = new SceneObject("label");
        label.Transform.Position = new Vector3(3f, 1f, 5f);
        var face = label.AddComponent<AlwaysFaceCam>();
        face.isOpposite = isOpposite;
        // The component finds the camera by itself during this frame, so the camera has to exist
        // and carry its tag beforehand.
        host.Frame();
        Assert.Same(cam, face.cam);

        foreach (var angles in new[] { new Vector3(0, 0, 0), new Vector3(30, 0, 0), new Vector3(35, 90, 0), new Vector3(20, 200, 0), new Vector3(50, 300, 0) })
        {
            camNode.Transform.EulerAngles = angles;
            host.Frame();
            // The label lines up with the camera's viewing direction, not with the line to the
            // camera's position, so where the label stands does not enter the expected value.
            var expected = isOpposite ? cam.Transform.Forward : -cam.Transform.Forward;
            AssertNear(expected, label.Transform.Forward);
            Assert.Equal(0f, label.Transform.Right.Y, 1e-4f);   // stays upright
        }
    }
}
