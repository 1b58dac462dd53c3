/*
 * Turns the registered cameras, mesh renderers, labels, particle effects and UI graphics into
 * sorted lists a renderer can draw. BuildFrame fills one list per registered camera, orders them
 * and adds the overlay UI, while BuildCamera fills a separate list for a single camera. Both go
 * through Build, which first empties the list and then collects each kind of content. The lookup
 * and the batch pool are shared by all builds, so builds must run one after another, and a result
 * holds only until the same method is called again.
 */
using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// Builds a world's draw lists from its <see cref="RenderRegistry"/> and UI. Steady state allocates nothing: the
/// lists, batches and lookup are reused from picture to picture.
/// </summary>
internal sealed class DrawListBuilder
{
    /// <summary>
    /// Compares b to a, so the greatest depth sorts first.
    /// </summary>
    private static readonly Comparison<TransparentMeshDraw> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly World _world;
    private readonly RenderRegistry _registry;
    private readonly FrameDrawList _frame = new();
    private readonly List<CameraDrawList> _cameraPool = new();
    /// <summary>
    /// Kept apart from the camera pool so that rendering one camera on demand leaves the frame's
    /// lists intact.
    /// </summary>
    private readonly CameraDrawList _single = new();
    private readonly Dictionary<DrawKey, MeshDrawBatch> _lookup = new();
    /// <summary>
    /// A batch is either in here or in one list's opaque batches, never both; Release moves it
    /// back.
    /// </summary>
    private readonly Stack<MeshDrawBatch> _batchPool = new();

    public DrawListBuilder(World world, RenderRegistry registry)
    {
        _world = world;
        _registry = registry;
    }

    public FrameDrawList BuildFrame()
    {
        _frame.CameraList.Clear();
        var cams = _registry.Cameras.AsSpan();
        for (int i = 0; i < cams.Length; i++)
        {
            if (_cameraPool.Count == i) _cameraPool.Add(new CameraDrawList());
            var list = _cameraPool[i];
            // Pool slots follow the registry's order; only the frame's camera list is sorted.
            Build(list, cams[i]);
            // insertion sort, stable (equal places keep the order they were enabled in): cameras with a target
            // texture first, so the window's cameras can show their pictures of this frame, then by depth
            int j = _frame.CameraList.Count - 1;
            // Grows the list by one slot for the shifting below; the final position is written
            // after the loop.
            _frame.CameraList.Add(list);
            while (j >= 0 && DrawsAfter(_frame.CameraList[j].Camera, list.Camera))
            {
                _frame.CameraList[j + 1] = _frame.CameraList[j];
                j--;
            }
            _frame.CameraList[j + 1] = list;
        }
        _frame.OverlayList.Clear();
        // Without a camera, overlay graphics skip the layer test.
        AddUi(_world.Ui.OverlayGraphics, null, _frame.OverlayList);
        _frame.ScreenSize = _world.ScreenSize;
        return _frame;
    }

    /// <summary>
    /// Strict, so equal cameras never swap. Window cameras at depths 0 and 1 and a textured one at
    /// depth 5 come out as textured, 0, 1.
    /// </summary>
    private static bool DrawsAfter(Camera a, Camera b)
    {
        bool aWindow = a.TargetTexture is null, bWindow = b.TargetTexture is null;
        return aWindow != bWindow ? aWindow : a.Depth > b.Depth;
    }

    public CameraDrawList BuildCamera(Camera camera)
    {
        Build(_single, camera);
        return _single;
    }

    private void Build(CameraDrawList list, Camera camera)
    {
        Release(list);
        int width = camera.PixelWidth, height = camera.PixelHeight;
        var view = new CameraMatrices(camera, width, height);
        list.Camera = camera;
        list.View = view;
        list.Width = width;
        list.Height = height;
        CollectMeshes(list, camera, view);
        CollectLabels(list, camera, view);
        var effects = _registry.ParticleEffects.AsSpan();
        for (int i = 0; i < effects.Length; i++)
            if (camera.Draws(effects[i].SceneObject.Layer)) list.ParticleList.Add(effects[i]);
        AddUi(_world.Ui.WorldSpaceGraphics, camera, list.WorldUiList);
    }

    private void CollectMeshes(CameraDrawList list, Camera camera, in CameraMatrices view)
    {
        // Batches belong to one camera's list, so keys from another build must not be found here.
        _lookup.Clear();
        int culled = 0;
        var renderers = _registry.Renderers.AsSpan();
        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.Mesh is not { } mesh) continue;
            if (!camera.Draws(r.SceneObject.Layer)) continue;
            var material = r.DrawnMaterial;
            var color = material?.Color ?? Rgba.White;
            if (color.A <= 0f || mesh.Indices.Length == 0) continue;
            // a surface showing this camera's own picture would feed it back into itself: the camera leaves it out
            var texture = material?.MainTexture;
            if (texture is not null && ReferenceEquals(texture, camera.TargetTexture)) continue;

            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds;
            var center = Vector3.Transform(bounds.Center, world);
            // The longest of the matrix's three axis rows, so the sphere grows with the largest
            // scale: scale (1, 2, 3) gives 3, and a unit cube's half diagonal of 0.866 becomes a
            // radius of about 2.6.
            float scale = MathF.Sqrt(MathF.Max(
                MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                          world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            if (!view.SphereVisible(center, bounds.Extents.Length() * scale))
            {
                culled++;
                continue;
            }

            var key = new DrawKey(mesh, color, material?.Unlit ?? false, world.GetDeterminant() < 0f, texture, material?.TextureScale);
            // Tests the unrounded alpha: 0.999 goes here although its key stores 255. These meshes
            // stay single because each needs its own place in the depth order.
            if (color.A < 1f)
            {
                list.TransparentList.Add(new TransparentMeshDraw(key, world, view.Depth(center), r));
                continue;
            }
            if (!_lookup.TryGetValue(key, out var batch))
            {
                batch = _batchPool.Count > 0 ? _batchPool.Pop() : new MeshDrawBatch();
                batch.Key = key;
                _lookup.Add(key, batch);
                list.OpaqueList.Add(batch);
            }
            batch.Add(r, world);
        }
        // Depth is taken at the bounds' centre. List.Sort is not stable, so meshes at equal depth
        // have no guaranteed order.
        list.TransparentList.Sort(BackToFront);
        list.Culled = culled;
        _lookup.Clear();
    }

    private void CollectLabels(CameraDrawList list, Camera camera, in CameraMatrices view)
    {
        var labels = _registry.Labels.AsSpan();
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0 || label.Color.A <= 0f || !camera.Draws(label.SceneObject.Layer)) continue;
            var t = label.Transform;
            var origin = t.Position;
            float depth = view.Depth(origin);
            // Only the origin's depth is tested, so a label disappears whole when its origin
            // crosses the near or far plane.
            if (depth < view.Near || depth > view.Far) continue;
            var scale = t.LossyScale;
            // Width follows the X scale and height the Y scale: size 0.5 under scale (2, 1, 1)
            // gives 1 by 0.5. Mirrored scales count by magnitude, and a zero scale drops the
            // label.
            float em = label.CharacterSize * MathF.Abs(scale.X), line = label.CharacterSize * MathF.Abs(scale.Y);
            if (em <= 0f || line <= 0f) continue;
            // a label that does not face the camera is read from the side its forward axis points to
            var right = label.FaceCamera ? view.Right : -t.Right;
            var up = label.FaceCamera ? view.Up : t.Up;
            list.LabelList.Add(new LabelDraw(label, origin, right, up, em, line, depth));
        }
    }

    private static void AddUi(IReadOnlyList<Graphic> graphics, Camera? camera, List<UiDraw> into)
    {
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g is not (Image or Text or RawImage)) continue;
            if (camera is not null && !camera.Draws(g.SceneObject.Layer)) continue;
            var color = g.GetDisplayColor();
            // Tests alpha as drawn: 0.001 rounds to byte 0 and is skipped.
            if (DrawKey.ToByte(color.A) == 0) continue;
            into.Add(new UiDraw(g, color));
        }
    }

    /// <summary>
    /// Must run before a list is refilled. Emptying the opaque list after the pushes keeps a batch
    /// from entering the pool twice, which would let two keys share it.
    /// </summary>
    private void Release(CameraDrawList list)
    {
        var opaque = list.OpaqueList;
        for (int i = 0; i < opaque.Count; i++)
        {
            opaque[i].Clear();
            _batchPool.Push(opaque[i]);
        }
        opaque.Clear();
        list.TransparentList.Clear();
        list.LabelList.Clear();
        list.ParticleList.Clear();
        list.WorldUiList.Clear();
        list.Culled = 0;
    }
}
