/*
 * Draws small scenes through the Raylib renderer into render textures and checks the pixels and
 * draw statistics that come back. Every test goes through InScene, which runs it inside the shared
 * window with a new world and the renderer's switches set to known values. A test places objects
 * with the Picture helpers, draws with host.Frame or, for a disabled camera, with camera.Render,
 * then reads the texture and samples it where WorldToScreenPoint says an object should be.
 * LastStats describes the latest render, so it has to be read before the next one.
 */
using Shoal.Engine.Raylib;

namespace Shoal.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class RaylibRendererTests
{
    /// <summary>
    /// The clear colour of the cameras below, apart from the depth-only one. The objects use
    /// clearly different colours, so a pixel near this one means nothing was drawn there.
    /// </summary>
    private static readonly Rgba Backdrop = new(0.1f, 0.2f, 0.5f);

    private readonly WindowFixture _window;

    public RaylibRendererTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The renderer belongs to the window fixture and outlives each test, while some bodies change
    /// Batching and FlushTriangles and don't put them back. Setting both here keeps one test from
    /// changing the next one's draw counts.
    /// </summary>
    private void InScene(Action<HeadlessHost, RaylibRenderer> body) => _window.Run(() =>
    {
        using var host = new HeadlessHost();
        host.World.Renderer = _window.Renderer;
        _window.Renderer.Batching = true;
        _window.Renderer.FlushTriangles = 0;
        body(host, _window.Renderer);
    });

    [WindowTheory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void Objects_land_where_the_camera_projects_them_unmirrored_and_upright(TextureFormat format)
    {
        InScene((host, renderer) =>
        {
            var camera = Picture.Camera(160, 120, Backdrop);
            camera.Enabled = false;  // rendered on demand only
            // An off-centre, turned camera: a picture that is mirrored, upside down or drawn
            // without the view transform can't match the projected points by symmetry.
            camera.Transform.Position = new Vector3(0.3f, -0.2f, -0.5f);
            camera.Transform.LocalEulerAngles = new Vector3(4f, -6f, 0f);
            var red = Picture.Square(new Vector3(2.4f, 0.2f, 6f), 1.2f, Rgba.Red);     // +X: the right
            var green = Picture.Square(new Vector3(-0.5f, 2f, 6f), 1.2f, Rgba.Green);  // +Y: the top
            var label = new SceneObject("Label").AddComponent<TextLabel>();
            label.Text = "+7";
            label.CharacterSize = 1.6f;
            label.Color = Rgba.Yellow;
            label.Transform.Position = new Vector3(-2.6f, -0.6f, 6f);
            var sign = new SceneObject("Sign").AddComponent<TextLabel>();  // fixed, its forward toward the camera
            (sign.Text, sign.CharacterSize, sign.Color, sign.FaceCamera, sign.Alignment) = ("x2", 1.2f, new Rgba(0f, 1f, 1f), false, LabelAlignment.Left);
            sign.Transform.Position = new Vector3(-2.8f, 2.2f, 6f);
            sign.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            // A single particle that stays put: a burst of one, no emission rate, no speed and no
            // radius, with a 10-second life that outlasts the test's one frame.
            var sparks = new SceneObject("Sparks").AddComponent<ParticleEffect>();
            sparks.Transform.Position = new Vector3(1f, -2.2f, 6f);
            (sparks.ShapeRadius, sparks.StartSpeed, sparks.StartLifetime, sparks.StartSize) = (0f, 0f, 10f, 0.9f);
            (sparks.EmissionRate, sparks.BurstCount, sparks.StartColor) = (0f, 1, new Rgba(1f, 0f, 1f));
            // The camera is disabled, so this frame only brings the scene up to date, including
            // the particle burst; the drawing happens in Render.
            host.Frame();
            camera.Render();
            var picture = Picture.Read(camera, format);

            foreach (var (square, color) in new[] { (red, Rgba.Red), (green, Rgba.Green) })
            {
                // Colour alone picks out each object, which is why no two objects in this scene
                // share one.
                var box = Picture.Find(picture, color);
                var center = camera.WorldToScreenPoint(square.Transform.Position);
                // 0.6 is half the square's side of 1.2, so twice the distance from centre to
                // corner is its expected width in pixels.
                var corner = camera.WorldToScreenPoint(square.Transform.Position + new Vector3(0.6f, 0.6f, 0f));
                // The box is inclusive, so columns 100..119 cover the span from 100 to 120, whose
                // middle is (100 + 119 + 1) / 2 = 110.
                Assert.InRange((box.MinX + box.MaxX + 1) / 2f, center.X - 1.5f, center.X + 1.5f);
                Assert.InRange((box.MinY + box.MaxY + 1) / 2f, center.Y - 1.5f, center.Y + 1.5f);
                Assert.InRange(box.MaxX - box.MinX + 1, 2 * (corner.X - center.X) - 2.5f, 2 * (corner.X - center.X) + 2.5f);
            }
            Assert.True(camera.WorldToScreenPoint(red.Transform.Position).X > 110, "a square at +X belongs in the right part of the picture");
            Assert.True(camera.WorldToScreenPoint(green.Transform.Position).Y < 40, "a square at +Y belongs in the upper part of the picture");

            var text = Picture.Find(picture, Rgba.Yellow, 0.1f);
            var at = camera.WorldToScreenPoint(label.Transform.Position);
            Assert.True(text.Count > 40, $"the label's glyphs are drawn ({text.Count} yellow pixels)");
            Assert.InRange((text.MinX + text.MaxX) / 2f, at.X - 4f, at.X + 4f);
            Assert.InRange((text.MinY + text.MaxY) / 2f, at.Y - 4f, at.Y + 4f);

            var signText = Picture.Find(picture, new Rgba(0f, 1f, 1f), 0.1f);
            var signAt = camera.WorldToScreenPoint(sign.Transform.Position);
            Assert.True(signText.Count > 20, $"the fixed label is drawn ({signText.Count} pixels)");
            Assert.InRange(signText.MinX, signAt.X - 2f, signAt.X + 4f);  // left-aligned: it starts at its position and reads to the right
            Assert.True(signText.MaxX > signAt.X + 12f);

            Assert.Equal(1, sparks.ParticleCount);
            Assert.True(Picture.Near(Picture.At(picture, camera.WorldToScreenPoint(sparks.Particles[0].Position)), new Rgba(1f, 0f, 1f), 0.1f), "the particle is drawn where it is");
            // A corner pixel that no object reaches also shows that the target was cleared before
            // drawing.
            Assert.True(Picture.Near(Picture.At(picture, 2, 2), Backdrop, 0.02f), "the rest is the clear colour");
            // two squares of four shared corners
            Assert.Equal(new RenderStats(1, 2, 2, 0, 2, 1, 0) { MeshVertices = 8 }, renderer.LastStats);
        });
    }

    [WindowFact]
    public void An_outlined_label_draws_its_rim_around_the_glyphs_and_under_them()
    {
        InScene((host, renderer) =>
        {
            var camera = Picture.Camera(160, 120, Backdrop);
            camera.Enabled = false;
            var label = new SceneObject("Label").AddComponent<TextLabel>();
            (label.Text, label.CharacterSize, label.Color) = ("88", 2f, Rgba.Yellow);
            label.Outline = new TextOutline(Rgba.Red, 0.12f);
            label.Transform.Position = new Vector3(0f, 0f, 6f);
            host.Frame();
            camera.Render();
            var picture = Picture.Read(camera);

            // The narrow tolerance leaves out blended pixels at the edges, so both counts cover
            // only clear yellow and clear red.
            var fill = Picture.Find(picture, Rgba.Yellow, 0.1f);
            var rim = Picture.Find(picture, Rgba.Red, 0.1f);
            Assert.True(fill.Count > 40, $"the glyphs are drawn ({fill.Count} yellow pixels)");
            // A rim drawn over the glyphs would hide the yellow, and one drawn exactly beneath
            // them would leave hardly any red, so the two counts together check the order and the
            // width.
            Assert.True(rim.Count > fill.Count / 3, $"the rim is drawn ({rim.Count} red pixels)");
            // the rim stands out around the glyphs on every side
            Assert.True(rim.MinX < fill.MinX && rim.MaxX > fill.MaxX && rim.MinY < fill.MinY && rim.MaxY > fill.MaxY,
                $"rim {rim.MinX}..{rim.MaxX} × {rim.MinY}..{rim.MaxY}, glyphs {fill.MinX}..{fill.MaxX} × {fill.MinY}..{fill.MaxY}");
        });
    }

    [WindowFact]
    public void Fronts_are_drawn_backs_are_culled_and_mirrored_objects_keep_their_fronts()
    {
        InScene((host, _) =>
        {
            var camera = Picture.Camera(120, 80, Backdrop);
            // Three squares that differ only in their transform. The negative x scale reverses the
            // winding on screen, so the renderer has to cull the other side for that one or it
            // would vanish.
            var facing = Picture.Square(new Vector3(-2.5f, 0f, 6f), 1.5f, Rgba.Red);
            var away = Picture.Square(new Vector3(0f, 0f, 6f), 1.5f, Rgba.Red);
            away.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            var mirrored = Picture.Square(new Vector3(2.5f, 0f, 6f), 1.5f, Rgba.Red);
            mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            // This material is left lit, unlike the squares', so its faces differ in brightness
            // with their direction.
            var lit = new SceneObject("Lit box").AddComponent<MeshRenderer>();
            lit.Mesh = Primitives.Cube(1.2f);
            lit.SharedMaterial = new Material("Box", Rgba.White);
            lit.Transform.Position = new Vector3(0f, -1.5f, 6f);
            lit.Transform.LocalEulerAngles = new Vector3(-30f, 0f, 0f);  // tip the top toward the camera
            host.Frame();
            var picture = Picture.Read(camera);

            Assert.Equal(Rgba.Red, Picture.At(picture, camera.WorldToScreenPoint(facing.Transform.Position)));
            Assert.True(Picture.Near(Picture.At(picture, camera.WorldToScreenPoint(away.Transform.Position)), Backdrop, 0.02f), "a square seen from its back is culled");
            Assert.Equal(Rgba.Red, Picture.At(picture, camera.WorldToScreenPoint(mirrored.Transform.Position)));
            // the default light comes from above: the top face (upper in the picture) is brighter than the front face
            var top = Picture.At(picture, camera.WorldToScreenPoint(lit.Transform.TransformPoint(new Vector3(0f, 0.6f, 0f))));
            var front = Picture.At(picture, camera.WorldToScreenPoint(lit.Transform.TransformPoint(new Vector3(0f, 0f, -0.6f))));
            Assert.True(top.G > front.G + 0.05f, $"lit top {top} should be brighter than lit front {front}");
            Assert.True(front.G > 0.3f, $"the front face is lit by ambient light, not black: {front}");
        });
    }

    [WindowFact]
    public void Renderers_sharing_a_mesh_draw_in_one_call_per_colour_and_look_the_same_unbatched()
    {
        InScene((host, renderer) =>
        {
            var camera = Picture.Camera(160, 120, Backdrop);
            var mesh = Primitives.Cube(0.5f);
            var red = new Material("Red", new Rgba(0.9f, 0.2f, 0.1f));
            var teal = new Material("Teal", new Rgba(0.1f, 0.8f, 0.7f));
            // Ten columns by six rows at three depths. Every fifth cube is teal, which makes 12
            // teal and 48 red.
            for (int i = 0; i < 60; i++)
            {
                var r = new SceneObject("Cube").AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = i % 5 == 0 ? teal : red;
                r.Transform.Position = new Vector3(i % 10 * 0.8f - 3.6f, i / 10 * 0.8f - 2f, 7f + i % 3);
                r.Transform.LocalEulerAngles = new Vector3(i * 7f, i * 13f, 0f);
            }
            // It doesn't matter which cube is found: neither group has only one member, so taking
            // one out still leaves both, plus the new one.
            var own = EngineObject.FindObjectOfType<MeshRenderer>()!;
            own.Material.Color = Rgba.Yellow;  // its own instance: a third colour group of one

            host.Frame();
            // Three calls for red, teal and the recoloured cube, while all 60 meshes still count
            // as drawn.
            Assert.Equal((3, 60), (renderer.LastStats.MeshDrawCalls, renderer.LastStats.MeshesDrawn));
            var batched = Picture.Read(camera);

            // Only the switch changes and the scene stays as it was, so any difference between the
            // pictures comes from the way they were drawn.
            renderer.Batching = false;
            host.Frame();
            Assert.Equal((60, 60), (renderer.LastStats.MeshDrawCalls, renderer.LastStats.MeshesDrawn));
            var single = Picture.Read(camera);

            // The cubes are lit, which shifts yellow away from its pure value; hence the wide
            // tolerance.
            Assert.True(Picture.Find(batched, Rgba.Yellow, 0.35f).Count > 10, "the recoloured cube shows its own colour");
            // Small rounding differences are accepted: up to 3 steps of 255 in a channel don't
            // count, and beyond that 160 × 120 / 200 = 96 pixels may differ.
            int differing = Picture.Differences(batched, single, 3f / 255f);
            Assert.True(differing <= batched.Width * batched.Height / 200, $"{differing} pixels differ between the batched and the per-object picture");
        });
    }

    [WindowFact]
    public void A_group_split_across_flushes_draws_every_instance_in_its_colour()
    {
        InScene((host, renderer) =>
        {
            // 268 cubes of 12 triangles: more than one flush's worth, the last one left in a draw of its own
            renderer.FlushTriangles = 3200;
            var camera = Picture.Camera(160, 120, Backdrop);
            var mesh = Primitives.Cube(0.25f);
            var red = new Material("Red", new Rgba(0.9f, 0.2f, 0.1f));
            // Remembers the last cube, index 267, at column 12 of row 15, or (1.6, 2.4, 7). It
            // comes after the split, so it shows whether the remainder of the group is drawn with
            // the right material.
            Transform last = null!;
            for (int i = 0; i < 268; i++)
            {
                var r = new SceneObject("Cube").AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = red;
                r.Transform.Position = new Vector3(i % 17 * 0.4f - 3.2f, i / 17 * 0.32f - 2.4f, 7f);
                last = r.Transform;
            }

            host.Frame();
            Assert.Equal(268, renderer.LastStats.MeshesDrawn);
            // 268 × 12 = 3216 triangles, 16 more than the limit of 3200.
            Assert.True(renderer.LastStats.MeshDrawCalls > 1, "a group this big is split between flushes");
            var batched = Picture.Read(camera);
            var c = Picture.At(batched, camera.WorldToScreenPoint(last.Position));
            // Compares channels with each other because lighting changes the brightness: the
            // material's red is 4.5 times its green and 9 times its blue, so a factor of 2 leaves
            // room.
            Assert.True(c.R > 2f * c.G && c.R > 2f * c.B, $"the last cube shows the group's red, not {c}");

            // without flushes between meshes the group is one draw, the same picture
            renderer.FlushTriangles = 0;
            host.Frame();
            Assert.Equal((1, 268), (renderer.LastStats.MeshDrawCalls, renderer.LastStats.MeshesDrawn));
            // Zero tolerance: where a group is split may change the number of calls but not a
            // single pixel.
            Assert.Equal(0, Picture.Differences(batched, Picture.Read(camera), 0f));

            renderer.Batching = false;
            host.Frame();
            int differing = Picture.Differences(batched, Picture.Read(camera), 3f / 255f);
            Assert.True(differing <= batched.Width * batched.Height / 200, $"{differing} pixels differ between the batched and the per-object picture");
        });
    }

    [WindowTheory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(true, 72)]   // a mesh big enough to be drawn in chunks
    public void A_flat_mesh_shares_its_corners_and_looks_as_drawn_corner_by_corner(bool fog, int gemsPerMesh)
    {
        InScene((host, renderer) =>
        {
            var camera = Picture.Camera(160, 120, Backdrop);
            // fog from just in front of the gems: a face's corners fade by different amounts
            if (fog) camera.Atmosphere = new Atmosphere(Rgba.White, new Rgba(0.2f, 0.6f, 0.9f), Rgba.Black, 4f, 12f);
            var shared = Gems(gemsPerMesh);
            // Built separately, with the same geometry, because the texture coordinates added next
            // must not reach the shared mesh.
            var ownCorners = Gems(gemsPerMesh);
            ownCorners.Uv = new Vector2[ownCorners.Vertices.Length];  // texture coordinates keep a corner per face
            var material = new Material("Gem", Rgba.White);
            var gems = new MeshRenderer[13];
            for (int i = 0; i < gems.Length; i++)
            {
                gems[i] = new SceneObject("Gem").AddComponent<MeshRenderer>();
                gems[i].Mesh = shared;
                // twelve share one instanced draw, the last is a colour of its own and drawn alone
                gems[i].SharedMaterial = i < 12 ? material : new Material("Lone gem", new Rgba(1f, 0.9f, 0.6f));
                // The depths are 5, 7 and 9, inside the fog's range of 4 to 12, so the fog case
                // really does tint the gems.
                gems[i].Transform.Position = new Vector3(i % 5 * 1.6f - 3.2f, i / 5 * 1.5f - 1.5f, 5f + i % 3 * 2f);
                gems[i].Transform.LocalEulerAngles = new Vector3(i * 23f, i * 41f, 0f);
            }

            host.Frame();
            // Kept before the next frame, which replaces LastStats.
            var sharedStats = renderer.LastStats;
            var sharedPicture = Picture.Read(camera);
            foreach (var g in gems) g.Mesh = ownCorners;
            host.Frame();
            var ownStats = renderer.LastStats;
            var ownPicture = Picture.Read(camera);

            if (gemsPerMesh == 1)
            {
                // One call for the twelve gems with the common material and one for the lone gem.
                Assert.Equal((2, 13), (sharedStats.MeshDrawCalls, sharedStats.MeshesDrawn));
                // With a corner per face nothing is shared: 13 gems × 16 triangles × 3 corners =
                // 624 vertices.
                Assert.Equal(13 * 3 * shared.TriangleCount, ownStats.MeshVertices);
            }
            else Assert.True(sharedStats.MeshDrawCalls > 13, $"{sharedStats.MeshDrawCalls} draws: drawn chunk by chunk");
            Assert.Equal(ownStats.MeshDrawCalls, sharedStats.MeshDrawCalls);
            // Sharing has to at least halve the vertices submitted; the same number of draw calls
            // above shows that the saving doesn't come from drawing less.
            Assert.True(sharedStats.MeshVertices * 2 < ownStats.MeshVertices, $"{sharedStats.MeshVertices} shared corners against {ownStats.MeshVertices}");
            // the red faces show red and the gems fill a good part of the picture: the two pictures are not both empty
            int red = 0, covered = 0;
            for (int y = 0; y < sharedPicture.Height; y++)
            for (int x = 0; x < sharedPicture.Width; x++)
            {
                // Red is judged by its lead over the other channels, since light and fog change
                // the absolute values.
                var c = sharedPicture.GetPixel(x, y);
                if (c.R > c.G + 0.15f && c.R > c.B + 0.15f) red++;
                if (!Picture.Near(c, Backdrop, 0.02f)) covered++;
            }
            Assert.True(red > 100 && covered > 1500, $"{red} red pixels, {covered} pixels covered");
            int differing = Picture.Differences(sharedPicture, ownPicture, 3f / 255f);
            // The allowance is tighter than for batching: 160 × 120 / 400 = 48 pixels.
            Assert.True(differing <= sharedPicture.Width * sharedPicture.Height / 400, $"{differing} pixels differ between shared and own corners");
        });
    }

    /// <summary>
    /// Three colours over eight segments. Each segment takes colour k for its top face and k + 1
    /// for its bottom face, so faces that share an edge differ, also where segment 7 (colour 1)
    /// meets segment 0 (colour 0).
    /// </summary>
    private static readonly Rgba[] GemColors = { new(0.9f, 0.2f, 0.1f), new(0.1f, 0.8f, 0.2f), new(0.2f, 0.3f, 0.9f) };

    /// <summary>One gem, or a grid of small ones in one mesh.</summary>
    private static Mesh Gems(int count)
    {
        if (count == 1) return Gem();
        var b = new MeshBuilder();
        var gem = Gem();
        // 72 gems make 9 columns by 8 rows centred on the origin. A gem is 1.2 wide, or 0.18 at
        // scale 0.15, which is also the spacing, so neighbours touch without overlapping. Scaling
        // comes first in the product, which leaves the offsets unscaled.
        for (int i = 0; i < count; i++)
            b.Append(gem, Matrix4x4.CreateScale(0.15f) * Matrix4x4.CreateTranslation(i % 9 * 0.18f - 0.72f, i / 9 * 0.18f - 0.63f, 0f));
        return b.Build("Gems");
    }

    /// <summary>A faceted double cone: eight faces round each apex, neighbouring faces in different colours.</summary>
    private static Mesh Gem()
    {
        var b = new MeshBuilder();
        var top = new Vector3(0f, 0.7f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int k = 0; k < 8; k++)
        {
            // Each segment covers 45° of the ring, and its end angle is the next one's start, so
            // the faces close up around the gem.
            float a0 = k * MathF.PI / 4f, a1 = (k + 1) * MathF.PI / 4f;
            var p = new Vector3(MathF.Cos(a0) * 0.6f, 0f, MathF.Sin(a0) * 0.6f);
            var q = new Vector3(MathF.Cos(a1) * 0.6f, 0f, MathF.Sin(a1) * 0.6f);
            b.Color = GemColors[k % 3];
            // The origin lies inside the gem, so facing away from it turns each triangle outwards
            // whatever the order of p and q.
            b.AddFlatTriangleFacingAway(top, p, q, Vector3.Zero);
            b.Color = GemColors[(k + 1) % 3];
            b.AddFlatTriangleFacingAway(bottom, p, q, Vector3.Zero);
        }
        return b.Build("Gem");
    }

    [WindowFact]
    public void See_through_objects_blend_back_to_front_over_the_opaque_ones()
    {
        InScene((host, _) =>
        {
            var camera = Picture.Camera(64, 64, Backdrop);
            // Because the nearest square is created first, drawing in creation order would blend
            // green last and give (0.16, 0.6, 0.24), which fails the ranges below.
            var near = Picture.Square(new Vector3(0f, 0f, 5f), 2f, new Rgba(0f, 0f, 1f, 0.6f));  // registered first
            Picture.Square(new Vector3(0f, 0f, 7f), 2f, new Rgba(0f, 1f, 0f, 0.6f));
            Picture.Square(new Vector3(0f, 0f, 9f), 4f, Rgba.Red);
            host.Frame();
            var c = Picture.At(Picture.Read(camera), camera.WorldToScreenPoint(near.Transform.Position));

            // red, then green over it, then blue over both: (0.16, 0.24, 0.6)
            Assert.InRange(c.R, 0.12f, 0.2f);
            // Each layer keeps 0.4 of what lies below: red becomes (0.4, 0.6, 0) under green, then
            // (0.16, 0.24, 0.6) under blue.
            Assert.InRange(c.G, 0.2f, 0.28f);
            Assert.InRange(c.B, 0.56f, 0.64f);
        });
    }

    [WindowFact]
    public void Cameras_draw_by_depth_and_a_depth_only_clear_keeps_the_picture_below()
    {
        InScene((host, renderer) =>
        {
            // Created before the back camera but with the higher depth, so the right picture
            // depends on sorting by Depth and not on creation order.
            var front = Picture.Camera(64, 64, Rgba.Black, "Front");
            front.Depth = 5f;
            front.ClearFlags = CameraClearFlags.Depth;
            front.CullingMask = 1 << 9;
            var back = Picture.Camera(64, 64, Backdrop, "Back");
            back.Depth = -1f;
            back.CullingMask = 1 << 0;
            back.TargetTexture = front.TargetTexture;  // both draw into one picture
            var wall = Picture.Square(new Vector3(0f, 0f, 5f), 3f, Rgba.Red);
            // Farther away than the wall, so it can only show if the front camera clears the depth
            // buffer. The two layers and masks make each camera draw one of the squares.
            var behind = Picture.Square(new Vector3(0f, 0f, 8f), 1f, Rgba.Green);
            behind.SceneObject.Layer = 9;

            host.Frame();
            var picture = Picture.Read(back);
            Assert.Equal(2, renderer.LastStats.Cameras);
            Assert.Equal(Rgba.Green, Picture.At(picture, 32, 32));  // drawn later, over the wall, with a fresh depth buffer
            // 1.2 above the centre is still on the wall, whose half side is 1.5, but outside the
            // smaller green square. Red here shows that the second camera kept the colours.
            Assert.Equal(Rgba.Red, Picture.At(picture, back.WorldToScreenPoint(wall.Transform.Position + new Vector3(0f, 1.2f, 0f))));
            Assert.True(Picture.Near(Picture.At(picture, 1, 1), Backdrop, 0.02f));
        });
    }

    [WindowFact]
    public void Nothing_is_read_before_a_camera_draws_and_mesh_edits_reach_the_picture()
    {
        InScene((host, renderer) =>
        {
            var camera = Picture.Camera(64, 64, Backdrop);
            camera.Enabled = false;
            var untouched = new Texture2D(64, 64);
            untouched.SetPixel(3, 3, Rgba.Red);
            // With nothing drawn yet the read reports false and leaves the destination alone,
            // which the red pixel set above proves.
            Assert.False(renderer.ReadPixels(camera.TargetTexture!, untouched));
            Assert.Equal(Rgba.Red, untouched.GetPixel(3, 3));
            // A destination of another size is a caller's mistake and throws, even though there is
            // nothing to read yet.
            Assert.Throws<ArgumentException>(() => renderer.ReadPixels(camera.TargetTexture!, new Texture2D(32, 64)));

            var mesh = Primitives.Quad(1f, 1f);
            var square = Picture.Square(new Vector3(-1.5f, 0f, 6f), 1f, Rgba.Red, mesh: mesh);
            camera.Render();
            Assert.Equal(Rgba.Red, Picture.At(Picture.Read(camera), camera.WorldToScreenPoint(square.Transform.Position)));

            for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += new Vector3(3f, 0f, 0f);
            // The vertices were edited in place, which a plain array can't announce, so this call
            // is what tells the renderer to use the new data.
            mesh.MarkChanged();
            camera.Render();
            var moved = Picture.Read(camera);
            // The transform hasn't moved, only the vertices, so the old spot is empty and the
            // square appears 3 units to the right.
            Assert.True(Picture.Near(Picture.At(moved, camera.WorldToScreenPoint(square.Transform.Position)), Backdrop, 0.02f));
            Assert.Equal(Rgba.Red, Picture.At(moved, camera.WorldToScreenPoint(square.Transform.Position + new Vector3(3f, 0f, 0f))));
        });
    }

    [WindowFact]
    public void A_mesh_beyond_sixteen_bit_indices_is_drawn_whole()
    {
        InScene((host, renderer) =>
        {
            var camera = Picture.Camera(64, 64, Backdrop);
            var grid = new MeshBuilder();
            const int n = 140;  // 140 × 140 quads: 78 400 vertices of their own
            // Tiles run from the lower left to the upper right and together span −2..2 on both
            // axes, each 4 / 140 wide.
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                grid.AddFlatQuad(new Vector3(x + 0.5f - n / 2f, y + 0.5f - n / 2f, 0f) / n * 4f, new Vector3(0f, 2f / n, 0f), new Vector3(2f / n, 0f, 0f));
            var mesh = grid.Build("Grid");
            Assert.True(mesh.Vertices.Length > ushort.MaxValue);
            // The size of 0 has no effect, because a mesh is passed in.
            var square = Picture.Square(new Vector3(0f, 0f, 6f), 0f, Rgba.Green, mesh: mesh);
            host.Frame();
            var picture = Picture.Read(camera);
            // This point falls in column 136 of row 136, tile 19 176, whose vertices start at 76
            // 704, beyond the 16-bit limit of 65 535. The opposite corner below uses low indices,
            // and 2.3 lies outside the grid.
            Assert.Equal(Rgba.Green, Picture.At(picture, camera.WorldToScreenPoint(square.Transform.Position + new Vector3(1.9f, 1.9f, 0f))));
            Assert.Equal(Rgba.Green, Picture.At(picture, camera.WorldToScreenPoint(square.Transform.Position - new Vector3(1.9f, 1.9f, 0f))));
            Assert.True(Picture.Near(Picture.At(picture, camera.WorldToScreenPoint(square.Transform.Position + new Vector3(2.3f, 0f, 0f))), Backdrop, 0.02f));
        });
    }

    [WindowFact]
    public void A_steady_frame_allocates_nothing()
    {
        InScene((host, renderer) =>
        {
            var camera = Picture.Camera(160, 120, Backdrop);
            camera.Transform.Position = new Vector3(0f, 0f, -4f);
            var mesh = Primitives.Cube(0.3f);
            var material = new Material("Fish", new Rgba(1f, 0.5f, 0.1f));
            for (int i = 0; i < 200; i++)
            {
                var r = new SceneObject("Fish").AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                // Alternating with null takes the renderer through the case without a material
                // too, and those cubes still count as drawn.
                r.SharedMaterial = i % 2 == 0 ? material : null;
                r.Transform.Position = new Vector3(i % 20 * 0.4f - 4f, i / 20 * 0.4f - 2f, 6f);
            }
            // Two overlapping see-through squares bring the back-to-front sorting into the
            // measured path.
            Picture.Square(new Vector3(0f, 0f, 4f), 2f, new Rgba(1f, 1f, 1f, 0.3f));
            Picture.Square(new Vector3(1f, 0f, 4.5f), 2f, new Rgba(1f, 1f, 1f, 0.3f));
            var label = new SceneObject("Label").AddComponent<TextLabel>();
            label.Text = "x2\nline two";
            var bubbles = new SceneObject("Bubbles").AddComponent<ParticleEffect>();
            bubbles.Loop = true;
            bubbles.EmissionRate = 100f;
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var bar = RectTransform.Create("Bar", canvas.Transform).SceneObject.AddComponent<Image>();
            (bar.Type, bar.FillMethod, bar.FillAmount) = (ImageType.Filled, FillMethod.Radial360, 0.6f);
            RectTransform.Create("Title", canvas.Transform).SceneObject.AddComponent<Text>().Value = "Stage 12";
            RectTransform.Create("Picture", canvas.Transform).SceneObject.AddComponent<RawImage>().Texture = new Texture2D(8, 8);
            // Lets buffers grow to their working size and fills the scene with bubbles before
            // counting starts.
            host.RunFrames(30);

            long before = GC.GetAllocatedBytesForCurrentThread();
            // Renders directly without advancing the world, so only the renderer's own allocations
            // on this thread are counted.
            for (int i = 0; i < 20; i++) renderer.Render(host.World);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            // Guards against an empty scene passing: 200 cubes and 2 squares make 202 meshes, and
            // the bar, the title and the raw image are the 3 UI graphics.
            Assert.True(renderer.LastStats is { MeshesDrawn: 202, Particles: > 0, Labels: 1, UiGraphics: 3 }, renderer.LastStats.ToString());
        });
    }
}
