/*
 * Turns the neutral scene into one scene object per body and replays the movers' looped path
 * against the engine's physics. A frame is Move, then Step, after which CopyPairs and Gap report
 * on it. Both speak in body indices, which works because colliders are created in scene order and
 * their ids must run on without a gap. The rig owns its host and disposes it.
 */
using System.Numerics;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>A <see cref="PhysicsSceneData"/> in our engine: a headless world, contact callbacks on every object.</summary>
internal sealed class ShoalPhysicsRig : IDisposable
{
    public const int FishLayer = 8;

    private readonly HeadlessHost _host;
    private readonly PhysicsSceneData _scene;
    private readonly Transform[] _movers;
    private readonly int _idBase;
    private int _frame;

    public ShoalPhysicsRig(PhysicsSceneData scene, bool fishIgnoreFish)
    {
        _scene = scene;
        _host = new HeadlessHost(seed: 1);
        Physics = _host.World.Physics;
        if (fishIgnoreFish) Physics.IgnoreLayerCollision(FishLayer, FishLayer);

        _movers = new Transform[scene.Movers.Length];
        // Counts moving bodies in body order, the order in which the scene built Movers and the
        // columns of Path.
        int mover = 0;
        for (int i = 0; i < scene.Bodies.Count; i++)
        {
            var b = scene.Bodies[i];
            var so = new SceneObject("Body" + i);
            so.Transform.Position = b.Position;
            so.Transform.Rotation = Mathx.Euler(0, b.Yaw, 0);
            if (b.Fish) so.Layer = FishLayer;
            if (b.Moving) so.AddComponent<Rigidbody>().IsKinematic = true;
            Collider c;
            if (b.Sphere)
            {
                var sphere = so.AddComponent<SphereCollider>();
                sphere.Radius = b.Radius;
                c = sphere;
            }
            else
            {
                var box = so.AddComponent<BoxCollider>();
                box.Size = b.Size;
                c = box;
            }
            c.IsTrigger = b.Trigger;
            _colliders.Add(c);
            // CopyPairs turns ids into indices by subtraction alone. If body 0 gets id 41, body 3
            // must get 44, or pairs would name the wrong bodies.
            if (i == 0) _idBase = c.Id;
            else if (c.Id != _idBase + i) throw new InvalidOperationException("Collider ids do not follow the scene's order.");
            so.AddComponent<ContactCounter>();
            if (b.Moving) _movers[mover++] = so.Transform;
        }
    }

    public PhysicsWorld Physics { get; }

    public void Move()
    {
        // Path is stored frame by frame: with 500 movers, frame 2 starts at 1000. The first call
        // places frame 0, and after Period calls the loop starts again.
        int offset = _frame * _movers.Length;
        var path = _scene.Path;
        for (int i = 0; i < _movers.Length; i++) _movers[i].Position = path[offset + i];
        if (++_frame == _scene.Period) _frame = 0;
    }

    public void Step() => Physics.Step();

    /// <summary>The last step's pairs as (lower, higher) body indices of the scene, in our order.</summary>
    public void CopyPairs(List<(int, int)> into)
    {
        into.Clear();
        // A key packs one collider id in the upper 32 bits and the other in the lower. With a base
        // of 41, ids 43 and 46 come out as (2, 5).
        foreach (var key in Physics.LastContactKeys)
            into.Add(((int)(key >> 32) - _idBase, (int)(uint)key - _idBase));
    }

    /// <summary>
    /// Indexed by body. Field initialisers run before the constructor's body, so the list exists
    /// when bodies are added.
    /// </summary>
    private readonly List<Collider> _colliders = new();

    /// <summary>How far apart two bodies' surfaces are now (negative: overlapping); NaN for two boxes.</summary>
    public float Gap(int a, int b)
    {
        ref readonly var x = ref _colliders[a].WorldShape;
        ref readonly var y = ref _colliders[b].WorldShape;
        if (x.Kind == ShapeKind.Sphere && y.Kind == ShapeKind.Sphere)
            return Vector3.Distance(x.Center, y.Center) - x.Radius - y.Radius;
        // NaN fails the bench's borderline comparison, so two boxes found by one engine only stop
        // the set-up.
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box) return float.NaN;
        var box = x.Kind == ShapeKind.Box ? x : y;
        var sphere = x.Kind == ShapeKind.Box ? y : x;
        var local = box.ToLocal(sphere.Center);
        // Clamping gives the box's nearest point to the sphere's centre. With half extents of 1, a
        // centre at (1.5, 0, 0) and radius 0.3, the gap is 0.2. A centre inside the box gives
        // minus the radius, however deep it lies.
        return Vector3.Distance(local, Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents)) - sphere.Radius;
    }

    public void Dispose() => _host.Dispose();

    private sealed class ContactCounter : Behaviour
    {
        public static int Calls;
        protected internal override void OnTriggerEnter(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
        protected internal override void OnCollisionEnter(Collision collision) => Calls++;
    }
}
