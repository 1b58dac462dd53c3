/*
 * Builds small UI scenes in code, draws them through the window's renderer and checks single
 * pixels, colour counts and the renderer's graphic count. InUi sets up the host and a screen
 * canvas and hands the test a capture function; Box places graphics by their lower-left corner,
 * and Up reads the captured frame with the same upward y. A test must finish setting up its
 * elements before it captures, because the frame shows the state at that moment. Pointer input,
 * screen rectangles and the picture search count y downward instead, so their expected values are
 * flipped with the window height.
 */
using Shoal.Engine.Raylib;

namespace Shoal.Engine.Tests.Window;

/// <summary>UI drawn over the test window (320×240), read back with the renderer's frame capture.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiDrawingTests
{
    /// <summary>
    /// H also converts between the two directions of y: a height h above the bottom edge is H - h
    /// below the top.
    /// </summary>
    private const int W = 320, H = 240;

    private readonly WindowFixture _window;

    public UiDrawingTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The body runs while the host is alive, and the host is disposed as soon as it returns, so
    /// the pixels must be read inside it. The capture function can be called again: each call draws
    /// one more frame of the same scene into a new texture, which lets a test change state and
    /// compare.
    /// </summary>
    private void InUi(Action<HeadlessHost, Canvas, Func<Texture2D>> body) => _window.Run(() =>
    {
        using var host = new HeadlessHost(screenSize: new Vector2(W, H));
        host.World.Renderer = _window.Renderer;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;  // one canvas unit per window pixel
        body(host, canvas, () =>
        {
            var frame = new Texture2D(W, H) { Name = "window" };
            // The capture is requested before the frame runs, because it applies to the next frame
            // drawn.
            _window.Renderer.CaptureNextFrame(frame);
            host.Frame();
            return frame;
        });
    });

    /// <summary>An element placed by its lower-left corner, in window pixels from the lower left.</summary>
    private static T Box<T>(Transform parent, float x, float y, float w, float h) where T : Graphic, new()
    {
        var rect = RectTransform.Create(typeof(T).Name, parent);
        // With both anchors and the pivot on the parent's lower-left corner, SizeDelta is the size
        // itself and AnchoredPosition the offset from that corner. For a nested parent the offsets
        // add up: a box at (10, 10) in one at (230, 10) starts at (240, 20).
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>The window pixel at (x, y) counted from the lower left, like the canvas.</summary>
    private static Rgba Up(Texture2D frame, float x, float y) => frame.GetPixel((int)x, (int)y);

    /// <summary>
    /// No camera is created here, so pixels that no graphic covers read back black, and black
    /// stands for "nothing drawn" in the checks below.
    /// </summary>
    [WindowFact]
    public void Images_cover_their_rectangles_fill_partly_fade_with_groups_and_stack_by_sorting_order()
    {
        InUi((host, canvas, capture) =>
        {
            var root = canvas.Transform;
            var plain = Box<Image>(root, 10, 150, 60, 40);
            plain.Color = Rgba.Red;
            // Spans x 90 to 170; half of it filled from the left ends at x 130, between the probes
            // at 100 and 160.
            var across = Box<Image>(root, 90, 150, 80, 40);
            (across.Color, across.Type, across.FillMethod, across.FillAmount) = (Rgba.Green, ImageType.Filled, FillMethod.Horizontal, 0.5f);
            // Spans y 150 to 230; a quarter of 80 is 20 pixels, so with origin 1 the fill covers y
            // 210 to 230. The probe at 225 is inside it and the one at 200 below it.
            var down = Box<Image>(root, 190, 150, 40, 80);
            (down.Color, down.Type, down.FillMethod, down.FillOrigin, down.FillAmount) = (Rgba.Blue, ImageType.Filled, FillMethod.Vertical, 1, 0.25f);
            // Its centre is (280, 180); the three probes lie 15 pixels from it each way, in the
            // upper right, upper left and lower right quarters.
            var sweep = Box<Image>(root, 250, 150, 60, 60);
            (sweep.Color, sweep.Type, sweep.FillMethod, sweep.FillOrigin, sweep.FillAmount) = (Rgba.White, ImageType.Filled, FillMethod.Radial360, 2, 0.25f);
            // No colour is set, so the group's alpha alone halves white over black to about 0.5.
            var faded = Box<Image>(root, 10, 20, 60, 60);
            faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

            var lower = new SceneObject("Lower canvas").AddComponent<Canvas>();  // enabled later, yet drawn below
            lower.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            lower.SortingOrder = -1;
            // Green covers x 100 to 160 and red 130 to 190. x 110 is green alone, and x 150 lies
            // in the overlap that shows which canvas is on top.
            Box<Image>(lower.Transform, 100, 20, 60, 60).Color = Rgba.Green;
            Box<Image>(root, 130, 20, 60, 60).Color = Rgba.Red;

            var frame = capture();

            // The screen rectangle counts y from the top: the image's upper edge is 150 + 40 = 190
            // above the bottom, so 240 - 190 = 50 below the top.
            Assert.Equal(plain.RectTransform.GetScreenRect(), new Rect(10, H - 190, 60, 40));
            // Two probes just inside opposite corners and two just outside the left and upper
            // edges pin the rectangle down to within about two pixels.
            Assert.Equal(Rgba.Red, Up(frame, 11, 151));
            Assert.Equal(Rgba.Red, Up(frame, 68, 188));
            Assert.Equal(Rgba.Black, Up(frame, 8, 170));
            Assert.Equal(Rgba.Black, Up(frame, 40, 192));

            Assert.Equal(Rgba.Green, Up(frame, 100, 170));  // left half of a half fill
            Assert.Equal(Rgba.Black, Up(frame, 160, 170));
            Assert.Equal(Rgba.Blue, Up(frame, 210, 225));   // top quarter of a fill from the top
            Assert.Equal(Rgba.Black, Up(frame, 210, 200));
            Assert.Equal(Rgba.White, Up(frame, 295, 195));  // a quarter sweep clockwise from the top: the upper right
            Assert.Equal(Rgba.Black, Up(frame, 265, 195));
            Assert.Equal(Rgba.Black, Up(frame, 295, 165));

            var grey = Up(frame, 40, 50);
            Assert.InRange(grey.R, 0.45f, 0.55f);
            Assert.Equal(Rgba.Green, Up(frame, 110, 50));
            Assert.Equal(Rgba.Red, Up(frame, 150, 50));  // the overlap: the higher sorting order is on top
            // Five images on the first canvas's left and upper parts plus the overlapping pair,
            // counted over both canvases.
            Assert.Equal(7, _window.Renderer.LastStats.UiGraphics);
        });
    }

    [WindowFact]
    public void Texts_sprites_raw_images_and_controls_draw_as_their_state_says()
    {
        InUi((host, canvas, capture) =>
        {
            var root = canvas.Transform;
            var text = Box<Text>(root, 10, 150, 200, 80);
            (text.Value, text.FontSize, text.Alignment, text.Color) = ("Stage 1", 40, TextAnchor.MiddleCenter, Rgba.Yellow);

            // a 4×2 texture: left half red, right half green; the sprite takes the right half
            var atlas = new Texture2D(4, 2, TextureFormat.RGB24);
            for (int x = 0; x < 4; x++) for (int y = 0; y < 2; y++) atlas.SetPixel(x, y, x < 2 ? Rgba.Red : Rgba.Green);
            atlas.Apply();
            var sprite = Box<Image>(root, 230, 180, 40, 40);
            // The rectangle is x, y, width, height in texels. Were the whole atlas drawn, the
            // probe at x 240 would fall on its red half; both probes must be green.
            sprite.Sprite = Sprite.Create(atlas, (2, 0, 2, 2), new Vector2(0.5f));

            // 2×2: bottom row red, green; top row blue, white (Texture2D keeps the bottom row first)
            var picture = new Texture2D(2, 2);
            picture.SetPixel(0, 0, Rgba.Red); picture.SetPixel(1, 0, Rgba.Green);
            picture.SetPixel(0, 1, Rgba.Blue); picture.SetPixel(1, 1, Rgba.White);
            picture.Apply();
            // Each texel covers 40 by 40 pixels, so probes 10 pixels in from the corners stay far
            // from the borders between texels.
            var raw = Box<RawImage>(root, 10, 10, 80, 80);
            raw.Texture = picture;

            var button = Box<Image>(root, 120, 10, 80, 60);
            var click = button.SceneObject.AddComponent<Button>();
            var toggleBack = Box<Image>(root, 230, 10, 60, 60);
            toggleBack.Color = Rgba.Blue;
            // A child of the toggle's background, it covers (240, 20) to (280, 60). The probe at
            // (260, 40) is its middle: white when the mark is drawn, the background's blue when it
            // is not.
            var mark = Box<Image>(toggleBack.Transform, 10, 10, 40, 40);
            var toggle = toggleBack.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = mark;
            toggle.IsOn = false;

            // The press comes before the capture so that the frame both handles it and draws the
            // button's pressed tint.
            host.Input.Down(new Vector2(160, H - 40));  // press the button (input is in window pixels, y down)
            var frame = capture();

            var glyphs = Picture.Find(frame, Rgba.Yellow, 0.1f);  // Find counts rows from the top
            Assert.True(glyphs.Count > 150, $"the text is drawn ({glyphs.Count} pixels)");
            float middleX = (glyphs.MinX + glyphs.MaxX) / 2f, middleY = (glyphs.MinY + glyphs.MaxY) / 2f;
            Assert.InRange(middleX, 110 - 4, 110 + 4);
            // The box's middle is 190 above the bottom, so row 50 from the top. The tolerance is
            // needed because the bounds are those of the painted glyphs, not of the line of text.
            Assert.InRange(middleY, H - 190 - 6, H - 190 + 6);
            Assert.InRange(glyphs.MaxX - glyphs.MinX, 90, 190);

            Assert.Equal(Rgba.Green, Up(frame, 240, 200));
            Assert.Equal(Rgba.Green, Up(frame, 260, 200));
            Assert.Equal(Rgba.Red, Up(frame, 20, 20));
            Assert.Equal(Rgba.Green, Up(frame, 80, 20));
            Assert.Equal(Rgba.Blue, Up(frame, 20, 80));
            Assert.Equal(Rgba.White, Up(frame, 80, 80));
            Assert.True(click.IsPressed);
            var pressed = Up(frame, 160, 40);
            Assert.InRange(pressed.R, 195f / 255f, 205f / 255f);  // the pressed tint, 200/255
            Assert.Equal(Rgba.Blue, Up(frame, 260, 40));          // the check mark is hidden while off

            // The texture was already drawn in the first frame, so the second capture proves that
            // Apply makes later frames use the new texels.
            picture.SetPixel(0, 0, Rgba.Yellow);
            picture.Apply();
            toggle.IsOn = true;
            host.Input.Up(new Vector2(160, H - 40));
            frame = capture();
            Assert.True(Picture.Near(Up(frame, 20, 20), Rgba.Yellow, 0.02f), "a changed texture is uploaded again");
            Assert.Equal(Rgba.White, Up(frame, 260, 40));
            Assert.InRange(Up(frame, 160, 40).R, 240f / 255f, 250f / 255f);  // released over it: highlighted, 245/255
        });
    }

    /// <summary>A 40×20 white texture whose 6×6 corners are see-through; with <paramref name="body"/> its middle is painted that colour.</summary>
    private static Sprite Panel(Rgba? body = null)
    {
        var t = new Texture2D(40, 20) { Name = "panel" };
        for (int y = 0; y < 20; y++)
        for (int x = 0; x < 40; x++)
        {
            // Columns 0 to 5 and 34 to 39 in rows 0 to 5 and 14 to 19 are clear; rows 6 to 13 stay
            // opaque out to the left and right edges.
            bool corner = (x < 6 || x >= 34) && (y < 6 || y >= 14);
            bool middle = x >= 10 && x < 30 && y >= 5 && y < 15;
            // Without a body colour the pattern test fails on null and the middle stays white like
            // the rest, giving a sprite whose visible texels are all white.
            t.SetPixel(x, y, corner ? Rgba.Clear : middle && body is Rgba b ? b : Rgba.White);
        }
        t.Apply();
        return Sprite.Create(t, (0, 0, 40, 20), new Vector2(0.5f));
    }

    /// <summary>
    /// Probes are chosen by texel: subtract the box's corner and divide by the pixels per texel. In
    /// the tinted panel (177, 217) gives (157 / 4, 77 / 4), texel (39, 19), which is in the upper
    /// right cut corner.
    /// </summary>
    [WindowFact]
    public void A_panel_sprite_shows_its_tint_in_the_body_what_is_behind_at_its_cut_corners_and_its_own_texels_when_not_white()
    {
        InUi((host, canvas, capture) =>
        {
            var root = canvas.Transform;
            Box<Image>(root, 0, 0, W, H).Color = Rgba.Blue;
            var tinted = Box<Image>(root, 20, 140, 160, 80);   // four window pixels a texel
            (tinted.Sprite, tinted.Color) = (Panel(), Rgba.Red);
            var painted = Box<Image>(root, 20, 20, 160, 80);
            painted.Sprite = Panel(Rgba.Green);
            // Half the size of the others, two pixels a texel, so the probe (240, 40) is texel
            // (20, 10) in the middle and (201, 21) is texel (0, 0) in a cut corner.
            var seeThrough = Box<Image>(root, 200, 20, 80, 40);
            (seeThrough.Sprite, seeThrough.Color) = (Panel(), Rgba.Red.WithAlpha(0.5f));

            var frame = capture();

            Assert.Equal(Rgba.Red, Up(frame, 100, 180));   // the body
            Assert.Equal(Rgba.Red, Up(frame, 21, 180));    // the straight edge, between the corners
            Assert.Equal(Rgba.Red, Up(frame, 100, 141));
            Assert.Equal(Rgba.Blue, Up(frame, 22, 142));   // a cut corner shows the blue behind it
            Assert.Equal(Rgba.Blue, Up(frame, 177, 217));
            Assert.Equal(Rgba.Green, Up(frame, 100, 60));  // a painted body keeps its texels
            // Texel (2, 10): left of the painted middle, which starts at column 10, and between
            // the cut corners, so it keeps the panel's white.
            Assert.Equal(Rgba.White, Up(frame, 30, 60));
            Assert.Equal(Rgba.Blue, Up(frame, 22, 22));
            var blend = Up(frame, 240, 40);                // a see-through tint blends everywhere, the body too
            Assert.InRange(blend.R, 0.45f, 0.55f);
            Assert.InRange(blend.B, 0.45f, 0.55f);
            Assert.Equal(Rgba.Blue, Up(frame, 201, 21));
            // The background and three panels: a panel counts as one graphic, however its body and
            // corners are drawn.
            Assert.Equal(4, _window.Renderer.LastStats.UiGraphics);
        });
    }

    [WindowFact]
    public void Graphics_of_alpha_zero_are_left_out_and_an_opaque_graphic_hides_what_it_covers()
    {
        InUi((host, canvas, capture) =>
        {
            var root = canvas.Transform;
            // Covering the whole window also leaves no black background, so the search for black
            // further down can find only the text's outline.
            Box<Image>(root, 0, 0, W, H).Color = Rgba.Green.WithAlpha(0.5f);
            var hidden = Box<Image>(root, 10, 10, 100, 100);
            hidden.Color = Rgba.Red;
            Box<Image>(root, 10, 10, 100, 100).Color = Rgba.White;   // opaque over the red
            Box<Image>(root, 150, 10, 100, 100).Color = Rgba.Red.WithAlpha(0f);
            var text = Box<Text>(root, 150, 120, 160, 100);
            (text.Value, text.FontSize, text.Color, text.Outline) = ("88", 60, Rgba.Yellow.WithAlpha(0f), new TextOutline(Rgba.Black, 0.1f));

            var frame = capture();

            Assert.Equal(Rgba.White, Up(frame, 60, 60));
            var behind = Up(frame, 200, 60);
            // Half-transparent green over black gives 0.5 green; any trace of the alpha-zero red
            // image would raise the red channel.
            Assert.True(Picture.Near(behind, new Rgba(0f, 0.5f, 0f), 0.02f), behind.ToString());
            Assert.Equal(0, Picture.Find(frame, Rgba.Black, 0.1f).Count);   // the faded text's outline faded with it
            // Five graphics are made and the two of alpha zero are not counted. The covered red
            // image still is.
            Assert.Equal(3, _window.Renderer.LastStats.UiGraphics);
        });
    }

    [WindowFact]
    public void An_outlined_text_draws_its_rim_around_the_glyphs()
    {
        InUi((host, canvas, capture) =>
        {
            var text = Box<Text>(canvas.Transform, 10, 60, 200, 80);
            (text.Value, text.FontSize, text.Alignment, text.Color) = ("42", 48, TextAnchor.MiddleCenter, Rgba.Yellow);
            text.Outline = new TextOutline(Rgba.Blue, 0.1f);
            var frame = capture();

            var fill = Picture.Find(frame, Rgba.Yellow, 0.1f);
            var rim = Picture.Find(frame, Rgba.Blue, 0.1f);
            Assert.True(fill.Count > 100 && rim.Count > fill.Count / 3, $"{fill.Count} glyph and {rim.Count} rim pixels");
            // Comparing the bounds of the two colours shows that the rim reaches past the glyphs
            // on all four sides, which the pixel counts alone would not.
            Assert.True(rim.MinX < fill.MinX && rim.MaxX > fill.MaxX && rim.MinY < fill.MinY && rim.MaxY > fill.MaxY, "the rim stands out on every side");
        });
    }

    /// <summary>
    /// The picture is read from the camera's own 120 by 90 target, so the frame is run directly
    /// instead of through the capture function. The screen canvas from InUi stays empty and adds
    /// nothing to the graphic count.
    /// </summary>
    [WindowFact]
    public void A_world_space_canvas_is_drawn_in_the_scene_where_the_camera_sees_it()
    {
        InUi((host, _, _) =>
        {
            var camera = Picture.Camera(120, 90, Rgba.Black);
            var panel = new SceneObject("Bar canvas").AddComponent<Canvas>();
            panel.RenderMode = CanvasRenderMode.WorldSpace;
            panel.Transform.Position = new Vector3(1.5f, 0.5f, 6f);
            // Shrinks 200 by 50 canvas units to 2 by 0.5 world units. Centred on x 1.5 the panel
            // spans 0.5 to 2.5, and the half fill ends at 1.5, between the points checked at 1 and
            // 2.2.
            panel.Transform.LocalScale = new Vector3(0.01f);
            panel.RectTransform.SizeDelta = new Vector2(200, 50);
            var bar = RectTransform.Create("Bar", panel.Transform);
            bar.Stretch();
            var image = bar.SceneObject.AddComponent<Image>();
            (image.Color, image.Type, image.FillMethod, image.FillAmount) = (Rgba.Red, ImageType.Filled, FillMethod.Horizontal, 0.5f);

            host.Frame();
            var picture = Picture.Read(camera);
            Assert.Equal(Rgba.Red, Picture.At(picture, camera.WorldToScreenPoint(new Vector3(1f, 0.5f, 6f))));      // filled left half
            Assert.Equal(Rgba.Black, Picture.At(picture, camera.WorldToScreenPoint(new Vector3(2.2f, 0.5f, 6f))));  // empty right half
            Assert.Equal(1, _window.Renderer.LastStats.UiGraphics);
        });
    }
}
