/*
 * Checks the picture that a recording renderer keeps of each frame: which texts are visible, what
 * lies before and behind them, and how well they contrast. A test calls host.Record() before
 * running a frame, builds a scene from the small helpers, runs host.Frame() and then reads
 * screen.Last. That picture changes only when another frame runs, so edits to the scene need a new
 * Frame call before they can be seen. The last test skips the recorder and inspects the world's
 * draw list directly.
 */
using Shoal.Engine.Tests.UI;

namespace Shoal.Engine.Tests.Rendering;

/// <summary>What the recording renderer reports: the texts a player sees, where, and what stands behind them.</summary>
public sealed class RecordingRendererTests
{
    private static readonly Rgba Navy = new(0.05f, 0.1f, 0.3f);
    private static readonly Rgba Sky = new(0.6f, 0.8f, 0.95f);

    /// <summary>A main camera at the origin looking along +Z, clearing to <see cref="Sky"/>.</summary>
    private static Camera MainCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.ClearColor = Sky;
        return cam;
    }

    /// <summary>
    /// The Z scale of 0.1 keeps the plate thin, so a label placed slightly nearer than its centre
    /// is not inside it. The alpha of the colour decides whether the plate is opaque or
    /// see-through.
    /// </summary>
    private static MeshRenderer Plate(string name, Vector3 position, Rgba color, float size = 2f)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube();
        r.Transform.Position = position;
        r.Transform.LocalScale = new Vector3(size, size, 0.1f);
        r.SharedMaterial = new Material(name, color);
        return r;
    }

    /// <summary>
    /// Tests look a label up by its text, so each text within one scene should be different.
    /// </summary>
    private static TextLabel Label(string text, Vector3 position, Rgba color)
    {
        var label = new SceneObject("label " + text).AddComponent<TextLabel>();
        label.Text = text;
        label.Color = color;
        label.Transform.Position = position;
        return label;
    }

    [Fact]
    public void A_label_is_seen_where_the_camera_projects_it_in_front_of_its_backing()
    {
        using var host = new HeadlessHost();
        var screen = host.Record();
        var cam = MainCamera();
        var plate = Plate("plate", new Vector3(1f, 0.5f, 10f), Navy);
        // The label stands 0.2 nearer than the plate's centre and on the same X and Y, so the
        // plate fills the view behind it. "free" stands well to the left, where no mesh lies
        // behind it.
        Label("12", new Vector3(1f, 0.5f, 9.8f), Rgba.White);
        Label("free", new Vector3(-3f, 0f, 10f), Rgba.White);
        host.Frame();

        var twelve = screen.Last.Text("12");
        var expected = cam.WorldToScreenPoint(new Vector3(1f, 0.5f, 9.8f));
        Assert.Equal(expected.X, twelve.ScreenCenter.X, 0.5f);
        Assert.Equal(expected.Y, twelve.ScreenCenter.Y, 0.5f);
        Assert.True(twelve.OnScreen);
        Assert.Same(plate, twelve.Backing);
        // The comparer also compares alpha, so alpha is forced to 1 to leave only the colour in
        // question.
        Assert.Equal(Navy, twelve.Backdrop.WithAlpha(1f), RgbaComparer.Within(0.01f));
        Assert.Equal(Contrast.Ratio(Rgba.White, Navy), twelve.Contrast, 0.1);  // the colour as drawn, to byte precision
        Assert.Empty(twelve.InFront);

        // white on the light clear colour: nothing backs it and the contrast is poor
        var free = screen.Last.Text("free");
        Assert.Null(free.Backing);
        // Assert.Single both proves that the clear colour is the only layer and returns it for the
        // check of its kind.
        Assert.Equal(SeenLayerKind.Clear, Assert.Single(free.Behind).Kind);
        Assert.True(free.Contrast < 4.5, $"contrast {free.Contrast}");
    }

    [Fact]
    public void An_outline_backs_a_text_wherever_it_stands()
    {
        using var host = new HeadlessHost();
        var screen = host.Record();
        MainCamera();
        var plain = Label("3", new Vector3(-1f, 0f, 10f), Rgba.White);
        var outlined = Label("4", new Vector3(1f, 0f, 10f), Rgba.White);
        outlined.Outline = new TextOutline(Navy, 0.1f);
        host.Frame();

        var three = screen.Last.Text("3");
        Assert.False(three.IsBacked);
        // With no outline and no backing, the contrast is simply that against the backdrop.
        Assert.Equal(three.BackdropContrast, three.Contrast);
        var four = screen.Last.Text("4");
        Assert.True(four.HasOutline);
        Assert.True(four.IsBacked);
        // With an outline the contrast is measured against the outline's colour. BackdropContrast
        // still ignores it, so it matches the plain label's, as both stand before the same clear
        // colour.
        Assert.Equal(Contrast.Ratio(Rgba.White, Navy), four.Contrast, 0.01);
        Assert.Equal(three.BackdropContrast, four.BackdropContrast, 0.01);

        // The outline's own alpha is multiplied by the label's, 1 · 0.5 = 0.5. The check needs a
        // second frame because Last still holds the earlier picture.
        outlined.Alpha = 0.5f;  // fading the label fades its outline with it
        host.Frame();
        Assert.Equal(0.5f, screen.Last.Text("4").Outline.Color.A, 0.001f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new TextOutline(Navy, 0.3f));
    }

    [Fact]
    public void Behind_a_text_the_atmosphere_gives_its_backdrop_and_fades_far_meshes_into_it()
    {
        using var host = new HeadlessHost();
        var screen = host.Record();
        var cam = MainCamera();
        var air = new Atmosphere(Rgba.Blue, Sky, Rgba.Black, FogStart: 10f, FogEnd: 20f);
        cam.Atmosphere = air;
        Label("up", new Vector3(0f, 3f, 6f), Rgba.White);
        // Fog is complete from 20 on, so a wall at 40 is fully fogged. Seen past "low" the sight
        // line reaches y = −0.5 · 40 / 6 ≈ −3.3 there and meets the wall; past "up" it reaches y =
        // 20 and passes above it.
        Plate("far wall", new Vector3(0f, -3f, 40f), Rgba.Red, size: 20f);
        Label("low", new Vector3(0f, -0.5f, 6f), Rgba.White);
        host.Frame();

        var up = screen.Last.Text("up");
        // The camera is at the origin, so the label's position is also its view direction. Its
        // normalised height, 3 / √45 ≈ 0.447, is what Backdrop takes.
        var direction = Vector3.Normalize(new Vector3(0f, 3f, 6f));
        Assert.Equal(SeenLayerKind.Clear, Assert.Single(up.Behind).Kind);
        Assert.Equal(air.Backdrop(direction.Y).WithAlpha(1f), up.Backdrop, RgbaComparer.Within(0.02f));
        // the wall stands past the fog's end: it shows as the backdrop, not red
        var low = screen.Last.Text("low");
        Assert.Equal("far wall", low.Behind[0].Source!.Name);
        // Unfogged red would have full R and no B. The wide limits accept the backdrop's colour,
        // which varies a little with the view direction, but not the wall's own.
        Assert.True(low.Backdrop.R < 0.7f && low.Backdrop.B > 0.5f, $"fogged wall {low.Backdrop}");
    }

    [Fact]
    public void A_mesh_in_front_of_a_label_covers_it_and_a_see_through_backing_blends_with_what_is_behind()
    {
        using var host = new HeadlessHost();
        var screen = host.Record();
        MainCamera();
        // From the camera outward the order is front at 5, the label at 7.5, glass at 8 and wall
        // at 12. The meshes are deliberately not created in that order.
        var glass = Plate("glass", new Vector3(0f, 0f, 8f), Rgba.Black.WithAlpha(0.5f));
        Plate("wall", new Vector3(0f, 0f, 12f), Rgba.White, size: 8f);
        var front = Plate("front", new Vector3(0f, 0f, 5f), Rgba.Red);
        Label("7", new Vector3(0f, 0f, 7.5f), Rgba.Yellow);
        host.Frame();

        var seven = screen.Last.Text("7");
        Assert.Same(front, Assert.Single(seven.InFront).Source);
        // Layers behind are listed from the nearest to the farthest. The list ends at the opaque
        // wall, with no "clear" entry after it.
        Assert.Equal(new[] { "glass", "wall" }, Names(seven.Behind));
        // Half-transparent black over white gives 0.5 · 0 + 0.5 · 1 = 0.5 in each channel. The
        // glass still counts as the backing, although it only darkens what is behind it.
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f), seven.Backdrop, RgbaComparer.Within(0.01f));
        Assert.Same(glass, seven.Backing);
    }

    [Fact]
    public void A_world_space_panel_before_a_label_covers_it_and_the_nearer_text_is_drawn_over_the_farther()
    {
        using var host = new HeadlessHost();
        var screen = host.Record();
        MainCamera();
        // a floating sign 6 ahead, 3 by 2 units, its panel a world-space image
        var sign = new SceneObject("sign");
        sign.Transform.Position = new Vector3(0f, 0f, 6f);
        sign.Transform.LocalScale = new Vector3(0.01f);
        var canvas = sign.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(300, 200);
        var panel = RectTransform.Create("panel", sign.Transform);
        // Stretching makes the panel fill the canvas rectangle, so it covers the line of sight on
        // which both labels stand.
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>().Color = Navy;
        Label("far", new Vector3(0f, 0f, 9f), Rgba.White);
        Label("near", new Vector3(0f, 0f, 4f), Rgba.White);
        host.Frame();

        var far = screen.Last.Text("far");
        var near = screen.Last.Text("near");
        // "near" also stands before "far" but is not listed: InFront names covering surfaces,
        // while the order between two texts is asked through IsDrawnOver.
        Assert.Equal(new[] { "panel" }, Names(far.InFront));
        Assert.Equal(new[] { "panel" }, Names(far.InFrontAt(new Vector2(0.25f, 0.75f))));
        Assert.Empty(near.InFront);
        Assert.True(near.IsDrawnOver(far));
        Assert.False(far.IsDrawnOver(near));
    }

    [Fact]
    public void An_image_of_no_area_is_not_seen_and_screen_space_text_is_drawn_over_the_scene()
    {
        using var host = new HeadlessHost();
        var screen = host.Record();
        MainCamera();
        var label = Label("5", new Vector3(0f, 0f, 10f), Rgba.White);
        var canvas = UiFixture.Canvas();
        // a bar of negative width over the whole window, as a limiter's bar is where there is nothing to cover
        var bar = UiFixture.Box(canvas.Transform, "bar", 0, 0, -200, 1920);
        bar.Color = Rgba.Black;
        var caption = UiFixture.Element(canvas.Transform, "caption", Vector2.Zero, Vector2.Zero, new Vector2(400, 100), new Vector2(300, 900))
            .SceneObject.AddComponent<Text>();
        caption.Value = "STAGE 1";
        host.Frame();

        var frame = screen.Last;
        // The negative width leaves no area, so the bar has no entry at all and lookup by
        // component returns null. It must not count as covering the label either.
        Assert.Null(frame.GraphicOf(bar));
        Assert.Empty(frame.Text("5").InFront);
        // Text looks a text up by its string, TextOf by the component that draws it. Asking in
        // both directions proves that the order is strict.
        Assert.True(frame.Text("STAGE 1").IsDrawnOver(frame.TextOf(label)!));
        Assert.False(frame.TextOf(label)!.IsDrawnOver(frame.Text("STAGE 1")));
    }

    [Fact]
    public void UI_texts_report_their_rectangle_and_the_image_behind_them()
    {
        using var host = new HeadlessHost();
        var screen = host.Record();
        MainCamera();
        var canvas = UiFixture.Canvas();
        var backing = UiFixture.Box(canvas.Transform, "backing", 20, 800, 200, 100);
        backing.Color = Navy;
        // The text is a child of the box with the same size and no offset, so its centre must be
        // the centre of the box.
        var label = UiFixture.Element(backing.Transform, "count", Vector2.Zero, Vector2.Zero, new Vector2(200, 100), Vector2.Zero)
            .SceneObject.AddComponent<Text>();
        label.Value = "249";
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        var loose = UiFixture.Element(canvas.Transform, "loose", Vector2.Zero, Vector2.Zero, new Vector2(200, 100), new Vector2(300, 100))
            .SceneObject.AddComponent<Text>();
        loose.Value = "loose";
        host.Frame();

        var frame = screen.Last;
        var seen = frame.Text("249");
        Assert.Same(label, seen.UiText);
        // the canvas scales its 1080×1920 reference to the 540×960 window: the box spans x 10..110 and, from the
        // top, y 510..560; the glyphs are centred in it
        UiFixture.AssertRect(new Rect(10, 510, 100, 50), frame.GraphicOf(backing)!.ScreenRect);
        Assert.Equal(60f, seen.ScreenCenter.X, 0.01f);
        Assert.Equal(535f, seen.ScreenCenter.Y, 0.01f);
        // The font size is in canvas units, so 40 becomes 20 window pixels at the half scale.
        Assert.Equal(20f, seen.LineHeightPixels, 0.01f);
        Assert.Same(backing, seen.Backing);
        Assert.True(seen.Contrast > 10, $"contrast {seen.Contrast}");
        Assert.Equal(Navy, seen.Backdrop, RgbaComparer.Within(0.01f));

        // over nothing but the camera's clear colour
        Assert.Equal(SeenLayerKind.Clear, Assert.Single(frame.Text("loose").Behind).Kind);
        // The list follows the hierarchy: a parent comes before its child, and siblings come in
        // the order they were created.
        Assert.Equal(new[] { "backing", "count", "loose" }, Names(frame.Ui));
        // A text that was not seen throws instead of returning null, and the message lists the
        // texts that were, which makes a failed lookup easy to read.
        var missing = Assert.Throws<InvalidOperationException>(() => frame.Text("250"));
        Assert.Contains("\"249\"", missing.Message);
    }

    [Fact]
    public void The_picture_shows_the_layout_after_LateUpdate_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var screen = host.Record();
        var canvas = UiFixture.Canvas();
        var text = UiFixture.Element(canvas.Transform, "moving", Vector2.Zero, Vector2.Zero, new Vector2(100, 50), Vector2.Zero)
            .SceneObject.AddComponent<Text>();
        text.Value = "5";
        text.SceneObject.AddComponent<LateMover>();
        host.Frame();
        // LateUpdate put the element at 100 canvas units (the frame count times 100; 50 window pixels): the same
        // frame's picture has it there
        Assert.Equal(50f, screen.Last.GraphicOf(text)!.ScreenRect.X, 0.01f);
        // The second frame moves the text to 200 canvas units, or 100 pixels. A layout taken
        // before LateUpdate would lag one frame behind and still show 50 here.
        host.Frame();
        Assert.Equal(100f, screen.Last.GraphicOf(text)!.ScreenRect.X, 0.01f);
    }

    [Fact]
    public void The_draw_list_groups_opaque_meshes_by_key_culls_what_the_camera_cannot_see_and_sorts_see_through_ones_back_to_front()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera();
        var shared = new Material("fish", Rgba.Red);
        var mesh = Primitives.Cube();
        for (int i = 0; i < 3; i++) Put($"fish{i}", new Vector3(i, 0, 10), mesh, shared);
        Put("behind", new Vector3(0, 0, -10), mesh, shared);
        Put("other colour", new Vector3(0, 2, 10), mesh, new Material("blue", Rgba.Blue));
        var near = Put("near glass", new Vector3(0, 0, 4), mesh, new Material("glass", Rgba.White.WithAlpha(0.5f)));
        var far = Put("far glass", new Vector3(0, 0, 20), mesh, new Material("glass", Rgba.White.WithAlpha(0.5f)));
        var hidden = Put("hidden layer", new Vector3(0, 0, 10), mesh, shared);
        // This cube shares mesh and material with the fish, so it would be a fourth member of
        // their group if the mask were ignored. The mask clears bit 8 alone and keeps every other
        // layer.
        hidden.SceneObject.Layer = 8;
        cam.CullingMask = ~(1 << 8);
        host.Frame();

        var list = host.World.BuildDrawList().Cameras[0];
        Assert.Same(cam, list.Camera);
        // One group holds the three fish, which share mesh and material, and the other holds the
        // blue cube. See-through meshes are kept in a list of their own.
        Assert.Equal(2, list.Opaque.Length);
        Assert.Equal(3, list.Opaque[0].Count);
        Assert.Equal("fish0 fish1 fish2", string.Join(" ", Names(list.Opaque[0].Renderers.ToArray())));
        // Only "behind" counts as culled; the cube removed by the layer mask is not included in
        // this number.
        Assert.Equal(1, list.Culled);
        // The far glass must come first, because blending the near one over it needs the farther
        // colour already in place.
        Assert.Equal(new[] { far, near }, new[] { list.Transparent[0].Renderer, list.Transparent[1].Renderer });
    }

    private static MeshRenderer Put(string name, Vector3 position, Mesh mesh, Material material)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Transform.Position = position;
        return r;
    }

    /// <summary>
    /// A layer without a source object is the camera's clear colour, so it gets a fixed name that
    /// can be compared like the others.
    /// </summary>
    private static string[] Names(IEnumerable<SeenLayer> layers) => layers.Select(l => l.Source?.Name ?? "clear").ToArray();
    private static string[] Names(IEnumerable<SeenGraphic> graphics) => graphics.Select(g => g.Name).ToArray();
    private static string[] Names(IEnumerable<EngineObject> objects) => objects.Select(o => o.Name).ToArray();

    /// <summary>
    /// Moves its element in the last update step of each frame, by an amount that grows with the
    /// frame count, so a picture taken too early shows a different position.
    /// </summary>
    private sealed class LateMover : Behaviour
    {
        protected internal override void LateUpdate()
            => GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(Time.FrameCount * 100f, 0f);
    }

    private sealed class RgbaComparer(float tolerance) : IEqualityComparer<Rgba>
    {
        public static RgbaComparer Within(float tolerance) => new(tolerance);

        /// <summary>
        /// The tolerance applies to each channel separately, alpha included, not to a combined
        /// distance.
        /// </summary>
        public bool Equals(Rgba a, Rgba b)
            => MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance && MathF.Abs(a.A - b.A) <= tolerance;

        /// <summary>
        /// Colours that compare equal must have equal hashes, and tolerance can link any chain of
        /// nearby colours, so only a constant satisfies the rule.
        /// </summary>
        public int GetHashCode(Rgba c) => 0;
    }
}
