using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Shoal.Bench;

/// <summary>
/// A <see cref="PhysicsSceneData"/> in the peer: kinematic bodies for the moving ones, static bodies for the still
/// ones. A step updates its broad phase (a dynamic AABB tree keeping its potential pairs) and runs its own exact
/// overlap test on every potential pair, recording the pairs that touch. Its tree filter does what our rules do:
/// two still bodies never pair, and with the fish filter on, fish never pair with fish.
/// </summary>
internal sealed class JitterPhysicsRig : IDisposable
{
    private sealed class Info
    {
        public int Index;
        public bool Still, Fish;
    }

    private readonly World _world;
    private readonly PhysicsSceneData _scene;
    private readonly RigidBody[] _movers;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _record;
    private readonly bool _fishIgnoreFish;
    private (int, int)[] _pairs = new (int, int)[1024];
    private int _frame;

    public JitterPhysicsRig(PhysicsSceneData scene, bool fishIgnoreFish)
    {
        _scene = scene;
        _fishIgnoreFish = fishIgnoreFish;
        _world = new World();
        _world.AllowDeactivation = false;
        _world.DynamicTree.Filter = Filter;
        _record = Record;
        _movers = new RigidBody[scene.Movers.Length];
        int mover = 0;
        for (int i = 0; i < scene.Bodies.Count; i++)
        {
            var b = scene.Bodies[i];
            var body = _world.CreateRigidBody();
            body.Tag = new Info { Index = i, Still = !b.Moving, Fish = b.Fish };
            body.AddShape(b.Sphere ? new SphereShape(b.Radius) : new BoxShape(new JVector(b.Size.X, b.Size.Y, b.Size.Z)));
            var q = Quaternion.CreateFromYawPitchRoll(b.Yaw * MathF.PI / 180f, 0, 0);
            body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            body.Position = new JVector(b.Position.X, b.Position.Y, b.Position.Z);
            body.MotionType = b.Moving ? MotionType.Kinematic : MotionType.Static;
            body.AffectedByGravity = false;
            if (b.Moving) _movers[mover++] = body;
        }
    }

    public int PairCount { get; private set; }

    public void Move()
    {
        int offset = _frame * _movers.Length;
        var path = _scene.Path;
        for (int i = 0; i < _movers.Length; i++)
        {
            var p = path[offset + i];
            // straight into the body's state, as its own integrator would: the tree's update refreshes the bounds
            _movers[i].Data.Position = new JVector(p.X, p.Y, p.Z);
        }
        if (++_frame == _scene.Period) _frame = 0;
    }

    public void Step()
    {
        PairCount = 0;
        _world.DynamicTree.Update(false, 1f / 60f);
        _world.DynamicTree.EnumerateOverlaps(_record, false);
    }

    /// <summary>The last step's pairs as (lower, higher) body indices of the scene, sorted.</summary>
    public void CopyPairs(List<(int, int)> into)
    {
        into.Clear();
        for (int i = 0; i < PairCount; i++) into.Add(_pairs[i]);
        into.Sort();
    }

    private bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
        if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
        var ia = (Info)sa.RigidBody.Tag!;
        var ib = (Info)sb.RigidBody.Tag!;
        if (ia.Still && ib.Still) return false;
        return !(_fishIgnoreFish && ia.Fish && ib.Fish);
    }

    private void Record(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var sa = (RigidBodyShape)a;
        var sb = (RigidBodyShape)b;
        if (JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox)) return;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        if (!NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) return;
        int x = ((Info)ba.Tag!).Index, y = ((Info)bb.Tag!).Index;
        if (PairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[PairCount++] = x < y ? (x, y) : (y, x);
    }

    public void Dispose() => _world.Dispose();
}
