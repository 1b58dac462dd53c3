using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>
/// Trigger and contact detection over the world's colliders, one step per frame, and the spatial queries.
/// </summary>
/// <remarks>
/// A step reads every registered collider's current world shape, finds the overlapping pairs (a uniform-grid
/// broadphase, then exact sphere–sphere, sphere–box and box–box tests) and compares them with the last step's.
/// A pair is considered only when at least one side has a <see cref="Rigidbody"/> (on the collider's object or an
/// ancestor), never when both sides belong to the same rigidbody, and never when the layer collision matrix has
/// the two objects' layers ignore each other (see <see cref="IgnoreLayerCollision"/>). Layers and the matrix are read
/// at every step: a pair that stops being considered ends as if it had come apart.
/// A pair with a trigger on either side raises OnTriggerEnter on its first step, OnTriggerStay on every later step
/// while it overlaps, and OnTriggerExit on the first step it no longer does, also when a side was disabled or
/// destroyed since (behaviours of a destroyed or inactive object hear nothing; the other side does).
/// Two solid colliders raise OnCollisionEnter once when contact starts.
/// Callbacks go to the active and enabled behaviours of each collider's own object. Order: enters and stays by
/// pair (lower collider id, then higher id), then exits in the same order; within a pair, the lower-id side's
/// behaviours first (in component order), then the higher-id side's. A collider enabled during a step's callbacks
/// takes part from the next step. Exceptions from callbacks are reported to the world and the step goes on.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>
    /// A registered collider's copy of what the step reads, in id order: walked as one stream, and read again from
    /// the collider, its transform and its object only when the transform's version moved or a setting changed.
    /// The step's bodies are the slots themselves: a pair names its two by slot index, which holds until the
    /// callbacks (a callback may register or unregister colliders).
    /// </summary>
    private struct Slot
    {
        public Collider Collider;
        public SphereCollider? SphereCollider;  // the same collider when it is a sphere: read without its cached shape
        public Transform Transform;
        public Rigidbody? Rigidbody;
        public int Id;
        public int Version;   // the transform's, when the shape below was read
        public bool Stale;    // a setting, the layer or the rigidbody changed since they were read
        public bool Unread;   // the shape too
        public bool Finite;
        public bool Sphere;
        public bool Trigger;
        public bool Large;    // this step: too big for the grid
        public int Layer;     // 0..31
        public uint Collides; // this step: the layer bits it collides with
        public Vector3 Min, Max;  // the shape's bounds; the shape itself stays on the collider
        public Vector3 Center;    // a sphere's, so that two spheres are tested without reading their colliders
        public float Radius;      // a sphere's; negative for a box
    }

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private Slot[] _slots = new Slot[64];  // _colliders' copies, index for index
    private int _lastId;
    private float _cellSize;

    private readonly UniformGrid _grid = new();
    private int _bodyCount;  // the slots of this step
    private int _movingCount;
    private float _nextCell;  // the cell size the next step's grid takes; 0 until a step had moving bodies
    private bool _nextFlat;
    private int _largeCount;
    private float _movingLow, _movingHigh;  // the moving bodies' lowest and highest bound in Y
    private int[] _large = new int[16];
    private (int A, int B)[] _candidates = new (int, int)[256];
    private (int A, int B)[] _ordered = new (int, int)[256];
    private int[] _buckets = new int[65];
    // Row i: the layers that layer i collides with. Symmetric.
    private readonly uint[] _layerCollisions = new uint[LayerMask.LayerCount];
    private ContactPair[] _current = new ContactPair[64];
    private ContactPair[] _previous = new ContactPair[64];
    private int _currentCount, _previousCount;
    private ContactEvent[] _events = new ContactEvent[64];
    private int _eventCount;
    private readonly List<Behaviour> _receivers = new();
    private readonly List<Collider> _found = new();

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerCollisions, ~0u);
    }

    /// <summary>
    /// Makes colliders on <paramref name="layer1"/> and <paramref name="layer2"/> ignore each other (or meet again):
    /// no contacts and no callbacks between them from the next step on; pairs that were touching end as if they had
    /// come apart. A layer can ignore itself. Queries are not affected: they go by their layer mask.
    /// Throws for a layer outside 0..31.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        RequireLayer(layer1, nameof(layer1));
        RequireLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1u << layer2);
            _layerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1u << layer2;
            _layerCollisions[layer2] |= 1u << layer1;
        }
    }

    /// <summary>True when colliders on the two layers ignore each other. Throws for a layer outside 0..31.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        RequireLayer(layer1, nameof(layer1));
        RequireLayer(layer2, nameof(layer2));
        return (_layerCollisions[layer1] & (1u << layer2)) == 0;
    }

    private static void RequireLayer(int layer, string name)
    {
        if ((uint)layer >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(name, layer, "A layer is an index from 0 to 31.");
    }

    /// <summary>
    /// Edge length of the broadphase cells. 0 (the default) picks eight times the typical moving collider's size at every step.
    /// Only speed depends on it, never which contacts are found. Throws for negative or non-finite values.
    /// </summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be zero (automatic) or a positive finite length.");
            _cellSize = value;
        }
    }

    /// <summary>Colliders taking part now (enabled on active objects, mesh colliders excepted).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int ContactCount => _previousCount;

    /// <summary>The last step's pairs as lower id &lt;&lt; 32 | higher id, in callback order.</summary>
    internal IEnumerable<ulong> LastContactKeys
    {
        get
        {
            for (int i = 0; i < _previousCount; i++) yield return _previous[i].Key;
        }
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        int at;
        if (c.Id == 0)
        {
            c.Id = ++_lastId;
            at = _colliders.Count;
        }
        else at = ~IndexOf(c.Id);
        int n = _colliders.Count;
        _colliders.Insert(at, c);
        if (_slots.Length == n) Array.Resize(ref _slots, n * 2);
        if (at < n) Array.Copy(_slots, at, _slots, at + 1, n - at);
        _slots[at] = new Slot { Collider = c, SphereCollider = c as SphereCollider, Transform = c.Transform, Id = c.Id, Stale = true, Unread = true };
        c.Registered = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        int i = IndexOf(c.Id);
        if (i >= 0)
        {
            int n = _colliders.Count;
            _colliders.RemoveAt(i);
            Array.Copy(_slots, i + 1, _slots, i, n - i - 1);
            _slots[n - 1] = default;
        }
        c.Registered = false;
    }

    /// <summary>The bounds, centre and radius a registered collider's slot holds now, without reading them again.</summary>
    internal bool TryGetKeptShape(Collider c, out Vector3 min, out Vector3 max, out Vector3 center, out float radius)
    {
        int i = IndexOf(c.Id);
        var s = i >= 0 ? _slots[i] : default;
        (min, max, center, radius) = (s.Min, s.Max, s.Center, s.Radius);
        return i >= 0;
    }

    /// <summary>A registered collider's settings, layer or rigidbody changed: its slot reads them again.</summary>
    internal void Touch(Collider c)
    {
        int i = IndexOf(c.Id);
        if (i < 0) return;
        _slots[i].Stale = true;
        _slots[i].Unread = true;
    }

    /// <summary>The slot as the collider stands now: its shape read again when its transform moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Current(ref Slot s)
    {
        if (s.Stale) ReadSettings(ref s);
        if (s.Unread || s.Transform.Version != s.Version) ReadShape(ref s);
    }

    private static void ReadSettings(ref Slot s)
    {
        var c = s.Collider;
        s.Layer = c.SceneObject.Layer;
        s.Trigger = c.IsTrigger;
        s.Rigidbody = c.AttachedRigidbody;
        s.Stale = false;
    }

    private static void ReadShape(ref Slot s)
    {
        var sphere = s.SphereCollider;
        if (sphere is not null)
        {
            // the sphere's centre and radius as its shape would take them, and its bounds as the shape sets them
            sphere.WorldSphere(s.Transform, out var center, out float radius);
            var r = new Vector3(radius);
            s.Version = s.Transform.Version;
            s.Unread = false;
            s.Sphere = true;
            s.Center = center;
            s.Radius = radius;
            s.Min = center - r;
            s.Max = center + r;
            s.Finite = ColliderShape.FiniteBounds(s.Min, s.Max);
            return;
        }
        ref readonly var shape = ref s.Collider.WorldShape;
        s.Version = s.Transform.Version;
        s.Unread = false;
        s.Finite = shape.IsFinite;
        s.Sphere = shape.Kind == ShapeKind.Sphere;
        s.Min = shape.Min;
        s.Max = shape.Max;
        s.Center = shape.Center;
        s.Radius = s.Sphere ? shape.Radius : -1f;
    }

    /// <summary>Binary search by id; the complement of the insertion point when absent.</summary>
    private int IndexOf(int id)
    {
        int lo = 0, hi = _colliders.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int v = _slots[mid].Id;
            if (v == id) return mid;
            if (v < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    // ---- step ----

    /// <summary>One step on the current world poses, raising the contact callbacks.</summary>
    internal void Step()
    {
        Gather();
        FindContacts();
        BuildEvents();

        (_previous, _current) = (_current, _previous);
        // the step before last's pairs: their colliders are not kept alive by this array
        Array.Clear(_current, 0, _previousCount);
        _previousCount = _currentCount;
        _currentCount = 0;

        Dispatch();
    }

    /// <summary>
    /// Brings every slot up to date and hands the finite ones to the grid as it goes, at the cell size picked from the
    /// last step's bodies (only speed depends on it).
    /// </summary>
    private void Gather()
    {
        // the first step, or one after a step without moving bodies, picks its cells once it has its bodies
        bool fused = _nextCell > 0f;
        if (fused) _grid.Begin(_nextCell, _nextFlat);
        int largeCount = 0;
        int n = _colliders.Count;
        int moving = 0;
        float logSum = 0f;
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        var slots = _slots;
        var layers = _layerCollisions;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref slots[i];
            Current(ref s);
            s.Large = false;
            if (!s.Finite) continue;  // takes part in nothing
            int layer = s.Layer;
            uint collides = layers[layer & 31];
            s.Collides = collides;
            var rigidbody = s.Rigidbody;
            if (fused && !_grid.Add(i, s.Min, s.Max, layer, collides, rigidbody is not null))
                AddLarge(ref s, i, ref largeCount);
            if (rigidbody is null) continue;
            moving++;
            var size = s.Max - s.Min;
            logSum += ApproxLog2(MathF.Max(1e-3f, MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
            low = MathF.Min(low, s.Min.Y);
            high = MathF.Max(high, s.Max.Y);
        }
        _bodyCount = n;
        _movingCount = moving;
        _movingLow = low;
        _movingHigh = high;
        if (moving == 0)
        {
            _nextCell = 0f;
            _largeCount = largeCount;
            return;
        }
        // Cells of eight times the geometric mean of the moving bodies' sizes (a few huge ones barely move it): crowded
        // cells stay cheap, while larger cells mean fewer bodies in several cells.
        float cell = _cellSize > 0f ? _cellSize : 8f * MathF.Pow(2f, logSum / moving);
        bool flat = Flat(n, cell);
        _nextCell = cell;
        _nextFlat = flat;
        if (!fused)
        {
            _grid.Begin(cell, flat);
            for (int i = 0; i < n; i++)
            {
                ref var s = ref slots[i];
                if (s.Finite && !_grid.Add(i, s.Min, s.Max, s.Layer, s.Collides, s.Rigidbody is not null)) AddLarge(ref s, i, ref largeCount);
            }
        }
        _largeCount = largeCount;
    }

    /// <summary>log2 to within 0.09, from the float's bits: plenty for choosing a cell size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float ApproxLog2(float x) => BitConverter.SingleToInt32Bits(x) * (1f / (1 << 23)) - 127f;

    private void FindContacts()
    {
        _currentCount = 0;
        int n = _bodyCount;
        if (n < 2 || _movingCount == 0) return;

        int largeCount = _largeCount;
        _grid.Build();
        int candidates = _grid.CollectPairs(ref _candidates, 0);
        // Bodies the grid could not take meet every body (a still one only moving ones), and each other once.
        for (int k = 0; k < largeCount; k++)
        {
            int i = _large[k];
            ref var x = ref _slots[i];
            bool moving = x.Rigidbody is not null;
            for (int j = 0; j < n; j++)
            {
                ref var other = ref _slots[j];
                if (j == i || !other.Finite || (other.Large && j < i) || (!moving && other.Rigidbody is null)
                    || (x.Collides & (1u << other.Layer)) == 0 || !Overlap(in x, in other)) continue;
                if (candidates == _candidates.Length) Array.Resize(ref _candidates, candidates * 2);
                _candidates[candidates++] = j < i ? (j, i) : (i, j);
            }
        }

        // Slot order is id order, so pairs in (A, B) order are in callback order.
        var ordered = OrderPairs(candidates, n);
        for (int k = 0; k < candidates; k++)
        {
            var (a, b) = ordered[k];
            TestPair(a, b);
        }
    }

    /// <summary>
    /// True when the moving bodies of grid size spread over at most two cells in height: the grid then bins by X and
    /// Z alone. Only speed depends on it.
    /// </summary>
    private bool Flat(int n, float cell)
    {
        // all the moving bodies within two cells: then so are those of grid size among them
        if (_movingHigh - _movingLow <= 2f * cell) return true;
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref _slots[i];
            if (!b.Finite || b.Rigidbody is null || b.Max.Y - b.Min.Y > cell) continue;
            low = MathF.Min(low, b.Min.Y);
            high = MathF.Max(high, b.Max.Y);
        }
        return high - low <= 2f * cell;
    }

    /// <summary>
    /// The first <paramref name="count"/> candidates by (A, B), in linear time: a counting pass by B, then a stable one
    /// by A. Returns the array that holds them.
    /// </summary>
    private (int A, int B)[] OrderPairs(int count, int bodies)
    {
        if (_ordered.Length < _candidates.Length) _ordered = new (int, int)[_candidates.Length];
        if (_buckets.Length < bodies + 1) _buckets = new int[Math.Max(bodies + 1, _buckets.Length * 2)];
        var from = _candidates;
        var to = _ordered;
        var buckets = _buckets.AsSpan(0, bodies + 1);

        buckets.Clear();
        for (int k = 0; k < count; k++) buckets[from[k].B]++;
        Starts(buckets);
        for (int k = 0; k < count; k++) to[buckets[from[k].B]++] = from[k];

        buckets.Clear();
        for (int k = 0; k < count; k++) buckets[to[k].A]++;
        Starts(buckets);
        for (int k = 0; k < count; k++) from[buckets[to[k].A]++] = to[k];
        return from;

        static void Starts(Span<int> counts)
        {
            int sum = 0;
            for (int i = 0; i < counts.Length; i++)
            {
                int c = counts[i];
                counts[i] = sum;
                sum += c;
            }
        }
    }

    private static bool Overlap(in Slot a, in Slot b)
        => a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private void AddLarge(ref Slot body, int index, ref int count)
    {
        body.Large = true;
        if (count == _large.Length) Array.Resize(ref _large, _large.Length * 2);
        _large[count++] = index;
    }

    /// <summary>The exact test of a candidate whose bounds overlap and whose layers collide.</summary>
    private void TestPair(int a, int b)
    {
        ref var x = ref _slots[a];
        ref var y = ref _slots[b];
        if (ReferenceEquals(x.Rigidbody, y.Rigidbody)) return;
        if (x.Radius >= 0f && y.Radius >= 0f)
        {
            // Geometry's sphere test, term for term, on the bodies' copies
            float r = x.Radius + y.Radius;
            if (!(Vector3.DistanceSquared(x.Center, y.Center) <= r * r)) return;
        }
        // Geometry's tests of a sphere and a box, the sphere from its slot (its collider's cached shape is not kept)
        else if (x.Radius >= 0f) { if (!Geometry.SphereOverlaps(x.Center, x.Radius, in y.Collider.CachedShape)) return; }
        else if (y.Radius >= 0f) { if (!Geometry.SphereOverlaps(y.Center, y.Radius, in x.Collider.CachedShape)) return; }
        // two boxes: the shapes as this step's Gather read them
        else if (!Geometry.Overlap(in x.Collider.CachedShape, in y.Collider.CachedShape)) return;

        if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
        _current[_currentCount++] = new ContactPair(x.Collider, x.Id, y.Collider, y.Id, x.Trigger || y.Trigger);
    }

    /// <summary>Merges this step's sorted pairs with the last step's into the callback list.</summary>
    private void BuildEvents()
    {
        _eventCount = 0;
        int j = 0;
        for (int i = 0; i < _currentCount; i++)
        {
            ref var c = ref _current[i];
            while (j < _previousCount && _previous[j].Key < c.Key) j++;
            bool had = j < _previousCount && _previous[j].Key == c.Key;
            var a = c.A;
            var b = c.B;
            if (c.Trigger) AddEvent(had && _previous[j].Trigger ? ContactEventKind.TriggerStay : ContactEventKind.TriggerEnter, a, b);
            else if (!had || _previous[j].Trigger) AddEvent(ContactEventKind.CollisionEnter, a, b);
        }

        j = 0;
        for (int i = 0; i < _previousCount; i++)
        {
            ref var p = ref _previous[i];
            if (!p.Trigger) continue;
            while (j < _currentCount && _current[j].Key < p.Key) j++;
            bool continues = j < _currentCount && _current[j].Key == p.Key && _current[j].Trigger;
            if (!continues) AddEvent(ContactEventKind.TriggerExit, p.A, p.B);
        }
    }

    private void AddEvent(ContactEventKind kind, Collider a, Collider b)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.Kind = kind;
        e.A = a;
        e.B = b;
    }

    private void Dispatch()
    {
        int n = _eventCount;
        for (int i = 0; i < n; i++)
        {
            var e = _events[i];
            Deliver(e.Kind, e.A, e.B);
            Deliver(e.Kind, e.B, e.A);
        }
        Array.Clear(_events, 0, n);
        _eventCount = 0;
    }

    /// <summary>
    /// Calls the callback of <paramref name="kind"/> on the behaviours of <paramref name="self"/>'s object that
    /// override it: the others would only run the empty base method.
    /// </summary>
    private void Deliver(ContactEventKind kind, Collider self, Collider other)
    {
        var so = self.SceneObject;
        if (so.IsDestroyed) return;
        int bit = 1 << (int)kind;

        // Snapshot first: callbacks may add, remove or destroy components of this object.
        var comps = so.ComponentList;
        Behaviour? first = null;
        var receivers = _receivers;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // only behaviours' types have contact callbacks: the type's bits first, no cast for the others
            if ((comp.TypeInfo.ContactCallbacks & bit) == 0) continue;
            var b = Unsafe.As<Behaviour>(comp);
            if (!b.IsActiveAndEnabled) continue;
            if (first is null) first = b;
            else receivers.Add(b);
        }
        if (first is null) return;
        Call(kind, first, other);
        for (int i = 0; i < receivers.Count; i++) Call(kind, receivers[i], other);
        receivers.Clear();
    }

    private void Call(ContactEventKind kind, Behaviour receiver, Collider other)
    {
        if (!receiver.IsActiveAndEnabled) return;  // switched off by an earlier callback
        try
        {
            switch (kind)
            {
                case ContactEventKind.TriggerEnter: receiver.OnTriggerEnter(other); break;
                case ContactEventKind.TriggerStay: receiver.OnTriggerStay(other); break;
                case ContactEventKind.TriggerExit: receiver.OnTriggerExit(other); break;
                default: receiver.OnCollisionEnter(other.AsCollision); break;
            }
        }
        catch (Exception ex) { _world.ReportException(ex); }
    }

    // ---- queries ----

    /// <summary>
    /// Colliders whose shape overlaps the sphere, triggers included, in collider registration order.
    /// Reads current world poses. Throws for a negative or NaN radius.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers)
    {
        RequireRadius(radius);
        var found = _found;
        for (int i = 0; i < _colliders.Count; i++)
            if (SlotOverlaps(ref _slots[i], position, radius, layerMask)) found.Add(_slots[i].Collider);
        var result = found.Count == 0 ? Array.Empty<Collider>() : found.ToArray();
        found.Clear();
        return result;
    }

    /// <summary>
    /// As <see cref="OverlapSphere"/>, written into <paramref name="results"/> without allocating; returns how many
    /// were written. When more colliders overlap than fit, the first ones (in registration order) are kept.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        RequireRadius(radius);
        int count = 0;
        var slots = _slots;
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
            if (SlotOverlaps(ref slots[i], position, radius, layerMask)) results[count++] = slots[i].Collider;
        return count;
    }

    /// <summary>
    /// A collider's current shape against a query sphere, from its slot: the layer first and the shape only when the
    /// layer is in the mask, as a scan of the colliders themselves would read them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SlotOverlaps(ref Slot s, Vector3 position, float radius, int layerMask)
    {
        if (s.Stale) ReadSettings(ref s);
        if ((layerMask & (1 << s.Layer)) == 0) return false;
        if (s.Unread || s.Transform.Version != s.Version) ReadShape(ref s);
        return s.Sphere
            ? Geometry.SpheresOverlap(position, radius, s.Center, s.Radius)
            : Geometry.SphereOverlaps(position, radius, in s.Collider.CachedShape);
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// up to <paramref name="maxDistance"/> and reports the nearest collider it touches (triggers included; on a
    /// tie the lower registration order). Colliders the sphere already overlaps at the origin are not reported.
    /// A zero or non-finite direction, or a negative distance, hits nothing. Throws for a negative or NaN radius.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        RequireRadius(radius);
        if (float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A cast's radius must be finite.");
        return Cast(origin, radius, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>
    /// The nearest collider along the ray, as <see cref="SphereCast"/> with a radius of zero: colliders that
    /// contain the origin are not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
        => Cast(origin, 0f, direction, out hit, maxDistance, layerMask);

    private bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f)) return false;
        var dir = direction / length;

        int best = -1;
        float bestDistance = 0f;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!InMask(c, layerMask)) continue;
            ref readonly var shape = ref c.WorldShape;
            if (Geometry.SphereOverlaps(origin, radius, in shape)) continue;
            if (!Geometry.Cast(origin, dir, radius, in shape, out var t) || t > maxDistance) continue;
            if (best < 0 || t < bestDistance)
            {
                best = i;
                bestDistance = t;
            }
        }
        if (best < 0) return false;
        var collider = _colliders[best];
        Geometry.HitDetails(origin, dir, bestDistance, in collider.WorldShape, out var point, out var normal);
        hit = new RaycastHit(collider, point, normal, bestDistance);
        return true;
    }

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.SceneObject.Layer)) != 0;

    private static void RequireRadius(float radius)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A query's radius must be zero or positive.");
    }
}
