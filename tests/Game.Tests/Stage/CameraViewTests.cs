/*
 * Checks the CameraView rig: an outer transform that follows, turns and shakes, and a camera below
 * it whose local position and angles are moved between presets. Most tests start from SettledRig,
 * so the opening move cannot mix with the move under test, and then advance the HeadlessHost frame
 * by frame. Transitions and shakes take their first step inside the call that starts them, which
 * is why the frame counts are often one less than the step counts. The later tests cover the
 * picture capture and what the presets show on screen.
 */
namespace Shoal.Game.Tests.Stage;

public sealed class CameraViewTests
{
    private const float Dt = HeadlessHost.DefaultDeltaTime;

    private static HeadlessHost Host() => new(content: CameraContent.Register);

    /// <summary>A rig whose opening move to the default preset has played out.</summary>
    private static CameraView SettledRig(HeadlessHost host)
    {
        var rig = CameraView.Create(null);
        // The opening move lasts half a second, about 30 frames, so 40 leaves a margin.
        host.RunFrames(40);
        return rig;
    }

    /// <summary>
    /// Counts the frames a transition needs by adding Dt as floats until the duration is reached.
    /// Repeating the addition, rather than dividing, keeps any rounding at the boundary in the
    /// count. A duration of 0.01 gives 1, as one frame is already longer.
    /// </summary>
    private static int StepsToReach(float duration)
    {
        int steps = 0;
        for (float elapsed = 0f; elapsed < duration; elapsed += Dt) steps++;
        return steps;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static float Yaw(Transform t) => t.EulerAngles.Y;

    [Fact]
    public void The_newest_rig_is_the_instance_with_its_picture_camera_off_and_its_game_camera_main()
    {
        using var host = Host();
        var first = CameraView.Create(null);
        var second = CameraView.Create(null);

        Assert.Same(second, CameraView.Instance);
        Assert.True(EngineObject.Alive(first));
        Assert.False(second.thePreviewCam!.SceneObject.ActiveSelf);
        // Instance and Camera.Main part ways here: the newest rig takes over the instance, while
        // the older rig's camera stays main.
        Assert.Same(first.cam, Camera.Main);   // both game cameras are tagged; the first enabled one is main
        Assert.True(second.IsCopyRotation);
        Assert.False(second.IsRotate);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(0.3f)]
    [InlineData(0.01f)]   // shorter than a frame: the first step lands at once
    public void A_transition_lands_exactly_when_its_elapsed_time_reaches_the_duration_and_ends_after_one_more_wait(float duration)
    {
        using var host = Host();
        var rig = SettledRig(host);
        var cam = rig.cam!.Transform;
        var from = cam.LocalPosition;
        var des = new CameraView.CamTransform(new Vector3(2f, 3f, -4f), new Vector3(20f, 30f, 0f));
        int steps = StepsToReach(duration);

        var routine = rig.MoveCam(des, duration);   // the first step runs now, with the last frame's time
        // With a single step the camera has already landed, so there is no point in between to
        // compare.
        if (steps > 1) AssertNear(Vector3.Lerp(from, des.pos, Dt / duration), cam.LocalPosition);
        // Step 1 ran inside MoveCam, so the loop starts at 2. Each pass first checks that the
        // camera has not landed early, then runs the frame that makes the step.
        for (int step = 2; step <= steps; step++)
        {
            Assert.NotEqual(des.pos, cam.LocalPosition);
            host.Frame();
        }

        // Exact equality is intended: the landing must set the target position itself, not a value
        // interpolated close to it.
        Assert.Equal(des.pos, cam.LocalPosition);
        AssertNear(des.angle, cam.LocalEulerAngles, 1e-3f);
        // the landing step waits its frame like every step, then the routine waits one more and ends
        host.Frame();
        Assert.False(routine.IsDone);
        host.Frame();
        Assert.True(routine.IsDone);
        Assert.Equal(des.pos, cam.LocalPosition);
    }

    [Fact]
    public void A_transition_from_350_to_10_degrees_turns_the_long_way_through_180()
    {
        using var host = Host();
        var rig = SettledRig(host);
        var cam = rig.cam!.Transform;
        // The angles are blended as plain numbers, so 350 to 10 runs down through 340 degrees
        // rather than up through 20. After 45 of 60 steps the yaw is 350 - 0.75 × 340 = 95.
        cam.LocalEulerAngles = new Vector3(0f, 350f, 0f);

        rig.MoveCam(new CameraView.CamTransform(cam.LocalPosition, new Vector3(0f, 10f, 0f)), 1f);
        host.RunFrames(29);   // 30 steps: half-way
        Assert.Equal(180f, cam.LocalEulerAngles.Y, 0.5f);
        host.RunFrames(15);
        Assert.Equal(95f, cam.LocalEulerAngles.Y, 0.5f);
        host.RunFrames(20);
        Assert.Equal(10f, cam.LocalEulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Preset_moves_take_half_a_second_for_default_and_boss_and_one_second_for_zoom_and_win()
    {
        using var host = Host();
        var rig = SettledRig(host);
        var cam = rig.cam!.Transform;
        foreach (var (move, duration) in new (Action, float)[] { (rig.ZoomCam, 1f), (rig.BossCam, 0.5f), (rig.WinCam, 1f), (rig.DefaultCam, 0.5f) })
        {
            move();
            int steps = StepsToReach(duration);
            // With the immediate first step, this leaves the camera one step short of landing. For
            // 30 steps, 28 frames bring it to step 29, and the next frame lands it.
            host.RunFrames(steps - 2);
            var before = cam.LocalPosition;
            host.Frame();
            var landed = cam.LocalPosition;
            Assert.NotEqual(before, landed);
            // Unchanged after three more frames means the landing was the end of the move. A
            // longer duration than expected would still be moving here.
            host.RunFrames(3);
            Assert.Equal(landed, cam.LocalPosition);
        }
    }

    /// <summary>
    /// The expected yaw is the target's yaw minus 6, wrapped into 0 to 360: 90 gives 84, 0 gives
    /// 354 and 3 gives 357.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 84f)]
    [InlineData(0f, 0f, 354f)]
    [InlineData(0f, 3f, 357f)]
    [InlineData(10f, 200f, 194f)]   // a sloped heading keeps its pitch
    public void Follow_copies_the_heading_turned_6_degrees_left_and_closes_in_on_the_target(float pitch, float yaw, float expectedYaw)
    {
        using var host = Host();
        var rig = SettledRig(host);
        var school = new SceneObject("school");
        rig.SetTarget(school.Transform);   // the first target: the rig stands on it at once
        Assert.Equal(school.Transform.Position, rig.Transform.Position);
        // The target jumps more than 12 units away after the rig has stood on it, so the loop sees
        // a real approach and not the snap of the first targeting.
        school.Transform.Position = new Vector3(3f, 1f, 12f);
        school.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);

        float last = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            float d = Vector3.Distance(rig.Transform.Position, school.Transform.Position);
            // The distance must shrink on each frame, which rules out overshooting and stalling as
            // well as a wrong end point.
            Assert.True(d < last, $"frame {i}: the rig stopped closing in at {d}");
            last = d;
        }
        Assert.True(last < 0.05f, $"still {last} away after half a second");
        Assert.Equal(expectedYaw, Yaw(rig.Transform), 1e-2f);
        Assert.Equal(pitch, rig.Transform.EulerAngles.X, 1e-2f);
    }

    [Fact]
    public void Rotating_spins_the_rig_50_degrees_a_second_and_stopping_copy_rotation_keeps_its_heading()
    {
        using var host = Host();
        var rig = SettledRig(host);
        var school = new SceneObject("school");
        school.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        rig.SetTarget(school.Transform);
        host.Frame();

        rig.StartRotate();
        host.RunFrames(60);
        // Starts from the copied heading 90 - 6 = 84, and one second at 50 degrees a second brings
        // it to 134. The target's heading must not pull it back meanwhile.
        Assert.Equal(134f, Yaw(rig.Transform), 0.05f);

        rig.StopRotate();
        host.Frame();
        // Copying was suspended, not switched off: one frame after the spin stops, the rig is back
        // at 84.
        Assert.Equal(84f, Yaw(rig.Transform), 1e-2f);

        rig.StopCopyRotation();
        school.Transform.EulerAngles = new Vector3(0f, 150f, 0f);
        host.RunFrames(5);
        Assert.Equal(84f, Yaw(rig.Transform), 1e-2f);

        rig.SetTarget(school.Transform);   // targeting copies the heading again
        host.Frame();
        // The target now faces 150, so the copied heading is 150 - 6 = 144.
        Assert.Equal(144f, Yaw(rig.Transform), 1e-2f);
    }

    [Fact]
    public void After_RemoveTarget_the_rig_stays_put_while_a_running_transition_still_moves_the_camera()
    {
        using var host = Host();
        var rig = SettledRig(host);
        var school = new SceneObject("school");
        school.Transform.Position = new Vector3(0f, 0f, 4f);
        school.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        rig.SetTarget(school.Transform);
        host.RunFrames(10);

        var des = new CameraView.CamTransform(new Vector3(0f, 2f, -3f), new Vector3(10f, 0f, 0f));
        // The transition is started before the target is removed, to show that removal ends the
        // following without cancelling the move. The two work on different transforms: following
        // on the rig, the move on the camera's local position.
        rig.MoveCam(des, 0.5f);
        rig.RemoveTarget();
        var rigPos = rig.Transform.Position;
        var rigRot = rig.Transform.Rotation;
        var camBefore = rig.cam!.Transform.LocalPosition;

        // The target moves far off and turns, so a rig that still followed would visibly leave its
        // recorded place.
        school.Transform.Position = new Vector3(10f, 0f, 40f);
        school.Transform.EulerAngles = new Vector3(0f, 120f, 0f);
        host.RunFrames(10);
        Assert.Equal(rigPos, rig.Transform.Position);
        Assert.Equal(rigRot, rig.Transform.Rotation);
        Assert.NotEqual(camBefore, rig.cam.Transform.LocalPosition);

        // Together with the 10 frames above this makes 35, enough for the 30 or so steps of a half
        // second move.
        host.RunFrames(25);
        Assert.Equal(des.pos, rig.cam.Transform.LocalPosition);
        Assert.Equal(rigPos, rig.Transform.Position);
    }

    [Fact]
    public void A_shake_jitters_within_its_amount_and_puts_the_rig_back_where_it_started()
    {
        using var host = Host();
        var rig = SettledRig(host);
        var rest = new Vector3(1f, 2f, 3f);
        rig.Transform.Position = rest;

        // The budget is run down by the rig's own decreaseFactor, so changing either shake setting
        // changes this count and trips the assertion below.
        int steps = 0;
        for (float budget = rig.shakeDuration; budget > 0f; budget -= Dt * rig.decreaseFactor) steps++;
        Assert.Equal(20, steps);   // 0.1 / 0.3 s at 60 frames a second

        rig.ShakeCamera();
        Assert.Equal(rest, rig.originalPos);
        int displaced = 0;
        // The first jitter happens inside ShakeCamera, so each pass checks step i and then runs
        // the frame for step i + 1. After 19 passes the rig is on step 20, still displaced, and
        // the next frame puts it back.
        for (int i = 1; i < steps; i++)
        {
            var offset = rig.Transform.Position - rest;
            Assert.True(offset.Length() <= rig.shakeAmount + 1e-5f, $"step {i}: offset {offset.Length()}");
            // A random offset may happen to be zero, so the test asks for more than half of the
            // steps to move the rig, not all of them.
            if (offset != Vector3.Zero) displaced++;
            host.Frame();
        }
        Assert.True(displaced > steps / 2, $"only {displaced} of {steps} steps moved the rig");
        Assert.NotEqual(rest, rig.Transform.Position);
        host.Frame();
        Assert.Equal(rest, rig.Transform.Position);
        host.RunFrames(5);
        Assert.Equal(rest, rig.Transform.Position);
    }

    /// <summary>
    /// The rig's position in each of 80 frames while it follows a school swimming a curve, with shakes started
    /// before the frames listed in <paramref name="shakeAt"/>.
    /// </summary>
    private static Vector3[] FollowTrack(bool follow, params int[] shakeAt)
    {
        // Each track gets its own world, and the target's path depends on the frame number alone,
        // so two tracks can be compared frame by frame and differ only by the shakes.
        using var host = Host();
        var rig = SettledRig(host);
        var school = new SceneObject("school");
        // Without a target the rig stands still, which makes the track a constant position plus
        // any shake.
        if (follow) rig.SetTarget(school.Transform);
        var track = new Vector3[80];
        for (int i = 0; i < track.Length; i++)
        {
            float t = i * Dt;
            school.Transform.Position = new Vector3(2f * MathF.Sin(t * 3f), 0f, 10f * t);   // 10 units a second, weaving
            school.Transform.EulerAngles = new Vector3(0f, 20f * MathF.Cos(t * 3f), 0f);
            // Started before the frame runs, so entry i of the track already lies within the
            // shake.
            if (Array.IndexOf(shakeAt, i) >= 0) rig.ShakeCamera();
            host.Frame();
            track[i] = rig.Transform.Position;
        }
        return track;
    }

    [Theory]
    [InlineData(true, new[] { 10 })]
    [InlineData(true, new[] { 10, 15 })]       // a second shake while the first runs
    [InlineData(true, new[] { 10, 11, 30 })]
    [InlineData(false, new[] { 10, 15 })]      // standing still: back on the spot
    public void A_shake_jitters_around_the_followed_position_and_ends_where_following_alone_would(bool follow, int[] shakeAt)
    {
        // The track without shakes serves as the reference: the distance between the two at the
        // same frame is the shake's own offset.
        var calm = FollowTrack(follow);
        var shaken = FollowTrack(follow, shakeAt);
        const float amount = 0.2f;

        int moved = 0;
        for (int i = 0; i < calm.Length; i++)
        {
            float off = Vector3.Distance(calm[i], shaken[i]);
            // The bound is the same for one shake and for overlapping ones, so a second shake must
            // not add its offset to the first or take a jittered position as its resting place.
            Assert.True(off <= amount + 1e-4f, $"frame {i}: {off} from where following alone puts the rig");
            if (off > 0f) moved++;
        }
        Assert.True(moved >= 10, $"the shake moved the rig in only {moved} frames");
        // The latest shake starts at frame 30 and lasts about 20 frames. Comparing exactly from 60
        // on shows that no leftover offset has crept into the following.
        for (int i = 60; i < calm.Length; i++) Assert.Equal(calm[i], shaken[i]);   // all shakes are over by 60
    }

    [Fact]
    public void Capture_hands_over_a_picture_of_the_render_texture_size_one_frame_after_the_frame_ends()
    {
        using var host = Host();
        var rig = SettledRig(host);
        var preview = rig.thePreviewCam!;
        var target = preview.TargetTexture!;
        var pictures = new List<Texture2D>();

        // The picture camera is on from this call until the picture is delivered. The first frame
        // delivers nothing, and the second hands the picture over and switches the camera off.
        rig.Capture(pictures.Add);
        Assert.True(preview.SceneObject.ActiveSelf);
        host.Frame();
        Assert.Empty(pictures);
        Assert.True(preview.SceneObject.ActiveSelf);
        host.Frame();

        var picture = Assert.Single(pictures);
        Assert.Equal((target.Width, target.Height), (picture.Width, picture.Height));
        Assert.Equal(TextureFormat.RGB24, picture.Format);
        Assert.False(picture.ReadPixels(target));   // headless: nothing to read back
        Assert.False(preview.SceneObject.ActiveSelf);
        Assert.Null(RenderTexture.Active);

        // A null callback is accepted: the capture still runs its course and turns the camera off,
        // without delivering another picture.
        rig.Capture(null);
        host.RunFrames(2);
        Assert.False(preview.SceneObject.ActiveSelf);
        Assert.Single(pictures);
    }

    /// <summary>
    /// Stands in for a real renderer and records which texture was active at each camera render.
    /// ReadPixels fills the picture only if the latest render went into the texture being read, so
    /// a capture that renders to the wrong target or reads too early gets no colour.
    /// </summary>
    private sealed class PictureRenderer(Rgba fill) : IRenderer
    {
        public readonly List<(Camera Camera, RenderTexture? Active)> Rendered = new();

        public void Render(World world) { }
        public void RenderCamera(Camera camera) => Rendered.Add((camera, RenderTexture.Active));

        public bool ReadPixels(RenderTexture source, Texture2D destination)
        {
            if (Rendered.Count == 0 || Rendered[^1].Active != source) return false;
            for (int y = 0; y < destination.Height; y++)
            for (int x = 0; x < destination.Width; x++) destination.SetPixel(x, y, fill);
            return true;
        }
    }

    [Fact]
    public void Capture_renders_the_picture_camera_into_its_texture_reads_it_back_and_restores_the_active_target()
    {
        using var host = Host();
        var rig = SettledRig(host);
        var fill = Rgba.FromBytes(10, 200, 30);
        var renderer = new PictureRenderer(fill);
        host.World.Renderer = renderer;
        var elsewhere = new RenderTexture(4, 4, "elsewhere");
        // A target other than null is made active first, so restoring the previous one can be told
        // apart from merely clearing it.
        RenderTexture.Active = elsewhere;
        Texture2D? picture = null;

        rig.Capture(p => picture = p);
        host.RunFrames(2);

        var (camera, active) = Assert.Single(renderer.Rendered);
        Assert.Same(rig.thePreviewCam, camera);
        Assert.Same(rig.thePreviewCam!.TargetTexture, active);
        Assert.NotNull(picture);
        Assert.Equal(fill, picture!.GetPixel(0, 0));
        // Opposite corners are checked so that a picture filled only in part would fail.
        Assert.Equal(fill, picture.GetPixel(picture.Width - 1, picture.Height - 1));
        Assert.Equal(1, picture.Version);   // applied once
        Assert.Same(elsewhere, RenderTexture.Active);
    }

    [Fact]
    public void The_presets_frame_the_school_the_course_ahead_the_boss_and_the_victory_circle()
    {
        using var host = Host();
        var rig = SettledRig(host);
        var school = new SceneObject("school");
        // Following turns the rig 6 degrees left of its target, so a heading of 6 leaves the rig
        // at 0.
        school.Transform.EulerAngles = new Vector3(0f, 6f, 0f);   // the rig then faces straight down +Z
        rig.SetTarget(school.Transform);
        host.RunFrames(30);
        var cam = Camera.Main!;
        Assert.Same(rig.cam, cam);
        float w = cam.PixelWidth, h = cam.PixelHeight;

        // default: the school low and centred, the course 30 and 60 units ahead higher up and still on screen
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        // Screen Y grows downward in these checks, so a large share of the height means low in the
        // picture and a point further ahead has a smaller Y.
        Assert.InRange(s.Y / h, 0.62f, 0.85f);
        Assert.InRange(s.X / w, 0.45f, 0.55f);
        float previousY = s.Y;
        foreach (var ahead in new[] { 30f, 60f })
        {
            var p = cam.WorldToScreenPoint(new Vector3(0f, 0f, ahead));
            // Z above zero means the point lies in front of the camera. It is checked because a
            // point behind can also project to plausible X and Y values.
            Assert.True(p.Z > 0f && p.Y > 0f && p.Y < previousY, $"{ahead} ahead projects to {p}");
            previousY = p.Y;
        }
        foreach (var lane in new[] { -3f, 3f })
            Assert.InRange(cam.WorldToScreenPoint(new Vector3(lane, 0f, 0f)).X / w, 0.05f, 0.95f);

        // boss, in the course's frame (the school's heading): the boss 4 to 7 units past the school and one up near
        // the middle, the school below it, and the whole goal arch 2.25 units behind the school in the picture
        rig.BossCam();
        host.RunFrames(35);
        var heading = school.Transform.Rotation;
        // Turns course offsets by the school's heading of 6 degrees. The rig looks along 0, so
        // points straight ahead on the course appear slightly off the view's axis, hence the wide
        // X range for the boss.
        Vector3 Course(float lateral, float up, float ahead) => Vector3.Transform(new Vector3(lateral, up, ahead), heading);
        foreach (var beyond in new[] { 4f, 7f })
        {
            var b = cam.WorldToScreenPoint(Course(0f, 1f, beyond));
            Assert.True(b.Z > 0f);
            Assert.InRange(b.Y / h, 0.3f, 0.65f);
            Assert.InRange(b.X / w, 0.35f, 0.65f);
        }
        Assert.InRange(cam.WorldToScreenPoint(Vector3.Zero).Y / h, 0.6f, 0.95f);
        foreach (var side in new[] { -5.9f, 5.9f })
        foreach (var up in new[] { 0f, 7.5f, 9.1f })   // the posts' feet, the beam, the top of the label
        {
            // The label is narrower than the arch, so its top is checked at 0.3 of the side: 5.9
            // becomes 1.77. The posts and beam use the full width.
            var p = cam.WorldToScreenPoint(Course(up > 8f ? side * 0.3f : side, up, -2.25f));
            Assert.True(p.Z > 0f && p.X > 0f && p.X < w && p.Y > 0f && p.Y < h, $"arch corner ({side}, {up}) projects to {p}");
        }

        // win: the whole circle of radius 5 around the rig, one unit up, is in view
        rig.WinCam();
        // The win move takes a full second, about 60 steps, so it needs more frames than the boss
        // move's 35.
        host.RunFrames(65);
        for (int k = 0; k < 12; k++)
        {
            // Twelve points 30 degrees apart stand for the circle.
            float a = k * MathF.PI / 6f;
            var p = cam.WorldToScreenPoint(new Vector3(5f * MathF.Sin(a), 1f, 5f * MathF.Cos(a)));
            Assert.True(p.Z > 0f && p.X > 0f && p.X < w && p.Y > 0f && p.Y < h, $"circle point {k} projects to {p}");
        }
    }
}
