/*
 * Runs one change to a crowded scene per theory row and checks the world's answers against plain
 * scans over the scene's collider list. A row builds its own Scene, steps it seven times, and
 * applies its change before the third and fourth steps. Right after a change the sphere queries
 * are compared, so stale data shows before any step can renew it; after each step come the pairs,
 * the kept sphere shapes and the queries again. CompareQueries has to ask the world before it
 * computes the expected list, because reading a collider's shape refreshes it.
 */
namespace Shoal.Engine.Tests.Physics;

/// <summary>
/// The physics world keeps its own copy of each collider's shape, layer and settings, read again only when the
/// transform's version moves or a setting changes. Whatever changed, a sphere query must list what a plain scan of
/// the colliders lists, in the same order, between steps as well as after one, and a step must find the pairs a
/// plain test of every two colliders finds.
/// </summary>
public sealed class KeptCopyTests
{
    /// <summary>
    /// Layer numbers, used as bit positions in the query masks. The scene makes these two layers
    /// ignore each other, so moving a collider between them changes its pairs as well as the
    /// queries that list it.
    /// </summary>
    private const int Fish = 8, Enemy = 9;

    private sealed class Scene
    {
        public readonly PhysicsScene S;
        public readonly EventOrderTests.CrowdedScene Crowd;
        /// <summary>
        /// Holds the crowd's colliders and those added here. Disabled and destroyed ones stay in
        /// the list, so checks go through TakingPart, which filters by Registered and sorts by id.
        /// </summary>
        public readonly List<Collider> All = new();
        public readonly Transform Pod;        // a moving parent of colliders that never move themselves
        public readonly Transform Pod2;       // another, for reparenting
        public readonly List<SceneObject> Extra = new();

        public Scene()
        {
            S = new PhysicsScene();
            Crowd = EventOrderTests.CrowdedScene.Build(S);
            All.AddRange(Crowd.Colliders);
            Pod = Parent("Pod", new Vector3(-2, 0, 2));
            Pod2 = Parent("Pod2", new Vector3(3, 0, -3));
            for (int i = 0; i < 6; i++)
            {
                // P0, P2 and P4 are spheres of radius 0.3, 0.5 and 0.7; P1, P3 and P5 are boxes
                // turned by 25, 75 and 125 degrees. P2 and P3 are the triggers, one of each shape.
                var so = i % 2 == 0
                    ? S.Sphere("P" + i, Vector3.Zero, 0.3f + 0.1f * i, trigger: i == 2)
                    : S.Box("P" + i, Vector3.Zero, new Vector3(0.6f, 0.4f, 0.9f), Mathx.Euler(0, 25 * i, 10), trigger: i == 3);
                // P0 to P3 share Pod's rigidbody and P4 and P5 share Pod2's, so no two colliders
                // under the same parent form a pair.
                so.Transform.SetParent(i < 4 ? Pod : Pod2, false);
                so.Transform.LocalPosition = new Vector3(0.5f * i - 1, 0.2f * (i % 3), 0.3f * i);
                so.Layer = i < 3 ? Fish : Enemy;
                Add(so);
            }
            for (int i = 0; i < 4; i++)
            {
                // L0 and L2 have their own rigidbody and are on Fish; L1 and L3 have none and are
                // on Enemy.
                var so = S.Sphere("L" + i, new Vector3(-3 + 2 * i, 0, -2), 0.5f, body: i % 2 == 0);
                so.Layer = i % 2 == 0 ? Fish : Enemy;
                Add(so);
            }
            // This drops Fish–Enemy pairs from a step. The plain query scan looks at the mask
            // alone, so such colliders can still be listed together.
            Engine.Physics.IgnoreLayerCollision(Fish, Enemy);
        }

        private Transform Parent(string name, Vector3 at)
        {
            var so = new SceneObject(name);
            so.AddComponent<Rigidbody>().IsKinematic = true;
            so.Transform.Position = at;
            return so.Transform;
        }

        public void Add(SceneObject so)
        {
            All.Add(so.GetComponent<Collider>()!);
            Extra.Add(so);
        }

        /// <summary>
        /// Finds disabled objects too, which lets a second pass switch one back on. Names must be
        /// unique, since the first match wins, and a name that matches nothing throws.
        /// </summary>
        public SceneObject Named(string name) => All.First(c => c.Name == name).SceneObject;

        public void Move(int frame)
        {
            Crowd.Move(frame);
            // The pose is computed from the frame number, not accumulated: z is 2 at frame 0 and
            // 3.8 at frame 6. Only the parent is written, so its children's shapes change without
            // their own transforms being set. Pod2 stays put unless a change moves it.
            Pod.Position = new Vector3(-2 + 0.4f * MathF.Sin(frame * 0.5f), 0, 2 + 0.3f * frame);
            Pod.Rotation = Mathx.Euler(0, 15 * frame, 0);
        }
    }

    // each change runs twice: before the third step (first = true) and before the fourth
    private static readonly Dictionary<string, Action<Scene, bool>> Changes = new()
    {
        ["nothing"] = (_, _) => { },
        ["still ones moved"] = (s, first) =>
        {
            s.Named("Rock").Transform.Position = new Vector3(first ? -1 : 0.5f, 0, 0.2f);
            s.Named("B3").Transform.Rotation = Mathx.Euler(0, first ? 80 : 10, 0);
            // Added to the current position, so the two passes build up: L1 goes from x -1 to -0.3
            // and then to 0.4.
            s.Named("L1").Transform.Position += new Vector3(0.7f, 0, 0.4f);
        },
        ["still parent moved and scaled"] = (s, first) =>
        {
            s.Pod2.Position += new Vector3(-1.5f, 0, 1.2f);
            // The uneven scale reaches both a sphere (P4) and a turned box (P5). The second pass
            // undoes the scale but moves the parent on again.
            s.Pod2.LocalScale = first ? new Vector3(2f, 0.5f, 1.5f) : Vector3.One;
        },
        ["disabled"] = (s, first) =>
        {
            if (first)
            {
                s.Named("F3").GetComponent<Collider>()!.Enabled = false;
                s.Named("Gate").SetActive(false);
                s.Named("P1").GetComponent<Collider>()!.Enabled = false;
                // Takes out P4 and P5 through their parent, while the lines above switch off a
                // component or the collider's own object.
                s.Pod2.SceneObject.SetActive(false);
            }
            else
            {
                // back in their places
                s.Named("F3").GetComponent<Collider>()!.Enabled = true;
                // Gate and P1 are left off, so the later steps run with some colliders back and
                // others still out.
                s.Pod2.SceneObject.SetActive(true);
            }
        },
        ["layers changed"] = (s, first) =>
        {
            s.Named("F0").Layer = first ? Fish : Enemy;
            s.Named("Rock").Layer = Enemy;
            // P4 goes from Enemy to Fish to 0. The mask for Enemy and layer 0 therefore loses it
            // in the first pass and lists it again in the second.
            s.Named("P4").Layer = first ? Fish : 0;
            s.Named("L2").Layer = first ? 3 : Fish;
        },
        ["just added"] = (s, first) =>
        {
            // Each pass uses fresh names, keeping Named and the logged pairs unambiguous. The
            // queries that follow at once must find these colliders before any step has run with
            // them.
            s.Add(s.S.Sphere(first ? "N0" : "N1", new Vector3(0.3f, 0, 0.3f), 0.8f, trigger: !first, body: first));
            var box = s.S.Box(first ? "N2" : "N3", new Vector3(1, 0, -0.5f), new Vector3(1.5f, 1, 0.5f), Mathx.Euler(0, 40, 0));
            box.Layer = Fish;
            s.Add(box);
        },
        ["destroyed"] = (s, first) =>
        {
            if (first)
            {
                // Destroy is deferred, so F5 still counts in the coming step; B1 and P0 are gone
                // before the queries that follow this change.
                EngineObject.Destroy(s.Named("F5"));
                EngineObject.DestroyImmediate(s.Named("B1"));
                EngineObject.DestroyImmediate(s.Named("P0"));
            }
            else EngineObject.Destroy(s.Pod2.SceneObject);
        },
        ["settings changed"] = (s, first) =>
        {
            var rock = s.Named("Rock").GetComponent<SphereCollider>()!;
            // No transform is touched in this row, so the changed settings alone must make the
            // world read the shapes again.
            rock.Radius = first ? 2.5f : 0.2f;
            rock.Center = first ? new Vector3(0.5f, 0, 0) : Vector3.Zero;
            s.Named("B4").GetComponent<BoxCollider>()!.Size = first ? new Vector3(4, 1, 3) : new Vector3(0.2f, 0.2f, 0.2f);
            s.Named("B4").GetComponent<BoxCollider>()!.Center = new Vector3(first ? 1 : 0, 0, 0);
            // F1 and P5 start solid, become triggers and turn solid again. Their pairs must then
            // appear among the trigger callbacks for the first pass only.
            s.Named("F1").GetComponent<Collider>()!.IsTrigger = first;
            s.Named("P5").GetComponent<Collider>()!.IsTrigger = first;
        },
        ["rigidbodies changed"] = (s, first) =>
        {
            if (first)
            {
                // Pebble and Rock overlap from the start, with centres 0.5 apart and radii 0.6 and
                // 1.2, but neither has a rigidbody. Giving Pebble one makes them a pair although
                // nothing moved.
                s.Named("Pebble").AddComponent<Rigidbody>().IsKinematic = true;
                EngineObject.DestroyImmediate(s.Named("F2").GetComponent<Rigidbody>());
                // P0 to P3 lose the rigidbody they shared and count as still colliders until the
                // second pass gives Pod a new one. F2 does not get its own back.
                EngineObject.DestroyImmediate(s.Pod.SceneObject.GetComponent<Rigidbody>());
            }
            else
            {
                EngineObject.DestroyImmediate(s.Named("Pebble").GetComponent<Rigidbody>());
                s.Pod.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
            }
        },
        ["reparented"] = (s, first) =>
        {
            s.Named(first ? "P1" : "P4").Transform.SetParent(first ? s.Pod2 : s.Pod, true);
            // L3 has no rigidbody of its own, so it comes under Pod's in the first pass and is
            // without one again in the second.
            s.Named("L3").Transform.SetParent(first ? s.Pod : null, false);
        },
        ["not finite"] = (s, first) =>
        {
            // A shape that is not finite must drop out of the step's pairs, and the finite
            // position of the second pass must bring it back.
            s.Named("L1").Transform.Position = first ? new Vector3(float.NaN, 0, 0) : new Vector3(0, 0, 0.5f);
            s.Named("P2").Transform.LocalPosition = first ? new Vector3(float.PositiveInfinity, 0, 0) : Vector3.Zero;
        },
    };

    public static TheoryData<string> Rows() => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void QueriesAndPairsAgreeWithAPlainScan(string change)
    {
        var scene = new Scene();
        using var s = scene.S;
        var queries = Queries();
        for (int frame = 0; frame < 7; frame++)
        {
            scene.Move(frame);
            // Steps 0 and 1 run first so that there are kept copies to go stale. Steps 4 to 6 run
            // after the last change and would show an error that lingers.
            if (frame is 2 or 3)
            {
                Changes[change](scene, frame == 2);
                CompareQueries(scene, queries, $"{change}, between steps {frame - 1} and {frame}");
            }
            var part = TakingPart(scene);  // a deferred destruction takes its collider out after the step
            var log = s.Frame();
            AssertPairs(scene, part, log, $"{change}, step {frame}");
            AssertKeptShapes(scene, $"{change}, step {frame}");
            CompareQueries(scene, queries, $"{change}, after step {frame}");
        }
    }

    private static List<(Vector3 At, float Radius, int Mask)> Queries()
    {
        // The fixed seed gives every row and run the same queries.
        var random = new Random(11);
        var list = new List<(Vector3, float, int)>();
        float[] radii = [0f, 0.35f, 1.2f, 4f];
        int[] masks = [Engine.Physics.AllLayers, 1 << Fish, ~(1 << Fish), (1 << Enemy) | 1, 0];
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 12 - 6, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 12 - 6);
            // Four radii and five masks have no common factor, so the first 20 queries cover each
            // combination once; query 5, for example, has radius 0.35 and all layers. Mask 0 must
            // list nothing.
            list.Add((at, radii[i % radii.Length], masks[i % masks.Length]));
        }
        list.Add((Vector3.Zero, float.PositiveInfinity, Engine.Physics.AllLayers));
        list.Add((new Vector3(8, 0, 0), 60f, ~(1 << Enemy)));
        return list;
    }

    private static void CompareQueries(Scene scene, List<(Vector3 At, float Radius, int Mask)> queries, string when)
    {
        // Three slots test a buffer that fills up, which must hold the first three by id. 400
        // slots exceed the scene's at most 175 colliders.
        var few = new Collider[3];
        var many = new Collider[400];
        foreach (var (at, radius, mask) in queries)
        {
            // the world's answers first: the plain scan below reads every shape, which would refresh them
            var all = Engine.Physics.OverlapSphere(at, radius, mask);
            int fewCount = Engine.Physics.OverlapSphereNonAlloc(at, radius, few, mask);
            int manyCount = Engine.Physics.OverlapSphereNonAlloc(at, radius, many, mask);
            var expected = Plain(scene, at, radius, mask);
            string what = $"{when}: sphere {radius} at {at}, mask {mask:X}";
            Assert.True(Names(expected).SequenceEqual(Names(all)), $"{what}: {string.Join(" ", Names(all))} instead of {string.Join(" ", Names(expected))}");
            // The buffers are reused from query to query, so entries past the returned count may
            // be left over and are cut off.
            Assert.Equal(Names(expected), Names(many.Take(manyCount)));
            Assert.Equal(Names(expected.Take(3)), Names(few.Take(fewCount)));
        }
    }

    /// <summary>The colliders taking part, by id, whose current shape meets the sphere on a masked layer.</summary>
    private static List<Collider> Plain(Scene scene, Vector3 at, float radius, int mask)
        => TakingPart(scene).Where(c => (mask & (1 << c.SceneObject.Layer)) != 0 && Geometry.SphereOverlaps(at, radius, in c.WorldShape)).ToList();

    /// <summary>
    /// The list is built at once on purpose: a lazy query would look at Registered again after the
    /// step and miss a collider destroyed at its end.
    /// </summary>
    private static List<Collider> TakingPart(Scene scene)
        => scene.All.Where(c => c.Registered).OrderBy(c => c.Id).ToList();

    /// <summary>
    /// The last step's pairs against every two colliders tested by the plain overlap rule, and the pairs its trigger
    /// callbacks name against those with a trigger on a side.
    /// </summary>
    private static void AssertPairs(Scene scene, List<Collider> part, List<string> log, string when)
    {
        var expected = new List<ulong>();
        var triggers = new SortedSet<string>();
        for (int i = 0; i < part.Count; i++)
        for (int j = i + 1; j < part.Count; j++)
        {
            Collider a = part[i], b = part[j];
            var ra = a.AttachedRigidbody;
            var rb = b.AttachedRigidbody;
            if (!a.WorldShape.IsFinite || !b.WorldShape.IsFinite || (ra is null && rb is null) || ReferenceEquals(ra, rb)
                || Engine.Physics.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer)
                || !Geometry.AabbOverlap(in a.WorldShape, in b.WorldShape) || !Geometry.Overlap(in a.WorldShape, in b.WorldShape)) continue;
            // The lower id fills the upper 32 bits: ids 5 and 9 give 21474836489. As the colliders
            // are sorted by id, the keys come out ascending, and the comparison below checks order
            // as well as content.
            expected.Add((ulong)a.Id << 32 | (uint)b.Id);
            if (a.IsTrigger || b.IsTrigger) triggers.Add(Pair(a.Name, b.Name));
        }
        var heard = new SortedSet<string>();
        foreach (var line in log)
        {
            var words = line.Split(' ');
            // Exit names a pair that has ended and Collide a solid one, so neither counts here;
            // solid pairs are checked through the contact keys. Splitting on spaces relies on
            // names without any.
            if (words[1] is "Enter" or "Stay") heard.Add(Pair(words[0], words[2]));
        }
        Assert.True(triggers.SetEquals(heard), $"{when}: trigger pairs {string.Join(" ", heard.Except(triggers))} heard, {string.Join(" ", triggers.Except(heard))} not");
        var found = scene.S.Host.World.Physics.LastContactKeys.ToList();
        // Keeps the comparison from passing on a nearly empty scene.
        Assert.True(expected.Count > 20, $"{when}: only {expected.Count} pairs");
        Assert.True(expected.SequenceEqual(found), $"{when}: {found.Count} pairs instead of {expected.Count}");
    }

    /// <summary>What the step kept of each sphere has the bits of the shape its collider computes.</summary>
    private static void AssertKeptShapes(Scene scene, string when)
    {
        var physics = scene.S.Host.World.Physics;
        foreach (var c in TakingPart(scene))
        {
            if (c is not SphereCollider) continue;
            Assert.True(physics.TryGetKeptShape(c, out var min, out var max, out var center, out float radius));
            ref readonly var shape = ref c.WorldShape;
            // Bits are compared because NaN never equals itself, which would fail the row with a
            // NaN position, and because == would take 0 and -0 as equal.
            Assert.True(Bits(shape.Min) == Bits(min) && Bits(shape.Max) == Bits(max) && Bits(shape.Center) == Bits(center)
                        && BitConverter.SingleToInt32Bits(shape.Radius) == BitConverter.SingleToInt32Bits(radius),
                $"{when}: {c.Name} kept {center} r {radius}, its shape {shape.Center} r {shape.Radius}");
        }
    }

    private static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>
    /// Puts the names in ordinal order, so both callbacks of a pair give one key: Rock with F3 and
    /// F3 with Rock are both "F3+Rock".
    /// </summary>
    private static string Pair(string a, string b) => string.CompareOrdinal(a, b) < 0 ? a + "+" + b : b + "+" + a;

    private static IEnumerable<string> Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.Name).ToList();
}
