namespace Shoal.Engine.Tests.Physics;

/// <summary>
/// A crowded scene (hundreds of pairs a step, crowded cells, bodies too big for the grid, a shared rigidbody)
/// checked step by step against a brute-force model of the documented order.
/// </summary>
public sealed class EventOrderTests
{
    [Fact]
    public void EveryStepRaisesExactlyTheModelsEventsInTheModelsOrder()
    {
        using var s = new PhysicsScene();
        var scene = CrowdedScene.Build(s);
        var previous = new Dictionary<(int, int), bool>();
        long hash = unchecked((long)14695981039346656037UL);
        int total = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            scene.Move(frame);
            var log = s.Frame();
            var expected = scene.ExpectedEvents(previous);
            Assert.Equal(expected, log);
            total += log.Count;
            foreach (var line in log)
                foreach (char ch in line) hash = unchecked((hash ^ ch) * 1099511628211L);
        }
        Assert.True(total > 40 * 300, $"only {total} callbacks: the scene is not crowded enough to pin the order");
        // the whole log as the engine raised it before the broadphase and the ordering were reworked
        Assert.Equal(GoldenLog, (total, hash));
    }

    [Fact]
    public void ATallCrowdRaisesTheModelsEventsToo()
    {
        using var s = new PhysicsScene();
        var scene = CrowdedScene.Build(s, tall: true);
        var previous = new Dictionary<(int, int), bool>();
        int total = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            scene.Move(frame);
            var log = s.Frame();
            Assert.Equal(scene.ExpectedEvents(previous), log);
            total += log.Count;
        }
        Assert.True(total > 20 * 40, $"only {total} callbacks");
    }

    [Fact]
    public void ACrowdedStepWithIgnoredLayersAllocatesNothing()
    {
        using var s = new PhysicsScene();
        var scene = CrowdedScene.Build(s);
        var counter = new int[1];
        for (int i = 0; i < scene.Colliders.Count; i++)
        {
            var so = scene.Colliders[i].SceneObject;
            so.GetComponent<ContactRecorder>()!.Enabled = false;  // its log lines allocate
            so.AddComponent<ContactCounter>().Count = counter;
            if (i < 140 && i % 2 == 0) so.Layer = 8;
        }
        Engine.Physics.IgnoreLayerCollision(8, 8);
        var physics = s.Host.World.Physics;
        for (int frame = 0; frame < 40; frame++)  // warm-up: buffers reach their size
        {
            scene.Move(frame);
            physics.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        int calls = counter[0];
        for (int frame = 0; frame < 40; frame++)
        {
            scene.Move(frame);
            physics.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter[0] - calls > 40 * 200, $"only {counter[0] - calls} callbacks ran");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherDropExactlyTheirPairsInCrowdedCellsWithTies()
    {
        using var s = new PhysicsScene();
        var scene = CrowdedScene.Build(s);
        // a lattice: many bodies share their X bounds exactly, on two layers, one of which ignores itself
        for (int i = 0; i < 60; i++)
        {
            var so = s.Sphere("L" + i, new Vector3(i % 6 * 0.3f - 0.9f, 0.2f, i / 6 * 0.3f - 1.5f), 0.2f, trigger: i % 5 == 0, body: true);
            so.Layer = i / 6 % 2 == 0 ? 9 : 8;  // rows alternate: the same X bounds on both layers
            scene.Add(so);
        }
        for (int i = 0; i < 140; i += 2) scene.Colliders[i].SceneObject.Layer = 8;
        Engine.Physics.IgnoreLayerCollision(8, 8);
        Engine.Physics.IgnoreLayerCollision(9, 0);
        var previous = new Dictionary<(int, int), bool>();
        for (int frame = 0; frame < 12; frame++)
        {
            scene.Move(frame);
            Assert.Equal(scene.ExpectedEvents(previous), s.Frame());
        }
    }

    private static readonly (int, long) GoldenLog = (24976, 1860159522528653897);

    /// <summary>Colliders in creation (= id) order, moved along fixed paths.</summary>
    internal sealed class CrowdedScene
    {
        private readonly List<Collider> _colliders = new();
        private readonly List<(Transform T, Vector3 Home, float Phase)> _movers = new();
        public IReadOnlyList<Collider> Colliders => _colliders;

        /// <param name="tall">Spreads the fish 12 units in height, so the grid bins in height too.</param>
        public static CrowdedScene Build(PhysicsScene s, bool tall = false)
        {
            var scene = new CrowdedScene();
            var random = new Random(3);
            float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

            // fish packed in a small disc: crowded cells; every seventh a trigger
            for (int i = 0; i < 140; i++)
            {
                float a = Range(0, MathF.Tau), r = 2.5f * MathF.Sqrt(Range(0, 1));
                var home = new Vector3(r * MathF.Cos(a), Range(0, tall ? 12 : 0.5f), r * MathF.Sin(a));
                var fish = s.Sphere("F" + i, home, Range(0.25f, 0.4f), trigger: i % 7 == 0, body: true);
                scene.Add(fish);
                scene._movers.Add((fish.Transform, home, Range(0, MathF.Tau)));
            }
            // still boxes and spheres around and inside, some of them triggers; still ones overlapping each other
            for (int i = 0; i < 14; i++)
            {
                var box = s.Box("B" + i, new Vector3(Range(-4, 4), 0, Range(-4, 4)), new Vector3(Range(0.5f, 2), 1, Range(0.5f, 2)),
                    Mathx.Euler(0, Range(0, 360), 0), trigger: i % 3 == 0);
                scene.Add(box);
            }
            scene.Add(s.Sphere("Rock", new Vector3(1, 0, 1), 1.2f));
            scene.Add(s.Sphere("Pebble", new Vector3(1.5f, 0, 1), 0.6f));
            // too big for the grid: a long still gate and a huge moving body
            scene.Add(s.Box("Gate", new Vector3(0, 0, 0.5f), new Vector3(60, 2, 0.5f), trigger: true));
            var whale = s.Sphere("Whale", new Vector3(8, 0, 0), 7f, body: true);
            scene.Add(whale);
            scene._movers.Add((whale.Transform, new Vector3(8, 0, 0), 0f));
            // a school: colliders under one rigidbody never meet each other
            var school = new SceneObject("School");
            school.AddComponent<Rigidbody>().IsKinematic = true;
            for (int i = 0; i < 3; i++)
            {
                var member = s.Sphere("S" + i, new Vector3(-1 + i * 0.4f, 0, -1), 0.4f, trigger: i == 1);
                member.Transform.SetParent(school.Transform);
                scene.Add(member);
            }
            scene._movers.Add((school.Transform, Vector3.Zero, 1f));
            return scene;
        }

        public void Add(SceneObject so) => _colliders.Add(so.GetComponent<Collider>()!);

        public void Move(int frame)
        {
            float t = frame * 0.21f;
            foreach (var (transform, home, phase) in _movers)
                transform.Position = home + new Vector3(0.6f * MathF.Sin(t + phase), 0.2f * MathF.Sin(2 * t + phase), 0.6f * MathF.Cos(1.3f * t + phase));
        }

        /// <summary>
        /// The callbacks of this step as the plain contact rule has them: overlapping pairs with a rigidbody on a
        /// side, not sharing it, on layers that meet, by (lower id, higher id); enters and stays first, then exits;
        /// each pair's lower id first.
        /// </summary>
        public List<string> ExpectedEvents(Dictionary<(int, int), bool> previous)
        {
            var current = new SortedDictionary<(int, int), bool>();
            var lines = new List<string>();
            for (int i = 0; i < _colliders.Count; i++)
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                Collider a = _colliders[i], b = _colliders[j];
                var ra = a.AttachedRigidbody;
                var rb = b.AttachedRigidbody;
                if ((ra is null && rb is null) || ReferenceEquals(ra, rb)
                    || Engine.Physics.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer) || !Touch(a, b)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                current[(i, j)] = trigger;
                bool had = previous.TryGetValue((i, j), out bool wasTrigger);
                if (trigger) Both(lines, a, had && wasTrigger ? "Stay" : "Enter", b);
                else if (!had || wasTrigger) Both(lines, a, "Collide", b);
            }
            foreach (var ((i, j), wasTrigger) in new SortedDictionary<(int, int), bool>(previous))
                if (wasTrigger && !(current.TryGetValue((i, j), out bool trigger) && trigger))
                    Both(lines, _colliders[i], "Exit", _colliders[j]);
            previous.Clear();
            foreach (var (key, trigger) in current) previous[key] = trigger;
            return lines;
        }

        private static bool Touch(Collider a, Collider b)
            => Geometry.AabbOverlap(in a.WorldShape, in b.WorldShape) && Geometry.Overlap(in a.WorldShape, in b.WorldShape);

        private static void Both(List<string> lines, Collider a, string kind, Collider b)
        {
            lines.Add($"{a.Name} {kind} {b.Name}");
            lines.Add($"{b.Name} {kind} {a.Name}");
        }
    }
}
