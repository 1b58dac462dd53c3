namespace Shoal.Game.Tests.Course.Obstacles;

/// <summary>How the mine and the mirror look: the mine's horned outline and lamp, the mirror's reflection camera and glass.</summary>
[StartsFirst(Seconds = 0.7)]
public sealed class HazardLookTests
{
    private const float R = HazardMeshes.MineRadius;

    private static HeadlessHost Host() => new(content: GameContent.Register, seed: 5);

    // ---- the mine ----

    /// <summary>
    /// The outline of <paramref name="mesh"/> seen along <paramref name="view"/> (its centre at the origin): for each
    /// of 120 directions around the centre, the farthest distance at which a sight line parallel to the view still
    /// meets a triangle.
    /// </summary>
    private static float[] Outline(Mesh mesh, Vector3 view)
    {
        view = Vector3.Normalize(view);
        var side = Vector3.Cross(Vector3.UnitY, view);
        var right = side.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(view, right);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var reach = new float[120];
        for (int k = 0; k < reach.Length; k++)
        {
            float a = MathF.Tau * k / reach.Length;
            var along = right * MathF.Cos(a) + up * MathF.Sin(a);
            // from far out inward: the first sight line that meets the mesh marks the outline
            for (float r = 2.5f * R; r > 0f && reach[k] == 0f; r -= 0.005f)
            {
                var origin = along * r - view * 10f;
                for (int i = 0; i < idx.Length; i += 3)
                {
                    if (!Crosses(origin, view, v[idx[i]], v[idx[i + 1]], v[idx[i + 2]])) continue;
                    reach[k] = r;
                    break;
                }
            }
        }
        return reach;
    }

    /// <summary>Whether the line through <paramref name="o"/> along <paramref name="d"/> passes through the triangle (either side).</summary>
    private static bool Crosses(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = o - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0f || u > 1f) return false;
        float w = Vector3.Dot(d, Vector3.Cross(s, e1)) / det;
        return w >= 0f && u + w <= 1f;
    }

    /// <summary>
    /// Spikes of an outline: separate stretches that reach past 1.25 ball radii, each bounded by dips back under
    /// 1.15, leaving out the quarter straight down where the chain hangs.
    /// </summary>
    private static int Spikes(float[] reach, bool upright)
    {
        int n = reach.Length, start = -1;
        for (int k = 0; k < n && start < 0; k++)
            if (reach[k] < 1.15f * R) start = k;
        if (start < 0) return 0;
        int spikes = 0;
        bool high = false;
        for (int i = 1; i <= n; i++)
        {
            int k = (start + i) % n;
            float degrees = 360f * k / n;
            if (upright && MathF.Abs(degrees - 270f) < 45f) { high = false; continue; }
            if (!high && reach[k] > 1.25f * R) { high = true; spikes++; }
            else if (high && reach[k] < 1.15f * R) high = false;
        }
        return spikes;
    }

    public static TheoryData<string, float, float, float, int, int> Outlines => new()
    {
        // what, seen along (x, y, z), spikes at least, at most
        { "mine", 0f, 0f, 1f, 5, 12 },          // from the oncoming school
        { "mine", 0f, -0.45f, 1f, 5, 12 },      // from the game camera, above and behind the school
        { "mine", 1f, 0f, 0f, 5, 12 },          // from the side
        { "mine", 1f, 0f, 1f, 5, 12 },          // on a bend
        { "mine", 0f, -1f, 0f, 5, 12 },         // from above
        { "ball", 0f, 0f, 1f, 0, 0 },           // a plain ball of the same size has none
        { "ball", 0f, -1f, 0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void The_mine_shows_horns_all_round_its_outline_where_a_plain_ball_shows_none(string what, float x, float y, float z, int least, int most)
    {
        var mesh = what == "mine" ? HazardMeshes.Mine() : Primitives.Sphere(R, 8, 7);
        var view = new Vector3(x, y, z);
        int spikes = Spikes(Outline(mesh, view), upright: MathF.Abs(y) < 0.9f);
        Assert.InRange(spikes, least, most);
    }

    [Fact]
    public void The_mine_hangs_on_a_chain_to_the_floor_at_its_highest_bob_and_stays_low_poly()
    {
        using var host = Host();
        var mine = EngineObject.Instantiate(Templates.Load<BoomView>(HazardContent.MinePath));
        int triangles = 0;
        float lowest = float.MaxValue;
        foreach (var r in mine.GetComponentsInChildren<MeshRenderer>())
        {
            triangles += r.Mesh!.TriangleCount;
            foreach (var p in r.Mesh.Vertices) lowest = MathF.Min(lowest, p.Y + r.Transform.LocalPosition.Y);
        }
        Assert.InRange(triangles, 150, 450);
        // the course lies at height 0 and the mine's centre rises to 2.5: the chain still goes into the floor
        Assert.True(2.5f + lowest < 0f, $"the chain ends {2.5f + lowest:F2} above the course at the highest bob");
        Assert.True(2.5f + lowest > -1f, "and not far below it");
    }

    [Fact]
    public void The_mines_lamp_blinks_red_a_quarter_of_the_time_and_is_left_alone_where_only_results_count()
    {
        using (var lean = new HeadlessHost(content: GameContent.Register, seed: 5, skipEyeOnlyWork: true))
        {
            var quiet = EngineObject.Instantiate(Templates.Load<BoomView>(HazardContent.MinePath)).GetComponentInChildren<BlinkingLight>()!;
            lean.RunFrames(90);
            var still = quiet.GetComponent<MeshRenderer>()!;
            Assert.False(still.HasOwnMaterial, "a run for its results alone never touches the lamp");
            Assert.Equal(quiet.offColor, still.DrawnMaterial!.Color);
        }

        using var host = Host();
        var mine = EngineObject.Instantiate(Templates.Load<BoomView>(HazardContent.MinePath));
        var light = mine.GetComponentInChildren<BlinkingLight>()!;
        var lamp = light.GetComponent<MeshRenderer>()!;
        int on = 0, off = 0, changes = 0;
        Rgba? last = null;
        for (int frame = 0; frame < 144; frame++)   // two periods of 1.2 s
        {
            host.Frame();
            var c = lamp.DrawnMaterial!.Color;
            if (c == light.onColor) on++;
            else if (c == light.offColor) off++;
            if (last is { } l && l != c) changes++;
            last = c;
        }
        Assert.Equal(144, on + off);
        Assert.InRange(on / 144f, 0.2f, 0.3f);
        Assert.InRange(changes, 3, 4);
        Assert.True(light.onColor.R > 0.9f && light.onColor.G < 0.35f, "the lamp flashes red");
    }

    // ---- the mirror ----

    private static MirrorView Mirror(Vector3 at, float yaw)
    {
        var mirror = EngineObject.Instantiate(Templates.Load<MirrorView>(HazardContent.MirrorPath));
        mirror.Transform.Position = at;
        mirror.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        return mirror;
    }

    private static MeshRenderer Glass(MirrorView mirror)
    {
        foreach (var r in mirror.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Mesh?.Uv is not null) return r;
        throw new InvalidOperationException("The mirror has no textured glass.");
    }

    private static bool Drawn(CameraDrawList list, Func<MeshRenderer, bool> match)
    {
        foreach (var batch in list.Opaque)
            foreach (var r in batch.Renderers)
                if (match(r)) return true;
        foreach (var t in list.Transparent)
            if (match(t.Renderer)) return true;
        return false;
    }

    private static int IndexOf(FrameDrawList frame, Camera camera)
    {
        var lists = frame.Cameras;
        for (int i = 0; i < lists.Length; i++)
            if (ReferenceEquals(lists[i].Camera, camera)) return i;
        return -1;
    }

    private static CameraDrawList ListOf(FrameDrawList frame, Camera camera)
    {
        foreach (var list in frame.Cameras)
            if (ReferenceEquals(list.Camera, camera)) return list;
        throw new InvalidOperationException($"{camera.Name} draws nothing this frame.");
    }

    [Fact]
    public void A_mirrors_camera_sleeps_until_the_running_school_enters_its_volume_then_draws_the_school_into_the_glass()
    {
        using var host = Host();
        var stage = TestStage.Build(1);
        Hazards.Clear(stage);
        var course = stage.courseView!.courseData!;
        var school = stage.runner!;
        const int point = 12;
        var at = course.GetPointAt(point, 0);
        var mirror = Mirror(at.position, at.orientation);
        var cam = mirror.renderCam!;
        var glass = Glass(mirror);
        var picture = Assert.IsType<RenderTexture>(cam.TargetTexture);
        Assert.Same(picture, glass.DrawnMaterial!.MainTexture);
        Assert.True(picture.Width * picture.Height <= 256 * 256, $"a small picture, not {picture}");
        // a second mirror further on has a picture of its own: its glass never shows this one's reflection
        var next = course.GetPointAt(point + 4, 0);
        var other = Mirror(next.position, next.orientation);
        Assert.NotSame(picture, other.renderCam!.TargetTexture);
        Assert.Same(other.renderCam.TargetTexture, Glass(other).DrawnMaterial!.MainTexture);
        host.Frame();
        Assert.False(cam.SceneObject.ActiveSelf);
        Assert.DoesNotContain(cam, Camera.AllCameras.AsSpan().ToArray());

        TestStage.StartRun(host);
        host.RunUntil(() =>
        {
            // asleep while the school is more than its volume's length (6 units, 3 points) short of the pane
            if (school.Progress < point - 3.2f) Assert.False(cam.SceneObject.ActiveInHierarchy, $"awake at point {school.Progress:F2}");
            return cam.SceneObject.ActiveInHierarchy;
        }, 600);
        Assert.InRange(school.Progress, point - 3.2f, point - 1.5f);
        Assert.Contains(cam, Camera.AllCameras.AsSpan().ToArray());

        host.RunFrames(20);   // the cover clears over half a second
        var frame = host.World.BuildDrawList();
        var reflection = ListOf(frame, cam);
        Assert.True(IndexOf(frame, cam) < IndexOf(frame, Camera.Main!), "the reflection is drawn before the game camera shows it");
        Assert.True(Drawn(reflection, r => r.GetComponentInParent<FishView>() is not null), "the reflection shows the school's fish");
        Assert.False(Drawn(reflection, r => ReferenceEquals(r, glass)), "the reflection leaves out its own glass");
        Assert.True(Drawn(ListOf(frame, Camera.Main!), r => ReferenceEquals(r, glass)), "the game camera sees the glass");
        Assert.True(mirror.hide!.GetComponent<MeshRenderer>()!.Material.Color.A < 0.2f);
    }

    [Fact]
    public void In_a_window_the_game_camera_shows_the_reflections_picture_on_the_glass_drawn_every_other_frame()
    {
        using var host = Host();
        var recorder = host.Record();
        CameraView.Create(null);
        var spot = new Vector3(0f, 0f, 14f);
        var mirror = Mirror(spot, 0f);
        var cam = mirror.renderCam!;
        var glass = Glass(mirror);
        var school = School.Build(3);
        school.Transform.Position = spot + new Vector3(8f, 0f, 0f);
        host.Frame();
        SeenMesh? seen = null;
        foreach (var m in recorder.Last.Cameras[0].Meshes)
            if (ReferenceEquals(m.Renderer, glass)) seen = m;
        Assert.NotNull(seen);
        Assert.Same(cam.TargetTexture, seen.Texture);
        Assert.True(seen.Unlit, "the reflection keeps its own light");

        school.Transform.Position = spot + new Vector3(0f, 0f, -3f);   // in the volume, short of the pane
        host.Frame();
        Assert.True(cam.SceneObject.ActiveInHierarchy);
        int drawn = 0;
        for (int i = 0; i < 12; i++)
        {
            host.Frame();
            if (Array.IndexOf(Camera.AllCameras.AsSpan().ToArray(), cam) >= 0) drawn++;
        }
        Assert.Equal(6, drawn);
    }

    [Theory]
    // the mirror's yaw, a point in front of the glass (mirror's own axes: x right as the school sees it, z toward
    // the pane), and where on the glass it shows: right of centre?, above centre?
    [InlineData(0f, 1.0f, 1.5f, -4f, true, true)]
    [InlineData(0f, -1.0f, 1.5f, -4f, false, true)]
    [InlineData(40f, 1.0f, 1.5f, -4f, true, true)]
    [InlineData(-65f, -1.0f, 1.5f, -4f, false, true)]
    [InlineData(0f, 0.6f, 0f, -1.2f, true, false)]    // the floor close to the pane shows low
    [InlineData(40f, -0.6f, 0f, -1.2f, false, false)]
    public void A_mirror_shows_what_swims_toward_it_on_the_same_side_it_swims_on(float yaw, float x, float y, float z, bool right, bool above)
    {
        using var host = Host();
        var mirror = Mirror(new Vector3(5f, 0f, 30f), yaw);
        host.Frame();
        var cam = mirror.renderCam!;
        var glass = Glass(mirror);
        var point = Vector3.Transform(new Vector3(x, y, z), mirror.Transform.LocalToWorldMatrix);

        var seen = cam.WorldToScreenPoint(point);
        Assert.True(seen.Z > 0f, "the reflection camera looks back toward the school");
        var uv = new Vector2(seen.X / cam.PixelWidth, 1f - seen.Y / cam.PixelHeight);
        Assert.InRange(uv.X, 0f, 1f);
        Assert.InRange(uv.Y, 0f, 1f);
        var onGlass = GlassPointShowing(glass.Mesh!, uv);
        Assert.Equal((right, above), (onGlass.X > 0f, onGlass.Y > 0f));
    }

    /// <summary>The point of the glass (its own axes, centred) that shows texture coordinate <paramref name="uv"/>: the quad's mapping is affine.</summary>
    private static Vector2 GlassPointShowing(Mesh glass, Vector2 uv)
    {
        var p = glass.Vertices;
        var t = glass.Uv!;
        int a = glass.Indices[0], b = glass.Indices[1], c = glass.Indices[2];
        // uv = t[a] + s (t[b] - t[a]) + q (t[c] - t[a]); the same s, q give the point
        var e1 = t[b] - t[a];
        var e2 = t[c] - t[a];
        var d = uv - t[a];
        float det = e1.X * e2.Y - e1.Y * e2.X;
        float s = (d.X * e2.Y - d.Y * e2.X) / det;
        float q = (e1.X * d.Y - e1.Y * d.X) / det;
        var point = p[a] + s * (p[b] - p[a]) + q * (p[c] - p[a]);
        return new Vector2(point.X, point.Y);
    }
}
