/*
 * Checks how cameras are found, how they map between world and screen, and what rendering and
 * read-back do with and without a renderer. Each test opens its own HeadlessHost first and then
 * builds cameras through MakeCamera. Where the engine's calls to a renderer matter, FakeRenderer
 * is put on the host's world and its ordered log is compared. Camera.Main and RenderTexture.Active
 * are static, so what they return depends on the host opened last and on the steps before.
 */
namespace Shoal.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// One distance covers the whole vector, so for projected points the same tolerance bounds the
    /// pixel error and the depth error together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    private static Camera MakeCamera(string name, string tag = Camera.MainCameraTag)
    {
        var so = new SceneObject(name) { Tag = tag };
        return so.AddComponent<Camera>();
    }

    /// <summary>Records what the engine asks of the window's renderer; read-back fills the texture with one colour.</summary>
    private sealed class FakeRenderer : IRenderer
    {
        public readonly List<string> Calls = new();
        public bool CanRead = true;
        public void Render(World world) => Calls.Add("frame");
        public void RenderCamera(Camera camera) => Calls.Add("camera " + camera.Name);
        /// <summary>
        /// The call is logged before CanRead is looked at, so a refused read would be listed too. A
        /// refusal returns before any pixel is written.
        /// </summary>
        public bool ReadPixels(RenderTexture source, Texture2D destination)
        {
            Calls.Add("read " + source.Name);
            if (!CanRead) return false;
            for (int y = 0; y < destination.Height; y++)
            for (int x = 0; x < destination.Width; x++) destination.SetPixel(x, y, Rgba.Red);
            return true;
        }
    }

    [Fact]
    public void Main_is_the_first_enabled_active_camera_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var untagged = MakeCamera("untagged", "Untagged");
        var first = MakeCamera("first");
        var second = MakeCamera("second");
        Assert.Same(first, Camera.Main);
        Assert.Equal(3, Camera.AllCameras.Count);

        // Disabling takes a camera out of the order and enabling puts it back at the end, so
        // "second" stays the main camera afterwards. "first" returns only once the scene object of
        // "second" is inactive.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;                       // re-enabled: now after the second
        Assert.Same(second, Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        // Destroy waits for the end of the frame, hence the Frame call before the check. Then no
        // camera qualifies: "second" is still inactive and "untagged" has another tag.
        EngineObject.Destroy(first.SceneObject);
        host.Frame();
        Assert.Null(Camera.Main);
        untagged.Tag = Camera.MainCameraTag;        // the tag is read at each call
        Assert.Same(untagged, Camera.Main);
    }

    // 540×960 portrait, 60° vertical: tan 30° = 0.57735, aspect 0.5625.
    // x = (1 + X / (Z · 0.57735 · 0.5625)) · 270, y = (1 − Y / (Z · 0.57735)) · 480
    [Theory]
    [InlineData(0f, 0f, 10f, 270f, 480f, 10f)]            // straight ahead: the centre
    [InlineData(1f, 0f, 10f, 353.138f, 480f, 10f)]        // right of the axis: right of centre
    [InlineData(0f, 1f, 10f, 270f, 396.862f, 10f)]        // above the axis: nearer the top
    [InlineData(0f, 5.7735f, 10f, 270f, 0f, 10f)]         // on the upper edge of the view
    [InlineData(-3.2476f, 0f, 10f, 0f, 480f, 10f)]        // on the left edge
    [InlineData(0f, 0f, -5f, 270f, 480f, -5f)]            // behind: negative depth
    public void WorldToScreenPoint_projects_in_pixels_from_the_top_left(float x, float y, float z, float sx, float sy, float depth)
    {
        // The expected pixels hold only for this window size and the camera's default field of
        // view. For X = 1 at depth 10 the offset is 270 / (10 · 0.57735 · 0.5625) = 83.138, giving
        // 353.138.
        using var host = new HeadlessHost(screenSize: new Vector2(540, 960));
        var cam = MakeCamera("cam");
        Near(new Vector3(sx, sy, depth), cam.WorldToScreenPoint(new Vector3(x, y, z)), 0.01f);
    }

    [Fact]
    public void The_projection_follows_the_camera_pose_and_its_target_texture()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam");
        cam.Transform.Position = new Vector3(0, 2, 0);
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);  // looks along +X; its right is −Z
        // With a target texture the picture's size replaces the window's: 200 / 100 gives the
        // aspect of 2, and the centre moves to (100, 50).
        cam.TargetTexture = new RenderTexture(200, 100, "pic");
        Assert.Equal(2f, cam.Aspect);

        // The point is 10 ahead along +X and at the camera's own height of 2, so it lands in the
        // centre with depth 10.
        Near(new Vector3(100, 50, 10), cam.WorldToScreenPoint(new Vector3(10, 2, 0)));
        var right = cam.WorldToScreenPoint(new Vector3(10, 2, -1));
        Assert.True(right.X > 100, $"a point on the camera's right lands at {right}");
        Assert.True(cam.WorldToScreenPoint(new Vector3(-4, 2, 0)).Z < 0);
        // Only the depth is checked here, because projecting X and Y divides by a depth that is
        // zero on this plane.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 3)).Z == 0);  // beside the camera, on its plane
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(100f, 700f)]
    public void Screen_points_and_rays_invert_the_projection(float px, float py)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam");
        cam.Transform.Position = new Vector3(1, 5, -8);
        cam.Transform.EulerAngles = new Vector3(25, 30, 0);
        cam.FieldOfView = 50f;

        // Z of the screen point is the depth along the view axis, not the distance from the
        // camera, so projecting the result must give back the same 12.
        var world = cam.ScreenToWorldPoint(new Vector3(px, py, 12f));
        Near(new Vector3(px, py, 12f), cam.WorldToScreenPoint(world));

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(px, py));
        Assert.Equal(1f, dir.Length(), 1e-4f);
        // The ray starts on the near plane, not at the camera: the offset measured along Forward
        // equals NearClipPlane, even for corner pixels where the offset itself is longer.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(origin - cam.Transform.Position, cam.Transform.Forward), 1e-4f);
        // Depth is left out of this check, since 30 units along a slanted ray is less than 30
        // along the view axis.
        var far = cam.WorldToScreenPoint(origin + dir * 30f);
        Assert.True(MathF.Abs(far.X - px) < 0.01f && MathF.Abs(far.Y - py) < 0.01f, $"the ray through ({px}, {py}) reaches {far}");
    }

    [Fact]
    public void Camera_settings_refuse_impossible_values()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("cam");
        // The field of view must lie strictly between 0 and 180 degrees, so both end values are
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 180f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.NearClipPlane = cam.FarClipPlane);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FarClipPlane = 0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
        // Bit n of the mask stands for layer n: 1 << 3 lets layer 3 through and leaves layer 0
        // out.
        cam.CullingMask = 1 << 3;
        Assert.True(cam.Draws(3));
        Assert.False(cam.Draws(0));
    }

    [Fact]
    public void Headless_rendering_and_read_back_do_nothing_and_say_so()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("pic");
        cam.TargetTexture = new RenderTexture(4, 2, "target");
        var tex = new Texture2D(4, 2, TextureFormat.RGB24);
        tex.SetPixel(1, 1, Rgba.Green);

        cam.Render();
        // False means no pixels arrived. The texture keeps what it had: the green pixel set above,
        // and black where nothing was written.
        Assert.False(tex.ReadPixels(cam.TargetTexture));
        Assert.Equal(Rgba.Green, tex.GetPixel(1, 1));
        Assert.Equal(Rgba.Black, tex.GetPixel(0, 0));
        // Without an argument the source is RenderTexture.Active, and none is set here. Sizes that
        // differ, 2×4 against 4×2, throw instead of returning false, even with no renderer.
        Assert.Throws<InvalidOperationException>(() => tex.ReadPixels());
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 4).ReadPixels(cam.TargetTexture));
    }

    [Fact]
    public void With_a_renderer_a_camera_renders_on_request_and_the_active_target_is_read()
    {
        using var host = new HeadlessHost();
        var fake = new FakeRenderer();
        host.World.Renderer = fake;
        var cam = MakeCamera("pic");
        cam.Enabled = false;  // the picture camera is off between captures; rendering on request still works
        var target = new RenderTexture(3, 3, "target");
        cam.TargetTexture = target;

        cam.Render();
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        var tex = new Texture2D(3, 3, TextureFormat.RGB24);
        // This read goes through the active target and the later ReadInto names it directly; both
        // reach the renderer as the same "read target" call.
        Assert.True(tex.ReadPixels());
        RenderTexture.Active = previous;
        Assert.True(target.ReadInto(tex));
        Assert.Equal(Rgba.Red, tex.GetPixel(2, 2));
        // A frame hands the whole world to the renderer once. The disabled camera adds no "camera"
        // entry of its own, so the one in the log comes from the explicit Render.
        host.Frame();
        Assert.Equal(new[] { "camera pic", "read target", "read target", "frame" }, fake.Calls);

        fake.CanRead = false;
        Assert.False(new Texture2D(3, 3).ReadPixels(target));

        EngineObject.DestroyImmediate(cam.SceneObject);
        // A destroyed camera refuses to render. DestroyImmediate is used so that this holds
        // without running another frame.
        Assert.Throws<InvalidOperationException>(cam.Render);
        RenderTexture.Active = target;
        using var next = new HeadlessHost();  // a new world starts with no active target
        Assert.Null(RenderTexture.Active);
    }
}
