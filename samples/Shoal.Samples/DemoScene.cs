/*
 * Builds a self-contained demo world in one call to Build: camera, course, gate, block, a school
 * of fish, bubbles and a portrait HUD. Geometry is generated in code with mesh builders and
 * primitives, and HUD sprites are painted pixel by pixel, so no asset is loaded here. The gate is
 * built before the HUD because its label is handed on to the play button, whose click handler
 * changes it. After that only the nested School behaviour runs per frame, placing its fish from
 * the elapsed time and from data stored when it was built.
 */
using System.Numerics;
using Shoal.Engine;

namespace Shoal.Samples;

/// <summary>
/// A small scene that shows the renderer at work until the game's start scene exists: a school of fish on a
/// winding course band, a gate with its label, a red block, bubbles.
/// </summary>
public static class DemoScene
{
    public const int DefaultFish = 250;

    private static readonly Rgba SeaBed = Rgba.FromHex("#2F8FB0");
    private static readonly Rgba Band = Rgba.FromHex("#33C4B3");
    private static readonly Rgba Rail = Rgba.FromHex("#E9FBF8");
    private static readonly Rgba FishOrange = Rgba.FromHex("#FF8A1E");
    private static readonly Rgba GateGreen = Rgba.FromHex("#3BD65C");
    private static readonly Rgba BlockRed = Rgba.FromHex("#E53935");

    public static void Build(World world) => Build(world, DefaultFish);

    /// <summary>Builds the scene with <paramref name="fishCount"/> fish (at least 1).</summary>
    public static void Build(World world, int fishCount)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Checked before the first object is created, so a bad count leaves nothing half built.
        if (fishCount < 1) throw new ArgumentOutOfRangeException(nameof(fishCount), fishCount, "The demo needs at least one fish.");

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearColor = SeaBed;  // the open water around the course: no extra layer to fill
        camera.FieldOfView = 60f;
        // The course ends at z = 240, about 249 units from the camera, so its far end stays inside
        // this range.
        camera.FarClipPlane = 400f;
        camera.Transform.Position = new Vector3(0f, 7.5f, -8.5f);
        // Aimed after the position is set, since the direction is worked out from where the camera
        // stands.
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));

        BuildCourse();
        // At z = 17 the gate stands on the straight part of the course, which bends only from z =
        // 20, so it needs neither a sideways offset nor a turn.
        var gateLabel = BuildGate(new Vector3(0f, 0f, 17f), "+7");

        // Half the cube's 1.4 side is 0.7, so at this height it rests on the band at y = 0.
        var block = AddMesh("Block", Primitives.Cube(1.4f), BlockRed, new Vector3(2.3f, 0.7f, 10.5f));
        block.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);

        var school = new SceneObject("School").AddComponent<School>();
        school.Build(fishCount, FishMesh(), new Material("Fish", FishOrange));

        var bubbles = new SceneObject("Bubbles").AddComponent<ParticleEffect>();
        // The same z as the centre of the school, so the bubbles rise among the fish.
        bubbles.Transform.Position = new Vector3(0f, 0.3f, 2.2f);
        bubbles.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);  // cone opens upward
        bubbles.Shape = ParticleShape.Cone;
        bubbles.ShapeRadius = 2.2f;
        bubbles.ShapeAngle = 12f;
        bubbles.Loop = true;
        bubbles.Duration = 2f;
        // With lifetimes of 1.4 to 2.4 s, 24 a second keeps about 24 × 1.9 ≈ 46 bubbles alive at
        // once.
        bubbles.EmissionRate = 24f;
        bubbles.StartLifetime = new FloatRange(1.4f, 2.4f);
        bubbles.StartSpeed = new FloatRange(0.8f, 1.6f);
        bubbles.StartSize = new FloatRange(0.08f, 0.2f);
        bubbles.StartColor = new Rgba(1f, 1f, 1f, 0.8f);
        bubbles.FadeOut = true;
        bubbles.EndSizeFactor = 1.6f;

        BuildUi(gateLabel);
    }

    /// <summary>A portrait HUD: a stage title over a progress bar, a round timer, a sound toggle and a button.</summary>
    private static void BuildUi(TextLabel gateLabel)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;
        var root = canvas.Transform;
        // Shared by the timer and the toggle's mark: both are square, so stretching keeps it
        // round.
        var disc = RoundedSprite(64, 64, 32);

        var bar = Element<Image>("Top bar", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-80, 230), new Vector2(0, -40));
        // Half the element's size at the reference width (1000×230), like the other rounded
        // sprites below, so the corners are stretched evenly. Change the two sizes together.
        bar.Sprite = RoundedSprite(500, 115, 40);
        bar.Color = new Rgba(0.05f, 0.2f, 0.3f, 0.45f);
        // Takes the bar's upper 55 %, from 103.5 of its 230 units up; the progress track is
        // centred at 57.5 and reaches only 75.5, so the two don't overlap.
        var title = Element<Text>("Stage", bar.Transform, new Vector2(0, 0.45f), new Vector2(1, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        title.Value = "Stage 1";
        title.FontSize = 78;
        title.Alignment = TextAnchor.MiddleCenter;
        var track = Element<Image>("Progress", bar.Transform, new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.25f), new Vector2(0.5f), new Vector2(640, 36), Vector2.Zero);
        track.Sprite = RoundedSprite(320, 18, 9);
        track.Color = new Rgba(1f, 1f, 1f, 0.35f);
        // Anchored to all of the track with no size offset, so it covers the same rectangle and
        // can reuse the track's sprite undistorted.
        var fill = Element<Image>("Fill", track.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.Sprite = track.Sprite;
        fill.Color = Rgba.FromHex("#FFD23F");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.35f;

        var timer = Element<Image>("Timer", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(110, 110), new Vector2(-70, -290));
        timer.Sprite = disc;
        timer.Color = new Rgba(1f, 1f, 1f, 0.9f);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.FillAmount = 0.7f;

        var sound = Element<Image>("Sound", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, 110), new Vector2(70, -290));
        sound.Sprite = RoundedSprite(55, 55, 16);
        sound.Color = new Rgba(0.05f, 0.2f, 0.3f, 0.55f);
        var check = Element<Image>("On", sound.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(56, 56), Vector2.Zero);
        check.Sprite = disc;
        check.Color = Rgba.FromHex("#7CFF8A");
        var toggle = sound.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;

        var button = Element<Image>("Play", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(560, 150), new Vector2(0, 120));
        button.Sprite = RoundedSprite(280, 75, 37);
        button.Color = Rgba.FromHex("#FF7A2F");
        var caption = Element<Text>("Caption", button.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        caption.Value = "SWIM!";
        caption.FontSize = 72;
        caption.Alignment = TextAnchor.MiddleCenter;
        // Lies over the whole button, so it is kept out of pointer hits and the image below it
        // takes the press.
        caption.RaycastTarget = false;
        var click = button.SceneObject.AddComponent<Button>();
        int presses = 0;
        string[] gates = { "+7", "x2", "+12", "x3", "-5" };
        // The counter goes up before the lookup, so the first press shows "x2", as the label
        // already starts at "+7"; the fifth wraps round to "+7". The bar goes 0.35, 0.5, 0.65,
        // 0.8, 0.95, then 1.1 % 1 ≈ 0.1.
        click.OnClick.AddListener(() =>
        {
            presses++;
            gateLabel.Text = gates[presses % gates.Length];
            fill.FillAmount = (fill.FillAmount + 0.15f) % 1f;
        });
    }

    /// <summary>
    /// Where both anchors are equal on an axis, sizeDelta is the size itself; where they differ, it
    /// is added to the span between them. The top bar has both cases: 1080 - 80 = 1000 wide on a
    /// canvas 1080 wide, and 230 high.
    /// </summary>
    private static T Element<T>(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
        where T : Graphic, new()
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// A white rounded rectangle with soft edges (a disc when the radius is half of equal sides), as a sprite.
    /// Images stretch their sprite, so each element gets one of its own proportions.
    /// </summary>
    private static Sprite RoundedSprite(int width, int height, float radius)
    {
        // The radius must not exceed half the shorter side, or the inner box that the corners are
        // measured from would have a negative size.
        var texture = new Texture2D(width, height) { Name = "Rounded" };
        float hx = width * 0.5f, hy = height * 0.5f;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // distance outside the rounded box, in pixels
            float qx = MathF.Max(MathF.Abs(x + 0.5f - hx) - (hx - radius), 0f);
            float qy = MathF.Max(MathF.Abs(y + 0.5f - hy) - (hy - radius), 0f);
            float d = MathF.Sqrt(qx * qx + qy * qy) - radius;
            // Opacity falls from 1 to 0 over the one pixel around the edge, where d runs from -0.5
            // to 0.5. In a 64×64 disc, the corner pixel has d ≈ 44.5 - 32 = 12.5 and is clear,
            // while a pixel in the middle has d ≈ -31 and is solid.
            texture.SetPixel(x, y, new Rgba(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
        }
        texture.Apply();
        return Sprite.Create(texture, (0, 0, width, height), new Vector2(0.5f));
    }

    /// <summary>
    /// The position is relative to the parent if there is one, otherwise to the world. Each call
    /// makes a material of its own, so a caller may alter it without touching other meshes.
    /// </summary>
    private static MeshRenderer AddMesh(string name, Mesh mesh, Rgba color, Vector3 position, Transform? parent = null)
    {
        var so = new SceneObject(name);
        if (parent is not null) so.Transform.SetParent(parent, worldPositionStays: false);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, color);
        so.Transform.LocalPosition = position;
        return r;
    }

    /// <summary>The course: a band eight units wide that winds away from the camera, with low rails.</summary>
    private static void BuildCourse()
    {
        var band = new MeshBuilder();
        var rails = new MeshBuilder();
        const float half = 4f, step = 2f;
        // 126 segments of two units, the last from 238 to 240.
        for (float z = -12f; z < 240f; z += step)
        {
            // Each segment computes its far end with the same functions as the next one's near
            // end, so neighbours meet without a gap.
            Vector3 c0 = Centre(z), c1 = Centre(z + step);
            Vector3 s0 = Side(z), s1 = Side(z + step);
            // clockwise seen from above
            band.AddFlatQuad(c0 - s0 * half, c1 - s1 * half, c1 + s1 * half, c0 + s0 * half);
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 a = c0 + s0 * side * half, b = c1 + s1 * side * half;
                Vector3 up = new(0f, 0.25f, 0f);
                // Multiplying by side makes these point outward on both edges, a quarter unit
                // each.
                Vector3 o0 = s0 * side * 0.25f, o1 = s1 * side * 0.25f;
                rails.AddFlatTriangleFacingAway(a, b, b + up, a - o0 * 4f);
                rails.AddFlatTriangleFacingAway(a, b + up, a + up, a - o0 * 4f);
                // The rail's flat top; the reference point one unit below a makes it face up.
                rails.AddFlatTriangleFacingAway(a + up, b + up, b + up + o1, a - Vector3.UnitY);
                rails.AddFlatTriangleFacingAway(a + up, b + up + o1, a + up + o0, a - Vector3.UnitY);
            }
        }
        AddMesh("Course", band.Build("Course"), Band, Vector3.Zero);
        AddMesh("Rails", rails.Build("Rails"), Rail, Vector3.Zero);

        // Straight up to z = 20, then a sine that swings 3.5 units to each side and repeats about
        // every 138 units. It starts at sin 0 = 0, so the two parts join.
        static Vector3 Centre(float z) => new(z < 20f ? 0f : 3.5f * MathF.Sin((z - 20f) / 22f), 0f, z);

        // The unit vector to the right of the course, found by turning the direction between two
        // points one unit apart by 90°. On the straight, d = (0, 0, 1) gives (1, 0, 0).
        static Vector3 Side(float z)
        {
            var d = Centre(z + 0.5f) - Centre(z - 0.5f);
            return Vector3.Normalize(new Vector3(d.Z, 0f, -d.X));
        }
    }

    /// <summary>An arch of posts and a beam with a see-through panel and a big label.</summary>
    private static TextLabel BuildGate(Vector3 at, string text)
    {
        var gate = new SceneObject("Gate");
        gate.Transform.Position = at;
        var frame = new Material("Gate frame", GateGreen);
        var beam = Primitives.Box(new Vector3(7.6f, 0.5f, 0.4f));
        var post = Primitives.Box(new Vector3(0.45f, 3.2f, 0.45f));
        // Posts 3.2 high centred at 1.6 stand on the ground; the beam spans 3.1 to 3.6 and so
        // overlaps their tops by 0.1.
        AddPart("Left post", post, new Vector3(-3.6f, 1.6f, 0f));
        AddPart("Right post", post, new Vector3(3.6f, 1.6f, 0f));
        AddPart("Beam", beam, new Vector3(0f, 3.35f, 0f));
        var panel = AddMesh("Panel", Primitives.Quad(6.8f, 3.1f), new Rgba(0.35f, 0.95f, 0.45f, 0.32f), new Vector3(0f, 1.6f, 0f), gate.Transform);
        panel.SharedMaterial!.Unlit = true;

        var label = new SceneObject("Label");
        label.Transform.SetParent(gate.Transform, worldPositionStays: false);
        // Slightly nearer the camera than the panel, so the text doesn't lie in the panel's plane.
        label.Transform.LocalPosition = new Vector3(0f, 1.75f, -0.1f);
        var l = label.AddComponent<TextLabel>();
        l.Text = text;
        l.CharacterSize = 2.2f;
        l.FontSize = 128;
        l.Color = Rgba.White;
        return l;

        // The material AddMesh makes is replaced by the common one, so the frame's colour is set
        // in one place for all three parts.
        void AddPart(string name, Mesh mesh, Vector3 local)
            => AddMesh(name, mesh, GateGreen, local, gate.Transform).SharedMaterial = frame;
    }

    /// <summary>A low-poly fish facing +Z, about half a unit long: body, tail fin, dorsal fin, eyes (32 triangles).</summary>
    public static Mesh FishMesh()
    {
        var b = new MeshBuilder();
        var nose = new Vector3(0f, 0.01f, 0.28f);
        var tail = new Vector3(0f, 0.01f, -0.2f);
        var ringA = Ring(0.07f, 0.09f, 0.13f);
        var ringB = Ring(-0.14f, 0.045f, 0.07f);
        var back = new Rgba(0.86f, 0.78f, 0.74f);
        var belly = Rgba.White;
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            // Upper facets get the back colour, lower ones the belly: for i = 0 the heights are
            // 0.065 + 0.13 > 0, for i = 3 they are -0.065 - 0.13.
            b.Color = ringA[i].Y + ringA[j].Y > 0 ? back : belly;
            // The last argument here and in the next three calls is a point on the body's axis
            // within that section, so each facet faces outward whatever the order of its corners.
            b.AddFlatTriangleFacingAway(nose, ringA[i], ringA[j], new Vector3(0f, 0f, 0.1f));
            b.AddFlatTriangleFacingAway(ringA[i], ringB[i], ringB[j], new Vector3(0f, 0f, -0.04f));
            b.AddFlatTriangleFacingAway(ringA[i], ringB[j], ringA[j], new Vector3(0f, 0f, -0.04f));
            b.AddFlatTriangleFacingAway(ringB[i], tail, ringB[j], new Vector3(0f, 0f, -0.15f));
        }
        b.Color = new Rgba(1f, 0.82f, 0.62f);
        var top = new Vector3(0f, 0.15f, -0.34f);
        var bottom = new Vector3(0f, -0.12f, -0.33f);
        var notch = new Vector3(0f, 0.01f, -0.27f);
        TwoSided(tail + new Vector3(0f, 0f, 0.02f), top, notch);
        TwoSided(tail + new Vector3(0f, 0f, 0.02f), notch, bottom);
        TwoSided(new Vector3(0f, 0.125f, 0.06f), new Vector3(0f, 0.21f, -0.06f), new Vector3(0f, 0.07f, -0.13f));
        b.Color = new Rgba(0.08f, 0.08f, 0.1f);
        foreach (float side in new[] { -1f, 1f })
        {
            // The head has narrowed to about 0.048 on each side at z = 0.15, so at 0.078 the eyes
            // stand clear of the skin instead of being buried in it.
            var c = new Vector3(side * 0.078f, 0.035f, 0.15f);
            b.AddFlatTriangleFacingAway(c + new Vector3(0f, 0.03f, 0f), c + new Vector3(0f, -0.02f, 0.025f), c + new Vector3(0f, -0.02f, -0.025f), c - new Vector3(side, 0f, 0f));
        }
        return b.Build("Fish");

        // The fins have no thickness, so each triangle is added in both windings to be seen from
        // either side.
        void TwoSided(Vector3 p, Vector3 q, Vector3 r)
        {
            b.AddFlatTriangle(p, q, r);
            b.AddFlatTriangle(p, r, q);
        }

        static Vector3[] Ring(float z, float halfWidth, float halfHeight)
        {
            var ring = new Vector3[6];
            for (int i = 0; i < 6; i++)
            {
                // Starts at 30°, which puts one corner at the very top, one at the very bottom and
                // a vertical edge on each flank.
                float a = MathF.PI / 3f * i + MathF.PI / 6f;
                ring[i] = new Vector3(MathF.Cos(a) * halfWidth, MathF.Sin(a) * halfHeight, z);
            }
            return ring;
        }
    }

    /// <summary>Fish in a loose disc that sways left and right; each fish wobbles and bobs on its own phase.</summary>
    private sealed class School : Behaviour
    {
        /// <summary>
        /// The three arrays share one index per fish; while they are empty, Update moves only the
        /// school itself.
        /// </summary>
        private Transform[] _fish = Array.Empty<Transform>();
        private Vector3[] _offsets = Array.Empty<Vector3>();
        private float[] _phases = Array.Empty<float>();

        /// <summary>
        /// Call once: a second call would leave the earlier fish as children that Update no longer
        /// moves. The disc's half width grows with the root of the count, which keeps the spacing
        /// even, up to 3.1 (from 199 fish on); beyond that the school gets denser. With 0.6 of sway
        /// and 0.06 of wobble, a fish's centre stays within 3.76 of the middle, on a band that
        /// reaches 4.
        /// </summary>
        public void Build(int count, Mesh mesh, Material material)
        {
            _fish = new Transform[count];
            _offsets = new Vector3[count];
            _phases = new float[count];
            // A fixed seed gives the same school each time. Every fish draws its height, then its
            // phase, so an extra draw would change all that follow.
            var random = new Random(7);
            // a sunflower spiral in an ellipse that fits the band: even spacing without a grid look
            float rx = MathF.Min(3.1f, 0.22f * MathF.Sqrt(count)), rz = rx * 1.45f;
            for (int i = 0; i < count; i++)
            {
                // The square root gives each fish an equal share of the area; without it they
                // would crowd the middle. For 250 fish r runs from 0.045 to 0.999.
                float r = MathF.Sqrt((i + 0.5f) / count);
                // The golden angle in radians, about 137.5°, so successive fish don't line up in
                // spokes.
                float a = i * 2.39996f;
                _offsets[i] = new Vector3(MathF.Cos(a) * r * rx, 0.35f + (float)random.NextDouble() * 0.5f, MathF.Sin(a) * r * rz);
                _phases[i] = (float)random.NextDouble() * MathF.Tau;
                var fish = new SceneObject("Fish");
                fish.Transform.SetParent(Transform, worldPositionStays: false);
                var renderer = fish.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.SharedMaterial = material;
                _fish[i] = fish.Transform;
            }
        }

        protected override void Update()
        {
            float t = Time.Elapsed;
            float sway = MathF.Sin(t * 0.6f);
            Transform.Position = new Vector3(sway * 0.6f, 0f, 2.2f);
            // The cosine follows the speed of the sway, so the fish turn towards the side they
            // drift to: most when crossing the middle, not at all at the turning points.
            float heading = MathF.Cos(t * 0.6f) * 0.25f;
            for (int i = 0; i < _fish.Length; i++)
            {
                float p = _phases[i];
                var o = _offsets[i];
                // Worked out from the stored offset, not the last position, so errors don't build
                // up and the motion doesn't depend on the frame rate.
                _fish[i].LocalPosition = o + new Vector3(MathF.Sin(t * 1.3f + p) * 0.06f, MathF.Sin(t * 2.1f + p) * 0.07f, MathF.Sin(t * 0.9f + p) * 0.08f);
                _fish[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading + MathF.Sin(t * 9f + p) * 0.22f);
            }
        }
    }
}
